using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.AI;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.Effects;
using Tollyhums.Race.Hazards;
using Tollyhums.Race.Hud;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenery.Motion;
using Tollyhums.Scenes.Flow;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.RaceLayout;

/// <summary>
/// "RaceScene": the background camera with the bear's background, the race camera over the bear's track (filled with
/// pickups and hazards), the player's car from the bear's template and the villain's racer with its AI, the race
/// controller with its camera glides, the HUD (counters, super-jump bar, rev meter, pause button and panel, tutorial,
/// start banner) over the input areas, the special object beyond the finish, the heart celebration on the UI camera and
/// the opening curtain.
/// </summary>
public static class RaceScene
{
    /// <summary>Registers the templates the race needs besides the car, track and pickup templates.</summary>
    public static void Register()
    {
        BackgroundTemplates.Register();
        HazardTemplates.Register();
        if (!Templates.IsRegistered(VehicleTemplates.VillainTemplatePath)) VehicleTemplates.Register();
    }

    public static void Build()
    {
        FlowScenes.AddLoader();
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        RacePictures.UploadPainted(specialObject: true);

        KZSelectedBearSpawner spawner = ViewAndSpawner(out Camera cam);
        SceneObject special = SpecialObject();
        spawner.specialObjectRenderer = special.Transform.Find("Lift/Art")?.SceneObject.GetComponent<SpriteRenderer>();
        spawner.SceneObject.AddComponent<TrackObjectPlacer>().spawner = spawner;

        // The villain.
        SceneObject? villainTemplate = Resources.Load<SceneObject>(VehicleTemplates.VillainTemplatePath);
        SceneObject villainObj = villainTemplate != null ? SceneObject.Instantiate(villainTemplate) : new SceneObject("grimble_car") { Tag = "Enemy" };
        KZVehicleController? villain = villainObj.GetComponent<KZVehicleController>();
        AIEasy easy = villainObj.AddComponent<AIEasy>();
        AIMedium medium = villainObj.AddComponent<AIMedium>();
        AIHard hard = villainObj.AddComponent<AIHard>();
        AIManager ai = villainObj.AddComponent<AIManager>();
        ai.easyAI = easy;
        ai.mediumAI = medium;
        ai.hardAI = hard;
        EnemyBehaviour runner = villainObj.AddComponent<EnemyBehaviour>();
        runner.normalBehaviour = villain?.normalRunningVB;
        runner.rb = villain?.charRigidBody;
        RaceSkeleton? villainRider = null;
        if (villain?.skeletonBear != null)
        {
            villainRider = villain.skeletonBear.SceneObject.AddComponent<RaceSkeleton>();
            // The board the villain steps off at the finish is drawn by its racer's rig.
            villainRider.vehicleSkeleton = villain.skeletonCar;
        }

        // The race controller and its camera glides.
        var controllerObj = new SceneObject("GameController");
        PanZoomCameraController pz = controllerObj.AddComponent<PanZoomCameraController>();
        pz.panCamera = cam;
        GameController gc = controllerObj.AddComponent<GameController>();
        gc.enemyTransform = villainObj.Transform;
        gc.enemyController = villain;
        gc.enemySkeleton = villainRider;
        gc.specialObj = special;
        gc.heartCelebrations = Hearts();

        RaceHud hud = RaceHudLayout.Build(gc, runner);
        (PlayerSwipeController swipe, JumpArea jump, HoldDownScript hold) = InputAreas(hud.InputAreas);
        gc.transitionOverlay = Curtain(bear);

        RaceSceneWiring wiring = new SceneObject("RaceSceneWiring").AddComponent<RaceSceneWiring>();
        wiring.spawner = spawner;
        wiring.gameController = gc;
        wiring.villain = villain;
        wiring.easyAI = easy;
        wiring.mediumAI = medium;
        wiring.hardAI = hard;
        wiring.raceCamera = cam;
        wiring.hud = hud;
        wiring.swipe = swipe;
        wiring.jump = jump;
        wiring.hold = hold;

        if (LaunchOptions.Current.RaceFinish)
        {
            RaceFinishPreview preview = new SceneObject("RaceFinishPreview").AddComponent<RaceFinishPreview>();
            preview.enemy = villainObj.Transform;
            preview.gameController = gc;
            preview.screenshotPath = LaunchOptions.Current.ScreenshotPath;
        }
        if (LaunchOptions.Current.RaceStart && LaunchOptions.Current.ScreenshotPath is { } opening)
            new SceneObject("RaceStartPreview").AddComponent<RaceStartPreview>().screenshotPath = opening;
    }

    /// <summary>
    /// The race view and the bear's spawner: the still background camera first, the race camera over it, the UI camera
    /// on top (it draws the heart celebration; the HUD canvases are screen overlays); the spawner of the car, background
    /// and terrain, which acts before everything else.
    /// </summary>
    internal static KZSelectedBearSpawner ViewAndSpawner(out Camera raceCamera)
    {
        Camera bgCam = RaceCameras.BuildBackgroundCamera(380f, Color.FromHex("#bfe6ff"));
        var bgParent = new SceneObject("Background") { Layer = RenderLayers.Background };
        raceCamera = RaceCameras.BuildRaceCamera();
        RaceCameras.BuildUiCamera();

        var terrainParent = new SceneObject("TerrainParent");
        var playerParent = new SceneObject("PlayerParent");
        KZSelectedBearSpawner spawner = new SceneObject("KZSelectedBearSpawner").AddComponent<KZSelectedBearSpawner>();
        spawner.bearParent = playerParent.Transform;
        spawner.bgParent = bgParent.Transform;
        spawner.terrainParent = terrainParent.Transform;
        spawner.bgCamera = bgCam;
        spawner.playerIsBearObject = true;
        return spawner;
    }

