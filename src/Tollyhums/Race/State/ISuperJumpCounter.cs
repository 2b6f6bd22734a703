namespace Tollyhums.Race.State;

/// <summary>The super-jump counter (the object in <see cref="SharedServices.SuperJumps"/>).</summary>
public interface ISuperJumpCounter
{
    int SuperJumpCount { get; }
    void DecrementSuperJumpCount();
}
