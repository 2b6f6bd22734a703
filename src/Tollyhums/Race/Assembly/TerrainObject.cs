using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.Pickups;

namespace Tollyhums.Race.Assembly;

/// <summary>An object placed on a terrain piece by segment and lane.</summary>
public sealed class TerrainObject : Behaviour
{
    public int lane;
    public int terrainSegmentIndex;
    public TerrainObjectType type;

    private static string[]? s_allTypes;

    /// <summary>The names of all kinds of placed objects, filled the first time they are asked for.</summary>
    public static string[] allTypes => s_allTypes ??= Enum.GetNames<TerrainObjectType>();

    /// <summary>Local position = (piece width × segment, 0, 78 × lane − 117): lanes 0..3 at depths −117, −39, 39, 117.</summary>
    public void UpdatePosition(Transform terrainSegmentTransform)
    {
        float w = PieceWidth(terrainSegmentTransform);
        Transform.LocalPosition = new Vector3(w * terrainSegmentIndex, 0f, 78f * lane - 117f);
    }

    /// <summary>Sum of the widths along x of every mesh renderer under <paramref name="piece"/>.</summary>
    public static float PieceWidth(Transform piece)
    {
        float w = 0f;
        foreach (MeshRenderer r in piece.SceneObject.GetComponentsInChildren<MeshRenderer>(true)) w += r.WorldBounds.Size.X;
        return w;
    }
}
