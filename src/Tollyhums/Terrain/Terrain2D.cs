using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Terrain;

/// <summary>
/// A side-view landscape: a chain of cubic Bezier curves in the x/y plane of this object, extruded down into a front face
/// (and in <see cref="GraphicsMode.ThreeD"/> back in depth into a top surface <see cref="Top.width"/> deep). One chunk
/// object per curve renders and collides it; a window of switched-on curves follows the main camera; objects placed along
/// the surface hang under their curve's chunk. All points, heights and widths are in this object's local frame
/// (x along the track, y up, z depth with 0 at the front face).
/// </summary>
public abstract partial class Terrain2D : Behaviour
{
    /// <summary>One curve's scene object, named "Chunk", with the children "Mesh", "Prefabs" and "Collider".</summary>
    public sealed class Chunk
    {
        public SceneObject? chunkObject;
    }

    /// <summary>The vertical face below the curve.</summary>
    public sealed class Front
    {
        /// <summary>When set the bottom edge is the line y = −height; otherwise it follows the curve at y − height.</summary>
        public bool flatBotttom;
        /// <summary>Depth of the face below the curve (or of the flat bottom below y = 0), in local units.</summary>
        public float height = 1f;
        /// <summary>Material of the front, back, bottom and end faces.</summary>
        public Material? material;

        public Front Copy() => new() { flatBotttom = flatBotttom, height = height, material = material };
    }

    /// <summary>A band along the top edge of the front face with its own material.</summary>
    public sealed class Cap
    {
        public bool enabled;
        /// <summary>Height of the band below the curve, in local units.</summary>
        public float height = 0.1f;
        public Material? material;

        public Cap Copy() => new() { enabled = enabled, height = height, material = material };
    }

    /// <summary>The drivable surface in <see cref="GraphicsMode.ThreeD"/>.</summary>
    public sealed class Top
    {
        /// <summary>Depth of the surface along z, in local units.</summary>
        public float width = 1f;
        public Material? material;

        public Top Copy() => new() { width = width, material = material };
    }

    /// <summary>The Bezier control points of the whole chain: 3·N + 1 for N curves; every third one is a junction.</summary>
    public List<Vector3> controlPoints = new();
    /// <summary>One mode per junction (N + 1).</summary>
    public List<BezierControlPointMode> modes = new();
    /// <summary>One chunk per curve, in curve order.</summary>
    public List<Chunk> chunks = new();
    /// <summary>Target length of one mesh segment; kept in [0.1, 3] by <see cref="SetSegmentsLength"/>.</summary>
    public float segmentsLength = 0.25f;
    public GraphicsMode graphics = GraphicsMode.TwoD;
    /// <summary>The mode seen by the last <see cref="SetGraphicsMode"/> call.</summary>
    public GraphicsMode lastGraphics = GraphicsMode.TwoD;
    public Front front = new();
    public Cap cap = new();
    public Top top = new();
    /// <summary>Lower bound for <see cref="Top.width"/>: the greatest depth (a z value, despite the name) of placed copies.</summary>
    public float furthestPrefabCloneXPosition;
    /// <summary>Authoring switch: chunk deletion keeps objects, replaced collider holders go at the end of the frame, copies are not re-hung.</summary>
    public bool undo;
    /// <summary>Curve numbers currently switched on, ascending.</summary>
    public List<int> renderedCurves = new();
    /// <summary>The curve most recently switched off.</summary>
    public int lastRenderedCurve;

    public const float MinSegmentsLength = 0.1f;
    public const float MaxSegmentsLength = 3f;

    // ---------------- hooks of the specialisations ----------------

    /// <summary>Refreshes <see cref="furthestPrefabCloneXPosition"/> from the placed copies.</summary>
    public virtual void SetFurthestPrefabCloneXPosition() { }

    /// <summary>Moves every placed copy to the depth of the current graphics mode.</summary>
    public virtual void AdjustAllPrefabClonesToGraphicsMode() { }

