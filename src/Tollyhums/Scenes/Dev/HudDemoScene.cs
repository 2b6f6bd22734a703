using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Motion;
using Tollyhums.Scenes.Flow;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// A development scene for the race HUD: a stand-in car rolls over gentle hills under a plain sky and drives through rows
/// of the selected bear's collectables, coins and special pickups, so the real triggers count them, bursts pop and copies
/// fly to the counters; the rev meter is held on a schedule and the super-jump bar wakes up after a short wait.
/// With --screenshot PATH it saves PATH-ready.jpg once pickups have been counted and PATH-paused.jpg shortly after the
/// pause button was first pressed, then quits (the window test drives it this way).
/// </summary>
public static class HudDemoScene
{
    public const string Name = "HudDemo";
    public const float CarSpeed = 420f;
    public const float CourseLength = 30000f;
    /// <summary>Super jumps the demo starts with.</summary>
    public const int DemoSuperJumps = 6;
    /// <summary>Seconds before the demo's super-jump bar wakes up (a race waits 10).</summary>
    public const float DemoBarDelay = 3f;

    public static void Build()
    {
        FlowScenes.AddLoader();

        Camera cam = FlowScenes.AddCamera(Color.FromHex("#9fd8ff"));
        cam.Transform.Position = new Vector3(300, 140, -100);
        SceneObject sky = FlowScenes.AddBackdrop(Color.FromHex("#6ec3ff"), Color.FromHex("#e6f6ff"), cam.SceneObject);
        sky.Transform.LocalPosition = new Vector3(0, 0, 150);
        for (int i = 0; i < 10; i++)
        {
            SceneObject cloud = FlowScenes.AddSprite($"Cloud{i}", FlowArt.Cloud(220 + 40 * (i % 3)),
                new Vector3(-300 + i * 900, 220 + 60 * (i % 2), 40), -50);
            cloud.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, 0.9f);
        }

        var groundObj = new SceneObject("Ground");
        groundObj.AddComponent<MeshFilter>().Mesh = RaceSceneLayout.GroundMesh(-1000f, CourseLength + 2000f, CourseLength + 3000f);
        MeshRenderer gr = groundObj.AddComponent<MeshRenderer>();
        gr.Material = new Material("ground") { Texture = Texture.Solid(2, 2, Color.White, "white") };
        gr.SortingOrder = -5;

        // The stand-in car: a body tagged "Player" whose box touches the pickups' triggers. It is painted for the selected
        // bear, and the pickups are laid out for the bear's kinds, once the app state exists (before the first frame).
        var car = new SceneObject("Player") { Tag = "Player" };
        car.Transform.Position = new Vector3(0, Ground(0), 0);
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(200, 150, 60);
        box.Center = new Vector3(0, 75, 0);
        SceneObject carArt = FlowScenes.AddSprite("Car", FlowArt.Car(FlowArt.Empty, 230), new Vector3(0, 60, 0), 10, car);
        SceneObject face = FlowScenes.AddSprite("Bear", FlowArt.BearFace(Bear_Type.jibbetbear, 110), new Vector3(-15, 156, 0.1f), 9, car);
        face.AddComponent<Bobbing>().height = 4f;

        var controllerObj = new SceneObject("GameController");
        GameController gc = controllerObj.AddComponent<GameController>();
        RaceHud hud = RaceHudLayout.Build(gc);
        hud.Hud.delayToActivateSuperJump = DemoBarDelay;

        HudDemoDriver driver = new SceneObject("HudDemoDriver").AddComponent<HudDemoDriver>();
        driver.car = body;
        driver.cam = cam;
        driver.hud = hud;
        driver.carArt = carArt.GetComponent<SpriteRenderer>();
        driver.bearArt = face.GetComponent<SpriteRenderer>();
    }

    /// <summary>Height of the demo's road at x.</summary>
    public static float Ground(float x) => RaceSceneLayout.GroundHeight(x, CourseLength + 3000f);

    /// <summary>Groups of pickups every 420 units: three of the bear's kinds in turn, three coins, three more kinds, a bubble.</summary>
    public static void PlacePickups(BearSelectionModel? bear)
    {
        List<CollectableObjectType> kinds = bear?.collectableObjectTypes is { Count: > 0 } k ? k : new() { CollectableObjectType.StarYellow };
        int n = 0;
        for (float x = 700f; x < CourseLength; x += 420f, n++)
        {
            if (n % 4 == 3)
            {
                Place(PickupTemplates.SpecialPath((SpecialPickupObjectType)(n / 4 % 7)), x + 120f);
                continue;
            }
            for (int i = 0; i < 3; i++)
                Place(n % 2 == 1 ? PickupTemplates.CoinPath : PickupTemplates.CollectablePath(kinds[(n / 2 + i) % kinds.Count]), x + i * 120f);
        }
    }

    private static void Place(string path, float x)
    {
        if (Resources.Load<SceneObject>(path) is not { } template) return;
        SceneObject.Instantiate(template, new Vector3(x, Ground(x), 0f), Quaternion.Identity);
    }

    /// <summary>Screen point (pixels, bottom-left origin) of a UI object's rectangle centre.</summary>
    public static Vector2 ScreenCenterOf(string path)
    {
        SceneObject o = SceneObject.Find(path) ?? throw new InvalidOperationException($"no object {path}");
        Span<Vector3> k = stackalloc Vector3[4];
        RectTransform.Of(o).GetWorldCorners(k);
        return new Vector2((k[0].X + k[2].X) * 0.5f, (k[0].Y + k[2].Y) * 0.5f);
    }
}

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
    private int _pausedFrames = -1;

    protected override void Awake() => TerrainObjectPickup.PickupAction += Picked;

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
        if (shot != null) _shotBase = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shot)) ?? ".", Path.GetFileNameWithoutExtension(shot));
    }

    protected override void FixedUpdate()
    {
        if (car == null) return;
        Vector3 p = car.Position;
        float dt = Time.FixedDeltaTime, nx = p.X + HudDemoScene.CarSpeed * dt;
        if (nx > HudDemoScene.CourseLength) nx = HudDemoScene.CourseLength;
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
            ScreenCapture.CaptureJpeg(new Rect(0, 0, Screen.Width, Screen.Height), _shotBase + "-ready.jpg", _ => { });
        }
        if (!_pausedSeen && hud.PausePanel.ActiveSelf)
        {
            _pausedSeen = true;
            _pausedFrames = 20;
        }
        if (_pausedFrames > 0 && --_pausedFrames == 0)
            ScreenCapture.CaptureJpeg(new Rect(0, 0, Screen.Width, Screen.Height), _shotBase + "-paused.jpg", _ => Application.Quit());
    }

    protected override void LateUpdate()
    {
        if (car == null || cam == null) return;
        Vector3 p = car.Transform.Position;
        cam.Transform.Position = new Vector3(p.X + 300f, 140f + p.Y * 0.6f, -100f);
    }
}
