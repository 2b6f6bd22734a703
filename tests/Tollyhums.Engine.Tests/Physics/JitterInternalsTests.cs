using System.Numerics;
using Jitter2.Dynamics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Engine.Tests.PhysicsTests;

/// <summary>The physics speed-ups reach into private members of Jitter2; a library upgrade that renames one would
/// silently make every step slower, so these fail instead.</summary>
public sealed class JitterInternalsTests
{
    [Fact]
    public void Every_reflected_library_member_is_found()
    {
        Assert.Empty(JitterInternals.Missing());
    }

    [Fact]
    public void Bodies_and_static_colliders_get_room_for_contacts_and_the_pair_table_is_kept_small()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        TestTrack.Build(2);
        SceneObject car = Vehicles.Create("Car", new Vector3(0f, TestTrack.Height(0f) + 20f, TestTrack.Width / 2f));
        host.Step(3);
        PhysicsModule physics = host.Runtime.GetModule<PhysicsModule>();
        Assert.True(physics.TrimsPairTable);

        RigidBody carBody = car.GetComponent<Rigidbody>()!._rt.Body!;
        RigidBody ground = SceneObject.FindObjectsOfType<MeshCollider>()[0]._rt.Body!;
        foreach (RigidBody body in new[] { carBody, ground })
        {
            var contacts = (HashSet<Arbiter>)JitterInternals.BodyContacts!.GetValue(body)!;
            Assert.True(contacts.EnsureCapacity(0) >= PhysicsModule.ReservedContacts);
            Assert.True(((List<RigidBody>)JitterInternals.BodyConnections!.GetValue(body)!).Capacity >= 8);
        }
    }

    /// <summary>Sweep queries are made with the world, and ones the world makes past them get their room for hits after
    /// the step: twelve boxes falling fast at once (more than the queries made ahead) all land on the track instead of
    /// passing through it, so the queries made from outside are the ones the world sweeps with.</summary>
    [Fact]
    public void Sweep_queries_made_ahead_and_past_them_catch_fast_falling_bodies()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        TestTrack.Build(4);
        const int boxes = 12;
        var cars = new List<SceneObject>();
        for (int i = 0; i < boxes; i++)
        {
            float x = 60f + i * 70f;
            SceneObject car = Vehicles.Create("Car" + i, new Vector3(x, TestTrack.Height(x) + 400f, TestTrack.Width / 2f));
            car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -6000f, 0f);
            cars.Add(car);
        }
        host.Step(40);

        foreach (SceneObject car in cars)
        {
            Vector3 p = car.Transform.Position;
            Assert.InRange(p.Y - TestTrack.Height(p.X), 0f, 40f);
        }
        PhysicsModule physics = host.Runtime.GetModule<PhysicsModule>();
        var queries = (System.Collections.IList)JitterInternals.CcdQueries!.GetValue(physics.World)!;
        Assert.True(queries.Count >= boxes);
        foreach (object q in queries)
        {
            object hits = JitterInternals.CcdQueryHits!.GetValue(q)!;
            Assert.True((int)hits.GetType().GetProperty("Capacity")!.GetValue(hits)! >= PhysicsModule.ReservedSweepHits);
        }
    }

    /// <summary>The warm-up behind a loading screen steps a scratch world through the paths of a race's first step; a
    /// library upgrade that refuses one of them must fail here rather than quietly leave the first race slow.</summary>
    [Fact]
    public void The_physics_warm_up_runs_its_steps_through()
    {
        Assert.True(PhysicsModule.WarmUp());
    }

    /// <summary>Every world shares the library's ids: a body made while the warm-up runs on its worker waits for it.</summary>
    [Fact]
    public void A_body_made_while_the_warm_up_runs_waits_for_it_to_end()
    {
        using var gate = new ManualResetEventSlim();
        Task warm = PhysicsModule.WarmUpWith(() => gate.Wait(TimeSpan.FromSeconds(10)));
        using var host = TestSupport.Host(frameTime: 0.02f);
        _ = Task.Delay(200).ContinueWith(_ => gate.Set());
        SceneObject box = Vehicles.Create("Car", new Vector3(0f, 100f, 0f));
        Assert.True(warm.IsCompleted, "the body was made while the warm-up was still running");
        Assert.NotNull(box.GetComponent<Rigidbody>()!._rt.Body);
    }
}
