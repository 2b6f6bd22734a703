using System.Numerics;
using Tollyhums.Audio;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Platform;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Motion;
using Tollyhums.Scenes.RaceLayout;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// Layouts of the flow's scenes: the first scene, the splash, the loading scene and the video scene, plus stand-in
/// layouts of the main screen and the race end until their own screens replace them. Every scene that can
/// be entered first carries a <see cref="GameLoader"/>, so starting anywhere yields the persistent objects once.
/// </summary>
public static class FlowScenes
{
    /// <summary>Template paths of the persistent objects the loader spawns.</summary>
    public const string SettingsTemplatePath = "Persistent/SettingsController";
    public const string AudioTemplatePath = "Persistent/AudioController";
    public const string SuperJumpTemplatePath = "Persistent/SuperJumpController";

    /// <summary>Half the view height in world units; with the 1280x720 reference screen one unit is one pixel.</summary>
    public const float ViewHalfHeight = 360f;

    /// <summary>Opacity of a trophy slot on the main screen whose race is not won yet.</summary>
    public const float EmptyTrophyAlpha = 0.4f;

    public static void RegisterAll()
    {
        Templates.Register(SettingsTemplatePath, BuildSettingsTemplate);
        Templates.Register(AudioTemplatePath, AudioControllerTemplate.Build);
        SceneManager.Register(SceneNames.Startup, BuildStartup);
        SceneManager.Register(SceneNames.Splash, BuildSplash);
        SceneManager.Register(SceneNames.MainScreen, MainScreenLayout.Build);
        SceneManager.Register(SceneNames.LoadingScene, BuildLoading);
        SceneManager.Register(SceneNames.RaceScene, RaceScene.Build);
        SceneManager.Register(SceneNames.RaceEndScene, RaceEndLayout.Build);
        StandingBearTemplates.Register();
        SettingsLayout.Register();
        SceneManager.Register(SceneNames.PlayIntroVideo, BuildVideo);
    }

    private static SceneObject BuildSettingsTemplate()
    {
        var o = new SceneObject("SettingsController");
        o.AddComponent<SettingsBehaviour>().bearPrefabsList = BearSelectionList.Load();
        return o;
    }

    // ---------------- shared pieces ----------------

    /// <summary>The loader, configured with whichever persistent templates exist.</summary>
    public static GameLoader AddLoader()
    {
        var o = new SceneObject("GameLoader");
        GameLoader l = o.AddComponent<GameLoader>();
        l.SettingsController = Resources.Load<SceneObject>(SettingsTemplatePath);
        // A persistent object whose template is not registered (a test's choice) is skipped.
        if (Templates.IsRegistered(AudioTemplatePath)) l.AudioController = Resources.Load<SceneObject>(AudioTemplatePath);
        if (Templates.IsRegistered(SuperJumpTemplatePath)) l.SuperJumpPrefab = Resources.Load<SceneObject>(SuperJumpTemplatePath);
        return l;
    }

    public static Camera AddCamera(Color background, string name = "MainCamera")
    {
        var o = new SceneObject(name) { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 0, -100);
        Camera cam = o.AddComponent<Camera>();
        cam.OrthographicSize = ViewHalfHeight;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>A gradient that fills the reference view (wider screens see its stretched edges).</summary>
    public static SceneObject AddBackdrop(Color top, Color bottom, SceneObject? parent = null, int layer = 0)
    {
        var o = new SceneObject("Backdrop") { Layer = layer };
        if (parent != null) o.SetParent(parent, false);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = FlowArt.Gradient(top, bottom);
        r.SortingOrder = -100;
        o.Transform.LocalPosition = new Vector3(0, 0, 50);
        o.Transform.LocalScale = new Vector3(2400f / 4f, 2f * ViewHalfHeight / 128f + 0.2f, 1f);
        return o;
    }

    public static SceneObject AddSprite(string name, Sprite sprite, Vector3 position, int order = 0, SceneObject? parent = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        if (parent != null) o.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return o;
    }

    public static PlaceholderButton AddButton(string name, Sprite sprite, Vector3 position, Action onClick, Key shortcut = Key.None,
        Camera? viewCamera = null, SceneObject? parent = null, int layer = 0, int order = 20)
    {
        SceneObject o = AddSprite(name, sprite, position, order, parent, layer);
        PlaceholderButton b = o.AddComponent<PlaceholderButton>();
        b.radius = sprite.Size.X * 0.46f;
        b.onClick = onClick;
        b.shortcut = shortcut;
        b.viewCamera = viewCamera;
        b.phase = position.X * 0.01f;
        return b;
    }

    private static void AddClouds()
    {
        var rng = new Random(7);
        for (int i = 0; i < 4; i++)
        {
            SceneObject c = AddSprite($"Cloud{i}", FlowArt.Cloud(200 + i * 30), new Vector3(-520 + i * 340, 200 + rng.Next(0, 110), 10), -50);
            Bobbing b = c.AddComponent<Bobbing>();
            b.height = 8f; b.speed = 0.6f; b.sway = 1f; b.phase = i;
        }
    }

    /// <summary>A shipped portrait, or the painted stand-in face when the picture is missing.</summary>
    public static Sprite Portrait(string path, Bear_Type bear) => Resources.Load<Sprite>(path) ?? FlowArt.BearFace(bear, 160);

    // ---------------- scenes ----------------

    private static void BuildStartup()
    {
        AddLoader();
        AddCamera(FlowArt.Hex("#fff6e6"));
        AddBackdrop(FlowArt.Hex("#fff6e6"), FlowArt.Hex("#ffe2c4"));
        // The plug-in's answers arrive on the bridge by its name; the sequence opens the splash once storage is answered.
        new SceneObject(AndroidPermissionsController.PERMISSION_GRANTER).AddComponent<AndroidPermissionsController>();
        new SceneObject("AndroidPermissions").AddComponent<AndroidPermissions>();
    }

    private static void BuildSplash()
    {
        AddLoader();
        AddCamera(FlowArt.Hex("#ffe9a8"));
        AddBackdrop(FlowArt.Hex("#ffd36b"), FlowArt.Hex("#fff3d0"));
        SceneObject star = AddSprite("SplashStar", FlowArt.StarPicture(FlowArt.Hex("#ffb92e"), 260), new Vector3(0, -70, 0), 1);
        Bobbing sb = star.AddComponent<Bobbing>();
        sb.height = 10f; sb.speed = 1.2f; sb.sway = 4f;
        for (int i = 0; i <= (int)Bear_Type.snorvel; i++)
        {
            float a = MathF.PI * (0.93f - i * 0.172f);
            SceneObject face = AddSprite($"SplashBear_{(Bear_Type)i}", Portrait(BearPictures.FacePath((Bear_Type)i), (Bear_Type)i),
                new Vector3(MathF.Cos(a) * 480f, MathF.Sin(a) * 330f - 140f, 0), 2);
            face.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);
            Bobbing b = face.AddComponent<Bobbing>();
            b.height = 22f; b.speed = 3f; b.phase = i * 0.6f;
        }
        new SceneObject("Splash").AddComponent<SplashScreen>().nextScene = SceneNames.MainScreen;
    }