    /// <summary>Returns to an empty chain: all chunks deleted, one control point at the origin, one <see cref="BezierControlPointMode.Free"/> mode.</summary>
    public virtual void Reset()
    {
        DeleteAllChunks();
        controlPoints.Clear();
        modes.Clear();
        controlPoints.Add(Vector3.Zero);
        modes.Add(BezierControlPointMode.Free);
    }

    // ---------------- curve evaluation and queries ----------------

    /// <summary>Number of curves: (control points − 1) / 3.</summary>
    public int CurveCount => controlPoints.Count > 0 ? (controlPoints.Count - 1) / 3 : 0;

    /// <summary>Point of the curve starting at control point <paramref name="index"/> (3k for curve k), local frame.</summary>
    public Vector3 GetPoint(int index, float t) =>
        Bezier.GetPoint(controlPoints[index], controlPoints[index + 1], controlPoints[index + 2], controlPoints[index + 3], t);

    /// <summary>Length of the ten-chord polyline through t = 0, 0.1, … 1 of the curve starting at <paramref name="index"/>.</summary>
    public float GetCurveLength(int index)
    {
        Vector3 prev = GetPoint(index, 0f);
        float length = 0f;
        for (int i = 0; i <= 10; i++)
        {
            Vector3 p = GetPoint(index, i / 10f);
            length += Vector3.Distance(prev, p);
            prev = p;
        }
        return length;
    }

    /// <summary>Mesh segments of the curve: its length / <see cref="segmentsLength"/>, truncated (0 for a curve shorter than one segment).</summary>
    public int GetCurveSegments(int index) => (int)(GetCurveLength(index) / segmentsLength);

    /// <summary>The sample t = i / n (the curve's start when it has no segments, where 1/n is undefined).</summary>
    protected static float SampleT(int i, int n) => n == 0 ? 0f : i / (float)n;

