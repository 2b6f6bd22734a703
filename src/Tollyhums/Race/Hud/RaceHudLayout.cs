using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Pickups;
using Tollyhums.Scenery.Motion;
using Tollyhums.StandInArt;

namespace Tollyhums.Race.Hud;

/// <summary>
/// Builds the race HUD into the scene being built: the HUD canvas with a counter per collectable kind (shown for the
/// selected bear's kinds only), the super-jump bar, the rev meter, the pause button, the tap-to-jump overlay and the
/// "Ready? GO!" banner; the pause panel on its own canvas; the race-start sequence; and the pickup counter. When a race
/// controller is given, its HUD, pause panel and tutorial are set and the buttons call it.
/// </summary>
public static class RaceHudLayout
{
    public const string HudCanvasName = CoinPickup.HudCanvasName;
    public const string PausePanelName = "PausePanel";
    /// <summary>Design size of the HUD in canvas units; the canvas scales it to the window.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);
    /// <summary>Lights of the rev meter.</summary>
    public const int RevLights = 5;
    /// <summary>Super jumps a full bar shows.</summary>
    public const int SuperJumpBarMax = 10;

    private static readonly CollectableObjectType[] CounterKinds =
    {
        CollectableObjectType.StarYellow, CollectableObjectType.Cherry, CollectableObjectType.Diamond, CollectableObjectType.Gem,
        CollectableObjectType.Milkshake, CollectableObjectType.Seashell, CollectableObjectType.Acorn, CollectableObjectType.Cupcake,
        CollectableObjectType.Icecream, CollectableObjectType.Balloon, CollectableObjectType.Soccerball, CollectableObjectType.ToyHammer,
        CollectableObjectType.TeddyBear,
    };

    /// <param name="gameController">The race controller the buttons call (null in scenes without one).</param>
    /// <param name="enemyBehaviour">The villain's runner (an <see cref="IEnemyRunner"/>), started and stopped by the race start.</param>
    /// <param name="addPickupController">Also place the pickup counter (from its template) in the scene.</param>
    public static RaceHud Build(GameController? gameController, IEnemyRunner? enemyBehaviour = null, bool addPickupController = true)
    {
        PickupObjectsController? pickups = null;
        if (addPickupController && Resources.Load<SceneObject>(PickupTemplates.ControllerPath) is { } controllerTemplate)
            pickups = SceneObject.Instantiate(controllerTemplate).GetComponent<PickupObjectsController>();

        Canvas canvas = Ui.CreateCanvas(HudCanvasName, null, 0);
        Scale(canvas);
        HUDObjects hud = canvas.SceneObject.AddComponent<HUDObjects>();
        hud.hudCanvasTransform = canvas.RectTransform;

        RectTransform inputs = Ui.CreateStretched("InputAreas", canvas);

        // Top left: pause, then the counters in a row.
        Button pause = RoundButton("PauseButton", canvas.RectTransform, new Vector2(0, 1), new Vector2(40, -36), 150, "pause");
        RectTransform pauseRt = RectTransform.Of(pause.SceneObject);
        pauseRt.Pivot = new Vector2(0, 1);
        pauseRt.AnchoredPosition = new Vector2(40, -36);

        RectTransform row = Ui.Create("Counters", canvas, new Vector2(0, 1), new Vector2(226, -50), new Vector2(1100, 110));
        HudRowLayout rowLayout = row.SceneObject.AddComponent<HudRowLayout>();
        rowLayout.spacing = 44f;
        rowLayout.reserveRight = 560f;
        foreach (CollectableObjectType kind in CounterKinds)
        {
            (RectTransform root, Text label) = Counter(row, kind);
            hud.SetCounter(kind, root, label);
        }

        Button superJump = BuildSuperJumpBar(canvas.RectTransform, hud);
        RevMeterBehaviour meter = BuildRevMeter(canvas.RectTransform);
        SceneObject tutorial = BuildTutorial(canvas.RectTransform);
        RaceStartBanner banner = BuildBanner(canvas.RectTransform);

        (SceneObject panel, PauseMenu menu) = BuildPausePanel(gameController);

        var startObj = new SceneObject("RaceStart");
        RaceStartScript start = startObj.AddComponent<RaceStartScript>();
        start.enemyBehaviour = enemyBehaviour;

        if (gameController != null)
        {
            pause.OnClick.AddListener(gameController.PauseButtonPressed);
            canvas.SceneObject.AddComponent<PauseKey>().gameController = gameController;
            // The player's vehicle is looked up at the tap: the race scene may set it after the HUD is built.
            superJump.OnClick.AddListener(() => gameController.playerController?.SuperJump());
            gameController.hudObjects = hud;
            gameController.pausePanel = panel;
            gameController.tutorial = tutorial;
        }

        return new RaceHud
        {
            HudCanvas = canvas, Hud = hud, RevMeter = meter, SuperJumpButton = superJump, PauseButton = pause, PausePanel = panel, PauseMenu = menu,
            Tutorial = tutorial, InputAreas = inputs, RaceStart = start, StartBanner = banner, Pickups = pickups,
        };
    }