    /// <summary>Paints the loading picture's own pictures (safe on a worker thread: only the painted pictures' cache is
    /// touched), so a run that opens on it finds them painted.</summary>
    public static void PaintLoadingPicture()
    {
        FlowArt.Gradient(FlowArt.Hex("#bfa8ff"), FlowArt.Hex("#f0e8ff"));
        LoadingStar();
        LoadingScreen.MarkPicture();
    }

    private static Sprite LoadingStar() => FlowArt.StarPicture(FlowArt.Hex("#ffd23f"), 70);

    private static void BuildLoading()
    {
        AddLoader();
        AddCamera(FlowArt.Hex("#d9ccff"));
        AddBackdrop(FlowArt.Hex("#bfa8ff"), FlowArt.Hex("#f0e8ff"));
        // The bear the child chose, dressed, hopping while the next screen loads.
        var bear = new SceneObject("LoadingBear");
        bear.Transform.LocalPosition = new Vector3(0, -210, 0);
        bear.Transform.LocalScale = new Vector3(1.45f, 1.45f, 1f);
        bear.AddComponent<BearPortrait>().picture = BearPortrait.Picture.Standing;
        Bobbing b = bear.AddComponent<Bobbing>();
        b.height = 40f; b.speed = 4f; b.sway = 5f;
        SceneObject star = AddSprite("LoadingStar", LoadingStar(), new Vector3(0, 190, 0), 3);
        Bobbing sb = star.AddComponent<Bobbing>();
        sb.height = 0f; sb.spin = 90f; sb.sway = 0f;
        new SceneObject("Loading").AddComponent<LoadingScreen>();
    }

    /// <summary>The sign shown instead of a dead screen when no bear could be read; switched off until then. It has a
    /// canvas of its own above the main screen's, so it is never behind the cards it fades.</summary>
    public static void AddCatalogueProblemSign()
    {
        var holder = new SceneObject("CatalogueProblem");
        Canvas canvas = Ui.CreateCanvas("ProblemSign", sortingOrder: 50);
        canvas.ReferenceResolution = RaceEndLayout.ReferenceResolution;
        canvas.MatchWidthOrHeight = 1f;
        canvas.SceneObject.SetParent(holder, false);
        SceneObject sign = canvas.SceneObject;
        RectTransform panel = Ui.Create("ProblemPanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 15), new Vector2(930, 570));
        Ui.AddImage(panel, FlowArt.Panel(FlowArt.Hex("#fff6e0"), 620, 380), Color.White);
        RectTransform bear = Ui.Create("ProblemBear", panel, new Vector2(0.5f, 0.5f), new Vector2(-195, 75), new Vector2(260, 260));
        Image bearImage = Ui.AddImage(bear, Portrait(BearPictures.FacePath(Bear_Type.mopwick), Bear_Type.mopwick), Color.White);
        bearImage.PreserveAspect = true;
        RectTransform badge = Ui.Create("ProblemBadge", panel, new Vector2(0.5f, 0.5f), new Vector2(195, 90), new Vector2(180, 180));
        Ui.AddImage(badge, FlowArt.ProblemBadge(120), Color.White);
        // The note is for a parent: children read the pictures.
        RectTransform note = Ui.Create("Note", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(880f, 200f));
        Ui.AddText(note, CatalogueProblemSign.ParentNote, 50, FlowArt.Hex("#7a3b1e"));
        sign.SetActive(false);
        holder.AddComponent<CatalogueProblemSign>().sign = sign;
    }

    private static void BuildVideo()
    {
        AddLoader();
        Camera cam = AddCamera(Color.Black);
        var screenObj = new SceneObject("VideoScreen");
        screenObj.SetParent(cam.SceneObject, false);
        screenObj.Transform.LocalPosition = new Vector3(0, 0, 100);
        SpriteRenderer r = screenObj.AddComponent<SpriteRenderer>();
        new SceneObject("VideoPlayer").AddComponent<VideoPlayer>().screen = r;
    }
}
