using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Physics;

/// <summary>Something that knows its rectangle's four corners in the plane of the 2D colliders (a UI rectangle does).</summary>
public interface IRect2DSource
{
    /// <summary>Writes the four corners, in order around the rectangle (bottom-left, top-left, top-right, bottom-right),
    /// in the same plane space as the other 2D colliders (world x/y, or the canvas's space for UI rectangles).</summary>
    void GetCorners2D(Span<Vector2> corners);
}

/// <summary>
/// A shape in the x/y plane for overlap tests and queries; no dynamics. Pairs in which at least one collider is a trigger
/// tell the behaviours on both objects <c>OnTriggerEnter2D</c>, <c>OnTriggerStay2D</c> and <c>OnTriggerExit2D</c>, checked
/// every fixed step (so a time scale of 0 freezes them). A collider switched off or deactivated leaves its pairs silently.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    internal int _id;
    internal bool _registered;
    // Cached geometry of the current check: corners (box) or world points (edge), and the bounding box.
    internal Vector2 _min, _max;

    /// <summary>Triggers report overlaps; two non-trigger colliders never do.</summary>
    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>Offset of the shape in the object's local x/y (world units before scaling).</summary>
    public Vector2 Offset { get => _offset; set => _offset = value; }

    /// <summary>Recomputes the world geometry; false if it is not usable (not a number, no points).</summary>
    internal abstract bool UpdateGeometry();

    protected internal override void OnEnable() => EngineRuntime.Current.GetModule<Physics2DModule>().Register(this);
    protected internal override void OnDisable() => EngineRuntime.CurrentOrNull?.TryGetModule<Physics2DModule>()?.Unregister(this);
    protected internal override void OnCloned(Component original) { _registered = false; _id = 0; }

    /// <summary>True when the world point lies inside (box) or within a hair of the outline (edge).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!UpdateGeometry()) return false;
        return ContainsPoint(point);
    }

    internal abstract bool ContainsPoint(Vector2 p);

    protected static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}

/// <summary>
/// A rectangle in the plane: <see cref="Size"/> around <see cref="Collider2D.Offset"/> in the object's local x/y, placed by
/// its transform (position, rotation about z, scale). When the object carries an <see cref="IRect2DSource"/> (a UI rectangle)
/// and <see cref="FitToRect"/> is on, the rectangle is taken from it instead.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    internal readonly Vector2[] _corners = new Vector2[4];

    public Vector2 Size { get => _size; set => _size = value; }

    /// <summary>Take the rectangle from the object's <see cref="IRect2DSource"/> when it has one (default true).</summary>
    public bool FitToRect { get; set; } = true;

    /// <summary>The four world corners as last computed (bottom-left, top-left, top-right, bottom-right).</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    internal override bool UpdateGeometry()
    {
        IRect2DSource? src = FitToRect ? SceneObject.GetComponent<IRect2DSource>() : null;
        if (src != null) src.GetCorners2D(_corners);
        else
        {
            ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
            Vector2 h = _size * 0.5f;
            _corners[0] = XY(Vector3.Transform(new Vector3(Offset.X - h.X, Offset.Y - h.Y, 0f), m));
            _corners[1] = XY(Vector3.Transform(new Vector3(Offset.X - h.X, Offset.Y + h.Y, 0f), m));
            _corners[2] = XY(Vector3.Transform(new Vector3(Offset.X + h.X, Offset.Y + h.Y, 0f), m));
            _corners[3] = XY(Vector3.Transform(new Vector3(Offset.X + h.X, Offset.Y - h.Y, 0f), m));
        }
        _min = _max = _corners[0];
        for (int i = 1; i < 4; i++) { _min = Vector2.Min(_min, _corners[i]); _max = Vector2.Max(_max, _corners[i]); }
        return float.IsFinite(_min.X) && float.IsFinite(_min.Y) && float.IsFinite(_max.X) && float.IsFinite(_max.Y);
    }

    internal override bool ContainsPoint(Vector2 p) => Geometry2D.QuadContains(_corners, p);
}

