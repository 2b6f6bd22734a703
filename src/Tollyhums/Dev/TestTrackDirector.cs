using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenes.Dev;
using Tollyhums.Terrain;

namespace Tollyhums.Dev;

/// <summary>Starts the drive half a second in, scrolls the sky with the camera, brings the car back to the start at the
/// course length, and stands in for the HUD's super-jump bar (always usable, plenty of super jumps).</summary>
public sealed class TestTrackDirector : Behaviour, ISuperJumpHud
{
    public KZVehicleController? vehicle;
    /// <summary>The villain's racer, driven at full input (no opponent AI here).</summary>
    public KZVehicleController? villain;
    public InputManager? input;
    public Terrain2D? terrain;
    public SkyScroll? sky;
    public Camera? raceCamera;
    public float courseLength = 36000f;
    /// <summary>Seconds from the scene start to the race-start event.</summary>
    public float startDelay = 0.5f;
    /// <summary>How many times the car was brought back to the start.</summary>
    public int laps;

    public bool isSuperJumpBarActive => true;

    public void UpdateSuperJumpCount() { }

    protected override void Start() => Invoke(nameof(StartDriving), startDelay);

    public void StartDriving() => Race.RaceEvents.RaiseRaceStarted();

    protected override void Update()
    {
        if (vehicle == null) return;
        if (Engine.Core.Input.GetKeyDown(Key.S) && Time.TimeScale > 0f) SuperJumpNow();
        if (vehicle.Transform.Position.X >= courseLength) BackToStart();
    }

    // Full throttle for the villain, after the per-frame updates like the player's auto-drive.


    protected override void LateUpdate()
    {
        villain?.MoveForward(true, 1f);
        if (sky != null && raceCamera != null) sky.cameraX = raceCamera.Transform.Position.X;
    }

    /// <summary>A super jump without the HUD's counter (the development scene has an endless supply).</summary>
    public void SuperJumpNow()
    {
        if (vehicle?.normalRunningVB == null || vehicle.charRigidBody == null) return;
        if (!ReferenceEquals(vehicle.currentVehicleBehaviour, vehicle.normalRunningVB) || !vehicle.isGrounded) return;
        vehicle.normalRunningVB.SuperJump(vehicle.charRigidBody, true);
        vehicle.PlayJumpAnimation();
        vehicle.PlaySuperJumpNitroAnimation();
    }

    private void BackToStart()
    {
        laps++;
        Transform t = vehicle!.Transform;
        float y = terrain != null ? terrain.GetPosition(TestTrackScene.StartX, t.Position.Z, 0f).Y : 0f;
        t.Position = new Vector3(TestTrackScene.StartX, y + 20f, t.Position.Z);
        if (vehicle.charRigidBody != null) vehicle.charRigidBody.Velocity = Vector3.Zero;
        if (villain != null)
        {
            Transform v = villain.Transform;
            float vy = terrain != null ? terrain.GetPosition(TestTrackScene.StartX + TestTrackScene.VillainLead, v.Position.Z, 0f).Y : 0f;
            v.Position = new Vector3(TestTrackScene.StartX + TestTrackScene.VillainLead, vy + 20f, v.Position.Z);
            if (villain.charRigidBody != null) villain.charRigidBody.Velocity = Vector3.Zero;
        }
        Log.Info($"TestTrack: lap {laps} done; back to the start");
    }
}