    private static void Scale(Canvas canvas)
    {
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
    }

    private static (RectTransform root, Text label) Counter(RectTransform row, CollectableObjectType kind)
    {
        string word = PickupObjectsController.IsStar(kind) ? "Star" : kind.ToString();
        RectTransform root = Ui.Create("Counter" + word, row, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(206, 100));
        Ui.AddImage(root, HudArt.CounterPanel, Color.White, ImageType.Sliced).RaycastTarget = false;
        HudPop pop = root.SceneObject.AddComponent<HudPop>();
        RectTransform icon = Ui.Create("Icon", root, new Vector2(0, 0.5f), new Vector2(-22, 2), new Vector2(124, 124));
        Ui.AddImage(icon, HudArt.Icon(kind), Color.White).RaycastTarget = false;
        RectTransform labelRt = Ui.Create("Count", root, new Vector2(1, 0.5f), new Vector2(-14, 3), new Vector2(100, 90));
        Text label = Ui.AddText(labelRt, "0", 70, HudArt.Ink);
        label.Wrap = false;
        label.PrepareGlyphs("0123456789", 1f + pop.amount);
        root.SceneObject.SetActive(false);
        return (root, label);
    }

    /// <summary>The super-jump bar's frame, fill and icon: a 480 x 136 rectangle at <paramref name="position"/> of its anchor.</summary>
    public static (RectTransform bar, Slider slider, Image icon) SuperJumpBarParts(string name, RectTransform parent, Vector2 anchor, Vector2 position)
    {
        RectTransform bar = Ui.Create(name, parent, anchor, position, new Vector2(480, 136));
        RectTransform sliderRt = Ui.Create("SuperJumpSlider", bar, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(400, 84));
        Ui.AddImage(sliderRt, HudArt.BarFrame, Color.White, ImageType.Sliced).RaycastTarget = false;
        Slider slider = sliderRt.SceneObject.AddComponent<Slider>();
        // A counter shown as a bar, not a control: no dragging, and no greyed "disabled" look on its frame.
        slider.Interactable = false;
        slider.Colors = new ColorBlock { Normal = Color.White, Highlighted = Color.White, Pressed = Color.White, Disabled = Color.White };
        slider.MinValue = 0;
        slider.MaxValue = SuperJumpBarMax;
        slider.WholeNumbers = true;
        RectTransform fillArea = Ui.CreateStretched("FillArea", sliderRt, 14);
        RectTransform fill = Ui.CreateStretched("Fill", fillArea);
        Ui.AddImage(fill, HudArt.BarFill, Color.White, ImageType.Sliced).RaycastTarget = false;
        slider.FillRect = fill;
        RectTransform icon = Ui.Create("SuperJumpIcon", bar, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(136, 136));
        Image iconImage = Ui.AddImage(icon, HudArt.SuperJumpIcon, Color.White);
        iconImage.RaycastTarget = false;
        return (bar, slider, iconImage);
    }

