/*
 * Builds a headless game host with a player car in it, so that vehicle tests can drive the real
 * controller and read its rigidbody. The constructor makes the host, optionally lays the road,
 * clones the car template and lets two frames pass; StartRace then raises the race start event and
 * steps once more so the vehicles can react. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Tests.Race.Vehicles;

/// <summary>A shipped player car on a long flat road (one mesh tagged "Terrain"), at one physics step per frame.</summary>
internal sealed class VehicleFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly HeadlessHost Host;
    public readonly KZVehicleController Car;
    public readonly Rigidbody Body;

    public VehicleFixture(bool ground = true, string template = "Bears/zolbin_car_template", bool leaveNormalRunningEnabled = false)
    {
        Host = TestSupport.GameHost(FrameTime);
        if (ground) Road();
        SceneObject t = Resources.Load<SceneObject>(template)!;
        // The flag is set on the template itself so that the clone is born with the behaviour
        // enabled, then put back right after cloning.
        if (leaveNormalRunningEnabled) t.GetComponent<NormalRunningVehicleBehaviour>()!.Enabled = true;
        SceneObject car = SceneObject.Instantiate(t);
        if (leaveNormalRunningEnabled) t.GetComponent<NormalRunningVehicleBehaviour>()!.Enabled = false;
        Car = car.GetComponent<KZVehicleController>()!;
        Body = Car.charRigidBody!;
        car.Transform.Position = new Vector3(0f, 1f, Car.CurrentLaneDepth);
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Starts the race (the vehicles switch to normal running).</summary>
    public void StartRace()
    {
        RaceEvents.RaiseRaceStarted();
        Host.Step();
    }

    public static SceneObject Road()
    {
        var o = new SceneObject("Collider") { Tag = "Terrain" };
        var mesh = new Mesh("road");
        mesh.SetVertices(new[] { new Vector3(-2000, 0, -50), new Vector3(-2000, 0, 400), new Vector3(200000, 0, 400), new Vector3(200000, 0, -50) });
        // Both triangles are wound so that their normals point up, towards the car one unit above.
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        MeshCollider c = o.AddComponent<MeshCollider>();
        c.Mesh = mesh;
        c.Friction = 0f;
        return o;
    }
}
