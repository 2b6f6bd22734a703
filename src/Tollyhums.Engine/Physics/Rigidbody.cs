using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) a simulated body. The body follows the transform when
/// game code moves the object (a teleport that keeps contacts and triggers exact, used for depth lanes), and the
/// transform follows the body after every physics step. Units are world units: velocities in units per second,
/// impulses in mass × units per second, forces in mass × units per second².
/// Rotation is locked by default (vehicles stay upright; tilt is drawn, not simulated).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints = RigidbodyConstraints.FreezeRotation;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.2f;
    private float _bounciness;
    private bool _continuous;
    internal RigidbodyRuntime _rt = new();

    /// <summary>Mass in the game's mass unit. Zero, negative or not-a-number values are logged once and ignored.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                if (!_rt.ReportedMass) { _rt.ReportedMass = true; Log.Error($"Rigidbody on '{SceneObject?.Name}': mass {value} is not usable; kept {_mass}"); }
                return;
            }
            _mass = value;
            _rt.MassDirty = true;
            PhysicsModule.MarkDirty();
        }
    }

    /// <summary>Whether gravity (<see cref="Physics.Gravity"/>) pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_rt.Body != null) _rt.Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by its transform (or <see cref="Velocity"/>); it pushes dynamic bodies but is not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; _rt.SettingsDirty = true; PhysicsModule.MarkDirty(); }
    }

    /// <summary>Locked motions. Default: all rotation locked.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints == value) return; _constraints = value; _rt.SettingsDirty = true; PhysicsModule.MarkDirty(); }
    }

    /// <summary>Shorthand for locking all three rotation axes (default true).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Fraction of linear velocity lost per physics step, 0..1 (default 0: no damping).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = float.IsFinite(value) ? Mathx.Clamp(value, 0f, 1f) : _drag; _rt.SettingsDirty = true; PhysicsModule.MarkDirty(); }
    }

    /// <summary>Fraction of angular velocity lost per physics step, 0..1.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = float.IsFinite(value) ? Mathx.Clamp(value, 0f, 1f) : _angularDrag; _rt.SettingsDirty = true; PhysicsModule.MarkDirty(); }
    }

    /// <summary>Sliding resistance of the body's contacts (0 = frictionless, as vehicles driven by impulses want).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = float.IsFinite(value) ? MathF.Max(0f, value) : _friction; _rt.SettingsDirty = true; PhysicsModule.MarkDirty(); }
    }

    /// <summary>Bounciness of the body's contacts, 0..1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = float.IsFinite(value) ? Mathx.Clamp(value, 0f, 1f) : _bounciness; _rt.SettingsDirty = true; PhysicsModule.MarkDirty(); }
    }

    /// <summary>Continuous collision detection: stops fast bodies from sinking into or tunnelling through thin ground
    /// (costs about a quarter of a millisecond per step for a vehicle on a long track).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (_rt.Body != null) _rt.Body.EnableCcd = value; }
    }

    /// <summary>Linear velocity in world units per second. Locked axes read and stay zero. Not-a-number values are ignored.</summary>
    public Vector3 Velocity
    {
        get => _rt.Body != null ? Units.W(_rt.Body.Velocity) : _rt.PendingVelocity;
        set
        {
            if (!Units.Finite(value)) { ReportBadInput("velocity", value); return; }
            if (_rt.Body == null) { _rt.PendingVelocity = value; return; }
            if (_rt.Body.MotionType == MotionType.Static) return;
            _rt.Body.Velocity = Units.P(value);
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => _rt.Body != null ? Units.Raw(_rt.Body.AngularVelocity) : Vector3.Zero;
        set
        {
            if (!Units.Finite(value)) { ReportBadInput("angular velocity", value); return; }
            if (_rt.Body != null && _rt.Body.MotionType != MotionType.Static) _rt.Body.AngularVelocity = Units.Raw(value);
        }
    }

    /// <summary>World position of the body (the object's world position), in world units.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Adds an instantaneous change of momentum (mass × world units per second): velocity changes by impulse / mass at once.
    /// Ignored for kinematic bodies and for not-a-number values.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Units.Finite(impulse)) { ReportBadInput("impulse", impulse); return; }
        if (_isKinematic) return;
        if (_rt.Body == null) { _rt.PendingVelocity += impulse / _mass; return; }
        JVector j = Units.P(impulse);
        _rt.Body.ApplyImpulse(in j, true);
    }

    /// <summary>Adds a force (mass × world units per second²) that acts during the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!Units.Finite(force)) { ReportBadInput("force", force); return; }
        if (_isKinematic || _rt.Body == null) return;
        JVector f = Units.P(force);
        _rt.Body.AddForce(in f, true);
    }

    /// <summary>Moves the body (and its object) to a world position at once.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    private void ReportBadInput(string what, Vector3 value)
    {
        if (_rt.ReportedInput) return;
        _rt.ReportedInput = true;
        Log.Error($"Rigidbody on '{SceneObject.Name}': {what} {value} is not a number; ignored");
    }

    protected internal override void OnEnable() => EngineRuntime.Current.GetModule<PhysicsModule>().Register(this);
    protected internal override void OnDisable() => EngineRuntime.CurrentOrNull?.TryGetModule<PhysicsModule>()?.Unregister(this);
    protected internal override void OnDestroy() => EngineRuntime.CurrentOrNull?.TryGetModule<PhysicsModule>()?.Unregister(this);
    protected internal override void OnCloned(Component original) => _rt = new RigidbodyRuntime();
}

/// <summary>Physics-side state of a body, kept apart so copies made by cloning start clean.</summary>
internal sealed class RigidbodyRuntime
{
    public int Id;
    public RigidBody? Body;
    public bool MassDirty = true;
    public bool SettingsDirty = true;
    public bool ShapesDirty = true;
    public Vector3 PendingVelocity;
    /// <summary>World pose written to (or read from) the transform at the last synchronisation: a different transform
    /// pose means game code moved the object.</summary>
    public Vector3 SyncedPosition;
    /// <summary>Body position (physics scale) at the last synchronisation.</summary>
    public Jitter2.LinearMath.JVector PhysicsPosition;
    public Quaternion SyncedRotation;
    public bool ReportedMass, ReportedInput, ReportedPose;
    public readonly List<Collider> Colliders = new();
}
