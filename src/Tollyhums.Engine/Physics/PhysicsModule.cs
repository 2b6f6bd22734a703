using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Physics;

/// <summary>
/// The 3D physics world (Jitter2, single-threaded and deterministic). Each fixed step it brings bodies and colliders up to
/// date with their transforms, steps the world once, writes body positions back to the transforms, then tells behaviours
/// about trigger overlaps and collisions in a sorted, deterministic order. A time scale of 0 runs no fixed steps and so
/// freezes it. Created on first use through <see cref="EngineRuntime.GetModule{T}"/>.
/// </summary>
public sealed partial class PhysicsModule : EngineModule
{
    private World _world = null!;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<ulong, Collider> _shapeOwner = new();
    private readonly Dictionary<ulong, RigidBodyShape> _shapeById = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly uint[] _layerCollides = new uint[32];
    private int _nextColliderId = 1, _nextBodyId = 1;
    private bool _dirty = true;
    private bool _inStep;
    private Vector3 _gravity = new(0f, -981f, 0f);

    // Pair bookkeeping: keys are (smaller collider id << 32 | larger id), kept sorted and unique.
    private readonly List<ulong> _triggerNow = new(256), _triggerPrev = new(256);
    private readonly List<ContactRecord> _contactNow = new(64), _contactLive = new(64), _contactMerged = new(64), _enterRecords = new(16);

    /// <summary>Steps a collision pair may be apart before its collision ends.</summary>
    internal const int ContactGraceSteps = 3;
    private readonly List<ulong> _enterScratch = new(64), _exitScratch = new(64);
    private readonly List<Behaviour> _receivers = new(16);
    private readonly List<Arbiter> _arbiterScratch = new(16);
    private readonly List<RigidBodyShape> _shapeScratch = new(64);

    private Filters _filters = null!;

    /// <summary>Runs before other modules' fixed steps so their hooks see this step's results.</summary>
    public override int Order => -100;

    /// <summary>Number of fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal World World => _world;

