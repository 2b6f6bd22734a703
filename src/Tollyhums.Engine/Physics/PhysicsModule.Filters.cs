using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tollyhums.Engine.Physics;

// Which shape pairs the world tests at all, and how a contact with a triangle is oriented.

public sealed partial class PhysicsModule
{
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
}
