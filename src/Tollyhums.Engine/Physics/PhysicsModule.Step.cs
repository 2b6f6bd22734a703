/*
 * Runs one fixed step: Synchronize brings the world up to date, triggers are found, the world
 * steps, then contacts are collected, poses are written back to the transforms and events are
 * raised. Synchronize takes bodies first, then colliders, then masses, because building or
 * removing shapes changes the mass data of the body that carries them. The Synced and Built values
 * in the runtime records hold what the world was last given, so a move by game code can be told
 * from a pose that WriteBack stored. Queries outside a step reach Synchronize too, through
 * SyncForQuery.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Physics;

// Per-step synchronisation: transforms and settings into the world before a step, body poses back after it.

public sealed partial class PhysicsModule
{
    private float _stepDt = 0.02f;

    protected internal override void OnFixedStep(float dt)
    {
        // Must be set before the world steps: the broad phase filter stretches boxes by the motion
        // over this time.
        _stepDt = dt;
        Synchronize();
        DetectTriggers();
        TrimPairTable();
        // While this is set, SyncForQuery returns at once, so a query made during the step cannot
        // rebuild shapes the world is using. The finally block clears it even if the step throws.
        _inStep = true;
        try { _world.Step(dt, false); }
        finally { _inStep = false; }
        StepCount++;
        ReserveSweepHits();
        CollectContacts();
        // Comes before the events so that behaviours read transforms that already hold this step's
        // poses.
        WriteBack();
        RaiseEvents();
    }

    /// <summary>Pushes transform changes into the world and rebuilds colliders whose geometry, owner or placement changed.</summary>
    internal void Synchronize()
    {
        bool everything = _dirty;
        // Cleared before the work, so a change marked during this pass is kept for the next one.
        _dirty = false;
        _prebuildsLeft = PrebuildsPerStep;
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
            // A collider that is on settles only if it is static, since one below a body must have
            // its relative placement checked each pass. One that is off settles when it is
            // inactive and not waiting for a prebuild; an active one that could not be switched on
            // is looked at again.
            rt.Settled = rt.On ? rt.Owner == null : !c.IsActiveAndEnabled && !rt.AwaitsPrebuild;
            rt.SeenTransformChanges = c.Transform.ChangeCount;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            // Done after all colliders, so a body with several rebuilt colliders gets its mass set
            // once, from the final shapes.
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
            // A NaN never equals itself, so such a pose gets here on every pass; ReportedPose
            // keeps the error from being logged each time.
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
        // Constraints name the frozen axes but the world wants the free ones, so each bit is
        // inverted: freezing rotation X and Z leaves the three linear axes and AngularY.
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
        // The walk starts at the collider's own object, so the nearest body wins. A body that is
        // switched off is returned too, which keeps its colliders from turning static.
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
        // Goes from the collider up to, but not including, the owner, whose scale is then applied
        // because a body carries just position and rotation. A collider at local x 2 below an
        // owner scaled by 3 ends at x 6.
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
            // The shapes stay built and the filters refuse them while On is false, so switching on
            // again unchanged needs no build.
            if (rt.On) { DropContacts(c, ignoredOnly: false); rt.On = false; }
            else
            {
                // True for a collider never built, enabled itself but on an inactive object, with
                // no body above it. If this pass's budget is spent, the flag stays set and keeps
                // the collider from settling, so a later pass tries again.
                rt.AwaitsPrebuild = rt.Shapes.Count == 0 && rt.BuiltVersion == -1 && c.Enabled && FindOwner(c) == null;
                if (rt.AwaitsPrebuild && _prebuildsLeft > 0)
                {
                    _prebuildsLeft--;
                    rt.AwaitsPrebuild = false;
                    Prebuild(c);
                }
            }
            return;
        }

        // Shapes belong to one body, so a new owner needs new ones; DestroyShapes also resets
        // BuiltVersion, which makes the test below ask for a build.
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
            // Build puts a static collider's translation in its body and the rest of the matrix in
            // its shapes, so a pure shift just moves the body while a turn or rescale rebuilds.
            // Below a body the whole matrix is in the shapes, so any difference rebuilds.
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
        // Switches kept shapes back on; a failed build left none, so that collider stays off.
        if (!rt.On && rt.Shapes.Count > 0) rt.On = true;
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
                // Read back rather than copied from pos: SyncBody compares exactly, and any
                // rounding in the transform would look like a move by game code and teleport the
                // body.
                rt.SyncedPosition = t.Position;
            }
            // With rotation frozen the transform keeps its own value, and SyncBody still passes
            // turns made by game code to the body.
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
}
