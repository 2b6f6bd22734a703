using System.Numerics;
using Jitter2.LinearMath;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Physics;

/// <summary>What a ray cast hit. Distances and points are in world units.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point;
    /// <summary>Unit surface normal at the hit point, facing the ray's origin.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>A solid contact between two colliders, as told to one of them: <see cref="Collider"/> is the other one.</summary>
public readonly struct Collision
{
    internal Collision(Collider other, Collider own, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        OwnCollider = own;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The collider of the receiving side that takes part in this contact.</summary>
    public Collider OwnCollider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's body; null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A contact point in world units (zero on exit).</summary>
    public Vector3 Point { get; }
    /// <summary>Contact normal pointing from the other collider towards the receiving one (zero on exit).</summary>
    public Vector3 Normal { get; }
    /// <summary>Velocity of the receiving body relative to the other, in world units per second, at the time of the event.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Which motions of a body are locked.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Conversions between world units and the physics world, which runs at 1/100 scale because the solver's
/// tolerances are tuned for metre-sized bodies.</summary>
internal static class Units
{
    public const float ToPhysics = 0.01f;
    public const float ToWorld = 100f;

    public static JVector P(Vector3 v) => new(v.X * ToPhysics, v.Y * ToPhysics, v.Z * ToPhysics);
    public static Vector3 W(in JVector v) => new(v.X * ToWorld, v.Y * ToWorld, v.Z * ToWorld);
    public static JVector Raw(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 Raw(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool Finite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) &&
        float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43);

    /// <summary>The 3x3 linear part of a row-vector matrix as a column-vector physics matrix (the transpose).</summary>
    public static JMatrix Linear(in Matrix4x4 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    /// <summary>A unit quaternion, or identity for a degenerate one (an all-zero rotation means "none").</summary>
    public static Quaternion SafeRotation(Quaternion q)
    {
        float l = q.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
