using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// A development scene for driving: one bear's car (--bear NAME, default zolbin) on that bear's shipped track, driving
/// forward by itself from the start straight, with the race camera following it and the input areas of a race: swipe
/// up or down on the left to change lane, tap (or hold) on the right to jump; Space, Up and Down on the keyboard, S for
/// a super jump. At the course length the car is put back on the start straight and drives on.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    public const int BackgroundLayer = 8;
    public const int UiLayer = 9;
    /// <summary>Where the car starts: on the start straight, well before the first feature.</summary>
    public const float StartX = 400f;
    /// <summary>The view centre sits this far ahead of the car and this high above it (world units).</summary>
    public static readonly Vector2 CameraLead = new(300f, 150f);
    /// <summary>How far ahead the villain starts and its top speed (the car's is 700).</summary>
    public const float VillainLead = 700f, VillainSpeed = 560f;

    /// <summary>Registers the vehicle templates and this scene (called by <see cref="GameScenes.RegisterAll"/>).</summary>
    public static void Register()
    {
        VehicleTemplates.Register();
        SceneManager.Register(Name, Build);
    }

    public static void Build()
    {
        string bear = TerrainPreviewScene.ChosenBear("TestTrack");
        TerrainTheme theme = TerrainTheme.For(bear);
        SkyScroll scroll = TerrainPreviewScene.BuildSky(theme);

        Terrain2D? terrain = null;
        SceneObject? trackTemplate = Resources.Load<SceneObject>(TerrainTracks.ResourcePath(bear));
        if (trackTemplate != null) terrain = SceneObject.Instantiate(trackTemplate).GetComponent<Terrain2D>();
        else Log.Error($"TestTrack: no track for {bear}; the car has nothing to drive on");

        SceneObject? carTemplate = Resources.Load<SceneObject>(VehicleTemplates.PlayerTemplatePath(bear));
        SceneObject car = carTemplate != null ? SceneObject.Instantiate(carTemplate) : new SceneObject("NoCar");
        KZVehicleController? controller = car.GetComponent<KZVehicleController>();
        float lane = controller?.CurrentLaneDepth ?? 120f;
        float groundY = terrain != null ? terrain.GetPosition(StartX, lane, 0f).Y : 0f;
        car.Transform.Position = new Vector3(StartX, groundY + 2f, lane);

        // The villain's racer drives along on its lane a little ahead, a bit slower, so the car catches it up.
        SceneObject? villainTemplate = Resources.Load<SceneObject>(VehicleTemplates.VillainTemplatePath);
        KZVehicleController? villain = null;
        if (villainTemplate != null)
        {
            SceneObject v = SceneObject.Instantiate(villainTemplate);
            villain = v.GetComponent<KZVehicleController>();
            float vz = villain?.CurrentLaneDepth ?? 200f;
            float vy = terrain != null ? terrain.GetPosition(StartX + VillainLead, vz, 0f).Y : 0f;
            v.Transform.Position = new Vector3(StartX + VillainLead, vy + 2f, vz);
            if (villain?.normalRunningVB != null) villain.normalRunningVB.maxNormalSpeed = VillainSpeed;
        }

        Camera cam = TerrainPreviewScene.BuildRaceCamera((1 << BackgroundLayer) | (1 << UiLayer));
        SceneObject camObj = cam.SceneObject;
        camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, TerrainPreviewScene.RacePitchDegrees * Mathx.Deg2Rad);
        PlaceRaceCamera(camObj.Transform, car.Transform.Position);
        if (car.GetComponent<CameraFollow>() is { } follow) follow.playerCamera = cam;

        var director = new SceneObject("TestTrack");
        PanZoomCameraController pz = director.AddComponent<PanZoomCameraController>();
        pz.panCamera = cam;
        TestTrackDirector d = director.AddComponent<TestTrackDirector>();
        d.vehicle = controller;
        d.villain = villain;
        d.terrain = terrain;
        d.sky = scroll;
        d.raceCamera = cam;
        d.courseLength = TerrainTracks.CourseLength(bear);
        InputManager? input = car.GetComponent<InputManager>();
        if (input != null) input.autoMove = true;
        d.input = input;
        if (controller != null) controller.hudObjects = d;

        BuildInputAreas(input);

        if (LaunchOptions.Current.ScreenshotPath is { } shot)
        {
            TestTrackCapture capture = director.AddComponent<TestTrackCapture>();
            capture.vehicle = controller;
            capture.shotBase = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shot)) ?? ".", Path.GetFileNameWithoutExtension(shot));
        }
    }

    /// <summary>Puts the race camera so the view centre is <see cref="CameraLead"/> ahead of and above the car, on the car's view ray.</summary>
    public static void PlaceRaceCamera(Transform camera, Vector3 car)
    {
        var target = new Vector3(car.X + CameraLead.X, car.Y + CameraLead.Y, car.Z);
        camera.Position = target - camera.Forward * 3000f;
    }

    /// <summary>The race's input areas on a screen canvas: swipe on the left, jump on the right, each with a soft hint.</summary>
    public static void BuildInputAreas(InputManager? input)
    {
        Camera uiCam = TerrainPreviewScene.BuildUiCamera(UiLayer);

        Canvas canvas = Ui.CreateCanvas("InputCanvas", uiCam);
        canvas.SceneObject.Layer = UiLayer;

        RectTransform swipe = Ui.Create("SwipeArea", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        swipe.Set(new Vector2(0f, 0f), new Vector2(0.42f, 1f), new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        Ui.AddImage(swipe, null, new Color(1f, 1f, 1f, 0f));
        PlayerSwipeController swiper = swipe.SceneObject.AddComponent<PlayerSwipeController>();
        swiper.inputManager = input;
        RectTransform arrows = Ui.Create("SwipeHint", swipe, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(120f, 300f));
        Ui.AddImage(arrows, InputArt.UpDownArrows, new Color(1f, 1f, 1f, 0.55f)).RaycastTarget = false;

        RectTransform jump = Ui.Create("JumpArea", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        jump.Set(new Vector2(0.42f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero);
        Ui.AddImage(jump, null, new Color(1f, 1f, 1f, 0f));
        jump.SceneObject.AddComponent<JumpArea>().inputManager = input;
        RectTransform hand = Ui.Create("JumpHint", jump, new Vector2(1f, 0f), new Vector2(-170f, 150f), new Vector2(210f, 210f));
        Ui.AddImage(hand, InputArt.TapRing, new Color(1f, 1f, 1f, 0.55f)).RaycastTarget = false;
    }
}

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

/// <summary>
/// With --screenshot PATH: a capture sequence of the drive. PATH-ready.jpg after a second of driving, then PATH-1.jpg to
/// PATH-6.jpg a second apart; PATH-jump.jpg a moment after the first jump and PATH-lane.jpg once the first lane change
/// has been made; then the game quits (after half a minute at the latest).
/// </summary>
public sealed class TestTrackCapture : Behaviour
{
    public KZVehicleController? vehicle;
    public string shotBase = "testtrack";
    public float firstShot = 1f, interval = 1f;
    public int count = 6;
    /// <summary>Seconds after a jump starts (near the top of a hop) and after a lane change starts (the move is done).</summary>
    public float jumpDelay = 0.22f, laneDelay = 0.45f;

    private float _t, _next, _jumpAt = -1f, _laneAt = -1f;
    private int _taken, _saved, _pending;
    private bool _jumpTaken, _laneTaken, _quitting;
    private int _lane = -1;

    protected override void Start()
    {
        _next = firstShot;
        _lane = vehicle?.LaneIndex ?? -1;
    }

    protected override void Update()
    {
        if (vehicle == null || _quitting) return;
        _t += Time.DeltaTime;
        if (_taken <= count && _t >= _next)
        {
            Capture(_taken == 0 ? "-ready.jpg" : $"-{_taken}.jpg");
            _taken++;
            _next += interval;
        }
        if (_taken > 0 && !_jumpTaken && _jumpAt < 0f && vehicle.normalRunningVB is { isJumping: true }) _jumpAt = _t + jumpDelay;
        if (_taken > 0 && !_laneTaken && _laneAt < 0f && vehicle.LaneIndex != _lane) _laneAt = _t + laneDelay;
        if (_jumpAt >= 0f && _t >= _jumpAt) { _jumpAt = -1f; _jumpTaken = true; Capture("-jump.jpg"); }
        if (_laneAt >= 0f && _t >= _laneAt) { _laneAt = -1f; _laneTaken = true; Capture("-lane.jpg"); }
        // Quit once the sequence is saved and the two event shots are too (or their events have not come for a long while).
        bool waitedLong = _t > firstShot + count * interval + 30f;
        if (_taken > count && _pending == 0 && ((_jumpTaken && _laneTaken) || waitedLong))
        {
            _quitting = true;
            Log.Info($"TestTrack: {_saved} captures saved");
            Application.Quit();
        }
    }

    private void Capture(string suffix)
    {
        _pending++;
        ScreenCapture.CaptureJpeg(new Rect(0, 0, Screen.Width, Screen.Height), shotBase + suffix, path =>
        {
            _pending--;
            if (path != null) _saved++;
        });
    }
}

/// <summary>Soft hint pictures for the input areas.</summary>
internal static class InputArt
{
    public static readonly Sprite UpDownArrows = Arrows(96, 240);
    public static readonly Sprite TapRing = Ring(192);

    private static Sprite Arrows(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f - w / 2f, fy = h / 2f - (y + 0.5f);
                float ay = MathF.Abs(fy);
                // Two chevrons pointing away from the middle, joined by a dotted stem.
                float chevron = MathF.Abs(ay - (h / 2f - 12f) + MathF.Abs(fx) * 0.9f) - 9f;
                bool inChevron = chevron < 0f && MathF.Abs(fx) < w / 2f - 4f && ay > h / 2f - 70f;
                bool stem = MathF.Abs(fx) < 8f && ay < h / 2f - 50f && ((int)(ay / 22f) % 2 == 0);
                float a = inChevron || stem ? 1f : 0f;
                int i = (y * w + x) * 4;
                byte v = (byte)(255 * a);
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = v;
            }
        return Sprite.FromTexture(new Texture(w, h, px, "swipe-hint"));
    }

    private static Sprite Ring(int n)
    {
        var px = new byte[n * n * 4];
        float c = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c));
                float ring = Mathx.Clamp01(1f - MathF.Abs(d - c * 0.78f) / 9f);
                float dot = Mathx.Clamp01((c * 0.34f - d) / 2f);
                float a = MathF.Max(ring, dot);
                int i = (y * n + x) * 4;
                byte v = (byte)(255 * a);
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = v;
            }
        return Sprite.FromTexture(new Texture(n, n, px, "tap-hint"));
    }
}
