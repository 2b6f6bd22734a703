using Tollyhums.Engine.UI;

namespace Tollyhums.Race.Pickups;

/// <summary>The race HUD as the pickup counter feeds it: a counter per kind and the canvas the flying copies cross.</summary>
public interface IPickupHud
{
    /// <summary>The canvas the flying copies are spawned on (null while the HUD has none).</summary>
    RectTransform? CanvasTransform { get; }
    /// <summary>Shows <paramref name="count"/> on the counter of <paramref name="type"/>.</summary>
    void UpdateObjectCount(CollectableObjectType type, int count);
    /// <summary>The counter a flying copy of <paramref name="type"/> lands on (null for a kind without one).</summary>
    RectTransform? CounterTransform(CollectableObjectType type);
}
