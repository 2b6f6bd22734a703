using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenes.Terrain;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// A development scene for driving: one bear's car (--bear NAME, read as the app state reads it) on that bear's shipped track, driving
/// forward by itself from the start straight, with the race camera following it and the input areas of a race: swipe
/// up or down on the left to change lane, tap (or hold) on the right to jump; Space, Up and Down on the keyboard, S for
/// a super jump. At the course length the car is put back on the start straight and drives on.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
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
        string bear = SettingsBehaviour.LaunchBear(Name).ToString();
        TerrainTheme theme = TerrainTheme.For(bear);
        SkyScroll scroll = SkyBackdrop.Build(theme);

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

        Camera cam = RaceCameras.BuildRaceCamera();
        SceneObject camObj = cam.SceneObject;
        camObj.Transform.Rotation = RaceCameras.Pitch;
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
        if (input != null)
        {
            input.autoMove = true;
            // S is the director's endless super jump here; the car's own would spend the counter and jump twice.
            input.superJumpKey = false;
        }
        d.input = input;
        if (controller != null) controller.hudObjects = d;

        BuildInputAreas(input);

        if (LaunchOptions.Current.ScreenshotPath is { } shot)
        {
            TestTrackCapture capture = director.AddComponent<TestTrackCapture>();
            capture.vehicle = controller;
            capture.shotBase = shot;
        }
    }

    /// <summary>Puts the race camera so the view centre is <see cref="CameraLead"/> ahead of and above the car, on the car's view ray.</summary>
    public static void PlaceRaceCamera(Transform camera, Vector3 car)
    {
        var target = new Vector3(car.X + CameraLead.X, car.Y + CameraLead.Y, car.Z);
        camera.Position = target - camera.Forward * RaceCameras.Distance;
    }

    /// <summary>The race's input areas on a screen canvas: swipe on the left, jump on the right, each with a soft hint.</summary>
    public static void BuildInputAreas(InputManager? input)
    {
        Camera uiCam = RaceCameras.BuildUiCamera();

        Canvas canvas = Ui.CreateCanvas("InputCanvas", uiCam);
        canvas.SceneObject.Layer = RenderLayers.UI;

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
