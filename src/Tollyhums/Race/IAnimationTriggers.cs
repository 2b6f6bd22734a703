namespace Tollyhums.Race;

/// <summary>An animation state machine that accepts named triggers (the scene transition overlay).</summary>
public interface IAnimationTriggers
{
    void SetTrigger(string trigger);
}
