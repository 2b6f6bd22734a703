namespace Tollyhums.Race;

/// <summary>The villain's runner as the race start drives it (the opponent AI implements it).</summary>
public interface IEnemyRunner
{
    /// <summary>The villain sets off (the race has started).</summary>
    void StartMoving();
    /// <summary>The villain stops and its scene object is deactivated (the race controller brings it back at the finish).</summary>
    void StopMoving();
}