    private static Button BuildSuperJumpBar(RectTransform canvas, HUDObjects hud)
    {
        (RectTransform bar, Slider slider, Image iconImage) = SuperJumpBarParts("SuperJumpBar", canvas, new Vector2(1, 1), new Vector2(-40, -34));
        RectTransform icon = RectTransform.Of(iconImage.SceneObject);
        RectTransform badge = Ui.Create("SuperJumpBadge", icon, new Vector2(1, 0), new Vector2(18, -14), new Vector2(76, 76));
        badge.Pivot = new Vector2(0.5f, 0.5f);
        Ui.AddImage(badge, HudArt.Badge, Color.White).RaycastTarget = false;
        RectTransform countRt = Ui.CreateStretched("SuperJumpCount", badge);
        countRt.AnchoredPosition = new Vector2(0, 2);
        Text count = Ui.AddText(countRt, "0", 54, Color.White);
        count.Wrap = false;
        hud.superJumpCount = slider;
        hud.superJumpCountLabel = count;
        // The whole bar takes taps, above the slider (which would keep them for itself).
        Ui.CreateStretched("SuperJumpTapArea", bar).SceneObject.AddComponent<HudHitArea>();
        Button button = bar.SceneObject.AddComponent<Button>();
        button.TargetGraphic = iconImage;
        button.PressedScale = 0.92f;
        return button;
    }

    private static RevMeterBehaviour BuildRevMeter(RectTransform canvas)
    {
        // The panel's pictures hold a light every 60 units from 30 in, at 1.6 times their size here.
        const float k = 1.6f, bulb = 48f * k, step = 60f * k, margin = 30f * k;
        float width = margin * 2f + step * (RevLights - 1);
        RectTransform root = Ui.Create("RevMeter", canvas, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(width, 72f * k));
        Ui.AddImage(root, HudArt.MeterHousing, Color.White, ImageType.Sliced).RaycastTarget = false;
        RevMeterBehaviour meter = root.SceneObject.AddComponent<RevMeterBehaviour>();
        float x0 = -width / 2f + margin;
        for (int i = 0; i < RevLights; i++)
        {
            RectTransform off = Ui.Create($"Off{i}", root, new Vector2(0.5f, 0.5f), new Vector2(x0 + i * step, 0), new Vector2(bulb, bulb));
            Ui.AddImage(off, HudArt.BulbOff, Color.White).RaycastTarget = false;
        }
        // Light i shows the meter at level i: every light up to i lit, each in its own colour from green to red.
        meter.Revs = new SceneObject[RevLights];
        for (int level = 0; level < RevLights; level++)
        {
            RectTransform lightRt = Ui.CreateStretched($"Light{level}", root);
            for (int i = 0; i <= level; i++)
            {
                RectTransform on = Ui.Create($"Lit{i}", lightRt, new Vector2(0.5f, 0.5f), new Vector2(x0 + i * step, 0), new Vector2(bulb * 1.15f, bulb * 1.15f));
                Ui.AddImage(on, HudArt.BulbOn(i, RevLights), Color.White).RaycastTarget = false;
            }
            lightRt.SceneObject.SetActive(false);
            meter.Revs[level] = lightRt.SceneObject;
        }
        return meter;
    }

