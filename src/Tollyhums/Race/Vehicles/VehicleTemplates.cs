using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Cameras;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// The vehicle templates: one player car per bear ("Bears/&lt;bear&gt;_car_template": the car rig with the seated bear,
/// the heart nitro and the nitro flame, body, colliders, ground trigger, controller, behaviours, input manager and
/// camera follower) and the villain's racer ("Vehicles/grimble_car_template", same controller, no input).
/// Hierarchy (skeletons in the order the controller expects): root → "Car" (car rig) → "Bear" (seat rig at the car's
/// seat point); root → "HeartNitro"; root → "Nitro" (the flame); root → "Smoke1", "Smoke2", "BoostTrail".
/// </summary>
public static class VehicleTemplates
{
    public const string VillainTemplatePath = "Vehicles/grimble_car_template";

    // ---- authored driving values (world units, seconds, the game's mass unit) ----

    /// <summary>Body mass: with the fixed jump impulse of 15000 a hop leaves the ground at 750 units/s.</summary>
    public const float Mass = 20f;
    /// <summary>Forward impulse per step at full input: 1000 units/s² of push, enough for the steepest climb.</summary>
    public const float ForwardImpulse = 400f;
    /// <summary>The player's top speed: a course of 45000 takes a little over a minute.</summary>
    public const float PlayerMaxSpeed = 700f;
    public const float TarMaxSpeed = 240f;
    public const float RampImpulse = 500f;
    public const float RampDuration = 1.2f;
    public const float BoostVelocity = 1200f;
    public const float BoostDuration = 2f;
    public const float LaneSwitchSpeed = 320f;
    /// <summary>Largest tilt change per frame: quick enough to settle on a landing slope within a few tenths of a second.</summary>
    public const float TiltDegreesPerFrame = 1.6f;
    public const int PlayerStartLane = 1;
    public const int VillainStartLane = 2;
    /// <summary>The wheel sphere: as wide as a tyre, its centre a little below the tyre's so the ray origin is inside it.</summary>
    public const float WheelRadius = 34f;
    /// <summary>Length along x of the ground-contact volume.</summary>
    public const float GroundProbeWidth = 48f;
    /// <summary>How far the drawing sits below the body origin (the origin rides this much above the ground).</summary>
    public const float RideHeight = 3f;

    /// <summary>How long the race camera's height lags behind the car (seconds).</summary>
    public const float CameraHeightLag = 0.28f;

    /// <summary>Lane depths of the shipped tracks (local z of each lane's centre, front to back).</summary>
    public static float[] LaneDepths => new[] { 40f, 120f, 200f, 280f };

    public static string PlayerTemplatePath(string bear) => $"Bears/{bear}_car_template";

    public static string RigPath(string rig) => $"Rigs/{rig}/{rig}";

    /// <summary>Registers the six player cars and the villain's racer.</summary>
    public static void Register()
    {
        foreach (string bear in KZUtility.PlayableBearNames)
        {
            string b = bear;
            Templates.Register(PlayerTemplatePath(b), () => BuildPlayer(b));
        }
        Templates.Register(VillainTemplatePath, BuildVillain);
    }

    /// <summary>The player's car of <paramref name="bear"/>, tagged "Player".</summary>
    public static SceneObject BuildPlayer(string bear)
    {
        SceneObject root = Body($"{bear}_car", "Player");
        KZVehicleController c = Controller(root, $"{bear}_car", $"{bear}_seat", PlayerStartLane);
        c.normalRunningVB!.maxNormalSpeed = PlayerMaxSpeed;
        InputManager input = root.AddComponent<InputManager>();
        input.kzController = c;
        CameraFollow follow = root.AddComponent<CameraFollow>();
        follow.heightSmoothTime = CameraHeightLag;
        follow.followDepth = false;
        // Enabled by the controller at the race start.
        follow.Enabled = false;
        return root;
    }

    /// <summary>The villain's racer, tagged "Enemy": grimble_car with the rider on its seat.</summary>
    public static SceneObject BuildVillain()
    {
        SceneObject root = Body("grimble_car", "Enemy");
        Controller(root, "grimble_car", "grimble_rider", VillainStartLane);
        return root;
    }

