using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenes.Flow;
using Tollyhums.Scenes.RaceLayout;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;

namespace Tollyhums.Scenes.CustomizationLayout;

/// <summary>
/// "Customization": the selected bear in its car on a showroom floor before its morning landscape, the four tab buttons
/// down the right edge with the marker behind the open one, the shelf of item icons (four rows, scrolled sideways) or
/// the open mini-game's panel, the race button with the three level cups, the home and camera buttons, the super-jump
/// bar of the food game and the opening curtain.
/// </summary>
public static class CustomizationScene
{
    public const string CellTemplatePath = "Customization/ScrollViewItem";
    /// <summary>Design size of the screen's canvas.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);
    /// <summary>Icon tiles of the shelf and how many rows it shows.</summary>
    public static readonly Vector2 CellSize = new(180f, 180f);
    public const int ShelfRows = 4;
    public const float IconSize = 160f;
    /// <summary>Where the car stands (world units) and how large it is shown.</summary>
    public static readonly Vector3 CarPlace = new(-290f, -205f, 0f);
    public const float CarScale = 1.15f;
    public const float LandscapeScale = 0.7f;
    public const float Horizon = -120f;

    /// <summary>The level cups, easy to hard, as their buttons show them.</summary>
    private static readonly (string name, SettingsBehaviour.RaceMode mode, Color color)[] Levels =
    {
        ("LevelEasy", SettingsBehaviour.RaceMode.rm_EasyMode, FlowArt.Bronze),
        ("LevelMedium", SettingsBehaviour.RaceMode.rm_MediumMode, FlowArt.Silver),
        ("LevelHard", SettingsBehaviour.RaceMode.rm_HardMode, FlowArt.Gold),
    };
    private const int CupSize = 112;

    public static void Register()
    {
        Templates.Register(CellTemplatePath, BuildCell);
        // The cups are painted, not shipped, and painting the three took longer than the rest of the screen's build.
        SceneReadAhead.Register(SceneNames.Customization, CustomizationPictures.ForScreen, SceneReadAhead.PaintSoon("cups", PaintCups));
        FoodFuelGameLayout.Register();
        WashingGameLayout.Register();
        SceneManager.Register(SceneNames.Customization, Build);
    }

    private static void PaintCups()
    {
        foreach (var l in Levels) FlowArt.Cup(l.color, CupSize);
    }

    public static void Build()
    {
        FlowScenes.AddLoader();
        new SceneObject("GamepadFocus").AddComponent<GamepadMenuFocus>();
        FlowScenes.AddCamera(Color.FromHex("#bfe6ff"));
        CustomizationBackdrop backdrop = Landscape();

        // The catalogue is parsed when it is created, before the screen's first frame.
        new SceneObject("CustomizationModel").AddComponent<CustomizationModel>();

        var bearParent = new SceneObject("BearParent");
        bearParent.Transform.LocalPosition = CarPlace;
        bearParent.Transform.LocalScale = new Vector3(CarScale, CarScale, 1f);
        var viewObj = new SceneObject("CustomizationView");
        KZSelectedBearSpawner spawner = viewObj.AddComponent<KZSelectedBearSpawner>();
        spawner.bearParent = bearParent.Transform;
        spawner.carLookOnly = true;
        CustomizationView view = viewObj.AddComponent<CustomizationView>();
        view.bearSpawner = spawner;

        var controllerObj = new SceneObject("CustomizationController");
        CustomizationController controller = controllerObj.AddComponent<CustomizationController>();
        controller.ScrollViewPrefab = Resources.Load<SceneObject>(CellTemplatePath);
        controller.snorvelPositions = SnorvelBearPlacementList.Load();
        controller._view = view;
        view._controller = controller;

        Canvas canvas = Ui.CreateCanvas("CustomizationCanvas", null, 10);
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;

        Tabs(canvas, view, backdrop);
        Shelf(canvas, view);
        MiniGamePanels(canvas, view);
        FoodFuelGameLayout.Build(canvas, view, controller);
        controller.washingController = WashingGameLayout.Build(canvas, view);
        Buttons(canvas, view, controller);
        controller.superJumpBar = SuperJumpBar(canvas, view);
        controller.loadingTransition = RaceScene.Curtain(SettingsBehaviour.sharedInstance?.selectedBear);
        PhotoScreenLayout.Build(view, canvas, bearParent.Transform, CarScale);
        // The race comes next: its track's pictures are painted on a worker a second from now, out of this screen's
        // load, and what the painting throws away goes in the loading screen's collection instead of lying beside the
        // race's decoded pictures.
        if (SettingsBehaviour.sharedInstance?.selectedBear is { } racer)
            _ = TerrainTextures.PaintAhead(TerrainTheme.For(racer.bearType.ToString()), TimeSpan.FromSeconds(1));
    }

