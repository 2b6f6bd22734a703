using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Menus.MainScreen;

/// <summary>
/// A looping background strip (the main screen's clouds): the tiles that draw something, sorted left to right; the
/// first one, once left of the main camera and out of its view, moves to the end of the row. At most one tile is
/// recycled a frame. The strip drifts by <see cref="driftSpeed"/>.
/// </summary>
public sealed class ScrollScript : Behaviour
{
    public bool isLooping = true;
    public float tileWidth;
    public List<Transform> backgroundPart = new();
    /// <summary>World units per second the strip moves left (0 keeps it still).</summary>
    public float driftSpeed;

    protected override void Start()
    {
        if (!isLooping) return;
        backgroundPart.Clear();
        foreach (Transform child in Transform.Children)
            if (child.SceneObject.GetComponent<Renderer>() != null) backgroundPart.Add(child);
        if (Transform.ChildCount > 1) tileWidth = Transform.GetChild(1).LocalPosition.X;
        backgroundPart.Sort((a, b) => a.Position.X.CompareTo(b.Position.X));
    }

    protected override void Update()
    {
        if (driftSpeed != 0f) Transform.LocalPosition -= new Vector3(driftSpeed * Time.DeltaTime, 0f, 0f);
        if (!isLooping || backgroundPart.Count < 2 || Camera.Main is not { } cam) return;
        Transform first = backgroundPart[0];
        Renderer? r = first.SceneObject.GetComponent<Renderer>();
        if (first.Position.X >= cam.Transform.Position.X || r == null || IsSeen(cam, r)) return;
        Transform last = backgroundPart[^1];
        first.LocalPosition = new Vector3(last.LocalPosition.X + tileWidth, 0f, 0f);
        backgroundPart.RemoveAt(0);
        backgroundPart.Add(first);
    }

    private static bool IsSeen(Camera cam, Renderer r)
    {
        Engine.Math.Bounds b = r.WorldBounds;
        Vector3 right = cam.WorldToViewportPoint(new Vector3(b.Max.X, b.Center.Y, b.Center.Z));
        return right.X >= 0f;
    }
}
