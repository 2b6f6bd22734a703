using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tollyhums.Engine.Physics;

// The trigger pass: overlaps found by the module itself, before the world steps.

public sealed partial class PhysicsModule
{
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
}