    private static SceneObject BuildTutorial(RectTransform canvas)
    {
        RectTransform root = Ui.Create("Tutorial", canvas, new Vector2(0.72f, 0.32f), Vector2.Zero, new Vector2(340, 400));
        TutorialHand anim = root.SceneObject.AddComponent<TutorialHand>();
        RectTransform ripple = Ui.Create("Ripple", root, new Vector2(0.5f, 0.5f), new Vector2(-20, 30), new Vector2(220, 220));
        ripple.Pivot = new Vector2(0.5f, 0.5f);
        anim.ripple = Ui.AddImage(ripple, HudArt.TutorialTap, new Color(1f, 1f, 1f, 0.7f));
        anim.ripple.RaycastTarget = false;
        // The hand's fingertip rests on the ripple's centre.
        RectTransform hand = Ui.Create("Hand", root, new Vector2(0.5f, 0.5f), new Vector2(-20, 30), new Vector2(210, 255));
        hand.Pivot = new Vector2(0.36f, 0.94f);
        Ui.AddImage(hand, HudArt.TutorialHand, Color.White).RaycastTarget = false;
        anim.hand = hand;
        RectTransform word = Ui.Create("Tap", root, new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(340, 110));
        Text t = Ui.AddText(word, "Tap!", 92, Color.White);
        t.ShadowColor = new Color(0.35f, 0.16f, 0.42f, 0.8f);
        t.ShadowOffset = new Vector2(4, -5);
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    private static RaceStartBanner BuildBanner(RectTransform canvas)
    {
        RectTransform root = Ui.Create("RaceStartBanner", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(1000, 300));
        root.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Text t = Ui.AddText(root, "Ready?", 190, Color.FromHex("#ffd23f"));
        t.Wrap = false;
        t.ShadowColor = new Color(0.55f, 0.2f, 0.45f, 0.9f);
        t.ShadowOffset = new Vector2(7, -9);
        RaceStartBanner banner = root.SceneObject.AddComponent<RaceStartBanner>();
        banner.label = t;
        return banner;
    }

    private static (SceneObject panel, PauseMenu menu) BuildPausePanel(GameController? gc)
    {
        Canvas canvas = Ui.CreateCanvas(PausePanelName, null, 50);
        Scale(canvas);
        PauseMenu menu = canvas.SceneObject.AddComponent<PauseMenu>();
        // Only while the panel shows: in the race itself A jumps.
        canvas.SceneObject.AddComponent<Menus.GamepadMenuFocus>();
        menu.gameController = gc;

        Image dim = Ui.AddImage(Ui.CreateStretched("Dim", canvas), null, new Color(0.2f, 0.1f, 0.32f, 0.55f));
        dim.RaycastTarget = true;
        RectTransform board = Ui.Create("Board", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(1040, 720));
        // The board's picture (4 MB decoded) is loaded when a pause first shows it, not with every race.
        menu.board = Ui.AddImage(board, null, Color.White, ImageType.Sliced);
        // The title sits on the board's ribbon.
        RectTransform titleRt = Ui.Create("Title", board, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(800, 110));
        titleRt.Pivot = new Vector2(0.5f, 1f);
        titleRt.AnchoredPosition = new Vector2(0, -22);
        Text title = Ui.AddText(titleRt, "Paused", 84, Color.FromHex("#8a4b12"));
        title.Wrap = false;

        Button home = RoundButton("HomeButton", board, new Vector2(0.5f, 0.5f), new Vector2(-320, 0), 200, "home");
        Button resume = RoundButton("ResumeButton", board, new Vector2(0.5f, 0.5f), new Vector2(0, 0), 260, "resume");
        Button restart = RoundButton("RestartButton", board, new Vector2(0.5f, 0.5f), new Vector2(320, 0), 200, "restart");
        Button music = RoundButton("MusicButton", board, new Vector2(0.5f, 0f), new Vector2(-95, 120), 150, "music");
        Button sound = RoundButton("SoundButton", board, new Vector2(0.5f, 0f), new Vector2(95, 120), 150, "sound");
        menu.musicToggleImage = music.TargetGraphic as Image;
        menu.soundsToggleImage = sound.TargetGraphic as Image;
        menu.musicOn = HudArt.Button("music");
        menu.musicOff = HudArt.Button("music_off");
        menu.soundsOn = HudArt.Button("sound");
        menu.soundsOff = HudArt.Button("sound_off");

        home.OnClick.AddListener(menu.HomeButtonPressed);
        restart.OnClick.AddListener(menu.RestartButtonPressed);
        music.OnClick.AddListener(menu.MusicButtonPressed);
        sound.OnClick.AddListener(menu.SoundButtonPressed);
        if (gc != null) resume.OnClick.AddListener(gc.ResumeButtonPressed);
        return (canvas.SceneObject, menu);
    }

    private static Button RoundButton(string name, Component parent, Vector2 anchor, Vector2 pos, float size, string icon)
    {
        RectTransform rt = Ui.Create(name, parent, anchor, pos, new Vector2(size, size));
        rt.Set(anchor, anchor, new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        Image img = Ui.AddImage(rt, HudArt.Button(icon), Color.White);
        img.PreserveAspect = true;
        Button b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedScale = 0.9f;
        return b;
    }
}