/// <summary>
/// An open polyline in the plane (for example the track's 2D outline), in the object's local x/y, placed by its transform.
/// It takes part in ray casts and point queries and overlaps 2D trigger boxes; it never pushes anything.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();
    internal Vector2[] _world = Array.Empty<Vector2>();
    internal int _worldCount;
    private bool _reported;

    /// <summary>The outline's points in local space; at least two are needed. The array is copied.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); _reported = false; }
    }

    public int PointCount => _points.Length;

    /// <summary>Number of segments (points − 1, or 0).</summary>
    public int EdgeCount => System.Math.Max(0, _points.Length - 1);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _world = Array.Empty<Vector2>();
        _worldCount = 0;
    }

    internal override bool UpdateGeometry()
    {
        if (_points.Length < 2)
        {
            if (!_reported) { _reported = true; Log.Warning($"EdgeCollider2D on '{SceneObject.Name}' has fewer than two points; ignored"); }
            _worldCount = 0;
            return false;
        }
        if (_world.Length < _points.Length) _world = new Vector2[_points.Length];
        ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
        _worldCount = _points.Length;
        for (int i = 0; i < _points.Length; i++)
        {
            Vector2 p = _points[i] + Offset;
            _world[i] = XY(Vector3.Transform(new Vector3(p.X, p.Y, 0f), m));
        }
        _min = _max = _world[0];
        for (int i = 1; i < _worldCount; i++) { _min = Vector2.Min(_min, _world[i]); _max = Vector2.Max(_max, _world[i]); }
        bool ok = float.IsFinite(_min.X) && float.IsFinite(_min.Y) && float.IsFinite(_max.X) && float.IsFinite(_max.Y);
        if (!ok && !_reported) { _reported = true; Log.Error($"EdgeCollider2D on '{SceneObject.Name}' has points that are not numbers; ignored"); }
        return ok;
    }

    internal override bool ContainsPoint(Vector2 p)
    {
        Vector2 c = ClosestPointRaw(p);
        return Vector2.DistanceSquared(c, p) <= 1e-6f;
    }

    /// <summary>The point of the outline nearest to a world point (the point itself for an unusable outline).</summary>
    public Vector2 ClosestPoint(Vector2 point) => UpdateGeometry() ? ClosestPointRaw(point) : point;

    private Vector2 ClosestPointRaw(Vector2 p)
    {
        Vector2 best = _world[0];
        float bestD = float.MaxValue;
        for (int i = 0; i + 1 < _worldCount; i++)
        {
            Vector2 c = Geometry2D.ClosestOnSegment(_world[i], _world[i + 1], p);
            float d = Vector2.DistanceSquared(c, p);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }
}

/// <summary>What a 2D ray cast hit.</summary>
public struct RaycastHit2D
{
    public Vector2 Point;
    /// <summary>Unit normal of the hit edge, facing the ray's origin.</summary>
    public Vector2 Normal;
    public float Distance;
    public Collider2D Collider;
}

internal static class Geometry2D
{
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float l = ab.LengthSquared();
        if (l < 1e-12f) return a;
        float t = System.Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Point in a convex quad given in either winding.</summary>
    public static bool QuadContains(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        bool pos = false, neg = false;
        for (int i = 0; i < 4; i++)
        {
            float c = Cross(q[(i + 1) & 3] - q[i], p - q[i]);
            if (c > 0f) pos = true; else if (c < 0f) neg = true;
            if (pos && neg) return false;
        }
        return true;
    }

    /// <summary>Separating-axis test of two convex quads.</summary>
    public static bool QuadsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !Separated(a, b) && !Separated(b, a);

    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < 4; i++)
        {
            Vector2 e = a[(i + 1) & 3] - a[i];
            Vector2 axis = new(-e.Y, e.X);
            if (axis.LengthSquared() < 1e-20f) continue;
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                float pa = Vector2.Dot(a[k], axis), pb = Vector2.Dot(b[k], axis);
                minA = MathF.Min(minA, pa); maxA = MathF.Max(maxA, pa);
                minB = MathF.Min(minB, pb); maxB = MathF.Max(maxB, pb);
            }
            // Touching edges do not count as overlapping.
            if (maxA <= minB || maxB <= minA) return true;
        }
        return false;
    }

    public static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        Vector2 r = p2 - p1, s = q2 - q1;
        float d = Cross(r, s);
        if (MathF.Abs(d) < 1e-12f) return false;
        float t = Cross(q1 - p1, s) / d, u = Cross(q1 - p1, r) / d;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }

    public static bool SegmentQuadOverlap(Vector2 a, Vector2 b, ReadOnlySpan<Vector2> q)
    {
        if (QuadContains(q, a) || QuadContains(q, b)) return true;
        for (int i = 0; i < 4; i++)
            if (SegmentsIntersect(a, b, q[i], q[(i + 1) & 3])) return true;
        return false;
    }

    /// <summary>Ray (unit direction) against a segment; distance along the ray and the segment's normal.</summary>
    public static bool RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = default;
        Vector2 s = b - a;
        float den = Cross(d, s);
        if (MathF.Abs(den) < 1e-12f) return false;
        float tt = Cross(a - o, s) / den, u = Cross(a - o, d) / den;
        if (tt < 0f || u < 0f || u > 1f) return false;
        t = tt;
        normal = Vector2.Normalize(new Vector2(-s.Y, s.X));
        if (Vector2.Dot(normal, d) > 0f) normal = -normal;
        return true;
    }
}
