/*
 * Maps shapes back to the colliders that own them and answers ray casts. Raycast checks its input,
 * synchronises the colliders, stores the ray in physics units in the module's ray fields and
 * queries the tree with a RaySink. The sink passes each candidate to TestRayCandidate, which keeps
 * the nearest hit in those same fields, and Raycast converts it back to world units. As the fields
 * are shared, one cast must end before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tollyhums.Engine.Physics;

// Queries between and during steps: shape owners and ray casts.

public sealed partial class PhysicsModule
{
    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapeOwner.TryGetValue(s.ShapeId, out Collider? c) ? c : null;

    internal Collider? ColliderOf(RigidBodyShape s) => _shapeOwner.TryGetValue(s.ShapeId, out Collider? c) ? c : null;

    /// <summary>
    /// The same key comes out for either order: (7, 3) and (3, 7) both give 3 in the high half and
    /// 7 in the low half.
    /// </summary>
    internal static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    // ---------------- ray casts ----------------

    private int _rayMask;
    private JVector _rayOrigin, _rayDir;
    /// <summary>
    /// In physics units along the unit direction: the distance limit at first, then the nearest hit
    /// so far.
    /// </summary>
    private float _rayBest;
    private Collider? _rayHit;
    private JVector _rayNormal;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask)
    {
        hit = default;
        if (!Units.Finite(origin) || !Units.Finite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        SyncForQuery();
        _rayMask = layerMask;
        _rayOrigin = Units.P(origin);
        _rayDir = Units.Raw(direction / len);
        _rayBest = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance * Units.ToPhysics;
        _rayHit = null;
        var sink = new RaySink(this);
        _world.DynamicTree.Query(ref sink, in _rayOrigin, in _rayDir);
        if (_rayHit == null) return false;
        Vector3 n = Units.Raw(_rayNormal);
        float nl = n.Length();
        n = nl > 1e-12f ? n / nl : -direction / len;
        // A triangle's normal follows its winding, so it is turned here to face back along the
        // ray.
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit = new RaycastHit
        {
            Collider = _rayHit,
            Distance = _rayBest * Units.ToWorld,
            Point = origin + direction / len * (_rayBest * Units.ToWorld),
            Normal = n,
        };
        _rayHit = null;
        return true;
    }

    private void TestRayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwner.TryGetValue(shape.ShapeId, out Collider? c)) return;
        if (!c._rt.On || c.IsTrigger || (_rayMask & (1 << (c.SceneObject.Layer & 31))) == 0) return;
        JBoundingBox box = shape.WorldBoundingBox;
        // A box entered beyond the best hit cannot hold a nearer one; an equal distance passes, so
        // the tie rule below can still decide.
        if (!box.RayIntersect(in _rayOrigin, in _rayDir, out float enter) || enter > _rayBest) return;
        float lambda;
        JVector normal;
        if (shape is TriangleShape tri)
        {
            // Both faces count: generated meshes have no reliable winding (the built-in test culls back faces).
            tri.GetWorldVertices(out JVector a, out JVector b, out JVector cc);
            if (!RayTriangle(_rayOrigin, _rayDir, a, b, cc, out lambda, out normal)) return;
        }
        else
        {
            if (!shape.RayCast(in _rayOrigin, in _rayDir, out normal, out lambda)) return;
            if (lambda <= 0f) return;   // the origin is inside this shape: rays leave from inside without a hit
        }
        // At equal distance the lower collider id wins, so the result does not depend on the order
        // in which the tree offers candidates. With no hit yet, a distance equal to the limit is
        // refused.
        if (lambda >= _rayBest && !(lambda == _rayBest && _rayHit != null && c._rt.Id < _rayHit._rt.Id)) return;
        _rayBest = lambda;
        _rayHit = c;
        _rayNormal = normal;
    }

    /// <summary>
    /// Möller–Trumbore test: u and v are the weights of b and c, and the point is inside when
    /// neither is negative and their sum is at most 1. Either sign of det is accepted, so both
    /// faces count; a ray almost parallel to the plane misses. The normal is not unit length.
    /// </summary>
    private static bool RayTriangle(in JVector o, in JVector d, in JVector a, in JVector b, in JVector c, out float t, out JVector normal)
    {
        t = 0f;
        normal = default;
        JVector e1 = b - a, e2 = c - a;
        JVector p = JVector.Cross(d, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        JVector s = o - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = JVector.Dot(e2, q) * inv;
        if (t <= 0f) return false;
        normal = JVector.Cross(e1, e2);
        return true;
    }

    private struct RaySink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsModule _m;
        public RaySink(PhysicsModule m) { _m = m; }
        public void Add(in IDynamicTreeProxy item) => _m.TestRayCandidate(item);
    }
}
