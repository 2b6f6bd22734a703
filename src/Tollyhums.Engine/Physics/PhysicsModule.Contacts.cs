using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Physics;

// Contact events: the world's contacts gathered into one record per collider pair, and trigger and collision
// callbacks raised in sorted order.

public sealed partial class PhysicsModule
{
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