    // ---------------- world ----------------

    private static CustomizationBackdrop Landscape()
    {
        var root = new SceneObject("Landscape");
        CustomizationBackdrop b = root.AddComponent<CustomizationBackdrop>();
        float s = LandscapeScale;
        b.sky = Layer(root, "Sky", new Vector3(0, Horizon + 380f * s, 40), s, -60);
        b.far = Layer(root, "Far", new Vector3(0, Horizon, 30), s, -50);
        b.mid = Layer(root, "Mid", new Vector3(0, Horizon, 20), s, -40);
        b.near = Layer(root, "Near", new Vector3(0, Horizon, 10), s, -30);
        b.floor = Layer(root, "Floor", new Vector3(0, -262f, 5), 1f, -20);
        return b;
    }

    private static SpriteRenderer Layer(SceneObject parent, string name, Vector3 at, float scale, int order)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        o.AddComponent<CoverViewWidth>();
        return r;
    }

    // ---------------- canvas ----------------

    private static Sprite Pic(string name) => Image.LoadSprite(CustomizationBackdrop.UiFolder + name);

    internal static Button RoundButton(string name, RectTransform parent, Vector2 anchor, Vector2 pos, float size, Sprite? sprite, Action onClick)
    {
        RectTransform rt = Ui.Create(name, parent, anchor, pos, new Vector2(size, size));
        rt.Set(anchor, anchor, new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        Image img = Ui.AddImage(rt, sprite, Color.White);
        img.PreserveAspect = true;
        Button b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedScale = 0.9f;
        b.OnClick.AddListener(onClick);
        return b;
    }

    private static void Tabs(Canvas canvas, CustomizationView view, CustomizationBackdrop backdrop)
    {
        RectTransform column = Ui.Create("Tabs", canvas, new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(220f, 900f));
        column.Pivot = new Vector2(0.5f, 0.5f);
        column.AnchoredPosition = new Vector2(-120f, 20f);
        RectTransform marker = Ui.Create("SelectedTabMarker", column, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
        marker.Pivot = new Vector2(0.5f, 0.5f);
        Ui.AddImage(marker, Pic("tab_marker"), Color.White).RaycastTarget = false;
        view.selectedItemIconTransform = marker;
        // The bear's own face and car go on the first two tabs when the screen is created (the backdrop picks them).
        (string name, float y, string? picture, Action click)[] tabs =
        {
            ("BearTab", 330f, null, view.BearIconSelected),
            ("CarTab", 110f, null, view.BodyIconSelected),
            ("WashingTab", -110f, "tab_washing", view.WashingGameSelected),
            ("FoodAndFuelTab", -330f, "tab_food", view.FoodnFuelGameSelected),
        };
        var made = new RectTransform[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            var t = tabs[i];
            Button b = RoundButton(t.name, column, new Vector2(0.5f, 0.5f), new Vector2(0f, t.y), 170f, t.picture == null ? null : Pic(t.picture), t.click);
            made[i] = RectTransform.Of(b.SceneObject);
        }
        marker.AnchoredPosition = new Vector2(0f, tabs[0].y);
        view.bearItemsTransform = made[0];
        view.carItemsTransform = made[1];
        view.washingGameTransform = made[2];
        view.foodGameTransform = made[3];
        backdrop.bearTab = made[0].SceneObject.GetComponent<Image>();
        backdrop.carTab = made[1].SceneObject.GetComponent<Image>();
    }

    /// <summary>The shelf's place on the canvas: left of the tabs, most of the screen's height.</summary>
    private static RectTransform ShelfArea(Canvas canvas, string name)
    {
        RectTransform rt = Ui.Create(name, canvas, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(600f, 820f));
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.AnchoredPosition = new Vector2(-230f, 20f);
        return rt;
    }

    private static void Shelf(Canvas canvas, CustomizationView view)
    {
        RectTransform shelf = ShelfArea(canvas, "ItemShelf");
        Ui.AddImage(shelf, Pic("shelf"), Color.White, ImageType.Sliced);
        RectTransform viewport = Ui.CreateStretched("Viewport", shelf, 26f);
        Ui.AddImage(viewport, null, new Color(1f, 1f, 1f, 0.01f));
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        ScrollRect scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Elastic;

        RectTransform content = Ui.Create("Content", viewport, new Vector2(0f, 1f), Vector2.Zero, new Vector2(ScrollViewController.EmptyWidth, 768f));
        content.Pivot = new Vector2(0f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        GridLayoutGroup grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(8f, 8f);
        grid.Padding = new Padding(6f, 6f, 6f, 6f);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = ShelfRows;
        grid.StartAxis = GridAxis.Vertical;
        ScrollViewController list = content.SceneObject.AddComponent<ScrollViewController>();
        list.ViewPort = content;
        list.gridLayout = grid;
        scroll.Content = content;
        scroll.Viewport = viewport;
        view.ScrollController = list;
        view.ScrollView = shelf.SceneObject;
    }

    private static void MiniGamePanels(Canvas canvas, CustomizationView view)
    {
        // The tab's panel and pipe; FoodFuelGameLayout builds the game into them.
        view.FoodnFuelGameView = Panel(canvas, "FoodnFuelGameView", "food_panel");
        var pipe = new SceneObject("Pipe");
        pipe.SetParent(view.FoodnFuelGameView, false);
        pipe.SetActive(false);
        view.pipe = pipe;
    }

    private static SceneObject Panel(Canvas canvas, string name, string picture)
    {
        RectTransform panel = ShelfArea(canvas, name);
        Ui.AddImage(panel, Pic("shelf"), Color.White, ImageType.Sliced);
        RectTransform art = Ui.Create("Picture", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 520f));
        art.Pivot = new Vector2(0.5f, 0.5f);
        // Only a panel whose game was not built shows it: read if it ever shows.
        art.SceneObject.AddComponent<ShownPictures>().pictures.Add(Ui.AddImage(art, null, Color.White), CustomizationBackdrop.UiFolder + picture).RaycastTarget = false;
        art.SceneObject.AddComponent<Scenery.Motion.HudPop>();
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static void Buttons(Canvas canvas, CustomizationView view, CustomizationController controller)
    {
        RectTransform root = canvas.RectTransform;
        // The controller puts the bear's own race button picture on when the screen is created.
        Button race = RoundButton("RaceButton", root, new Vector2(0.5f, 0f), new Vector2(0f, 150f), 230f, null, view.RaceStartSelected);
        controller.chaseButton = race.TargetGraphic as Image;
        RoundButton("HomeButton", root, new Vector2(0f, 1f), new Vector2(110f, -105f), 150f, HudArt.Button("home"), view.MainMenuSelected);
        RoundButton("CameraButton", root, new Vector2(0f, 1f), new Vector2(275f, -105f), 140f, Pic("button_camera"), view.ShowScreenshotCanvas);
        for (int i = 0; i < Levels.Length; i++)
        {
            var l = Levels[i];
            RoundButton(l.name, root, new Vector2(1f, 0f), new Vector2(-710f + i * 130f, 78f), CupSize, FlowArt.Cup(l.color, CupSize), () => view.LevelSelected(l.mode));
        }
    }

    private static Slider SuperJumpBar(Canvas canvas, CustomizationView view)
    {
        // The race's bar: what the food game earns is what the race's bar shows.
        (RectTransform bar, Slider slider, _) = Race.Hud.RaceHudLayout.SuperJumpBarParts("SuperJumpCount", canvas.RectTransform, new Vector2(0.5f, 1f), new Vector2(-60f, -90f));
        bar.SceneObject.SetActive(false);
        view.superJumpCount = bar.SceneObject;
        return slider;
    }

    // ---------------- the icon cell ----------------

    private static SceneObject BuildCell()
    {
        var root = new SceneObject("ItemCell");
        RectTransform rt = RectTransform.Of(root);
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, CellSize);
        Ui.AddImage(rt, Pic("cell"), Color.White).RaycastTarget = false;
        RectTransform glow = Ui.Create("Glow", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(226f, 226f));
        glow.Pivot = new Vector2(0.5f, 0.5f);
        Ui.AddImage(glow, Pic("glow"), Color.White).RaycastTarget = false;
        glow.SceneObject.SetActive(false);
        RectTransform iconRt = Ui.Create("Icon", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize));
        iconRt.Pivot = new Vector2(0.5f, 0.5f);
        Image icon = Ui.AddImage(iconRt, null, Color.White);
        icon.PreserveAspect = true;
        Button button = iconRt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = icon;
        button.PressedScale = 0.9f;
        ScrollViewItem item = iconRt.SceneObject.AddComponent<ScrollViewItem>();
        item.ImageComponent = icon;
        item.glow = glow.SceneObject;
        return root;
    }
}