    /// <summary>Lowest sample of the curve (t = i / n for i below n; the end point is not sampled; the first of equal lows wins).</summary>
    public Vector3 GetCurveLowestPoint(int index)
    {
        Vector3 low = GetPoint(index, 0f);
        int n = GetCurveSegments(index);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = GetPoint(index, i / (float)n);
            if (p.Y < low.Y) low = p;
        }
        return low;
    }

    /// <summary>Lowest sampled point of the whole chain; never above y = 0 (the origin stands in for a chain above it).</summary>
    public Vector3 GetLowestPoint()
    {
        if (CurveCount == 0) return Vector3.Zero;
        Vector3 low = GetCurveLowestPoint(0);
        if (low.Y > 0f) low = Vector3.Zero;
        for (int i = 0; i < CurveCount * 3; i += 3)
        {
            Vector3 p = GetCurveLowestPoint(i);
            if (p.Y < low.Y) low = p;
        }
        return low;
    }

    /// <summary>Curve number of a control point index.</summary>
    public int GetCurve(int index) => index / 3;

    /// <summary>
    /// Index 3k + 1 of the first curve k whose x range contains <paramref name="x"/> (a junction belongs to the earlier
    /// curve), or −1. Found by bisection over the junctions, which run left to right, so it costs O(log N).
    /// </summary>
    public int GetCurve(float x)
    {
        int k = CurveAt(x, false);
        return k < 0 ? -1 : 3 * k + 1;
    }

    /// <summary>x of junction k, local or (when <paramref name="world"/>) of its world point.</summary>
    private float JunctionX(int k, bool world) =>
        world ? Transform.TransformPoint(controlPoints[3 * k]).X : controlPoints[3 * k].X;

    /// <summary>
    /// The first curve whose junction range holds x, by bisection: the first curve ending at or right of x, when it
    /// starts at or left of x; −1 otherwise (also for NaN). Assumes the junctions run left to right (in world x when
    /// <paramref name="world"/>, which only holds while <see cref="WorldXFollowsLocalX"/>).
    /// </summary>
    private int CurveAt(float x, bool world)
    {
        int curves = CurveCount;
        int lo = 0, hi = curves;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (JunctionX(mid + 1, world) < x) lo = mid + 1;
            else hi = mid;
        }
        return lo < curves && JunctionX(lo, world) <= x ? lo : -1;
    }

    /// <summary>Whether world x depends on local x alone and grows with it (no turn about y or z), so world x keeps the chain's order.</summary>
    private bool WorldXFollowsLocalX
    {
        get
        {
            Matrix4x4 m = Transform.LocalToWorld;
            return m.M11 > 0f && m.M21 == 0f && m.M31 == 0f;
        }
    }

    public Vector3 GetControlPoint(int index) => controlPoints[index];

    public BezierControlPointMode GetControlPointMode(int index) => modes[(index + 1) / 3];

    /// <summary>Depth used by the position queries: 0 in TwoD; z limited to [0, width] in ThreeD (negative z gives 0).</summary>
    private float SurfaceDepth(float z) => graphics == GraphicsMode.ThreeD && z >= 0f ? MathF.Min(z, top.width) : 0f;

    /// <summary>Position at the nearer end of the chain, <paramref name="offset"/> above it; the start is nudged 0.001 inwards, a tie goes to the end.</summary>
    public Vector3 StartOrEndPosition(float x, float z, float offset)
    {
        float d = SurfaceDepth(z);
        Vector3 first = controlPoints[0], last = controlPoints[^1];
        if (MathF.Abs(x - first.X) < MathF.Abs(x - last.X)) return new Vector3(first.X + 0.001f, first.Y + offset, d);
        return new Vector3(last.X, last.Y + offset, d);
    }

    /// <summary>
    /// Local position on the surface at local x, <paramref name="offset"/> above it, at depth z (see <see cref="SurfaceDepth"/>).
    /// The surface is the polyline through the mesh samples, not the exact Bezier. Outside the chain: the nearer end.
    /// </summary>
    public Vector3 GetPosition(float x, float z, float offset)
    {
        float d = SurfaceDepth(z);
        // Curves left of the one found end before x; a curve too short for a segment holds no chord, so the search
        // goes on rightwards while curves still start at or left of x.
        int curves = CurveCount;
        for (int k = Math.Max(0, CurveAt(x, false)); k < curves && controlPoints[3 * k].X <= x; k++)
        {
            int index = 3 * k;
            int n = GetCurveSegments(index);
            Vector3 prev = GetPoint(index, 0f);
            for (int i = 0; i <= n; i++)
            {
                Vector3 cur = GetPoint(index, SampleT(i, n));
                if (prev.X <= x && x <= cur.X)
                {
                    Vector3 p = AlongChord(prev, cur, x);
                    return new Vector3(p.X, p.Y + offset, d);
                }
                prev = cur;
            }
        }
        if (controlPoints[0].X <= x && x <= controlPoints[^1].X) return new Vector3(x, offset, d);
        return StartOrEndPosition(x, d, offset);
    }

    /// <summary>The point of the chord prev→cur at x (direction normalised and scaled back; a chord of 1e-5 or less gives prev).</summary>
    protected static Vector3 AlongChord(Vector3 prev, Vector3 cur, float x)
    {
        Vector3 chord = cur - prev;
        float length = chord.Length();
        if (length <= 1e-5f) return prev;
        float dx = cur.X - prev.X;
        float u = dx == 0f ? 0f : (x - prev.X) / dx;
        return prev + chord / length * (u * length);
    }

    // ---------------- mutators ----------------

    /// <summary>Stores a control point and rebuilds the mesh of its curve (the last point belongs to the last curve).</summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        controlPoints[index] = point;
        int start = index == controlPoints.Count - 1 ? index - 3 : index;
        UpdateChunkMeshIfPresent(start / 3 * 3);
    }

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        modes[(index + 1) / 3] = mode;
        EnforceMode(index);
    }

    /// <summary>Re-positions the handle opposite to <paramref name="index"/> by its junction's mode (not at the chain's ends, not when Free).</summary>
    public void EnforceMode(int index)
    {
        int m = (index + 1) / 3;
        BezierControlPointMode mode = modes[m];
        if (m == 0 || mode == BezierControlPointMode.Free || m == modes.Count - 1) return;
        int middle = m * 3;
        int fixedIndex, enforced;
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            enforced = middle + 1;
        }
        else
        {
            fixedIndex = middle + 1;
            enforced = middle - 1;
        }
        if (enforced < 0 || enforced >= controlPoints.Count || fixedIndex >= controlPoints.Count) return;
        Vector3 tangent = controlPoints[middle] - controlPoints[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
            tangent = Normalized(tangent) * Vector3.Distance(controlPoints[middle], controlPoints[enforced]);
        controlPoints[enforced] = controlPoints[middle] + tangent;
        UpdateChunkMeshIfPresent(enforced / 3 * 3);
    }

    /// <summary>Unit vector, or zero for a vector of length 1e-5 or less.</summary>
    protected static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public void SetSegmentsLength(float lenght)
    {
        segmentsLength = Math.Clamp(lenght, MinSegmentsLength, MaxSegmentsLength);
        UpdateAllChunkMeshes();
    }

    /// <summary>Switches the graphics mode: collider holders, copy depths and meshes follow. The current mode rebuilds nothing.</summary>
    public void SetGraphicsMode(GraphicsMode mode)
    {
        if (mode != lastGraphics)
        {
            graphics = mode;
            UpdateAllChunkColliderHolders();
            AdjustAllPrefabClonesToGraphicsMode();
            UpdateAllChunkMeshes();
        }
        lastGraphics = graphics;
    }

    public void EnableCap(bool enabled)
    {
        cap.enabled = enabled;
        UpdateAllChunkMeshes();
        UpdateHeight();
    }

    public void SetFlatBottom(bool enabled)
    {
        front.flatBotttom = enabled;
        UpdateAllChunkMeshes();
        UpdateHeight();
    }

    /// <summary>Cap allowance: the cap's height when it is enabled, else 0.</summary>
    public float CapAllowance => cap.enabled ? cap.height : 0f;

    /// <summary>Front height, at least deep enough for a flat bottom to stay below the chain.</summary>
    public void SetHeight(float height)
    {
        float minimum = front.flatBotttom ? MathF.Abs(GetLowestPoint().Y - CapAllowance) : 0f;
        front.height = MathF.Max(height, minimum);
        UpdateAllChunkMeshes();
    }

    public void SetCapHeight(float height)
    {
        cap.height = Math.Clamp(height, 0f, MathF.Max(0f, front.height));
        UpdateAllChunkMeshes();
        UpdateHeight();
    }

    /// <summary>Top width, never below the furthest placed copy's depth (1e-4 while none was ever measured).</summary>
    public void SetWidth(float width)
    {
        SetFurthestPrefabCloneXPosition();
        float floor = furthestPrefabCloneXPosition == 0f ? 1e-4f : furthestPrefabCloneXPosition;
        top.width = MathF.Max(width, floor);
        UpdateAllChunkMeshes();
    }

    public void SetFrontMaterial(Material? material) { front.material = material; UpdateAllChunkMeshes(); }
    public void SetCapMaterial(Material? material) { cap.material = material; UpdateAllChunkMeshes(); }
    public void SetTopMaterial(Material? material) { top.material = material; UpdateAllChunkMeshes(); }

    /// <summary>Deepens a flat bottom so that it stays below the whole chain.</summary>
    public void UpdateHeight()
    {
        if (!front.flatBotttom || CurveCount == 0) return;
        float low = GetLowestPoint().Y - CapAllowance;
        if (low < -front.height) SetHeight(controlPoints[0].Y - low);
    }

    /// <summary>Deepens the front so that it stays below the curve containing <paramref name="index"/> (both bottom styles).</summary>
    public void UpdateHeight(int index)
    {
        if (CurveCount == 0) return;
        int start = Math.Min(index / 3, CurveCount - 1) * 3;
        float low = GetCurveLowestPoint(start).Y - CapAllowance;
        if (low < -front.height) SetHeight(controlPoints[0].Y - low);
    }

    private void UpdateChunkMeshIfPresent(int index)
    {
        int k = (index + 1) / 3;
        if (index >= 0 && index + 3 < controlPoints.Count && k < chunks.Count) UpdateChunkMesh(index);
    }
}
