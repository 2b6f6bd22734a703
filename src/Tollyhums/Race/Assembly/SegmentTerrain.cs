using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.Pickups;

namespace Tollyhums.Race.Assembly;

/// <summary>A terrain piece's mesh: once it has been seen and then leaves every camera's view, it reports its piece.</summary>
public sealed class MeshBehaviour : Behaviour, IVisibilityListener
{
    public static event Action<Transform>? MeshBecameInvisible;
    public bool shouldFireAction;

    public static int SubscriberCount => MeshBecameInvisible?.GetInvocationList().Length ?? 0;

    public void OnBecameVisible() => shouldFireAction = true;

    public void OnBecameInvisible()
    {
        if (!shouldFireAction) return;
        if (Transform.Parent != null) MeshBecameInvisible?.Invoke(Transform.Parent);
    }
}

/// <summary>
/// A terrain made of ready-made pieces in a row: only the piece being driven and the next are switched on; when a
/// piece's mesh leaves the view, the one after the next comes on and the one before it goes off.
/// </summary>
public sealed class StaticMeshLoader : Behaviour
{
    public SceneObject? Terrain;
    public int numberOfTerrainPieces;
    public List<Transform> children = new();

    private bool _subscribed;

    protected override void Start()
    {
        children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) children.Add(Transform.GetChild(i));
        for (int i = 1; i < children.Count; i++) children[i].SceneObject.SetActive(false);
        if (!_subscribed) { MeshBehaviour.MeshBecameInvisible += MeshDisabledForTerrain; _subscribed = true; }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) { MeshBehaviour.MeshBecameInvisible -= MeshDisabledForTerrain; _subscribed = false; }
    }

    public void MeshDisabledForTerrain(Transform terrain)
    {
        int i = children.IndexOf(terrain);
        if (i < 0) return;
        if (i + 1 < children.Count) children[i + 1].SceneObject.SetActive(true);
        if (i - 1 >= 0) children[i - 1].SceneObject.SetActive(false);
    }

    /// <summary>Authoring: copies <see cref="Terrain"/> into a row of <see cref="numberOfTerrainPieces"/> pieces.</summary>
    public void CreateTerrainOfPieces()
    {
        if (Terrain == null) return;
        float w = TerrainObject.PieceWidth(Terrain.Transform);
        Vector3 p = Terrain.Transform.Position;
        for (int k = 1; k < numberOfTerrainPieces; k++)
            SceneObject.Instantiate(Terrain, new Vector3(w * k, p.Y, p.Z), Quaternion.Identity, SceneObject);
    }
}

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
