using System.Text.Json.Nodes;
using Tollyhums.Race.State;

namespace Tollyhums.Minigames.Washing;

/// <summary>One touch cell of the washing grid: which car slots its rinse cleans and foams, and whether soap can leave a bubble on it.</summary>
public sealed class ReferenceColliderModel
{
    /// <summary>The cell's id; its object is named "RefCollider" followed by it.</summary>
    public int Id;
    /// <summary>Car slots hidden when this cell is rinsed in the right order; null for none.</summary>
    public List<string>? dirtSlots;
    /// <summary>Car slots shown when this cell is rinsed and hidden when it is dried in the right order; null for none.</summary>
    public List<string>? sudSlots;
    /// <summary>Soap can put a bubble on this cell.</summary>
    public bool bubbles;
    /// <summary>A bubble picture currently sits on this cell.</summary>
    public bool isBubbleAttached;

    /// <summary>One record from one element of "colliders"; missing or unusable keys keep the defaults.</summary>
    public static ReferenceColliderModel Create(JsonNode? obj)
    {
        var m = new ReferenceColliderModel();
        JsonObject? o = obj as JsonObject;
        if (o?["Id"] is JsonValue id && id.TryGetValue(out double n) && double.IsFinite(n))
            m.Id = (int)Math.Clamp(n, int.MinValue, int.MaxValue);
        if (o?["bubbles"] is JsonValue b && b.TryGetValue(out bool flag)) m.bubbles = flag;
        KZUtility.DecodeJSONArrayToStringsArray(ref m.dirtSlots, o?["dirt"]);
        KZUtility.DecodeJSONArrayToStringsArray(ref m.sudSlots, o?["suds"]);
        return m;
    }

    public override string ToString() => "RefCollider" + Id;
}
