/*
 * Tests the 3D physics world through a test host: ray queries, colliders that move or are switched
 * on and off, repeatable results, bad input and a stopped clock. Each test builds a small scene,
 * lets the host run frames, changes something and then checks positions, rays and the events an
 * EventLog recorded. The expected heights follow from the box sizes: a body rests where its half
 * height meets the top of its support. Rays aimed at a platform that carries a box are cast beside
 * that box, so that they meet the platform first. The larger scenes come from TestTrack and
 * Vehicles.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using static Tollyhums.Engine.Physics.Physics;

namespace Tollyhums.Engine.Tests.PhysicsTests;

public sealed class RaycastTests
{
    /// <summary>
    /// Chunks are 400 units long from x = -200, so 100 lies in chunk 0, 450 in chunk 1 and 1010 in
    /// chunk 3. Odd chunks are wound the other way, yet the expected normal points up for each of
    /// them, because xb - xa is positive. A normal taken straight from the winding would fail for
    /// one kind of chunk.
    /// </summary>
    [Theory]
    [InlineData(100f)]    // chunk wound one way
    [InlineData(450f)]    // chunk wound the other way
    [InlineData(1010f)]
    public void A_ray_down_onto_the_track_hits_the_surface_with_its_normal(float x)
    {
        using var host = TestSupport.Host();
        TestTrack.Build(4);
        Vector3 origin = new(x, 500f, 30f);
        Assert.True(Raycast(origin, -Vector3.UnitY, 1000f, out RaycastHit hit));
        // Each quad is 20 units long: the surface normal is that of the quad under x.
        float xa = MathF.Floor((x + 200f) / 20f) * 20f - 200f, xb = xa + 20f;
        // The mesh is flat between its vertices, so the expected height is interpolated between
        // the quad's two ends, not read from Height(x). For x = 450 the quad runs from 440 to 460,
        // and the surface is the mean of the two end heights.
        float ya = TestTrack.Height(xa), yb = TestTrack.Height(xb);
        Vector3 expected = Vector3.Normalize(new Vector3(-(yb - ya), xb - xa, 0f));
        Assert.True(Vector3.Distance(expected, hit.Normal) < 1e-3f, $"normal {hit.Normal}, expected {expected}");
        float surfaceY = ya + (yb - ya) * (x - xa) / (xb - xa);
        Assert.Equal(surfaceY, hit.Point.Y, 1);
        Assert.Equal(500f - surfaceY, hit.Distance, 1);
        Assert.Equal("Terrain", hit.Collider.SceneObject.Tag);
    }

    [Fact]
    public void Rays_hit_rotated_boxes_on_their_faces_and_skip_triggers_disabled_colliders_masked_layers_and_their_own_box()
    {
        using var host = TestSupport.Host();
        // Along the ray from the origin the order is Self (around the start), Masked at 60,
        // Trigger at 100, Off at 140 and Wall at 200. Wall is the farthest, so it is hit only if
        // each of the others is passed over for its own reason.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(200f, 0f, 0f);
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 300f, 100f);
        var trigger = new SceneObject("Trigger");
        trigger.Transform.Position = new Vector3(100f, 0f, 0f);
        var tb = trigger.AddComponent<BoxCollider>();
        tb.Size = new Vector3(20f, 300f, 100f);
        tb.IsTrigger = true;
        var off = new SceneObject("Off");
        off.Transform.Position = new Vector3(140f, 0f, 0f);
        var ob = off.AddComponent<BoxCollider>();
        ob.Size = new Vector3(20f, 300f, 100f);
        var masked = new SceneObject("Masked") { Layer = 5 };
        masked.Transform.Position = new Vector3(60f, 0f, 0f);
        masked.AddComponent<BoxCollider>().Size = new Vector3(20f, 300f, 100f);
        var self = new SceneObject("Self");
        self.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 40f);
        host.Step();
        // Switched off after a frame has run, and no frame follows before the rays: the switch
        // must show in queries at once, both here and when it is enabled again below.
        ob.Enabled = false;

        // The mask has each bit set but bit 5, so the object on layer 5 is left out. The later
        // call without a mask finds that object.
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitX, 1000f, out RaycastHit hit, ~(1 << 5)));
        Assert.Equal("Wall", hit.Collider.Name);
        // The ray meets the wall's local -X side, so the expected normal is that axis turned by
        // the wall's 30° rotation.
        Vector3 face = Vector3.Transform(-Vector3.UnitX, wall.Transform.Rotation);
        Assert.True(Vector3.Distance(face, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitX, 1000f, out hit));
        Assert.Equal("Masked", hit.Collider.Name);
        // Masked is centred at 60 with a half thickness of 10, so its near face is 50 away, and
        // the ray of 45 below falls short. Both rays start inside Self, which must not count as a
        // hit.
        Assert.Equal(50f, hit.Distance, 2);
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitX, 45f, out _), "a ray shorter than the gap must miss");
        ob.Enabled = true;
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitX, 1000f, out hit, ~(1 << 5)));
        Assert.Equal("Off", hit.Collider.Name);
    }

    /// <summary>Static colliders follow their transforms, moved directly or through a parent, however long they stood still.</summary>
    [Fact]
    public void A_static_collider_follows_its_own_and_its_parents_moves_after_standing_still()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        var holder = new SceneObject("Holder");
        var platform = new SceneObject("Platform");
        platform.SetParent(holder);
        platform.AddComponent<BoxCollider>().Size = new Vector3(100f, 20f, 100f);   // top at y = 10
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 40f, 0f);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 20f);
        // Casts down at x = 30: within the platform's half width of 50 but outside the box's 10,
        // so the ray meets the platform and not the box resting on it.
        float Top()
        {
            Assert.True(Raycast(new Vector3(30f, 500f, 0f), -Vector3.UnitY, 1000f, out RaycastHit hit));
            Assert.Equal("Platform", hit.Collider.Name);
            return hit.Point.Y;
        }
        // Lets the box land and stand still first. The moves below then also test that a resting
        // body starts to fall once its support has gone.
        host.RunSeconds(0.6f);
        Assert.Equal(10f, Top(), 2);
        Assert.InRange(box.Transform.Position.Y, 18f, 21f);

        platform.Transform.LocalPosition = new Vector3(0f, -50f, 0f);   // the box falls to the lowered platform
        host.RunSeconds(1f);
        Assert.Equal(-40f, Top(), 2);
        // The platform's top is at -50 + 10 = -40 and the box's half height is 10, so it rests
        // near -30.
        Assert.InRange(box.Transform.Position.Y, -32f, -29f);

        holder.Transform.Position = new Vector3(300f, 0f, 0f);          // moved away through its parent: the box falls
        host.RunSeconds(1f);
        // The condition allows a miss or a hit on something else; it fails only if the platform is
        // still found at its old place.
        Assert.False(Raycast(new Vector3(30f, 500f, 0f), -Vector3.UnitY, 1000f, out RaycastHit none) && none.Collider.Name == "Platform");
        // The platform keeps its local offset of (0, -50, 0), so the parent's move puts it at
        // (300, -50, 0). x = 330 is as far from its centre as x = 30 was before, and the top is
        // still at -40.
        Assert.True(Raycast(new Vector3(330f, 500f, 0f), -Vector3.UnitY, 1000f, out RaycastHit moved));
        Assert.Equal(-40f, moved.Point.Y, 2);
        Assert.True(box.Transform.Position.Y < -300f, "the box should have fallen once its platform moved away");
    }

    [Fact]
    public void A_mesh_collider_follows_its_mesh_when_the_mesh_changes()
    {
        using var host = TestSupport.Host();
        Mesh mesh = TestTrack.ChunkMesh(0f, 100f, 4, flip: false);
        var o = new SceneObject("Platform");
        o.AddComponent<MeshCollider>().Mesh = mesh;
        Assert.True(Raycast(new Vector3(50f, 500f, 30f), -Vector3.UnitY, 1000f, out RaycastHit before));
        Vector3[] v = mesh.GetVertices();
        // The collider keeps the same Mesh object throughout, so it has to notice new vertices
        // inside a mesh it already holds. Both rays use the same x and z, which makes the expected
        // difference exactly the 100 units added here.
        for (int i = 0; i < v.Length; i++) v[i].Y += 100f;
        mesh.SetVertices(v);
        host.Step();
        Assert.True(Raycast(new Vector3(50f, 500f, 30f), -Vector3.UnitY, 1000f, out RaycastHit after));
        Assert.Equal(before.Point.Y + 100f, after.Point.Y, 2);
    }
}

public sealed class ColliderSwitchTests
{
    /// <summary>
    /// The three ways to take a collider out of the world: its own Enabled flag, its object's
    /// active state, or that of the parent object. The tests expect the same outcome from each.
    /// </summary>
    public enum SwitchOff { DisableCollider, DeactivateObject, DeactivateParent }

    [Theory]
    [InlineData(SwitchOff.DisableCollider)]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DeactivateParent)]
    public void A_switched_off_collider_lets_the_body_fall_and_switched_on_again_catches_it(SwitchOff how)
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        var holder = new SceneObject("Holder");
        var platform = new SceneObject("Platform");
        platform.SetParent(holder);
        var collider = platform.AddComponent<BoxCollider>();
        collider.Size = new Vector3(400f, 40f, 100f);   // top at y = 20
        var platformLog = platform.AddComponent<EventLog>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 60f, 0f);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 40f);
        // The box starts at 60 and comes to rest at 20 + 20 = 40, the platform's top plus half its
        // own height. The ranges of 38.5 to 40.5 allow a little sinking in.
        host.RunSeconds(1f);
        Assert.InRange(box.Transform.Position.Y, 38.5f, 40.5f);
        Assert.Equal(1, platformLog.Count("CollisionEnter", "Box"));

        void Set(bool on)
        {
            if (how == SwitchOff.DisableCollider) collider.Enabled = on;
            else if (how == SwitchOff.DeactivateObject) platform.SetActive(on);
            else holder.SetActive(on);
        }

        Set(false);
        // Cast before another frame runs, so a switched-off collider must leave the ray queries at
        // once. x = 100 is clear of the box, which reaches only to x = 20.
        Assert.False(Raycast(new Vector3(100f, 200f, 0f), -Vector3.UnitY, 1000f, out _));
        host.Step(6);   // 0.12 s of free fall: about 7 units, less than half the box
        float fallen = 40f - box.Transform.Position.Y;
        // After falling about 7 units the box's centre is near 33, still above the platform's top
        // at 20, while its underside at 13 is inside the platform. Switching the platform on again
        // therefore has to push the overlapping box back up to 40. A longer fall could bring the
        // centre below the top.
        Assert.InRange(fallen, 3f, 15f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Y < -50f);
        Set(true);
        host.RunSeconds(1f);
        Assert.InRange(box.Transform.Position.Y, 38.5f, 40.5f);
        Assert.True(Raycast(new Vector3(100f, 200f, 0f), -Vector3.UnitY, 1000f, out RaycastHit hit));
        Assert.Equal("Platform", hit.Collider.Name);
        // The contact that ended because the platform was switched off ends silently; the new one is entered again.
        Assert.Equal(0, platformLog.Count("CollisionExit"));
        // One enter is from the first landing and one from the landing after the switch. A contact
        // remembered across the gap would leave the count at 1.
        Assert.Equal(2, platformLog.Count("CollisionEnter", "Box"));

        Set(false);
        host.RunSeconds(1f);
        Assert.True(box.Transform.Position.Y < -300f, "the box should have fallen through");
    }

    /// <summary>A track streams chunks out of view while its scene is built, before the physics has seen them: such a
    /// collider must stay out of the world (no contacts, no rays) until it is switched on, and then hold at once.</summary>
    [Theory]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DeactivateParent)]
    [InlineData(SwitchOff.DisableCollider)]
    public void A_collider_switched_off_before_the_first_step_stays_out_until_switched_on(SwitchOff how)
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        var holder = new SceneObject("Holder");
        var platform = new SceneObject("Platform");
        platform.SetParent(holder);
        var m = new Mesh("quad");
        // A flat quad at y = 20 with no thickness, 400 by 100 units, its two triangles wound so
        // that their normals point up.
        m.SetVertices(new[] { new Vector3(-200f, 20f, -50f), new Vector3(-200f, 20f, 50f), new Vector3(200f, 20f, 50f), new Vector3(200f, 20f, -50f) });
        m.SetTriangles(new[] { 0, 1, 3, 1, 2, 3 });
        var collider = platform.AddComponent<MeshCollider>();
        collider.Mesh = m;
        var log = platform.AddComponent<EventLog>();
        void Set(bool on)
        {
            if (how == SwitchOff.DisableCollider) collider.Enabled = on;
            else if (how == SwitchOff.DeactivateObject) platform.SetActive(on);
            else holder.SetActive(on);
        }
        // This must come before the first frame: the case under test is a collider that physics
        // has not yet taken in when it is switched off.
        Set(false);

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 60f, 0f);
        Rigidbody rb = box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 40f);
        host.RunSeconds(0.8f);   // free fall: about 310 units
        Assert.True(box.Transform.Position.Y < -100f, $"the box should have fallen through the switched-off collider (y {box.Transform.Position.Y})");
        Assert.False(collider.IsSimulated);
        Assert.False(Raycast(new Vector3(100f, 200f, 0f), -Vector3.UnitY, 1000f, out _));

        Set(true);
        box.Transform.Position = new Vector3(0f, 60f, 0f);
        // Falling 310 units in 0.8 s leaves the box at about 775 units per second, or 15.5 per
        // frame of 0.02 s. Without this reset it would meet the thin quad at that speed instead of
        // dropping from rest.
        rb.Velocity = Vector3.Zero;
        host.RunSeconds(1f);
        Assert.True(collider.IsSimulated);
        Assert.InRange(box.Transform.Position.Y, 38.5f, 40.5f);
        Assert.True(Raycast(new Vector3(100f, 200f, 0f), -Vector3.UnitY, 1000f, out RaycastHit hit));
        Assert.Equal("Platform", hit.Collider.Name);
        // The count covers the whole test, so 1 also proves that the first fall past the
        // switched-off collider recorded no contact.
        Assert.Equal(1, log.Count("CollisionEnter", "Box"));
    }

    /// <summary>A trigger made solid holds the next body that lands on it; made a trigger again it lets that body through
    /// and reports it.</summary>
    [Theory]
    [InlineData(false)]   // a box
    [InlineData(true)]    // a mesh: one quad at y = 20
    public void A_trigger_made_solid_holds_bodies_and_made_a_trigger_again_lets_them_through(bool mesh)
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        var platform = new SceneObject("Platform");
        Collider collider;
        if (mesh)
        {
            var m = new Mesh("quad");
            m.SetVertices(new[] { new Vector3(-200f, 20f, -50f), new Vector3(-200f, 20f, 50f), new Vector3(200f, 20f, 50f), new Vector3(200f, 20f, -50f) });
            m.SetTriangles(new[] { 0, 1, 3, 1, 2, 3 });
            collider = platform.AddComponent<MeshCollider>();
            ((MeshCollider)collider).Mesh = m;
        }
        else
        {
            var box = platform.AddComponent<BoxCollider>();
            box.Size = new Vector3(400f, 40f, 100f);   // top at y = 20
            collider = box;
        }
        // Set before the first frame, so the platform starts out as a trigger and the first body
        // meets no solid surface.
        collider.IsTrigger = true;
        var log = platform.AddComponent<EventLog>();
        // Puts a new dynamic box 20 units above the platform's top. By the time the second one is
        // dropped the first has fallen below -100, so the two do not meet.
        SceneObject Drop(string name)
        {
            var b = new SceneObject(name);
            b.Transform.Position = new Vector3(0f, 60f, 0f);
            b.AddComponent<Rigidbody>();
            b.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 40f);
            return b;
        }
        var first = Drop("First");
        host.RunSeconds(1f);
        Assert.True(first.Transform.Position.Y < -100f, "the first body should have fallen through the trigger");
        Assert.Equal(1, log.Count("TriggerEnter", "First"));
        Assert.Equal(1, log.Count("TriggerExit", "First"));

        collider.IsTrigger = false;
        var second = Drop("Second");
        host.RunSeconds(1f);
        Assert.InRange(second.Transform.Position.Y, 38.5f, 40.5f);
        // The platform is solid for this landing, so the log must show a collision and no trigger
        // event.
        Assert.Equal(1, log.Count("CollisionEnter", "Second"));
        Assert.Equal(0, log.Count("TriggerEnter", "Second"));

        collider.IsTrigger = true;
        host.RunSeconds(1f);
        Assert.True(second.Transform.Position.Y < -100f, "the second body should have fallen through once it was a trigger again");
        // The body was already standing on the platform when it became a trigger, so this enter
        // comes from a body in place, not from one arriving. The exit follows as it drops out
        // below.
        Assert.Equal(1, log.Count("TriggerEnter", "Second"));
        Assert.Equal(1, log.Count("TriggerExit", "Second"));
    }

    [Fact]
    public void Chunks_switched_off_at_load_are_built_a_few_a_step_and_switching_one_on_builds_nothing()
    {
        using var host = TestSupport.Host();
        List<SceneObject> chunks = TestTrack.Build(9);
        for (int i = 1; i < chunks.Count; i++) chunks[i].SetActive(false);
        // Reads the collider's internal state: a BuiltVersion of -1 counts as not built yet, and
        // any other value as built.
        static bool Built(SceneObject o) => o.GetComponent<MeshCollider>()!._rt.BuiltVersion != -1;
        PhysicsModule physics = host.Runtime.TryGetModule<PhysicsModule>()!;
        while (physics.StepCount == 0) host.Step();
        // After the first physics step: the one on is built; of the eight off, only a step's share.
        Assert.True(Built(chunks[0]));
        int first = chunks.Skip(1).Count(Built);
        // At least one shows that building ahead starts with the first physics step; the upper
        // bound holds the work of that step to its limit.
        Assert.InRange(first, 1, PhysicsModule.PrebuildsPerStep);
        // The first step built at least one of the eight, so at most seven are left for these
        // eight frames.
        host.Step(8);
        Assert.All(chunks, c => Assert.True(Built(c), $"{c.Name} was never built"));
        // Built ahead: switched on, the chunk keeps its shapes and collides at once.
        MeshCollider last = chunks[^1].GetComponent<MeshCollider>()!;
        // Kept to compare by reference: a rebuild would put a new object in its place even if the
        // shape were equal.
        object shape = last._rt.Shapes[0];
        chunks[^1].SetActive(true);
        host.Step();
        Assert.Same(shape, last._rt.Shapes[0]);
        // The last chunk starts at -200 + 8 × 400 = 3000, so this ray comes down at x = 3200,
        // halfway along it and in the middle of the track's depth.
        Vector3 over = new(-200f + 8 * 400f + 200f, 500f, 30f);
        Assert.True(Raycast(over, -Vector3.UnitY, 1000f, out RaycastHit hit));
        Assert.Same(last, hit.Collider);
    }
}

public sealed class DeterminismTests
{
    /// <summary>Where each collision of its object began, in order, and how far from the object the farthest one was.</summary>
    private sealed class ContactPoints : Behaviour
    {
        /// <summary>
        /// Each collision adds two entries, its point and then its normal, so the check for at
        /// least 6 entries in Run means three collisions.
        /// </summary>
        public readonly List<Vector3> Points = new();
        public float Farthest, WorstNormal;
        protected internal override void OnCollisionEnter(Collision c)
        {
            Points.Add(c.Point);
            Points.Add(c.Normal);
            float d = Vector3.Distance(c.Point, Transform.Position);
            // A distance that is NaN or infinite is stored as infinity. Max then keeps it whatever
            // follows, so one bad contact point is enough to fail the range check at the end of
            // the run.
            Farthest = float.IsFinite(d) ? MathF.Max(Farthest, d) : float.PositiveInfinity;
            // Measures how far the normal's length is from 1; only the worst case is kept.
            float n = MathF.Abs(c.Normal.Length() - 1f);
            WorstNormal = float.IsFinite(n) ? MathF.Max(WorstNormal, n) : float.PositiveInfinity;
        }
    }

    /// <summary>
    /// Plays one fixed scene for 4 seconds in its own host and returns both bodies' paths followed
    /// by their contact points and normals, always in the same order, so that two results can be
    /// compared item by item. The scenery count may change only the order of internal work, not the
    /// result.
    /// </summary>
    private static List<Vector3> Run(int scenery = 0)
    {
        using var host = TestSupport.Host(frameTime: 1f / 60f);
        // Far-off scenery built first shifts every later proxy's place in the broad phase, and with it the order in
        // which the world meets the pairs it tests.
        for (int i = 0; i < scenery; i++)
        {
            var rock = new SceneObject("Rock" + i);
            // The track starts at x = -200, so rocks at -5000 and beyond cannot touch anything
            // that is recorded.
            rock.Transform.Position = new Vector3(-5000f - 100f * i, 0f, 0f);
            rock.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 20f);
        }
        TestTrack.Build(8);
        for (int i = 0; i < 10; i++)
        {
            var t = new SceneObject("Tar" + i);
            t.Transform.Position = new Vector3(300f + i * 250f, TestTrack.Height(300f + i * 250f) + 10f, 30f);
            var b = t.AddComponent<BoxCollider>();
            b.Size = new Vector3(50f, 30f, 60f);
            // Triggers report overlaps without holding a body, so the vehicles drive through these
            // boxes while the world has more pairs to handle.
            b.IsTrigger = true;
        }
        var player = Vehicles.Create("Player", new Vector3(0f, TestTrack.Height(0f) + 20f, 15f));
        var d1 = player.AddComponent<ImpulseDriver>();
        d1.JumpAtSteps.Add(50);
        d1.JumpAtSteps.Add(140);
        // The boxes are 20 deep and their z is frozen, so the player covers z 5–25 and this one
        // 35–55. They overlap in x at the start but never collide, and both stay within the
        // track's depth of 60.
        var villain = Vehicles.Create("Villain", new Vector3(40f, TestTrack.Height(40f) + 20f, 45f), mass: 14f);
        var d2 = villain.AddComponent<ImpulseDriver>();
        d2.MaxSpeed = 750f;
        d2.JumpAtSteps.Add(90);
        var p1 = player.AddComponent<ContactPoints>();
        var p2 = villain.AddComponent<ContactPoints>();
        host.RunSeconds(4f);
        Assert.True(p1.Points.Count >= 6, "the player should have met several chunks");
        // Every collision reports a point at the body (a box of 60 × 30 moving up to 18 units a step) and a unit normal.
        foreach (ContactPoints p in new[] { p1, p2 })
        {
            // A corner of the box is √(30² + 15² + 10²) = 35 from its centre. Adding the 18 units
            // of one step gives 53, so 60 leaves some room.
            Assert.InRange(p.Farthest, 0f, 60f);
            Assert.InRange(p.WorstNormal, 0f, 1e-3f);
        }
        var all = new List<Vector3>(d1.Trajectory);
        all.AddRange(d2.Trajectory);
        all.AddRange(p1.Points);
        all.AddRange(p2.Points);
        return all;
    }

    [Fact]
    public void Two_runs_with_the_same_inputs_give_identical_trajectories()
    {
        List<Vector3> a = Run(), b = Run();
        Assert.True(a.Count > 300);
        Assert.True(a[^1] != a[0], "the bodies did not move");
        // Compares each vector exactly, without a tolerance: the smallest rounding difference
        // between the runs fails the test.
        Assert.Equal(a, b);
    }

    /// <summary>The order in which the broad phase offers pairs depends on where proxies sit in its tables (and, from one
    /// launch to the next, on the runtime's per-process hash seed); the result must not.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Trajectories_do_not_depend_on_the_order_the_broad_phase_offers_pairs(int scenery)
    {
        Assert.Equal(Run(), Run(scenery));
    }
}

/// <summary>
/// Each case spoils one object, Odd, and leaves a second body, Good, to show that the world still
/// runs. The text beside each case is what the single error in the log must contain.
/// </summary>
public sealed class BadInputTests
{
    public enum Bad { MeshWithoutTriangles, NaNBodyPosition, ZeroMass, NaNColliderPosition, NaNImpulse }

    [Theory]
    [InlineData(Bad.MeshWithoutTriangles, "no triangles")]
    [InlineData(Bad.NaNBodyPosition, "not a number")]
    [InlineData(Bad.ZeroMass, "mass 0")]
    [InlineData(Bad.NaNColliderPosition, "not a number")]
    [InlineData(Bad.NaNImpulse, "not a number")]
    public void Bad_input_is_logged_once_and_ignored_while_the_rest_of_the_world_goes_on(Bad bad, string logged)
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 20f, 200f);
        var good = new SceneObject("Good");
        good.Transform.Position = new Vector3(0f, 100f, 0f);
        good.AddComponent<Rigidbody>();
        good.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 20f);

        var odd = new SceneObject("Odd");
        odd.Transform.Position = new Vector3(300f, 100f, 0f);
        switch (bad)
        {
            case Bad.MeshWithoutTriangles:
                odd.AddComponent<MeshCollider>().Mesh = new Mesh("empty");
                break;
            case Bad.NaNBodyPosition:
                odd.AddComponent<Rigidbody>();
                odd.AddComponent<BoxCollider>();
                break;
            case Bad.ZeroMass:
                odd.AddComponent<Rigidbody>().Mass = 0f;
                break;
            case Bad.NaNColliderPosition:
                odd.AddComponent<BoxCollider>();
                break;
            case Bad.NaNImpulse:
                odd.AddComponent<Rigidbody>();
                break;
        }
        // Takes the objects into the world while their positions are still valid, so the values
        // below reach a collider or body that already exists.
        host.Step(2);
        if (bad is Bad.NaNBodyPosition or Bad.NaNColliderPosition) odd.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        // Two bad values, a NaN impulse and an infinite velocity, go to the same body, yet only
        // one error may be logged.
        if (bad == Bad.NaNImpulse) { odd.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(float.NaN, 1f, 0f)); odd.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, float.PositiveInfinity, 0f); }
        host.RunSeconds(2f);

        // Two seconds at 0.02 s are 100 frames, so an error repeated each frame would show clearly
        // in this count.
        Assert.Equal(1, host.Log.Count(logged, LogLevel.Error));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        // The ground's top is at 10 and the body's half height is 10, so it rests near 20.
        Assert.InRange(good.Transform.Position.Y, 18f, 22f);   // the good body still fell and landed
        if (odd.GetComponent<Rigidbody>() is { } rb) Assert.True(Units.Finite(rb.Velocity), "a bad value reached the body");
        // A mass of 0 is not kept: the body reads back a mass of 1.
        if (bad == Bad.ZeroMass) Assert.Equal(1f, odd.GetComponent<Rigidbody>()!.Mass);
    }
}

public sealed class TimeScaleTests
{
    [Fact]
    public void A_time_scale_of_zero_freezes_bodies_and_trigger_events()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        var zone = new SceneObject("Zone");
        var z = zone.AddComponent<BoxCollider>();
        z.Size = new Vector3(100f, 20f, 100f);
        z.IsTrigger = true;
        var log = zone.AddComponent<EventLog>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 100f, 0f);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 10f);
        // Ten frames are 0.2 s, enough to have the box falling but not to reach the zone, whose
        // top is at 10. The freeze is thus tested on a moving body before any event is due.
        host.Step(10);
        // TimeScale is static, not a setting of the host or of a body, so it has to be set back to
        // 1 before the fall can go on.
        Time.TimeScale = 0f;
        Vector3 frozenAt = box.Transform.Position;
        host.Step(60);
        // An exact comparison: over 60 frames the box may not move at all.
        Assert.Equal(frozenAt, box.Transform.Position);
        Assert.Empty(log.Events);
        Time.TimeScale = 1f;
        host.RunSeconds(1f);
        // Once time runs again the box falls right through the zone, and the pause must neither
        // lose nor double the two events.
        Assert.Equal(1, log.Count("TriggerEnter", "Box"));
        Assert.Equal(1, log.Count("TriggerExit", "Box"));
    }
}
