using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Physics;

/// <summary>Queries and settings of the current runtime's 3D physics world (<see cref="PhysicsModule"/>).</summary>
public static class Physics
{
    /// <summary>Layer mask that includes every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsModule M => EngineRuntime.Current.GetModule<PhysicsModule>();

    /// <summary>Gravity in world units per second² (default (0, −981, 0)).</summary>
    public static Vector3 Gravity { get => M.Gravity; set => M.Gravity = value; }

    /// <summary>Casts a ray against every switched-on, solid collider of the layers in <paramref name="layerMask"/>.
    /// Triggers are skipped, and so is a collider that contains the origin. Colliders are as of the last physics step
    /// (or the last change of a collider), not including transform moves made since.</summary>
    /// <param name="origin">Start of the ray, world units.</param>
    /// <param name="direction">Direction; need not be normalised. A zero direction hits nothing.</param>
    /// <param name="maxDistance">Longest distance searched, world units.</param>
    /// <param name="hit">The nearest hit: point, normal facing the origin, distance and collider.</param>
    /// <param name="layerMask">Bit i set: colliders on layer i are hit.</param>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers) =>
        M.Raycast(origin, direction, maxDistance, out hit, layerMask);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int)"/>, with the hit first and an unlimited default length.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        M.Raycast(origin, direction, maxDistance, out hit, layerMask);

    /// <summary>Whether anything solid lies within <paramref name="maxDistance"/> along the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        M.Raycast(origin, direction, maxDistance, out _, layerMask);

    /// <summary>Makes colliders on layers <paramref name="layerA"/> and <paramref name="layerB"/> pass through each other
    /// (no contacts, no trigger events), or collide again. Live contacts between them end at once.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => M.SetIgnoreLayers(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0..31.");
        return !M.LayersCollide(layerA, layerB);
    }
}
