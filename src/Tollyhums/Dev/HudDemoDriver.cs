/*
 * Sets the car's velocity on each physics step so that it follows the road's height, and moves the
 * camera after it in LateUpdate. Pickup events are passed to the shared counter, whose star count
 * in turn gates the first picture. Start fills in the super jumps, sprites and pickups, and keeps
 * the screenshot path; without that path Update only works the drive hold and the tutorial. With
 * it, Update takes one picture during play and one after the pause panel opens, then quits.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race;
using Tollyhums.Scenes.Dev;
using Tollyhums.StandInArt;

namespace Tollyhums.Dev;

/// <summary>Drives the HUD demo: rolls the car along the road, follows it with the camera, hands pickups to the counter
/// (the vehicle controller does that in a race), holds the drive on a schedule and, for the window test, takes its pictures.</summary>
public sealed class HudDemoDriver : Behaviour
{
    public Rigidbody? car;
    public Camera? cam;
    public RaceHud? hud;
    public SpriteRenderer? carArt, bearArt;

    private string? _shotBase;
    private bool _readyShot, _pausedSeen;
    /// <summary>
    /// Updates left before the paused picture; -1 until the pause panel is first seen, and 0 once
    /// the picture is requested.
    /// </summary>
    private int _pausedFrames = -1;

    protected override void Awake() => TerrainObjectPickup.PickupAction += Picked;

    /// <summary>
    /// The event is static and outlives this object, so a handler left on it would count each
    /// pickup twice after the scene loads again.
    /// </summary>
    protected override void OnDestroy() => TerrainObjectPickup.PickupAction -= Picked;

    private static void Picked(SceneObject obj, CollectableObjectType type) => PickupObjectsController.sharedInstance?.PickupObject(obj, type);

    protected override void Start()
    {
        if (SuperJumpController.instance is { } jumps && jumps.superJumpCount == 0) jumps.superJumpCount = HudDemoScene.DemoSuperJumps;
        hud?.Hud.UpdateSuperJumpCount(SuperJumpController.instance?.superJumpCount ?? 0);
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        Bear_Type bearType = bear?.bearType ?? Bear_Type.jibbetbear;
        if (carArt != null) carArt.Sprite = FlowArt.Car(FlowArt.BearColors(bearType).fav, 230);
        if (bearArt != null) bearArt.Sprite = FlowArt.BearFace(bearType, 110);
        HudDemoScene.PlacePickups(bear);
        string? shot = LaunchOptions.Current.ScreenshotPath;
        _shotBase = shot;
    }

    protected override void FixedUpdate()
    {
        if (car == null) return;
        Vector3 p = car.Position;
        float dt = Time.FixedDeltaTime, nx = p.X + HudDemoScene.CarSpeed * dt;
        if (nx > HudDemoScene.CourseLength) nx = HudDemoScene.CourseLength;
        // Velocity is the gap to the next road point divided by the step, so one step closes it.
        // At the course end nx stays at p.X and the forward speed becomes 0.
        car.Velocity = new Vector3((nx - p.X) / dt, (HudDemoScene.Ground(nx) - p.Y) / dt, 0f);
    }

    protected override void Update()
    {
        float t = Time.TimeSinceSceneLoad;
        // Hold for three seconds, let go for one, so the meter shows both.
        if (hud != null && Time.TimeScale > 0f) hud.RevMeter.OnHold(t % 4f < 3f);
        if (hud != null && t > 4f && hud.Tutorial.Exists() && hud.Tutorial.ActiveSelf) hud.Tutorial.SetActive(false);
        if (_shotBase == null || hud == null) return;
        if (!_readyShot && t > 5f && PickupObjectsController.sharedInstance is { starsCount: > 0 })
        {
            _readyShot = true;
            ScreenCapture.CaptureToFile(new Rect(0, 0, Screen.Width, Screen.Height), LaunchOptions.SequenceShot(_shotBase, "-ready"), _ => { });
        }
        if (!_pausedSeen && hud.PausePanel.ActiveSelf)
        {
            _pausedSeen = true;
            _pausedFrames = 20;
        }
        // Counted in updates, not seconds, so a time scale of 0 cannot stall it. The update that
        // sees the panel already takes 20 to 19. Quitting waits for the capture's callback.
        if (_pausedFrames > 0 && --_pausedFrames == 0)
            ScreenCapture.CaptureToFile(new Rect(0, 0, Screen.Width, Screen.Height), LaunchOptions.SequenceShot(_shotBase, "-paused"), _ => Application.Quit());
    }

    protected override void LateUpdate()
    {
        if (car == null || cam == null) return;
        Vector3 p = car.Transform.Position;
        cam.Transform.Position = new Vector3(p.X + 300f, 140f + p.Y * 0.6f, -100f);
    }
}
