using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Terrain;

// The opaque ground's place on screen, told to the renderer before the frame is drawn: the hills behind it need not
// fill the pixels the road and the earth will cover (most of a hill row's lower half).
public abstract partial class Terrain2D : ICoverSource
{
    private Vector2[] _coverUpper = new Vector2[64], _coverLower = new Vector2[64];

    protected override void OnEnable()
    {
        base.OnEnable();
        EngineRuntime.CurrentOrNull?.RenderPipeline.AddCoverSource(this);
    }

    protected override void OnDisable()
    {
        EngineRuntime.CurrentOrNull?.RenderPipeline.RemoveCoverSource(this);
        base.OnDisable();
    }

    /// <summary>The drawn front face, the cap's band on it and in 3D the road, of every chunk switched on, where they are
    /// opaque: one region from the lowest opaque part up to the highest that joins it.</summary>
    public void AddCover(ScreenCover cover, Camera camera, int cameraOrder)
    {
        // Sub-meshes in the order the chunk's parts are combined: the front first, then the cap's band on it, then the
        // road. They share their edges: the front's top is the band's bottom, the band's top the road's near edge.
        int road = graphics == GraphicsMode.ThreeD ? (cap.enabled ? 2 : 1) : -1;
        bool frontOpaque = IsOpaque(front.material), bandOpaque = cap.enabled && IsOpaque(cap.material);
        bool roadOpaque = road >= 0 && IsOpaque(top.material);
        int lowest, highest;
        if (frontOpaque)
        {
            lowest = highest = 0;
            if (bandOpaque) highest = 1;
            if (roadOpaque && (bandOpaque || !cap.enabled)) highest = road;
        }
        else if (roadOpaque) lowest = highest = road;
        else if (bandOpaque) lowest = highest = 1;
        else return;
        AddRegion(cover, cameraOrder, camera.ViewProjection, camera.PixelRect, lowest, highest);
    }

    private static bool IsOpaque(Material? m) => m != null && m.Blend == BlendMode.Opaque && m.Color.A >= 1f;

    // Over every chunk on screen, in order: the lower edge of one part's quads, the upper edge of another's. Each quad
    // is four vertices from its first index; the front's and the band's run bottom-left, top-left, top-right,
    // bottom-right, the road's near-left, far-left, far-right, near-right: the first and last make the lower edge, the
    // second and third the upper, either way.
    private void AddRegion(ScreenCover cover, int cameraOrder, in Matrix4x4 vp, Engine.Math.Rect px, int lowerPart, int upperPart)
    {
        int nu = 0, nl = 0;
        long key = long.MaxValue;
        for (int k = 0; k < chunks.Count; k++)
        {
            SceneObject? meshObject = ChildOfChunk(k, MeshName);
            if (meshObject == null || !meshObject.ActiveInHierarchy) continue;
            MeshRenderer? renderer = meshObject.GetComponent<MeshRenderer>();
            Mesh? mesh = meshObject.GetComponent<MeshFilter>()?.Mesh;
            if (renderer == null || !renderer.Enabled || mesh == null || System.Math.Max(lowerPart, upperPart) >= mesh.SubMeshCount) continue;
            // The cover holds only for what is drawn before every chunk.
            key = System.Math.Min(key, ScreenCover.Key(cameraOrder, renderer.SortingLayer, renderer.SortingOrder));
            ref readonly Matrix4x4 m = ref meshObject.Transform.LocalToWorld;
            Edge(mesh, lowerPart, m, vp, px, 0, 3, ref _coverLower, ref nl);
            Edge(mesh, upperPart, m, vp, px, 1, 2, ref _coverUpper, ref nu);
        }
        if (nu >= 2 && nl >= 2) cover.AddStrip(key, _coverUpper.AsSpan(0, nu), _coverLower.AsSpan(0, nl));
    }

    private static void Edge(Mesh mesh, int part, in Matrix4x4 m, in Matrix4x4 vp, Engine.Math.Rect px, int from, int to, ref Vector2[] points, ref int n)
    {
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<int> tris = mesh.GetIndices(part);
        for (int t = 0; t + 5 < tris.Length; t += 6)
        {
            int b = tris[t];
            if (b + 3 >= v.Length) break;
            if (!ScreenCover.TryToPixel(vp, px, Vector3.Transform(v[b + from], m), out Vector2 p)
                || !ScreenCover.TryToPixel(vp, px, Vector3.Transform(v[b + to], m), out Vector2 q)) continue;
            if (n + 2 > points.Length) Array.Resize(ref points, points.Length * 2);
            points[n] = p;
            points[n + 1] = q;
            n += 2;
        }
    }
}
