using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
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
        SceneManager.Register(SceneNames.Startup, BuildStartup);
        SceneManager.Register(SceneNames.Splash, BuildSplash);
        SceneManager.Register(SceneNames.MainScreen, BuildMainScreen);
        SceneManager.Register(SceneNames.LoadingScene, BuildLoading);
        SceneManager.Register(SceneNames.RaceScene, RaceScene.Build);
        SceneManager.Register(SceneNames.RaceEndScene, BuildRaceEnd);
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
        // Audio and super jumps arrive with their subsystems; until a template is registered the loader skips them.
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

    // ---------------- scenes ----------------

    private static void BuildStartup()
    {
        AddLoader();
        AddCamera(FlowArt.Hex("#fff6e6"));
        AddBackdrop(FlowArt.Hex("#fff6e6"), FlowArt.Hex("#ffe2c4"));
        new SceneObject("Startup").AddComponent<StartupScreen>();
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
            SceneObject face = AddSprite($"SplashBear_{(Bear_Type)i}", FlowArt.BearFace((Bear_Type)i, 130),
                new Vector3(MathF.Cos(a) * 480f, MathF.Sin(a) * 330f - 140f, 0), 2);
            Bobbing b = face.AddComponent<Bobbing>();
            b.height = 22f; b.speed = 3f; b.phase = i * 0.6f;
        }
        new SceneObject("Splash").AddComponent<SplashScreen>().nextScene = SceneNames.MainScreen;
    }

    private static void BuildLoading()
    {
        AddLoader();
        AddCamera(FlowArt.Hex("#d9ccff"));
        AddBackdrop(FlowArt.Hex("#bfa8ff"), FlowArt.Hex("#f0e8ff"));
        Bear_Type[] trio = { Bear_Type.zolbin, Bear_Type.tovarine, Bear_Type.pemblebear };
        for (int i = 0; i < trio.Length; i++)
        {
            SceneObject face = AddSprite($"LoadingBear{i}", FlowArt.BearFace(trio[i], 120), new Vector3(-170 + i * 170, -10, 0), 2);
            Bobbing b = face.AddComponent<Bobbing>();
            b.height = 48f; b.speed = 4f; b.sway = 8f; b.phase = i * 0.9f;
        }
        SceneObject star = AddSprite("LoadingStar", FlowArt.StarPicture(FlowArt.Hex("#ffd23f"), 70), new Vector3(0, 190, 0), 3);
        Bobbing sb = star.AddComponent<Bobbing>();
        sb.height = 0f; sb.spin = 90f; sb.sway = 0f;
        new SceneObject("Loading").AddComponent<LoadingScreen>();
    }

    /// <summary>The sign shown instead of a dead screen when no bear could be read; switched off until then.</summary>
    private static void AddCatalogueProblemSign()
    {
        var holder = new SceneObject("CatalogueProblem");
        var sign = new SceneObject("Sign");
        sign.SetParent(holder, false);
        AddSprite("ProblemPanel", FlowArt.Panel(FlowArt.Hex("#fff6e0"), 620, 380), new Vector3(0, 10, -5), 40, sign);
        SceneObject bear = AddSprite("ProblemBear", FlowArt.BearFace(Bear_Type.mopwick, 170), new Vector3(-130, 50, -6), 41, sign);
        Bobbing b = bear.AddComponent<Bobbing>();
        b.height = 6f; b.speed = 1.2f; b.sway = 3f;
        AddSprite("ProblemBadge", FlowArt.ProblemBadge(120), new Vector3(130, 60, -6), 42, sign);
        // The note is for a parent: children read the pictures.
        Canvas canvas = Ui.CreateCanvas("ProblemNote", sortingOrder: 50);
        canvas.SceneObject.SetParent(sign, false);
        RectTransform note = Ui.Create("Note", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -190f), new Vector2(1150f, 200f));
        Ui.AddText(note, CatalogueProblemSign.ParentNote, 62, FlowArt.Hex("#7a3b1e"));
        sign.SetActive(false);
        holder.AddComponent<CatalogueProblemSign>().sign = sign;
    }

    private static void BuildMainScreen()
    {
        AddLoader();
        AddCamera(FlowArt.Hex("#bfe6ff"));
        AddBackdrop(FlowArt.Hex("#8fd3ff"), FlowArt.Hex("#e6f7ff"));
        AddClouds();
        SceneObject meadow = AddSprite("Meadow", FlowArt.Hills(FlowArt.Hex("#8fdc6a"), 640, 200), new Vector3(0, -360, 5), -10);
        SpriteRenderer mr = meadow.GetComponent<SpriteRenderer>()!;
        mr.DrawMode = SpriteDrawMode.Tiled;
        mr.Size = new Vector2(2560f, mr.Sprite!.Size.Y);
        var screen = new SceneObject("MainScreen").AddComponent<PlaceholderMainScreen>();
        AddCatalogueProblemSign();
        // Carousel order, left to right.
        Bear_Type[] order = { Bear_Type.zolbin, Bear_Type.jibbetbear, Bear_Type.pemblebear, Bear_Type.tovarine, Bear_Type.mopwick, Bear_Type.snorvel };
        Key[] keys = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6 };
        for (int i = 0; i < order.Length; i++)
        {
            Bear_Type bear = order[i];
            float x = -525f + i * 210f;
            AddSprite($"Cell_{bear}", FlowArt.Panel(Color.Lerp(FlowArt.BearColors(bear).fav, Color.White, 0.7f), 190, 300), new Vector3(x, -20, 2), 0);
            AddButton($"Bear_{bear}", FlowArt.BearFace(bear, 170), new Vector3(x, 30, 0), () => screen.ChooseBear(bear), keys[i], order: 5);
            string? word = KZUtility.BearStringForType(bear);
            string[] suffix = { "_easy", "_medium", "_hard" };
            Color[] cup = { FlowArt.Bronze, FlowArt.Silver, FlowArt.Gold };
            for (int t = 0; t < 3; t++)
            {
                bool won = Preferences.GetString(word + suffix[t]) == "won";
                SceneObject slot = AddSprite($"Trophy_{bear}{suffix[t]}", FlowArt.Cup(won ? cup[t] : FlowArt.Empty, 44), new Vector3(x - 52 + t * 52, -110, 0), 6);
                // A race not yet won shows a faint ghost of its cup, so a won silver cup never looks like an empty slot.
                if (!won) slot.GetComponent<SpriteRenderer>()!.Color = new Color(1f, 1f, 1f, EmptyTrophyAlpha);
            }
        }
    }

    private static void BuildRaceEnd()
    {
        AddLoader();
        AddCamera(FlowArt.Hex("#fff0b8"));
        AddBackdrop(FlowArt.Hex("#ffd86b"), FlowArt.Hex("#fff7dc"));
        SceneObject face = AddSprite("Bear", FlowArt.BearFace(Bear_Type.jibbetbear, 230), new Vector3(-260, 10, 0), 2);
        face.AddComponent<BearPortrait>().size = 230;
        Bobbing fb = face.AddComponent<Bobbing>();
        fb.height = 26f; fb.speed = 3.2f;
        SceneObject trophy = AddSprite("Trophy", FlowArt.Cup(FlowArt.Bronze, 280), new Vector3(170, 40, 0), 2);
        Bobbing tb = trophy.AddComponent<Bobbing>();
        tb.height = 8f; tb.speed = 1.4f; tb.sway = 3f;
        for (int i = 0; i < 5; i++)
        {
            SceneObject st = AddSprite($"Sparkle{i}", FlowArt.StarPicture(FlowArt.Hex("#fff27a"), 44),
                new Vector3(170 + MathF.Cos(i * 1.256f) * 190f, 40 + MathF.Sin(i * 1.256f) * 170f, 0), 3);
            Bobbing b = st.AddComponent<Bobbing>();
            b.height = 12f; b.spin = 60f; b.phase = i;
        }
        var screen = new SceneObject("RaceEnd").AddComponent<PlaceholderRaceEnd>();
        screen.trophyRenderer = trophy.GetComponent<SpriteRenderer>();
        AddButton("HomeButton", FlowArt.Button("home", FlowArt.Hex("#5aa8f0"), 110), new Vector3(-90, -270, 0), screen.HomePressed, Key.H);
        AddButton("RestartButton", FlowArt.Button("restart", FlowArt.Hex("#ff9a3c"), 110), new Vector3(90, -270, 0), screen.RestartPressed, Key.R);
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