    /// <summary>Gravity in world units per second² (default (0, −981, 0): −9.81 at the physics world's 1/100 scale).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!Units.Finite(value)) { Log.Error($"Physics gravity {value} is not a number; ignored"); return; }
            _gravity = value;
            _world.Gravity = Units.P(value);
        }
    }

    protected internal override void Initialize()
    {
        AwaitWarmUp();
        _world = new World
        {
            SubstepCount = 1,
            AllowDeactivation = false,
            // Contacts are solved in an order sorted by island and shape ids. In the regular mode they are solved in the
            // order they were found, which follows the broad phase's hash tables and so the runtime's per-process hash
            // seed: the same race could then run differently from one launch to the next.
            SolveMode = SolveMode.Deterministic,
            Gravity = Units.P(_gravity),
        };
        ReserveContacts(256);
        ReserveWorkLists();
        WarmNarrowPhase();
        _filters = new Filters(this);
        _world.NarrowPhaseFilter = _filters;
        _world.BroadPhaseFilter = _filters;
        _world.DynamicTree.Filter = TreePair;
        BindPairTable();
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    // The broad phase walks every slot of its pair table each step, and the table never shrinks below 16,384 slots
    // (128 KB): for a race's few dozen pairs that walk was a third of the step. The table of the pinned Jitter2 version
    // is kept small while few pairs exist; without the members found (see JitterInternals) nothing changes.
    private const int SmallPairTable = 1024;
    private Action<int>? _resizePairs;
    private Func<int>? _pairCount;

    private void BindPairTable()
    {
        try
        {
            object? set = JitterInternals.PairTable?.GetValue(_world.DynamicTree);
            System.Reflection.MethodInfo? resize = JitterInternals.PairTableResize, count = JitterInternals.PairTableCount;
            if (set == null || resize == null || count == null) return;
            _resizePairs = resize.CreateDelegate<Action<int>>(set);
            _pairCount = count.CreateDelegate<Func<int>>(set);
        }
        catch (Exception e) when (e is ArgumentException or MemberAccessException or InvalidOperationException)
        {
            _resizePairs = null;
            _pairCount = null;
        }
    }

    /// <summary>Whether the pair table is kept small (the members it needs were found).</summary>
    internal bool TrimsPairTable => _pairCount != null;

    // Jitter2 grows a body's contact set the first time things touch it, which for a track chunk happens mid-race when
    // the car first reaches it: every body gets room for a car's worth of contacts when it is made (and for the shapes
    // of colliders switched on under it later). Without the
    // members found (see JitterInternals) nothing changes.
    internal const int ReservedContacts = 48;

    private static void ReserveContacts(RigidBody body)
    {
        if (JitterInternals.BodyContacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ReservedContacts);
        if (JitterInternals.BodyConnections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < 8) connections.Capacity = 8;
        if (JitterInternals.BodyShapes?.GetValue(body) is List<RigidBodyShape> shapes && shapes.Capacity < 8) shapes.Capacity = 8;
    }

    /// <summary>Shrinks the pair table back to <see cref="SmallPairTable"/> slots once it holds few pairs (a no-op when it
    /// has that size already; the table grows again by itself when pairs pile up).</summary>
    private void TrimPairTable()
    {
        if (_pairCount == null || _pairCount() * 8 > SmallPairTable) return;
        _resizePairs!(SmallPairTable);
    }

    /// <summary>The world grows its contact tables (a dictionary per lock shard, a pool of arbiters, the contact buffer) the
    /// first time that many contacts exist at once, which would allocate in the middle of a race. Growing them here, by
    /// creating and removing placeholder contacts, keeps later steps from allocating for them.</summary>
    private void ReserveContacts(int count)
    {
        var arbiters = new Arbiter[count];
        RigidBody anchor = _world.NullBody;
        for (int i = 0; i < count; i++)
        {
            ulong id = ulong.MaxValue - 2UL * (ulong)i;   // far above any shape id the world hands out
            _world.GetOrCreateArbiter(id - 1, id, anchor, anchor, out arbiters[i]);
        }
        for (int i = count - 1; i >= 0; i--) _world.Remove(arbiters[i]);
    }

    // The world's work lists double as contacts and removals pile up (so does its pool of the islands of removed
    // bodies, one a pickup taken), and a swept shape's query and list of hits are made the first time that many shapes
    // are swept at once: each first time fell in the middle of a race. They are made and grown here, when the world
    // is. Without the members found (see JitterInternals) nothing changes.
    internal const int ReservedWork = 256, ReservedFreeNodes = 4096, ReservedIslands = 1024, ReservedSweeps = 8, ReservedSweepHits = 128;
    private System.Collections.IList? _ccdQueries;
    private int _ccdQueriesGrown;

    private void ReserveWorkLists()
    {
        foreach (System.Reflection.FieldInfo? f in JitterInternals.WorkLists)
            if (f?.GetValue(_world) is { } list) JitterInternals.Grower(list.GetType())?.Invoke(list, new object[] { ReservedWork });
        if (JitterInternals.FreeNodes?.GetValue(_world.DynamicTree) is Stack<int> free) free.EnsureCapacity(ReservedFreeNodes);
        if (JitterInternals.IslandPool?.GetValue(_world) is { } islands) JitterInternals.Grower(islands.GetType())?.Invoke(islands, new object[] { ReservedIslands });
        _ccdQueries = JitterInternals.CcdQueries?.GetValue(_world) as System.Collections.IList;
        System.Reflection.ConstructorInfo? make = JitterInternals.CcdQueryType?.GetConstructor(new[] { typeof(World) });
        if (_ccdQueries == null || make == null || JitterInternals.CcdQueryHits == null) { _ccdQueries = null; return; }
        while (_ccdQueries.Count < ReservedSweeps) _ccdQueries.Add(make.Invoke(new object[] { _world }));
        ReserveSweepHits();
    }

    /// <summary>The narrow phase makes its polytope's tables (about 35 KB, kept for the process) the first time two shapes
    /// are close or touching, which fell in the middle of the first race of a run: two boxes apart, then overlapping,
    /// take every such path here once.</summary>
    private static void WarmNarrowPhase()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        JQuaternion q = JQuaternion.Identity;
        foreach (JVector at in new[] { new JVector(1.5f, 0.2f, 0.1f), new JVector(0.6f, 0.3f, 0.1f) })
        {
            NarrowPhase.Distance(a, b, q, at, out _, out _, out _, out _);
            NarrowPhase.Collision(a, b, q, at, out _, out _, out _, out _);
            NarrowPhase.MprEpa(a, b, q, at, out _, out _, out _, out _);
        }
    }

    private static readonly object s_warmUpLock = new();
    private static Task? s_warmUp;

    /// <summary>
    /// Starts, once per process, a few steps of a scratch world on a worker thread: a box sweeping onto a triangle mesh
    /// and a ball, the paths of a race's first step. What the library does once per process on first use (compiling its
    /// generic code just in time, even in a build compiled ahead of time) fell on the first race's first step: about
    /// 20 ms, and a third of its track colliders' build. A loading screen starts this while it shows. Every world of the
    /// process waits for it to end before it makes a body or a shape (the library's ids are shared by all of its
    /// worlds). The task never fails.
    /// </summary>
    public static Task WarmUpAhead()
    {
        lock (s_warmUpLock) return s_warmUp ??= Task.Run(() => WarmUp());
    }

    /// <summary>Makes <paramref name="work"/> the warm-up every world waits for (checks).</summary>
    internal static Task WarmUpWith(Action work)
    {
        lock (s_warmUpLock) return s_warmUp = Task.Run(work);
    }

    private static void AwaitWarmUp()
    {
        if (s_warmUp is { IsCompleted: false } running) running.Wait();
    }

    /// <summary>The warm-up's steps; false (and a warning) when the library refused them.</summary>
    internal static bool WarmUp()
    {
        try
        {
            var world = new World { SubstepCount = 1, AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
            var verts = new Vector3[]
            {
                new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f), new(-5f, -1f, -5f), new(5f, -1f, -5f),
            };
            var indices = new[] { 0, 2, 1, 0, 3, 2, 0, 1, 5, 0, 5, 4 };
            RigidBody ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            TriangleMesh mesh = TriangleMesh.Create<Vector3>(verts, indices, true);
            ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
            foreach (RigidBodyShape shape in ground.Shapes) world.DynamicTree.DeactivateProxy(shape);
            RigidBody box = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.5f, 0.3f, 0.4f));
            box.Position = new JVector(0f, 0.2f, 0f);
            box.Velocity = new JVector(3f, -2f, 0f);
            box.Friction = 0f;
            box.EnableCcd = true;
            RigidBody ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(0.2f));
            ball.Position = new JVector(1f, 0.15f, 0f);
            for (int i = 0; i < 6; i++) world.Step(0.02f, false);
            world.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Physics warm-up failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Grows the hit lists of sweep queries the world made since the last look (past <see cref="ReservedSweeps"/>
    /// shapes swept at once), so each allocates once.</summary>
    private void ReserveSweepHits()
    {
        if (_ccdQueries == null || _ccdQueries.Count == _ccdQueriesGrown) return;
        for (int i = _ccdQueriesGrown; i < _ccdQueries.Count; i++)
            if (_ccdQueries[i] is { } q && JitterInternals.CcdQueryHits!.GetValue(q) is { } hits)
                JitterInternals.Grower(hits.GetType())?.Invoke(hits, new object[] { ReservedSweepHits });
        _ccdQueriesGrown = _ccdQueries.Count;
    }

    protected internal override void Shutdown()
    {
        _colliders.Clear();
        _bodies.Clear();
        _shapeOwner.Clear();
        _shapeById.Clear();
        _byId.Clear();
        if (!_world.IsDisposed) _world.Dispose();
    }

    // ---------------- layers ----------------

    internal bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    internal void SetIgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        if (!ignore) return;
        // Contacts between the two layers end at once, as for a collider switched off.
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            int l = c.SceneObject.Layer;
            if (l == a || l == b) DropContacts(c, ignoredOnly: true);
        }
    }

    // ---------------- registration ----------------

    internal static void MarkDirty()
    {
        PhysicsModule? m = EngineRuntime.CurrentOrNull?.TryGetModule<PhysicsModule>();
        if (m != null) m._dirty = true;
    }

    /// <summary>Brings colliders up to date if something changed since the last synchronisation (for queries between steps).</summary>
    internal static void SyncIfCurrent() => EngineRuntime.CurrentOrNull?.TryGetModule<PhysicsModule>()?.SyncForQuery();

    private long _syncedFrame = -1;

    /// <summary>Queries see colliders as changed since the last step (new colliders, edited meshes): at most one
    /// synchronisation per frame, or at once after a collider changed.</summary>
    private void SyncForQuery()
    {
        if (_inStep) return;
        long frame = Runtime.Clock.FrameCount;
        if (!_dirty && frame == _syncedFrame) return;
        _syncedFrame = frame;
        Synchronize();
    }

    internal void Register(Collider c)
    {
        ColliderRuntime rt = c._rt;
        if (!rt.Registered)
        {
            rt.Registered = true;
            rt.Id = _nextColliderId++;
            _colliders.Add(c);
            _byId[rt.Id] = c;
        }
        _dirty = true;
    }

    internal void SwitchOff(Collider c)
    {
        if (!c._rt.Registered) return;
        if (c._rt.On) DropContacts(c, ignoredOnly: false);
        c._rt.On = false;
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        ColliderRuntime rt = c._rt;
        if (!rt.Registered) return;
        if (rt.On) DropContacts(c, ignoredOnly: false);
        DestroyShapes(c);
        rt.On = false;
        rt.Registered = false;
        _colliders.Remove(c);
        _byId.Remove(rt.Id);
    }

    internal void Register(Rigidbody rb)
    {
        AwaitWarmUp();
        RigidbodyRuntime rt = rb._rt;
        if (rt.Body != null) return;
        rt.Id = _nextBodyId++;
        _bodies.Add(rb);
        RigidBody body = _world.CreateRigidBody();
        ReserveContacts(body);
        body.Tag = rb;
        rt.Body = body;
        rt.SettingsDirty = rt.MassDirty = true;
        Vector3 pos = rb.Transform.Position;
        Quaternion rot = Units.SafeRotation(rb.Transform.Rotation);
        if (Units.Finite(pos)) body.Position = Units.P(pos);
        rt.PhysicsPosition = body.Position;
        body.Orientation = Units.Q(rot);
        rt.SyncedPosition = pos;
        rt.SyncedRotation = rb.Transform.Rotation;
        ApplySettings(rb);
        if (rt.PendingVelocity != Vector3.Zero && !rb.IsKinematic) body.Velocity = Units.P(rt.PendingVelocity);
        rt.PendingVelocity = Vector3.Zero;
        // Colliders below may have been static until now: let every collider find its owner again.
        _dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        RigidbodyRuntime rt = rb._rt;
        if (rt.Body == null) return;
        for (int i = rt.Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = rt.Colliders[i];
            if (c._rt.On) DropContacts(c, ignoredOnly: false);
            DestroyShapes(c);
        }
        rt.Colliders.Clear();
        if (!_world.IsDisposed) _world.Remove(rt.Body);
        rt.Body = null;
        _bodies.Remove(rb);
        _dirty = true;
    }

    /// <summary>Colliders built ahead, switched off, in one step: a track's chunks out of view are built a few a step
    /// from the scene's first step on (each is a millisecond or two), not all in the first one, which the player waits
    /// for; the race's count-down leaves time for every chunk long before the car gets near.</summary>
    public const int PrebuildsPerStep = 2;

    private int _prebuildsLeft;

    /// <summary>A static collider switched off before the physics first saw it (a track streams its chunks out of view
    /// while the scene is built) gets its shapes soon, switched off: switching it on later costs no build in the middle
    /// of a race. Colliders below a body are left until they are on, as their shape depends on the body.</summary>
    private void Prebuild(Collider c)
    {
        if (FindOwner(c) != null) return;
        Matrix4x4 m = c.Transform.LocalToWorld;
        if (!Units.Finite(m)) return;
        Build(c, null, m, c.GeometryVersion);
        c._rt.On = false;
    }

    private static bool SameLinear(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 &&
        a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    private void Build(Collider c, Rigidbody? owner, in Matrix4x4 m, long version)
    {
        AwaitWarmUp();
        ColliderRuntime rt = c._rt;
        if (rt.On) DropContacts(c, ignoredOnly: false);
        DestroyShapes(c);
        rt.BuiltVersion = version;
        rt.BuiltMatrix = m;
        rt.BuiltTrigger = c.IsTrigger;
        _shapeScratch.Clear();
        Matrix4x4 toBody = m;
        if (owner == null) { toBody.M41 = 0f; toBody.M42 = 0f; toBody.M43 = 0f; }
        bool ok;
        try { ok = c.BuildShapes(toBody, _shapeScratch); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            c.ReportOnce($"shape could not be built ({e.Message}); ignored");
            ok = false;
        }
        if (!ok || _shapeScratch.Count == 0) { _shapeScratch.Clear(); rt.On = false; return; }
        if (rt.BuiltTrigger)
            for (int i = 0; i < _shapeScratch.Count; i++) _shapeScratch[i] = new TriggerShape(_shapeScratch[i]);

        RigidBody body;
        if (owner == null)
        {
            body = _world.CreateRigidBody();
            ReserveContacts(body);
            body.MotionType = MotionType.Static;
            body.Position = new JVector(m.M41 * Units.ToPhysics, m.M42 * Units.ToPhysics, m.M43 * Units.ToPhysics);
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            body.Tag = c;
            rt.OwnsBody = true;
        }
        else
        {
            body = owner._rt.Body!;
            owner._rt.Colliders.Add(c);
            owner._rt.MassDirty = true;
            rt.OwnsBody = false;
        }
        rt.Body = body;
        rt.Owner = owner;
        body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            RigidBodyShape s = _shapeScratch[i];
            rt.Shapes.Add(s);
            _shapeOwner[s.ShapeId] = c;
            _shapeById[s.ShapeId] = s;
            // Static shapes never move on their own: without this every static triangle is refreshed every step.
            if (owner == null) _world.DynamicTree.DeactivateProxy(s);
        }
        _shapeScratch.Clear();
        rt.On = true;
    }

    private void MoveStatic(Collider c, in Matrix4x4 m)
    {
        ColliderRuntime rt = c._rt;
        rt.BuiltMatrix = m;
        if (rt.Body == null) return;
        rt.Body.Position = new JVector(m.M41 * Units.ToPhysics, m.M42 * Units.ToPhysics, m.M43 * Units.ToPhysics);
        for (int i = 0; i < rt.Shapes.Count; i++)
        {
            RigidBodyShape s = rt.Shapes[i];
            s.UpdateWorldBoundingBox(0f);
            _world.DynamicTree.Update(s);
            if (_world.DynamicTree.IsActive(s)) _world.DynamicTree.DeactivateProxy(s);
        }
    }

    private void DestroyShapes(Collider c)
    {
        ColliderRuntime rt = c._rt;
        for (int i = 0; i < rt.Shapes.Count; i++)
        {
            _shapeOwner.Remove(rt.Shapes[i].ShapeId);
            _shapeById.Remove(rt.Shapes[i].ShapeId);
        }
        if (rt.Body != null && !_world.IsDisposed)
        {
            if (rt.OwnsBody) _world.Remove(rt.Body);
            else if (rt.Body.IsValid)
            {
                for (int i = 0; i < rt.Shapes.Count; i++) rt.Body.RemoveShape(rt.Shapes[i], MassInertiaUpdateMode.Preserve);
                if (rt.Owner != null) { rt.Owner._rt.Colliders.Remove(c); rt.Owner._rt.MassDirty = true; }
            }
        }
        rt.Shapes.Clear();
        rt.Body = null;
        rt.Owner = null;
        rt.OwnsBody = false;
        rt.BuiltVersion = -1;
    }

    /// <summary>Removes the live contacts of a collider (all of them, or only those with layers it no longer collides with).</summary>
    private void DropContacts(Collider c, bool ignoredOnly)
    {
        ColliderRuntime rt = c._rt;
        if (rt.Body == null || !rt.Body.IsValid || rt.Shapes.Count == 0) return;
        _arbiterScratch.Clear();
        foreach (Arbiter a in rt.Body.Contacts)
        {
            ref ContactData cd = ref a.Handle.Data;
            _shapeOwner.TryGetValue(cd.Key.Key1, out Collider? c1);
            _shapeOwner.TryGetValue(cd.Key.Key2, out Collider? c2);
            Collider? other = c1 == c ? c2 : c2 == c ? c1 : null;
            if (c1 != c && c2 != c) continue;
            if (ignoredOnly && (other == null || LayersCollide(c.SceneObject.Layer, other.SceneObject.Layer))) continue;
            _arbiterScratch.Add(a);
        }
        for (int i = 0; i < _arbiterScratch.Count; i++) _world.Remove(_arbiterScratch[i]);
        _arbiterScratch.Clear();
    }
}
