using Tollyhums.Engine.Core;

namespace Tollyhums.Race.State;

/// <summary>The pickup counter as the race controller uses it at race start.</summary>
public interface IPickupCounter
{
    /// <summary>Zeroes every counter.</summary>
    void Reset();
    /// <summary>The HUD of the race that starts now (null when the scene has none).</summary>
    void SetHudObjects(Behaviour? hudObjects);
    /// <summary>How many of a kind the last race collected (the race-end scene sorts them).</summary>
    int CountOf(CollectableObjectType type);
}