    /// <summary>The bear's special object, shown beyond the finish when it is staged: the picture on a soft turning glow.</summary>
    private static SceneObject SpecialObject()
    {
        var o = new SceneObject("SpecialObject");
        // The race controller puts the root 50 above the ground beyond the line; the picture stands on it, bobbing.
        var lift = new SceneObject("Lift");
        lift.SetParent(o, false);
        lift.Transform.LocalPosition = new Vector3(0f, 150f, -2f);
        lift.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        var glowObj = new SceneObject("Glow");
        glowObj.SetParent(lift, false);
        SpriteRenderer glow = glowObj.AddComponent<SpriteRenderer>();
        glow.Sprite = HudArt.Glow;
        glow.Color = new Color(1f, 0.95f, 0.7f, 0.8f);
        glow.SortingOrder = 29;
        var art = new SceneObject("Art");
        art.SetParent(lift, false);
        SpriteRenderer r = art.AddComponent<SpriteRenderer>();
        r.Sprite = FlowArt.StarPicture(FlowArt.Gold, 180);
        r.SortingOrder = 30;
        art.AddComponent<ObjectHover>();
        o.AddComponent<SpecialObjectShow>().glow = glow;
        o.SetActive(false);
        return o;
    }

    /// <summary>Hearts rising over the whole screen, on the UI camera.</summary>
    private static SceneObject Hearts()
    {
        var root = new SceneObject("HeartCelebrations") { Layer = RenderLayers.UI };
        Sprite heart = Resources.Load<Sprite>("Pictures/HUD/heart") ?? FlowArt.Heart(FlowArt.Hex("#ff5f8f"), 96);
        for (int i = 0; i < 14; i++)
        {
            var h = new SceneObject($"Heart{i}") { Layer = RenderLayers.UI };
            h.SetParent(root, false);
            h.Transform.LocalPosition = new Vector3(-600f + i * 92f, -420f - (i * 137) % 500, 0f);
            SpriteRenderer r = h.AddComponent<SpriteRenderer>();
            r.Sprite = heart;
            r.SortingOrder = 40 + i;
            r.Color = i % 3 == 1 ? new Color(1f, 0.8f, 0.9f, 1f) : Color.White;
            CelebrationHeart c = h.AddComponent<CelebrationHeart>();
            c.speed = 110f + 23f * (i % 5);
            c.phase = i * 0.61f;
            c.sway = 20f + 6f * (i % 4);
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>The swipe area on the left (lanes) and the jump area on the right, under the HUD's counters and buttons.</summary>
    internal static (PlayerSwipeController, JumpArea, HoldDownScript) InputAreas(RectTransform parent)
    {
        RectTransform swipeRt = Ui.Create("SwipeArea", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        swipeRt.Set(new Vector2(0f, 0f), new Vector2(0.42f, 1f), new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        Ui.AddImage(swipeRt, null, new Color(1f, 1f, 1f, 0f));
        PlayerSwipeController swipe = swipeRt.SceneObject.AddComponent<PlayerSwipeController>();

        RectTransform jumpRt = Ui.Create("JumpArea", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        jumpRt.Set(new Vector2(0.42f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero);
        Ui.AddImage(jumpRt, null, new Color(1f, 1f, 1f, 0f));
        JumpArea jump = jumpRt.SceneObject.AddComponent<JumpArea>();
        HoldDownScript hold = jumpRt.SceneObject.AddComponent<HoldDownScript>();
        return (swipe, jump, hold);
    }

    /// <summary>The curtain the race opens behind: the bear's colour, slid away by the race controller at the start.</summary>
    internal static SceneObject Curtain(BearSelectionModel? bear)
    {
        Canvas canvas = Ui.CreateCanvas("TransitionOverlay", null, 100);
        canvas.ReferenceResolution = RaceHudLayout.ReferenceResolution;
        RectTransform curtain = Ui.CreateStretched("Curtain", canvas);
        Color c = bear != null ? FlowArt.BearColors(bear.bearType).fav : FlowArt.Hex("#ff9ac8");
        Ui.AddImage(curtain, null, Color.Lerp(c, Color.White, 0.35f)).RaycastTarget = false;
        RectTransform face = Ui.Create("Face", curtain, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        Bear_Type shown = bear?.bearType ?? Bear_Type.jibbetbear;
        Image faceImage = Ui.AddImage(face, Resources.Load<Sprite>(BearPictures.FacePath(shown)) ?? FlowArt.BearFace(shown, 240), Color.White);
        faceImage.RaycastTarget = false;
        faceImage.PreserveAspect = true;
        TransitionOverlay overlay = canvas.SceneObject.AddComponent<TransitionOverlay>();
        overlay.curtain = curtain;
        return canvas.SceneObject;
    }
}
