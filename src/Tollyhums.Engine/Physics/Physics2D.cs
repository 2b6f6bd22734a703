/*
 * Tracks registered 2D colliders, reports trigger overlaps between them and answers ray and point
 * queries, with a static facade that forwards to the current runtime's module. Each check
 * refreshes geometry, sweeps the colliders in order of left edge and collects the overlapping
 * pairs as sorted keys. Merging those keys with the previous check's list yields the exits and
 * enters, which are then delivered to the behaviours on both objects. Colliders must be registered
 * to take part, and the id given at registration identifies a pair and breaks ties in queries.
 */
using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Physics;

/// <summary>
/// The 2D colliders of the current runtime: every fixed step it tests pairs that include a trigger for overlap in the x/y
/// plane (sweep over x, then an exact test) and tells behaviours about entered, staying and left overlaps in a sorted,
/// deterministic order.
/// </summary>
public sealed class Physics2DModule : EngineModule
{
    private readonly List<Collider2D> _colliders = new();
    private readonly Dictionary<int, Collider2D> _byId = new();
    private readonly List<Collider2D> _valid = new();
    /// <summary>
    /// Pair keys of this check and the last, both kept in ascending order because the merge in
    /// Check depends on it.
    /// </summary>
    private readonly List<ulong> _now = new(64), _prev = new(64), _enter = new(16), _exit = new(16);
    private readonly List<Behaviour> _receivers = new(8);
    /// <summary>
    /// Entry a has bit b set when layers a and b may overlap; SetIgnoreLayers writes both halves so
    /// the order of the layers never matters.
    /// </summary>
    private readonly uint[] _layerCollides = new uint[32];
    private int _nextId = 1;

    public override int Order => -90;

    /// <summary>
    /// Without this fill every mask would be zero and no pair would pass the layer test.
    /// </summary>
    protected internal override void Initialize() => Array.Fill(_layerCollides, uint.MaxValue);

    internal void Register(Collider2D c)
    {
        if (c._registered) return;
        c._registered = true;
        // Registering again gives a new id, so a pair key from an earlier registration no longer
        // resolves in Dispatch.
        c._id = _nextId++;
        _colliders.Add(c);
        _byId[c._id] = c;
    }

    internal void Unregister(Collider2D c)
    {
        if (!c._registered) return;
        c._registered = false;
        _colliders.Remove(c);
        _byId.Remove(c._id);
    }

