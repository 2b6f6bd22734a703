using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Race.Assembly;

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
