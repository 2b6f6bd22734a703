using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

/// <summary>Small terrains built live in a headless runtime, with their chunks and collider holders.</summary>
internal static class TerrainFixture
{
    /// <summary>A terrain over the given control points; every junction Free unless <paramref name="modes"/> says otherwise.</summary>
    public static T Make<T>(IEnumerable<Vector3> points, GraphicsMode graphics = GraphicsMode.TwoD, bool cap = false,
        bool flatBottom = false, float segmentsLength = 0.25f, float width = 1f, BezierControlPointMode[]? modes = null)
        where T : Terrain2D, new()
    {
        var obj = new SceneObject("Terrain");
        T t = obj.AddComponent<T>();
        t.controlPoints = points.ToList();
        t.modes = modes?.ToList() ?? Enumerable.Repeat(BezierControlPointMode.Free, t.CurveCount + 1).ToList();
        t.graphics = t.lastGraphics = graphics;
        t.cap.enabled = cap;
        t.cap.height = 0.1f;
        t.front.flatBotttom = flatBottom;
        t.front.height = 1f;
        t.top.width = width;
        t.segmentsLength = segmentsLength;
        for (int k = 0; k < t.CurveCount; k++)
        {
            t.AddChunk(3 * k);
            t.UpdateChunkColliderHolder(3 * k);
        }
        t.UpdateAllChunkMeshes();
        return t;
    }

    public static EditableTerrain2D Make(IEnumerable<Vector3> points, GraphicsMode graphics = GraphicsMode.TwoD, bool cap = false,
        bool flatBottom = false, float segmentsLength = 0.25f, float width = 1f, BezierControlPointMode[]? modes = null) =>
        Make<EditableTerrain2D>(points, graphics, cap, flatBottom, segmentsLength, width, modes);

    /// <summary>Control points of <paramref name="curves"/> straight curves, each <paramref name="span"/> wide, along y = <paramref name="y"/>.</summary>
    public static List<Vector3> Straight(int curves, float span = 3f, float y = 0f)
    {
        var p = new List<Vector3>();
        for (int i = 0; i <= curves * 3; i++) p.Add(new Vector3(i * span / 3f, y, 0));
        return p;
    }

    /// <summary>Control points of curves that each rise and fall (a hump of height <paramref name="h"/>), so samples differ in y.</summary>
    public static List<Vector3> Humps(int curves, float span = 3f, float h = 1f)
    {
        var p = new List<Vector3> { Vector3.Zero };
        for (int k = 0; k < curves; k++)
        {
            float x = k * span;
            p.Add(new Vector3(x + span / 3f, h, 0));
            p.Add(new Vector3(x + 2 * span / 3f, h, 0));
            p.Add(new Vector3(x + span, 0, 0));
        }
        return p;
    }

    public static Engine.Rendering.Mesh MeshOf(Terrain2D t, int chunk) =>
        t.ChildOfChunk(chunk, Terrain2D.MeshName)!.GetComponent<Engine.Rendering.MeshFilter>()!.Mesh!;
}
