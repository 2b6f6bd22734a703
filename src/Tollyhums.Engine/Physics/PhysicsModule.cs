using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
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
public sealed class PhysicsModule : EngineModule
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
        _filters = new Filters(this);
        _world.NarrowPhaseFilter = _filters;
        _world.BroadPhaseFilter = _filters;
        _world.DynamicTree.Filter = TreePair;
        BindPairTable();
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    // The broad phase walks every slot of its pair table each step, and the table never shrinks below 16,384 slots
    // (128 KB): for a race's few dozen pairs that walk was a third of the step. The table of the pinned Jitter2 version
    // is kept small while few pairs exist; without the members found here (another version) nothing changes.
    private const int SmallPairTable = 1024;
    private Action<int>? _resizePairs;
    private Func<int>? _pairCount;

    private void BindPairTable()
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        try
        {
            object? set = typeof(DynamicTree).GetField("potentialPairs", flags)?.GetValue(_world.DynamicTree);
            System.Reflection.MethodInfo? resize = set?.GetType().GetMethod("Resize", flags, new[] { typeof(int) });
            System.Reflection.MethodInfo? count = set?.GetType().GetProperty("Count")?.GetGetMethod();
            if (set == null || resize == null || count == null || count.ReturnType != typeof(int)) return;
            _resizePairs = resize.CreateDelegate<Action<int>>(set);
            _pairCount = count.CreateDelegate<Func<int>>(set);
        }
        catch (Exception e) when (e is ArgumentException or MemberAccessException or InvalidOperationException)
        {
            _resizePairs = null;
            _pairCount = null;
        }
    }

    // Jitter2 grows a body's contact set the first time things touch it, which for a track chunk happens mid-race when
    // the car first reaches it: every body gets room for a car's worth of contacts when it is made. Without the
    // members found here (another version) nothing changes.
    private const int ReservedContacts = 48;
    private static readonly System.Reflection.FieldInfo? s_bodyContacts = typeof(RigidBody).GetField("InternalContacts",
        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
    private static readonly System.Reflection.FieldInfo? s_bodyConnections = typeof(RigidBody).GetField("InternalConnections",
        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);

    private static void ReserveContacts(RigidBody body)
    {
        if (s_bodyContacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ReservedContacts);
        if (s_bodyConnections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < 8) connections.Capacity = 8;
    }

    /// <summary>Shrinks the pair table back to <see cref="SmallPairTable"/> slots once it holds few pairs (a no-op when it
    /// has that size already; the table grows again by itself when pairs pile up).</summary>
    private void TrimPairTable()
    {
        if (_pairCount == null || _pairCount() * 8 > SmallPairTable) return;
        _resizePairs!(SmallPairTable);
    }

    /// <summary>Which proxies the broad phase pairs up at all: not two shapes of one body (as by default) and no trigger
    /// pair, so triggers never enter the world's pair list, its per-step pair scan or its CCD sweeps. Only facts that
    /// hold for a shape's lifetime go here (a trigger flag change rebuilds the shapes); switching and layers are judged
    /// per step by <see cref="Filters"/>.</summary>
    private static bool TreePair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is TriggerShape || b is TriggerShape) return false;
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        // Two static colliders never touch. Their shapes are briefly active in the tree while a collider is built, and a
        // pair found then (neighbouring chunks meet at their seams) would stay in the pair list, tested every step.
        return !(sa.RigidBody is { MotionType: MotionType.Static } && sb.RigidBody is { MotionType: MotionType.Static });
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

    // ---------------- the step ----------------

    private float _stepDt = 0.02f;

    protected internal override void OnFixedStep(float dt)
    {
        _stepDt = dt;
        Synchronize();
        DetectTriggers();
        TrimPairTable();
        _inStep = true;
        try { _world.Step(dt, false); }
        finally { _inStep = false; }
        StepCount++;
        CollectContacts();
        WriteBack();
        RaiseEvents();
    }

    /// <summary>Pushes transform changes into the world and rebuilds colliders whose geometry, owner or placement changed.</summary>
    internal void Synchronize()
    {
        bool everything = _dirty;
        _dirty = false;
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++)
        {
            // Enabling, owners, flags and sizes mark the module dirty; placements and meshes are polled, but a settled
            // static collider is skipped on two numbers (most of a track's colliders never move), and so is a collider
            // that is switched off (a track's chunks out of view): switching it on marks the module dirty.
            Collider c = _colliders[i];
            ColliderRuntime rt = c._rt;
            if (!everything && rt.Settled && rt.SeenTransformChanges == c.Transform.ChangeCount && rt.BuiltVersion == c.GeometryVersion) continue;
            SyncCollider(c);
            rt.Settled = rt.On ? rt.Owner == null : !c.IsActiveAndEnabled;
            rt.SeenTransformChanges = c.Transform.ChangeCount;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (rb._rt.MassDirty) ApplyMass(rb);
        }
    }

    private void SyncBody(Rigidbody rb)
    {
        RigidbodyRuntime rt = rb._rt;
        RigidBody body = rt.Body!;
        if (rt.SettingsDirty) ApplySettings(rb);
        Transform t = rb.Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        if (pos == rt.SyncedPosition && rot == rt.SyncedRotation) return;
        if (!Units.Finite(pos) || !Units.Finite(rot))
        {
            if (!rt.ReportedPose) { rt.ReportedPose = true; Log.Error($"Rigidbody on '{rb.SceneObject.Name}': position {pos} is not a number; the body stays where it was"); }
            rt.SyncedPosition = pos;
            rt.SyncedRotation = rot;
            return;
        }
        // Game code moved the object: teleport the body (contacts are found again in the coming step).
        if (pos != rt.SyncedPosition) { body.Position = Units.P(pos); rt.PhysicsPosition = body.Position; }
        if (rot != rt.SyncedRotation) body.Orientation = Units.Q(Units.SafeRotation(rot));
        rt.SyncedPosition = pos;
        rt.SyncedRotation = rot;
    }

    private static void ApplySettings(Rigidbody rb)
    {
        RigidbodyRuntime rt = rb._rt;
        RigidBody body = rt.Body!;
        rt.SettingsDirty = false;
        MotionType wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted) body.MotionType = wanted;
        RigidbodyConstraints c = rb.Constraints;
        MotionAxes axes = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
        body.Damping = (rb.Drag, rb.AngularDrag);
        body.Friction = rb.Friction;
        body.Restitution = rb.Bounciness;
        body.EnableCcd = rb.ContinuousCollision;
        body.AffectedByGravity = rb.UseGravity;
    }

    private static void ApplyMass(Rigidbody rb)
    {
        RigidbodyRuntime rt = rb._rt;
        rt.MassDirty = false;
        RigidBody body = rt.Body!;
        try { body.SetMassInertia(rb.Mass); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Shapes without a usable inertia (flat triangles): a unit tensor is fine, rotation is usually locked anyway.
            JSymmetricMatrix inertia = JSymmetricMatrix.Identity;
            body.SetMassInertia(in inertia, rb.Mass, false);
        }
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (SceneObject? o = c.SceneObject; o != null; o = o.Parent)
        {
            Rigidbody? rb = o.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Object-to-body placement computed from local values only, so it does not jitter as the body moves.</summary>
    private static Matrix4x4 RelativeMatrix(Collider c, Rigidbody owner)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        for (Transform? t = c.Transform; t != null && t != owner.Transform; t = t.Parent) m *= t.LocalMatrix;
        return m * Matrix4x4.CreateScale(owner.Transform.LossyScale);
    }

    private void SyncCollider(Collider c)
    {
        ColliderRuntime rt = c._rt;
        bool wantOn = c.IsActiveAndEnabled;
        Rigidbody? owner = wantOn ? FindOwner(c) : rt.Owner;
        if (owner != null && owner._rt.Body == null) wantOn = false;   // the body is switched off: so are its colliders

        if (!wantOn)
        {
            if (rt.On) { DropContacts(c, ignoredOnly: false); rt.On = false; }
            else if (rt.Shapes.Count == 0 && rt.BuiltVersion == -1 && c.Enabled) Prebuild(c);
            return;
        }

        if (owner != rt.Owner) DestroyShapes(c);
        Matrix4x4 m = owner == null ? c.Transform.LocalToWorld : RelativeMatrix(c, owner);
        if (!Units.Finite(m))
        {
            if (!rt.BadPose) { rt.BadPose = true; Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}': its placement is not a number; ignored"); }
            if (rt.On) { DropContacts(c, ignoredOnly: false); rt.On = false; }
            return;
        }
        rt.BadPose = false;

        long version = c.GeometryVersion;
        bool needBuild = rt.BuiltVersion != version || rt.BuiltTrigger != c.IsTrigger;
        bool move = false;
        if (!needBuild)
        {
            if (owner == null)
            {
                needBuild = !SameLinear(m, rt.BuiltMatrix);
                move = !needBuild && (m.M41 != rt.BuiltMatrix.M41 || m.M42 != rt.BuiltMatrix.M42 || m.M43 != rt.BuiltMatrix.M43);
            }
            else needBuild = m != rt.BuiltMatrix;
        }
        if (needBuild) Build(c, owner, m, version);
        else if (move) MoveStatic(c, m);

        if (rt.FlagsChanged)
        {
            rt.FlagsChanged = false;
            if (rt.On) DropContacts(c, ignoredOnly: false);
        }
        if (!rt.On && rt.Shapes.Count > 0) rt.On = true;
    }

    /// <summary>A static collider switched off before the physics first saw it (a track streams its chunks out of view
    /// while the scene is built) gets its shapes now, switched off: switching it on later costs no build in the middle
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

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidbodyRuntime rt = rb._rt;
            RigidBody body = rt.Body!;
            JVector bp = body.Position;
            Vector3 pos = Units.W(bp);
            if (!Units.Finite(pos)) continue;
            // An axis the body did not move along keeps the transform's exact value (no rounding drift from the scale).
            JVector last = rt.PhysicsPosition;
            if (bp.X == last.X) pos.X = rt.SyncedPosition.X;
            if (bp.Y == last.Y) pos.Y = rt.SyncedPosition.Y;
            if (bp.Z == last.Z) pos.Z = rt.SyncedPosition.Z;
            rt.PhysicsPosition = bp;
            Transform t = rb.Transform;
            if (pos != rt.SyncedPosition)
            {
                t.Position = pos;
                rt.SyncedPosition = t.Position;
            }
            if (!rb.FreezeRotation)
            {
                Quaternion q = Units.Q(body.Orientation);
                if (q != rt.SyncedRotation && Units.Finite(q))
                {
                    t.Rotation = q;
                    rt.SyncedRotation = t.Rotation;
                }
            }
        }
    }

    // ---------------- lookups used by the filters and queries ----------------

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapeOwner.TryGetValue(s.ShapeId, out Collider? c) ? c : null;

    internal Collider? ColliderOf(RigidBodyShape s) => _shapeOwner.TryGetValue(s.ShapeId, out Collider? c) ? c : null;

    internal static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    // ---------------- trigger overlaps ----------------

    private readonly HashSet<ulong> _triggerSeen = new(256);
    private RigidBodyShape _queryShape = null!;
    private Collider _queryCollider = null!;

    /// <summary>Finds the trigger pairs that overlap at the start of the step. The world never sees trigger pairs (see
    /// <see cref="TreePair"/>): tested there, every trigger on a body would be swept for CCD and tested against
    /// every nearby triangle each step, when one overlapping triangle per collider pair is all a trigger needs. As in the
    /// world's own detection, a pair counts when at least one side is on a dynamic body.</summary>
    private void DetectTriggers()
    {
        _triggerNow.Clear();
        _triggerSeen.Clear();
        var sink = new TriggerSink(this);
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody? body = _bodies[i]._rt.Body;
            if (body == null || body.MotionType != MotionType.Dynamic) continue;
            List<Collider> colliders = _bodies[i]._rt.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                Collider col = colliders[c];
                if (!col._rt.On) continue;
                List<RigidBodyShape> shapes = col._rt.Shapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    _queryShape = shapes[k];
                    _queryCollider = col;
                    // The box at the body's pose: the stored one of a CCD body is padded by a step's motion.
                    _queryShape.CalculateBoundingBox(in body.Data.Orientation, in body.Data.Position, out JBoundingBox box);
                    _world.DynamicTree.Query(ref sink, in box);
                }
            }
        }
        _queryShape = null!;
        _queryCollider = null!;
    }

    private void TestTriggerCandidate(IDynamicTreeProxy proxy)
    {
        Collider qc = _queryCollider;
        if (proxy is not RigidBodyShape other || other.RigidBody == _queryShape.RigidBody || other.RigidBody == null) return;
        if (!qc.IsTrigger && other is not TriggerShape) return;   // two solid shapes: the world's business
        if (!_shapeOwner.TryGetValue(other.ShapeId, out Collider? oc)) return;
        if (!qc.IsTrigger && !oc.IsTrigger) return;
        if (!oc._rt.On || !LayersCollide(qc.SceneObject.Layer, oc.SceneObject.Layer)) return;
        ulong key = PairKey(qc._rt.Id, oc._rt.Id);
        if (_triggerSeen.Contains(key)) return;
        // The lower shape id goes first, as in the world's own tests, so a pair is tested the same way from either side.
        RigidBodyShape a = _queryShape, b = other;
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        ref RigidBodyData da = ref a.RigidBody!.Data;
        ref RigidBodyData db = ref b.RigidBody!.Data;
        if (!NarrowPhase.Overlap(in a, in b, in da.Orientation, in db.Orientation, in da.Position, in db.Position)) return;
        _triggerSeen.Add(key);
        _triggerNow.Add(key);
    }

    private struct TriggerSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsModule _m;
        public TriggerSink(PhysicsModule m) { _m = m; }
        public void Add(in IDynamicTreeProxy item) => _m.TestTriggerCandidate(item);
    }

    // ---------------- events ----------------

    private void CollectContacts()
    {
        _contactNow.Clear();
        Span<ContactData> contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // A pair touches while its arbiter lives (as for the engine's own begin/end events): after a teleport or a
            // CCD pass the points can be empty for a step while the contact goes on.
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            if (!_shapeOwner.TryGetValue(cd.Key.Key1, out Collider? c1) || !_shapeOwner.TryGetValue(cd.Key.Key2, out Collider? c2)) continue;
            if (c1 == c2 || c1.IsTrigger || c2.IsTrigger || !c1._rt.On || !c2._rt.On) continue;
            ref RigidBodyData b1 = ref cd.Body1.Data;
            ref RigidBodyData b2 = ref cd.Body2.Data;
            JVector p, n;
            if (valid != 0)
            {
                ContactData.Contact ct = (valid & 1) != 0 ? cd.Contact0 : (valid & 2) != 0 ? cd.Contact1 : (valid & 4) != 0 ? cd.Contact2 : cd.Contact3;
                p = b1.Position + ct.RelativePosition1;
                n = ct.Normal;
            }
            else if (!ApproximateContact(cd.Key.Key1, cd.Key.Key2, out p, out n)) continue;
            // The stored normal pushes the second body along it; orient it from the lower-id collider towards the higher one.
            bool firstIsLow = c1._rt.Id < c2._rt.Id;
            Vector3 normal = firstIsLow ? Units.Raw(n) : -Units.Raw(n);
            Vector3 relVel = Units.W(b1.Velocity) - Units.W(b2.Velocity);
            _contactNow.Add(new ContactRecord(PairKey(c1._rt.Id, c2._rt.Id), Units.W(p), normal, firstIsLow ? relVel : -relVel)
            {
                Shape1 = cd.Key.Key1,
                Shape2 = cd.Key.Key2,
                HasPoint = valid != 0,
            });
        }
        // Insertion sort: a handful of records, and List.Sort with a comparer allocates a delegate each call. Within a
        // collider pair a contact with a point comes first, then the shape pair decides, not the order the world found
        // the contacts in, so the record kept below (and the point a collision reports) is the same from one launch to
        // the next.
        for (int i = 1; i < _contactNow.Count; i++)
        {
            ContactRecord x = _contactNow[i];
            int j = i - 1;
            while (j >= 0 && After(_contactNow[j], x)) { _contactNow[j + 1] = _contactNow[j]; j--; }
            _contactNow[j + 1] = x;
        }
        // Several triangles of one mesh touch at once: keep one record per collider pair.
        int w = 0;
        for (int r = 0; r < _contactNow.Count; r++)
            if (w == 0 || _contactNow[w - 1].Key != _contactNow[r].Key) _contactNow[w++] = _contactNow[r];
        _contactNow.RemoveRange(w, _contactNow.Count - w);
    }

    private void RaiseEvents()
    {
        _triggerNow.Sort();
        int w = 0;
        for (int r = 0; r < _triggerNow.Count; r++)
            if (w == 0 || _triggerNow[w - 1] != _triggerNow[r]) _triggerNow[w++] = _triggerNow[r];
        _triggerNow.RemoveRange(w, _triggerNow.Count - w);

        // Triggers: exits, then enters, then stays, each in key order.
        Diff(_triggerPrev, _triggerNow, _enterScratch, _exitScratch);
        for (int i = 0; i < _exitScratch.Count; i++) DispatchTrigger(_exitScratch[i], 2);
        for (int i = 0; i < _enterScratch.Count; i++) DispatchTrigger(_enterScratch[i], 0);
        for (int i = 0; i < _triggerNow.Count; i++) DispatchTrigger(_triggerNow[i], 1);
        _triggerPrev.Clear();
        _triggerPrev.AddRange(_triggerNow);

        // Collisions: a pair ends only after it has been apart for more than ContactGraceSteps steps, so a body hopping
        // over the creases of a triangle strip (or pausing a step after a teleport) keeps one collision per pass.
        _contactMerged.Clear();
        _enterRecords.Clear();
        int a = 0, b = 0;
        while (a < _contactLive.Count || b < _contactNow.Count)
        {
            ulong ka = a < _contactLive.Count ? _contactLive[a].Key : ulong.MaxValue;
            ulong kb = b < _contactNow.Count ? _contactNow[b].Key : ulong.MaxValue;
            if (ka == kb) { _contactMerged.Add(_contactNow[b]); a++; b++; }
            else if (ka < kb)
            {
                ContactRecord r = _contactLive[a++];
                if (!Resolve(r.Key, out _, out _)) continue;   // a collider was switched off: ends silently
                if (r.MissingSteps >= ContactGraceSteps) DispatchCollision(r, enter: false);
                else _contactMerged.Add(r with { MissingSteps = r.MissingSteps + 1 });
            }
            else { _contactMerged.Add(_contactNow[b]); _enterRecords.Add(_contactNow[b]); b++; }
        }
        for (int i = 0; i < _enterRecords.Count; i++) DispatchCollision(_enterRecords[i], enter: true);
        _contactLive.Clear();
        _contactLive.AddRange(_contactMerged);
    }

    private static void Diff(List<ulong> prev, List<ulong> now, List<ulong> entered, List<ulong> exited)
    {
        entered.Clear();
        exited.Clear();
        int a = 0, b = 0;
        while (a < prev.Count || b < now.Count)
        {
            ulong ka = a < prev.Count ? prev[a] : ulong.MaxValue;
            ulong kb = b < now.Count ? now[b] : ulong.MaxValue;
            if (ka == kb) { a++; b++; }
            else if (ka < kb) { exited.Add(ka); a++; }
            else { entered.Add(kb); b++; }
        }
    }

    /// <summary>Both colliders of a pair, if both still exist and are switched on (a pair that ended because a collider was
    /// switched off, deactivated or destroyed ends silently).</summary>
    private bool Resolve(ulong key, out Collider a, out Collider b)
    {
        a = b = null!;
        if (!_byId.TryGetValue((int)(key >> 32), out Collider? ca) || !_byId.TryGetValue((int)(key & 0xffffffff), out Collider? cb)) return false;
        if (!ca._rt.On || !cb._rt.On || ca.IsDestroyed || cb.IsDestroyed) return false;
        a = ca;
        b = cb;
        return true;
    }

    private void DispatchTrigger(ulong key, int kind)
    {
        if (!Resolve(key, out Collider a, out Collider b)) return;
        DeliverTrigger(a, b, kind);
        if (a.IsDestroyed || b.IsDestroyed) return;
        DeliverTrigger(b, a, kind);
    }

    private void DeliverTrigger(Collider own, Collider other, int kind)
    {
        GatherReceivers(own);
        for (int i = 0; i < _receivers.Count; i++)
        {
            Behaviour r = _receivers[i];
            if (!r.IsActiveAndEnabled || other.IsDestroyed) continue;
            try
            {
                if (kind == 0) r.OnTriggerEnter(other);
                else if (kind == 1) r.OnTriggerStay(other);
                else r.OnTriggerExit(other);
            }
            catch (Exception e) { Runtime.ReportException(e, r, kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerStay" : "OnTriggerExit"); }
        }
        _receivers.Clear();
    }

    private void DispatchCollision(in ContactRecord rec, bool enter)
    {
        if (!Resolve(rec.Key, out Collider low, out Collider high)) return;
        // The record's normal points from the lower-id collider to the higher one.
        Vector3 point = enter ? rec.Point : Vector3.Zero;
        Vector3 n = enter ? rec.Normal : Vector3.Zero;
        Vector3 v = enter ? rec.RelativeVelocity : Vector3.Zero;
        DeliverCollision(low, new Collision(high, low, point, -n, v), enter);
        if (low.IsDestroyed || high.IsDestroyed) return;
        DeliverCollision(high, new Collision(low, high, point, n, -v), enter);
    }

    private void DeliverCollision(Collider own, Collision c, bool enter)
    {
        GatherReceivers(own);
        for (int i = 0; i < _receivers.Count; i++)
        {
            Behaviour r = _receivers[i];
            if (!r.IsActiveAndEnabled || c.Collider.IsDestroyed) continue;
            try
            {
                if (enter) r.OnCollisionEnter(c);
                else r.OnCollisionExit(c);
            }
            catch (Exception e) { Runtime.ReportException(e, r, enter ? "OnCollisionEnter" : "OnCollisionExit"); }
        }
        _receivers.Clear();
    }

    /// <summary>Behaviours on the collider's object, then (for a collider on a child) on the object carrying its body.</summary>
    private void GatherReceivers(Collider own)
    {
        _receivers.Clear();
        AddBehaviours(own.SceneObject);
        Rigidbody? rb = own._rt.Owner;
        if (rb != null && rb.SceneObject != own.SceneObject) AddBehaviours(rb.SceneObject);
    }

    private void AddBehaviours(SceneObject o)
    {
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed) _receivers.Add(b);
    }

    // ---------------- ray casts ----------------

    private int _rayMask;
    private JVector _rayOrigin, _rayDir;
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
        if (lambda >= _rayBest && !(lambda == _rayBest && _rayHit != null && c._rt.Id < _rayHit._rt.Id)) return;
        _rayBest = lambda;
        _rayHit = c;
        _rayNormal = normal;
    }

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

    // ---------------- filters ----------------

    private sealed class Filters : INarrowPhaseFilter, IBroadPhaseFilter
    {
        private readonly PhysicsModule _m;
        public Filters(PhysicsModule m) { _m = m; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            Collider? a = _m.ColliderOf(proxyA), b = _m.ColliderOf(proxyB);
            if (a == null || b == null) return true;
            // Trigger pairs are found before the step (DetectTriggers); the tree pairs none up, this covers a flag just changed.
            if (a.IsTrigger || b.IsTrigger) return false;
            if (!a._rt.On || !b._rt.On || !_m.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
            return MayMeet((RigidBodyShape)proxyA, (RigidBodyShape)proxyB, _m._stepDt);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            Collider? a = _m.ColliderOf(shapeA), b = _m.ColliderOf(shapeB);
            if (a == null || b == null) return true;
            // Pairs found before a collider was switched off are refused here too.
            if (!a._rt.On || !b._rt.On || !_m.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
            if (a.IsTrigger || b.IsTrigger) return false;
            // Each chunk is its own mesh, so edge smoothing cannot reach across chunk seams and a box sliding over a seam
            // would catch on the next chunk's open edge: collide with the triangle's face instead. On an edge shared inside
            // the mesh (a crease such as a ramp's top edge) take whichever of the two faces best matches the contact.
            // Generated meshes have no reliable winding, so every normal is oriented towards the other shape.
            if (shapeA is TriangleShape ta) normal = SurfaceNormal(ta, shapeB, pointA, normal);
            else if (shapeB is TriangleShape tb) normal = -SurfaceNormal(tb, shapeA, pointB, -normal);
            return true;
        }

        /// <summary>Whether two shapes can touch during this step: their boxes overlap once the first is stretched along
        /// its motion relative to the second. The world offers every pair whose boxes, padded by the full speed in every
        /// direction, overlap; all the others would cost an overlap test or a sweep that cannot succeed.</summary>
        private static bool MayMeet(RigidBodyShape a, RigidBodyShape b, float dt)
        {
            RigidBody? ra = a.RigidBody, rb = b.RigidBody;
            if (ra == null || rb == null) return true;
            ref RigidBodyData da = ref ra.Data;
            ref RigidBodyData db = ref rb.Data;
            // Turning bodies sweep more than their boxes: leave those to the world.
            if (da.AngularVelocity != JVector.Zero || db.AngularVelocity != JVector.Zero) return true;
            JBoundingBox boxA = TightBox(a, ref da), boxB = TightBox(b, ref db);
            JVector d = (da.Velocity - db.Velocity) * dt;
            if (d.X < 0f) boxA.Min.X += d.X; else boxA.Max.X += d.X;
            if (d.Y < 0f) boxA.Min.Y += d.Y; else boxA.Max.Y += d.Y;
            if (d.Z < 0f) boxA.Min.Z += d.Z; else boxA.Max.Z += d.Z;
            const float margin = 1e-3f;   // well above the sweep's contact tolerance
            if (!(boxA.Min.X <= boxB.Max.X + margin && boxB.Min.X <= boxA.Max.X + margin &&
                  boxA.Min.Y <= boxB.Max.Y + margin && boxB.Min.Y <= boxA.Max.Y + margin &&
                  boxA.Min.Z <= boxB.Max.Z + margin && boxB.Min.Z <= boxA.Max.Z + margin)) return false;
            // Against a triangle the box must also reach the triangle's plane on its way: a box riding above a slope
            // overlaps the boxes of the triangles below it without ever touching them.
            if (b is TriangleShape tb) return ReachesPlane(tb, TightBox(a, ref da), d, margin);
            if (a is TriangleShape ta) return ReachesPlane(ta, boxB, -d, margin);
            return true;
        }

        /// <summary>Whether a box moved by <paramref name="d"/> meets the plane of <paramref name="tri"/> on the way.</summary>
        private static bool ReachesPlane(TriangleShape tri, in JBoundingBox box, in JVector d, float margin)
        {
            tri.GetWorldVertices(out JVector v0, out JVector v1, out JVector v2);
            JVector n = JVector.Cross(v1 - v0, v2 - v0);
            float len = n.Length();
            if (len < 1e-12f) return true;
            n *= 1f / len;
            JVector c = (box.Min + box.Max) * 0.5f, h = (box.Max - box.Min) * 0.5f;
            float mid = JVector.Dot(c, n), reach = MathF.Abs(n.X) * h.X + MathF.Abs(n.Y) * h.Y + MathF.Abs(n.Z) * h.Z;
            float lo = mid - reach, hi = mid + reach, move = JVector.Dot(d, n);
            if (move < 0f) lo += move; else hi += move;
            float plane = JVector.Dot(v0, n);
            return plane >= lo - margin && plane <= hi + margin;
        }

        /// <summary>The shape's box at its body's pose (the stored box of a moving body is padded for CCD).</summary>
        private static JBoundingBox TightBox(RigidBodyShape s, ref RigidBodyData d)
        {
            if (d.MotionType == MotionType.Static) return s.WorldBoundingBox;
            s.CalculateBoundingBox(in d.Orientation, in d.Position, out JBoundingBox box);
            return box;
        }

        /// <summary>The normal to collide with, pointing from the triangle towards <paramref name="other"/>.</summary>
        private static JVector SurfaceNormal(TriangleShape tri, RigidBodyShape other, in JVector point, in JVector contactNormal)
        {
            JVector toOther = other.WorldBoundingBox.Center;
            tri.GetWorldVertices(out JVector a, out JVector b, out JVector c);
            toOther -= a;
            JVector n = Oriented(tri, tri.Mesh.Indices[tri.Index].Normal, toOther);
            int neighbour = SharedNeighbour(tri, a, b, c, point);
            if (neighbour < 0) return n;
            JVector m = Oriented(tri, tri.Mesh.Indices[neighbour].Normal, toOther);
            return JVector.Dot(m, contactNormal) > JVector.Dot(n, contactNormal) ? m : n;
        }

        private static JVector Oriented(TriangleShape tri, JVector n, in JVector toOther)
        {
            RigidBody? body = tri.RigidBody;
            if (body != null && body.MotionType != MotionType.Static)
            {
                JQuaternion q = body.Orientation;
                n = JVector.Transform(n, q);
            }
            return JVector.Dot(n, toOther) < 0f ? -n : n;
        }

        /// <summary>The neighbour across the edge a contact point lies on (or next to), or −1 in the face or on an open edge.</summary>
        private static int SharedNeighbour(TriangleShape tri, in JVector a, in JVector b, in JVector c, in JVector point)
        {
            JVector e0 = b - a, e1 = c - a, p = point - a;
            float d00 = JVector.Dot(e0, e0), d01 = JVector.Dot(e0, e1), d11 = JVector.Dot(e1, e1);
            float d20 = JVector.Dot(p, e0), d21 = JVector.Dot(p, e1);
            float den = d00 * d11 - d01 * d01;
            if (MathF.Abs(den) < 1e-20f) return -1;
            float v = (d11 * d20 - d01 * d21) / den, w = (d00 * d21 - d01 * d20) / den, u = 1f - v - w;
            const float near = 0.05f;
            ReadOnlySpan<TriangleMesh.Triangle> tris = tri.Mesh.Indices;
            ref readonly TriangleMesh.Triangle t = ref tris[tri.Index];
            // Barycentric u belongs to vertex A: u ≈ 0 means the edge B–C, and so on.
            int n = -1;
            if (u < near) n = Neighbour(tris, t, t.IndexB, t.IndexC);
            if (n < 0 && v < near) n = Neighbour(tris, t, t.IndexA, t.IndexC);
            if (n < 0 && w < near) n = Neighbour(tris, t, t.IndexA, t.IndexB);
            return n;
        }

        private static int Neighbour(ReadOnlySpan<TriangleMesh.Triangle> tris, in TriangleMesh.Triangle t, int i, int j) =>
            Shares(tris, t.NeighborA, i, j) ? t.NeighborA : Shares(tris, t.NeighborB, i, j) ? t.NeighborB : Shares(tris, t.NeighborC, i, j) ? t.NeighborC : -1;

        private static bool Shares(ReadOnlySpan<TriangleMesh.Triangle> tris, int n, int i, int j)
        {
            if ((uint)n >= (uint)tris.Length) return false;
            ref readonly TriangleMesh.Triangle o = ref tris[n];
            bool hi = o.IndexA == i || o.IndexB == i || o.IndexC == i;
            bool hj = o.IndexA == j || o.IndexB == j || o.IndexC == j;
            return hi && hj;
        }
    }

    /// <summary>A point and normal for a contact whose slots hold no point this step (they hold stale or unset memory
    /// then): the middle of where the two shapes' boxes meet, and the triangle's face normal or the line between the
    /// shapes, pointing from the first shape to the second as the world's normals do.</summary>
    private bool ApproximateContact(ulong id1, ulong id2, out JVector point, out JVector normal)
    {
        point = normal = default;
        if (!_shapeById.TryGetValue(id1, out RigidBodyShape? s1) || !_shapeById.TryGetValue(id2, out RigidBodyShape? s2)) return false;
        JBoundingBox a = s1.WorldBoundingBox, b = s2.WorldBoundingBox;
        point = (JVector.Max(a.Min, b.Min) + JVector.Min(a.Max, b.Max)) * 0.5f;
        JVector towards = b.Center - a.Center;
        if (s1 is TriangleShape t1) normal = FaceNormal(t1, towards);
        else if (s2 is TriangleShape t2) normal = -FaceNormal(t2, -towards);
        else normal = towards;
        float len = normal.Length();
        normal = len > 1e-9f ? normal * (1f / len) : JVector.UnitY;
        return true;
    }

    private static JVector FaceNormal(TriangleShape tri, in JVector towards)
    {
        tri.GetWorldVertices(out JVector v0, out JVector v1, out JVector v2);
        JVector n = JVector.Cross(v1 - v0, v2 - v0);
        return JVector.Dot(n, towards) < 0f ? -n : n;
    }

    private static bool After(in ContactRecord a, in ContactRecord b) =>
        a.Key != b.Key ? a.Key > b.Key : a.HasPoint != b.HasPoint ? b.HasPoint :
        a.Shape1 != b.Shape1 ? a.Shape1 > b.Shape1 : a.Shape2 > b.Shape2;

    internal readonly record struct ContactRecord(ulong Key, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, int MissingSteps = 0)
    {
        /// <summary>The world's shape pair behind the record (orders records of one collider pair).</summary>
        public ulong Shape1 { get; init; }
        public ulong Shape2 { get; init; }
        /// <summary>Whether the contact had a point this step (records with one are preferred).</summary>
        public bool HasPoint { get; init; }
    }
}