    private static SceneObject Body(string name, string tag)
    {
        var root = new SceneObject(name) { Tag = tag, Layer = RenderLayers.Vehicles };
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.Friction = 0f;
        rb.ContinuousCollision = true;
        // Depth is set by the lane keeping (a transform move), never by the solver.
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;

        SphereCollider wheels = root.AddComponent<SphereCollider>();
        wheels.Radius = WheelRadius;
        wheels.Center = new Vector3(0f, WheelRadius - RideHeight, 0f);

        // Ground contact: a small volume under the wheel sphere, reaching a little into the ground while the car rests on
        // it. Kept narrow: every road triangle under it is tested each physics step.
        BoxCollider ground = root.AddComponent<BoxCollider>();
        ground.IsTrigger = true;
        ground.Center = new Vector3(0f, 4f, 0f);
        ground.Size = new Vector3(GroundProbeWidth, 24f, 30f);

        // The car's body for pickups and track objects; high enough never to reach the ground on the tracks' slopes.
        BoxCollider body = root.AddComponent<BoxCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0f, 140f, 0f);
        body.Size = new Vector3(180f, 150f, 40f);
        return root;
    }

    private static KZVehicleController Controller(SceneObject root, string carRig, string riderRig, int lane)
    {
        SkeletonAnimation car = Rig(root, "Car", carRig, new Vector3(0f, -RideHeight, 0f), 20);
        Vector2 seat = Resources.Load<SkeletonData>(RigPath(carRig))?.FindPoint("seat") ?? new Vector2(-18f, 101.5f);
        SkeletonAnimation rider = Rig(car.SceneObject, "Bear", riderRig, new Vector3(seat, 0f), 21);
        rider.AnimationName = riderRig == "grimble_rider" ? "idle" : "idle_ani";
        // Behind the car, so the burst of hearts trails the super jump instead of covering the bear.
        SkeletonAnimation heart = Rig(root, "HeartNitro", "heart_nitro", new Vector3(-175f, 85f, 0f), 24);

        SceneObject nitro = VehicleEffects.NitroFlame(root, carRig == "grimble_car" ? VehicleEffects.VillainExhaust : VehicleEffects.Exhaust);
        nitro.SetActive(false);
        SceneObject smoke1 = VehicleEffects.Smoke(root, "Smoke1", new Vector3(-150f, 20f, 0f));
        SceneObject smoke2 = VehicleEffects.Smoke(root, "Smoke2", new Vector3(-140f, 40f, 0f));
        SceneObject trail = VehicleEffects.BoostTrail(root);
        trail.SetActive(false);

        KZVehicleController c = root.AddComponent<KZVehicleController>();
        c.LanePositionsInZ = LaneDepths;
        c.LaneIndex = lane;
        c.laneSwitchSpeed = LaneSwitchSpeed;
        c.rotationSpeedFactor = TiltDegreesPerFrame;
        c.skeletonCar = car;
        c.skeletonBear = rider;
        c.heartNitro = heart;
        c.nitroObj = nitro;
        c.charRigidBody = root.GetComponent<Rigidbody>();

        StandingVehicleBehaviour standing = Off(root.AddComponent<StandingVehicleBehaviour>());
        standing.SmokeParticles1 = smoke1;
        standing.SmokeParticles2 = smoke2;
        NormalRunningVehicleBehaviour normal = Off(root.AddComponent<NormalRunningVehicleBehaviour>());
        normal.constantForceAlongX = ForwardImpulse;
        normal.maxNormalSpeed = PlayerMaxSpeed;
        HighJumpVehicleBehaviour high = Off(root.AddComponent<HighJumpVehicleBehaviour>());
        TarVehicleBehaviour tar = Off(root.AddComponent<TarVehicleBehaviour>());
        tar.maxSpeed = TarMaxSpeed;
        RampVehicleBehaviour ramp = Off(root.AddComponent<RampVehicleBehaviour>());
        ramp.rampEnteringSpeed = RampImpulse;
        ramp.rampBehaviourDuration = RampDuration;
        BigBoostVehicleBehaviour boost = Off(root.AddComponent<BigBoostVehicleBehaviour>());
        boost.BoostTrail1 = trail;
        boost.BoostVelocityAlongX = BoostVelocity;
        boost.BoostDurationInSeconds = BoostDuration;
        Off(root.AddComponent<TakingOffVehicleBehaviour>());

        c.standingVB = standing;
        c.normalRunningVB = normal;
        c.highJumpVB = high;
        c.tarVB = tar;
        c.rampVB = ramp;
        c.bigBoostVB = boost;
        return c;
    }

    // Every driving behaviour starts disabled: the controller enables the one it makes current.
    private static T Off<T>(T behaviour) where T : Behaviour
    {
        behaviour.Enabled = false;
        return behaviour;
    }

    private static SkeletonAnimation Rig(SceneObject parent, string name, string rig, Vector3 at, int order)
    {
        var o = new SceneObject(name) { Layer = RenderLayers.Vehicles };
        o.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        SkeletonAnimation anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataPath = RigPath(rig);
        SkeletonRenderer r = o.AddComponent<SkeletonRenderer>();
        r.SortingOrder = order;
        return anim;
    }
}