    internal bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    internal void SetIgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        // For layers 2 and 5 this clears bit 5 of entry 2 and bit 2 of entry 5.
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
    }

    protected internal override void OnFixedStep(float dt) => Check();

    /// <summary>Runs the overlap check and raises the 2D trigger notifications (normally once per fixed step).</summary>
    public void Check()
    {
        _valid.Clear();
        // A collider whose update returns false stays registered but joins no pair, so its earlier
        // overlaps come out as exits.
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].UpdateGeometry()) _valid.Add(_colliders[i]);
        // Insertion sort by left edge: the order barely changes between steps, and it allocates nothing.
        for (int i = 1; i < _valid.Count; i++)
        {
            Collider2D x = _valid[i];
            int j = i - 1;
            while (j >= 0 && _valid[j]._min.X > x._min.X) { _valid[j + 1] = _valid[j]; j--; }
            _valid[j + 1] = x;
        }
        _now.Clear();
        for (int i = 0; i < _valid.Count; i++)
        {
            Collider2D a = _valid[i];
            for (int j = i + 1; j < _valid.Count; j++)
            {
                Collider2D b = _valid[j];
                // Later colliders start no further left, so none of them can reach a either. With
                // a spanning 0 to 10, a b starting at exactly 10 ends the scan: touching bounds do
                // not count.
                if (b._min.X >= a._max.X) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (b._min.Y >= a._max.Y || a._min.Y >= b._max.Y) continue;
                if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
                if (Overlap(a, b)) _now.Add(PhysicsModule.PairKey(a._id, b._id));
            }
        }
        _now.Sort();

        _enter.Clear();
        _exit.Clear();
        int p = 0, n = 0;
        while (p < _prev.Count || n < _now.Count)
        {
            // An exhausted list reads as the largest key, so the rest of the other list drains.
            // With previous keys 3, 5 and current keys 5, 8, key 3 exits, 5 is in neither list and
            // 8 enters.
            ulong kp = p < _prev.Count ? _prev[p] : ulong.MaxValue, kn = n < _now.Count ? _now[n] : ulong.MaxValue;
            if (kp == kn) { p++; n++; }
            else if (kp < kn) { _exit.Add(kp); p++; }
            else { _enter.Add(kn); n++; }
        }
        for (int i = 0; i < _exit.Count; i++) Dispatch(_exit[i], 2);
        for (int i = 0; i < _enter.Count; i++) Dispatch(_enter[i], 0);
        // This walks all current pairs, so a pair that has just entered also gets a stay in the
        // same check.
        for (int i = 0; i < _now.Count; i++) Dispatch(_now[i], 1);
        _prev.Clear();
        _prev.AddRange(_now);
    }

    private static bool Overlap(Collider2D a, Collider2D b)
    {
        // Two edge colliders fall through to false; a mixed pair is passed on with the edge first,
        // whichever way round it came.
        if (a is BoxCollider2D ba && b is BoxCollider2D bb) return Geometry2D.QuadsOverlap(ba._corners, bb._corners);
        if (a is EdgeCollider2D ea && b is BoxCollider2D b2) return EdgeBox(ea, b2);
        if (a is BoxCollider2D b1 && b is EdgeCollider2D eb) return EdgeBox(eb, b1);
        return false;
    }

    private static bool EdgeBox(EdgeCollider2D e, BoxCollider2D b)
    {
        // N points make N - 1 segments, so fewer than two points never overlap anything.
        for (int i = 0; i + 1 < e._worldCount; i++)
            if (Geometry2D.SegmentQuadOverlap(e._world[i], e._world[i + 1], b._corners)) return true;
        return false;
    }

    /// <summary>
    /// Kind is 0 for enter, 1 for stay and 2 for exit. The key holds one collider id in its upper
    /// 32 bits and the other in its lower 32.
    /// </summary>
    private void Dispatch(ulong key, int kind)
    {
        // A pair whose collider was switched off or destroyed ends silently.
        if (!_byId.TryGetValue((int)(key >> 32), out Collider2D? a) || !_byId.TryGetValue((int)(key & 0xffffffff), out Collider2D? b)) return;
        Deliver(a, b, kind);
        // The first delivery runs user code that may destroy or unregister either collider, so
        // both are checked again before the other side is told.
        if (!a.IsDestroyed && !b.IsDestroyed && a._registered && b._registered) Deliver(b, a, kind);
    }

    private void Deliver(Collider2D own, Collider2D other, int kind)
    {
        // Receivers are copied out first, so callbacks that add or remove components do not
        // disturb the loop that calls them.
        _receivers.Clear();
        IReadOnlyList<Component> comps = own.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed) _receivers.Add(b);
        for (int i = 0; i < _receivers.Count; i++)
        {
            Behaviour r = _receivers[i];
            // Tested per receiver, since an earlier callback may have disabled this one or
            // destroyed the other collider.
            if (!r.IsActiveAndEnabled || other.IsDestroyed) continue;
            try
            {
                if (kind == 0) r.OnTriggerEnter2D(other);
                else if (kind == 1) r.OnTriggerStay2D(other);
                else r.OnTriggerExit2D(other);
            }
            catch (Exception e) { Runtime.ReportException(e, r, kind == 0 ? "OnTriggerEnter2D" : kind == 1 ? "OnTriggerStay2D" : "OnTriggerExit2D"); }
        }
        _receivers.Clear();
    }

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        Collider2D? best = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0 || !c.UpdateGeometry()) continue;
            // When several colliders contain the point, the lowest id wins, whatever the list
            // order.
            if (c.ContainsPoint(point) && (best == null || c._id < best._id)) best = c;
        }
        return best;
    }

    internal bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        // A NaN distance has to be refused here because the later t > Distance test would be false
        // for every hit; infinity is accepted as no limit.
        if (len < 1e-12f || !float.IsFinite(len) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance)) return false;
        // Normalising makes t a length in world units: direction (3, 4) becomes (0.6, 0.8).
        Vector2 d = direction / len;
        // The search limit doubles as the best distance so far, so each accepted hit shortens the
        // ray for the remaining segments.
        var best = new RayBest { Distance = distance };
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0 || !c.UpdateGeometry()) continue;
            if (c is EdgeCollider2D e)
            {
                for (int k = 0; k + 1 < e._worldCount; k++) best.Consider(c, origin, d, e._world[k], e._world[k + 1]);
            }
            else if (c is BoxCollider2D b)
            {
                if (b.ContainsPoint(origin)) continue;   // rays leave from inside without a hit
                // The mask wraps the last side from corner 3 back to corner 0.
                for (int k = 0; k < 4; k++) best.Consider(c, origin, d, b._corners[k], b._corners[(k + 1) & 3]);
            }
        }
        if (best.Collider == null) return false;
        hit = new RaycastHit2D { Point = origin + d * best.Distance, Normal = best.Normal, Distance = best.Distance, Collider = best.Collider };
        return true;
    }

    /// <summary>
    /// A mutable struct that Consider updates in place; calling it on a copy would lose the hit.
    /// </summary>
    private struct RayBest
    {
        public float Distance;
        public Vector2 Normal;
        public Collider2D? Collider;

        public void Consider(Collider2D c, Vector2 origin, Vector2 d, Vector2 a, Vector2 b)
        {
            if (!Geometry2D.RaySegment(origin, d, a, b, out float t, out Vector2 n) || t > Distance) return;
            // At equal distance the lower id wins, and within one collider the earlier segment
            // stays. With no collider yet, a hit exactly at the distance limit is accepted.
            if (Collider != null && t == Distance && c._id >= Collider._id) return;
            Distance = t;
            Normal = n;
            Collider = c;
        }
    }
}

/// <summary>Queries and settings of the current runtime's 2D colliders.</summary>
public static class Physics2D
{
    private static Physics2DModule M => EngineRuntime.Current.GetModule<Physics2DModule>();

    /// <summary>Casts a ray in the plane against edge and box colliders (a box containing the origin is skipped).</summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit, int layerMask = Physics.AllLayers) =>
        M.Raycast(origin, direction, distance, out hit, layerMask);

    /// <summary>The first (oldest) collider containing a point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics.AllLayers) => M.OverlapPoint(point, layerMask);

    /// <summary>Makes 2D colliders on the two layers stop (or start again) reporting overlaps with each other.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => M.SetIgnoreLayers(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !M.LayersCollide(layerA, layerB);
}
