using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// A row of background tiles that never runs out: once the leftmost tile is left of the race camera and no longer seen
/// by the background camera, it moves to the right end of the row. At most one tile moves per frame.
/// </summary>
public sealed class BackgroundPooling : Behaviour
{
    /// <summary>The background camera (set by the race assembly, or by the layered background that holds this row).</summary>
    public Camera? bgCamera;
    public List<Transform> bgParts = new();

    private readonly FrustumPlane[] _planes = new FrustumPlane[6];

    protected override void Start()
    {
        bgParts.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            if (c.SceneObject.GetComponent<Renderer>() != null) bgParts.Add(c);
        }
        // Insertion sort: stable, and the rows are a handful of tiles.
        for (int i = 1; i < bgParts.Count; i++)
        {
            Transform key = bgParts[i];
            float kx = key.Position.X;
            int j = i - 1;
            while (j >= 0 && bgParts[j].Position.X > kx) { bgParts[j + 1] = bgParts[j]; j--; }
            bgParts[j + 1] = key;
        }
    }

    protected override void Update()
    {
        if (bgParts.Count == 0) return;
        Transform first = bgParts[0];
        Camera? main = Camera.Main;
        if (main == null || !(first.Position.X < main.Transform.Position.X)) return;
        Renderer? r = first.SceneObject.GetComponent<Renderer>();
        if (r == null) return;
        if (bgCamera != null)
        {
            bgCamera.CalculateFrustumPlanes(_planes);
            if (Camera.TestPlanes(_planes, r.WorldBounds)) return;
        }
        Transform last = bgParts[^1];
        Renderer? lr = last.SceneObject.GetComponent<Renderer>();
        float extent = lr != null ? lr.WorldBounds.Extents.X : 0f;
        first.LocalPosition = new Vector3(last.LocalPosition.X + 2f * extent, 0f, 0f);
        bgParts.RemoveAt(0);
        bgParts.Add(first);
    }
}
