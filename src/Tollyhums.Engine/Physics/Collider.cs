using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Physics;

/// <summary>
/// A shape that takes part in physics. It belongs to the nearest <see cref="Rigidbody"/> on its object or a parent;
/// without one it is static. It exists for physics only while enabled on an active object: switched off it stops colliding
/// at once and its live contacts are dropped. Triggers report overlaps instead of pushing.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.2f;
    private float _bounciness;
    internal ColliderRuntime _rt = new();

    /// <summary>Triggers report enter/stay/exit overlaps and never push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; _rt.FlagsChanged = true; PhysicsModule.MarkDirty(); }
    }

    /// <summary>Centre of the shape in the object's local space (world units before scaling).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Changed(); }
    }

    /// <summary>Sliding resistance of a static collider (0 = ice). Colliders on a body use <see cref="Rigidbody.Friction"/>.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = float.IsFinite(value) ? MathF.Max(0f, value) : _friction; Changed(); }
    }

    /// <summary>Bounciness of a static collider, 0..1. Colliders on a body use <see cref="Rigidbody.Bounciness"/>.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = float.IsFinite(value) ? Mathx.Clamp(value, 0f, 1f) : _bounciness; Changed(); }
    }

    /// <summary>The body this collider moves with; null for a static collider (also while not simulated).</summary>
    public Rigidbody? AttachedRigidbody => _rt.Owner;

    /// <summary>True while the collider takes part in physics (enabled, active, built with at least one shape).</summary>
    public bool IsSimulated => _rt.On && _rt.Shapes.Count > 0;

    /// <summary>World-space bounding box of the built shapes (empty while not simulated).</summary>
    public Bounds Bounds
    {
        get
        {
            PhysicsModule.SyncIfCurrent();
            if (_rt.Shapes.Count == 0) return default;
            var b = _rt.Shapes[0].WorldBoundingBox;
            Vector3 min = Units.W(b.Min), max = Units.W(b.Max);
            for (int i = 1; i < _rt.Shapes.Count; i++)
            {
                b = _rt.Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, Units.W(b.Min));
                max = Vector3.Max(max, Units.W(b.Max));
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Bumped by every change of the shape's geometry; a different value makes the module rebuild the shapes.</summary>
    internal virtual long GeometryVersion => _rt.Version;

    /// <summary>Marks the geometry changed; the shapes are rebuilt before the next step or query.</summary>
    protected void Changed()
    {
        _rt.Version++;
        PhysicsModule.MarkDirty();
    }

    /// <summary>Creates the physics shapes. <paramref name="toBody"/> maps the object's local space (world units) into the
    /// body frame (world units); shapes are created at physics scale. Returns false (after logging once) for bad geometry.</summary>
    internal abstract bool BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into);

    protected internal override void OnEnable() => EngineRuntime.Current.GetModule<PhysicsModule>().Register(this);
    protected internal override void OnDisable() => EngineRuntime.CurrentOrNull?.TryGetModule<PhysicsModule>()?.SwitchOff(this);
    protected internal override void OnDestroy() => EngineRuntime.CurrentOrNull?.TryGetModule<PhysicsModule>()?.Unregister(this);

    protected internal override void OnCloned(Component original) => _rt = new ColliderRuntime();

    /// <summary>Logs a problem with this collider once (until its geometry changes).</summary>
    internal void ReportOnce(string message)
    {
        if (_rt.ReportedVersion == GeometryVersion) return;
        _rt.ReportedVersion = GeometryVersion;
        Log.Error($"{GetType().Name} on '{SceneObject.Name}': {message}");
    }

    protected static RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 toBody, Vector3 localCenter)
    {
        Vector3 t = Vector3.Transform(localCenter, toBody);
        bool linearIdentity = toBody.M11 == 1f && toBody.M22 == 1f && toBody.M33 == 1f &&
                              toBody.M12 == 0f && toBody.M13 == 0f && toBody.M21 == 0f && toBody.M23 == 0f && toBody.M31 == 0f && toBody.M32 == 0f;
        if (linearIdentity)
            return t == Vector3.Zero ? shape : new TransformedShape(shape, Units.P(t));
        var m = Units.Linear(toBody);
        var jt = Units.P(t);
        return new TransformedShape(shape, in jt, in m);
    }
}

/// <summary>Physics-side state of a collider, kept apart so copies made by cloning start clean.</summary>
internal sealed class ColliderRuntime
{
    public int Id;
    public bool Registered;
    public bool On;
    public bool FlagsChanged;
    public long Version = 1;
    public long BuiltVersion = -1;
    public long ReportedVersion = -1;
    public Rigidbody? Owner;
    /// <summary>Body holding the shapes: the owner's body, or a static body of this collider's own.</summary>
    public RigidBody? Body;
    public bool OwnsBody;
    public readonly List<RigidBodyShape> Shapes = new();
    /// <summary>Placement the shapes were built for: world matrix (static) or object-to-body matrix (attached).</summary>
    public Matrix4x4 BuiltMatrix;
    public bool BadPose;
    /// <summary>Whether the built shapes are trigger shapes (a change of <see cref="Collider.IsTrigger"/> rebuilds them).</summary>
    public bool BuiltTrigger;
    /// <summary>A static collider that was brought up to date and read its world placement: until its transform or
    /// geometry changes (or the module is marked dirty) there is nothing to synchronise.</summary>
    public bool Settled;
    public uint SeenTransformChanges;
    /// <summary>Switched off before its first build and waiting for its turn to be built ahead (see the module's prebuilds).</summary>
    public bool AwaitsPrebuild;
}

/// <summary>The physics shape of a trigger collider: the collider's own shape, marked by its type so the broad phase can
/// leave trigger pairs out cheaply (they are found by the module's own overlap pass).</summary>
internal sealed class TriggerShape : TransformedShape
{
    public TriggerShape(RigidBodyShape shape) : base(shape, JVector.Zero) { }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled and rotated with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the object's local space (world units before scaling).</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Changed(); }
    }

    internal override bool BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (!Units.Finite(_size)) { ReportOnce("size is not a number; ignored"); return false; }
        // Flat boxes (a zero edge) are legal as triggers; give them a sliver of thickness.
        var s = Units.P(Vector3.Max(Vector3.Abs(_size), new Vector3(0.01f)));
        into.Add(Place(new BoxShape(s), toBody, Center));
        return true;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Changed(); }
    }

    internal override bool BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (!float.IsFinite(_radius)) { ReportOnce("radius is not a number; ignored"); return false; }
        Vector3 sx = new(toBody.M11, toBody.M12, toBody.M13), sy = new(toBody.M21, toBody.M22, toBody.M23), sz = new(toBody.M31, toBody.M32, toBody.M33);
        float scale = MathF.Max(sx.Length(), MathF.Max(sy.Length(), sz.Length()));
        float r = MathF.Max(0.005f, MathF.Abs(_radius) * scale);
        Vector3 c = Vector3.Transform(Center, toBody);
        var sphere = new SphereShape(r * Units.ToPhysics);
        into.Add(c == Vector3.Zero ? sphere : new TransformedShape(sphere, Units.P(c)));
        return true;
    }
}
