using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using static Tollyhums.Engine.Physics.Physics;

namespace Tollyhums.Engine.Tests.PhysicsTests;

public sealed class ContactEventTests
{
    private static SceneObject Pickup(string name, float x, float height, int layer, bool trigger)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, TestTrack.Height(x) + height, TestTrack.Width / 2f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(30f, 30f, 30f);
        box.IsTrigger = trigger;
        o.AddComponent<EventLog>();
        return o;
    }

    [Theory]
    [InlineData(false)]   // the pickups are triggers, the car is solid
    [InlineData(true)]    // the pickups are solid (on a layer the car's body ignores); a trigger sensor on a child of the car meets them
    public void Each_pass_through_a_trigger_enters_and_exits_exactly_once(bool triggerOnVehicle)
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        TestTrack.Build(8);
        var car = Vehicles.Create("Car", new Vector3(0f, TestTrack.Height(0f) + 20f, TestTrack.Width / 2f));
        car.AddComponent<ImpulseDriver>().MaxSpeed = 700f;
        var carLog = car.AddComponent<EventLog>();
        EventLog? sensorLog = null;
        if (triggerOnVehicle)
        {
            car.Layer = 9;
            var sensor = new SceneObject("Sensor") { Layer = 10 };
            sensor.SetParent(car, worldPositionStays: false);
            var s = sensor.AddComponent<BoxCollider>();
            s.Size = new Vector3(70f, 40f, 24f);
            s.IsTrigger = true;
            sensorLog = sensor.AddComponent<EventLog>();
            IgnoreLayerCollision(8, 9);
        }
        string carSide = triggerOnVehicle ? "Sensor" : "Car";
        // Pickups at body height, some hovering higher so only part of the box passes through them.
        var pickups = new List<SceneObject>();
        for (int i = 0; i < 6; i++) pickups.Add(Pickup("Pickup" + i, 400f + i * 450f, i % 2 == 0 ? 15f : 35f, layer: 8, trigger: !triggerOnVehicle));
        var missed = Pickup("HighUp", 1500f, 200f, layer: 8, trigger: !triggerOnVehicle);

        Assert.True(host.RunUntil(() => car.Transform.Position.X > 3100f, 15f), "the car did not reach the end");

        foreach (SceneObject p in pickups)
        {
            var log = p.GetComponent<EventLog>()!;
            Assert.Equal(1, log.Count("TriggerEnter", carSide));
            Assert.Equal(1, log.Count("TriggerExit", carSide));
            Assert.True(log.Count("TriggerStay", carSide) >= 1, $"{p.Name} got no stay");
            Assert.Equal("TriggerEnter:" + carSide, log.Events[0]);
            Assert.Equal("TriggerExit:" + carSide, log.Events[^1]);
            Assert.Equal(0, log.Count("CollisionEnter"));
            // The car's object hears each pass once too: directly, or through the sensor on its child.
            Assert.Equal(1, carLog.Count("TriggerEnter", p.Name));
            Assert.Equal(1, carLog.Count("TriggerExit", p.Name));
            if (sensorLog != null) Assert.Equal(1, sensorLog.Count("TriggerEnter", p.Name));
        }
        Assert.Empty(missed.GetComponent<EventLog>()!.Events);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    /// <summary>A ground sensor covers several triangles of a chunk at once and straddles chunk seams; a floating trigger
    /// is itself a moving body. Each collider pair still enters and exits once per pass, however many triangles or
    /// bodies take part.</summary>
    [Fact]
    public void A_ground_sensor_meets_each_chunk_once_and_a_trigger_on_another_body_once_per_pass()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        List<SceneObject> chunks = TestTrack.Build(6);
        foreach (SceneObject c in chunks) c.AddComponent<EventLog>();
        var car = Vehicles.Create("Car", new Vector3(0f, TestTrack.Height(0f) + 20f, TestTrack.Width / 2f));
        car.AddComponent<ImpulseDriver>().MaxSpeed = 700f;
        var carLog = car.AddComponent<EventLog>();
        var sensor = new SceneObject("Sensor");
        sensor.SetParent(car, worldPositionStays: false);
        var s = sensor.AddComponent<BoxCollider>();
        s.Size = new Vector3(70f, 60f, 16f);   // reaches 15 units below the body: always in the ground while driving
        s.IsTrigger = true;

        var balloon = new SceneObject("Balloon");
        balloon.Transform.Position = new Vector3(1150f, TestTrack.Height(1150f) + 25f, TestTrack.Width / 2f);
        var brb = balloon.AddComponent<Rigidbody>();
        brb.UseGravity = false;
        var bb = balloon.AddComponent<BoxCollider>();
        bb.Size = new Vector3(30f, 30f, 30f);
        bb.IsTrigger = true;
        var balloonLog = balloon.AddComponent<EventLog>();

        Assert.True(host.RunUntil(() => car.Transform.Position.X > 1900f, 15f), "the car did not reach the end");

        // Chunks 0..4 lie wholly behind the sensor now; chunk 5 is under it.
        for (int i = 0; i < chunks.Count; i++)
        {
            var log = chunks[i].GetComponent<EventLog>()!;
            Assert.Equal(1, log.Count("TriggerEnter", "Sensor"));
            Assert.Equal(i < 5 ? 1 : 0, log.Count("TriggerExit", "Sensor"));
            if (i < 5) Assert.True(log.Count("TriggerStay", "Sensor") > 10, $"chunk {i} got too few stays");
            Assert.Equal(0, log.Count("CollisionEnter", "Sensor"));
        }
        Assert.Equal(6, carLog.Count("TriggerEnter", "Collider"));
        Assert.Equal(5, carLog.Count("TriggerExit", "Collider"));

        // The floating trigger is passed through, not pushed, and hears the car's body once.
        Assert.Equal(1, balloonLog.Count("TriggerEnter", "Car"));
        Assert.Equal(1, balloonLog.Count("TriggerExit", "Car"));
        Assert.Equal(balloonLog.Count("TriggerEnter", "Sensor"), balloonLog.Count("TriggerExit", "Sensor"));
        // The car's object hears it through its body and, for each pass of the sensor, through the sensor too.
        Assert.Equal(1 + balloonLog.Count("TriggerEnter", "Sensor"), carLog.Count("TriggerEnter", "Balloon"));
        Assert.Equal(1150f, balloon.Transform.Position.X);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    private static SceneObject Ramp(string name, float x0, float length, float rise, int segments = 6)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = verts.Count;
            verts.AddRange(new[] { a, b, c, d });
            tris.AddRange(new[] { i, i + 1, i + 3, i + 1, i + 2, i + 3 });
        }
        float Top(float x) => TestTrack.Height(x) + rise * (x - x0) / length;
        for (int q = 0; q < segments; q++)
        {
            float xa = x0 + length * q / segments, xb = x0 + length * (q + 1) / segments;
            Quad(new(xa, Top(xa), 0f), new(xa, Top(xa), TestTrack.Width), new(xb, Top(xb), TestTrack.Width), new(xb, Top(xb), 0f));
        }
        float xe = x0 + length;
        Quad(new(xe, Top(xe), 0f), new(xe, Top(xe), TestTrack.Width), new(xe, TestTrack.Height(xe) - 5f, TestTrack.Width), new(xe, TestTrack.Height(xe) - 5f, 0f));
        var mesh = new Mesh(name);
        mesh.SetVertices(verts.ToArray());
        mesh.SetTriangles(tris.ToArray());
        var o = new SceneObject(name);
        o.AddComponent<MeshCollider>().Mesh = mesh;
        o.AddComponent<EventLog>();
        return o;
    }

    [Fact]
    public void Driving_over_a_ramp_raises_one_collision_enter_and_one_exit_per_ramp_and_none_for_triangles()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        TestTrack.Build(8);
        var car = Vehicles.Create("Car", new Vector3(0f, TestTrack.Height(0f) + 20f, TestTrack.Width / 2f));
        car.AddComponent<ImpulseDriver>().MaxSpeed = 700f;
        var carLog = car.AddComponent<EventLog>();
        var ramps = new[] { Ramp("RampA", 700f, 220f, 40f), Ramp("RampB", 1900f, 260f, 50f) };

        Assert.True(host.RunUntil(() => car.Transform.Position.X > 3000f, 15f), "the car did not reach the end");

        foreach (SceneObject r in ramps)
        {
            var log = r.GetComponent<EventLog>()!;
            Assert.Equal(1, log.Count("CollisionEnter", "Car"));
            Assert.Equal(1, log.Count("CollisionExit", "Car"));
            Assert.Equal(1, carLog.Count("CollisionEnter", r.Name));
            Assert.Equal(0, log.Count("TriggerEnter"));
        }
    }

    private static (List<string> events, List<Vector2> path) DriveWithLanes(bool moveLanes)
    {
        using var host = TestSupport.Host(frameTime: 1f / 60f);
        TestTrack.Build(6);
        var car = Vehicles.Create("Car", new Vector3(0f, TestTrack.Height(0f) + 16f, 15f));
        car.AddComponent<ImpulseDriver>().MaxSpeed = 500f;
        var carLog = car.AddComponent<EventLog>();
        var path = new List<Vector2>();
        float[] lanes = { 15f, 45f };
        int lane = 0;
        for (int frame = 0; frame < 270; frame++)
        {
            if (frame % 60 == 30) lane = 1 - lane;
            Vector3 p = car.Transform.Position;
            if (moveLanes) p.Z = Tollyhums.Engine.Math.Mathx.MoveTowards(p.Z, lanes[lane], 200f / 60f);
            car.Transform.Position = p;
            host.Step();
            path.Add(new Vector2(car.Transform.Position.X, car.Transform.Position.Y));
        }
        if (moveLanes) Assert.Equal(lanes[lane], car.Transform.Position.Z);
        return (carLog.Events, path);
    }

    /// <summary>Depth lanes: game code moves the body's z through its transform while it drives. On an extruded track
    /// that must change nothing else: the same contacts, the same path in x and y.</summary>
    [Fact]
    public void Moving_the_depth_of_a_driving_body_through_its_transform_keeps_its_contacts_and_path()
    {
        var (straightEvents, straightPath) = DriveWithLanes(false);
        var (laneEvents, lanePath) = DriveWithLanes(true);
        Assert.True(straightPath[^1].X > 1500f);
        Assert.Equal(straightEvents, laneEvents);
        // A teleport drops the solver's warm start, so the paths agree to within a unit rather than bit for bit.
        Assert.Equal(straightPath.Count, lanePath.Count);
        for (int i = 0; i < straightPath.Count; i++)
            Assert.True(Vector2.Distance(straightPath[i], lanePath[i]) < 1.5f, $"frame {i}: {straightPath[i]} vs {lanePath[i]}");
    }
}
