/*
 * Builds the food and fuel game's scene objects by hand and wires them to a
 * FoodFuelGameController. Register files the factories for the list cell, cans and bursts under
 * template paths. Build creates the controller, then passes it through List, Food and Pump, which
 * fill its fields and bind buttons to its methods, and finally gives it to the customization
 * screen. The list, the food, the pump and its pipe, and the nitro start switched off, so what
 * appears first is decided by later calls on the controller.
 */
using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Menus.RaceEnd;
using Tollyhums.Minigames.FoodFuel;
using Tollyhums.Race.Vehicles;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.CustomizationLayout;

/// <summary>
/// The FoodAndFuel tab's game, built into the customization screen: the list of items on the tab's panel, the food in
/// front of the bear's mouth, the pump beside the car with its pipe, meter button and fuel can, the nitro at the exhaust
/// and the sparkles of the super-jump bar. Also the game's templates (list cell, fuel cans, crumbs and splashes).
/// </summary>
public static class FoodFuelGameLayout
{
    /// <summary>
    /// Register files the cell factory under this path and Build loads the cell by it, so both must
    /// keep using the same constant.
    /// </summary>
    public const string CellTemplatePath = "FoodFuel/ScrollItem";
    /// <summary>
    /// Ends in a slash because the fuel's name is appended directly: StarFuel becomes
    /// "FoodFuel/FuelCans/StarFuel". SpriteRoot has no slash, and its users add one.
    /// </summary>
    public const string FuelCanFolder = "FoodFuel/FuelCans/";
    public const string CrumbsTemplatePath = "FoodFuel/Effects/Crumbs";
    public const string SplashTemplatePath = "FoodFuel/Effects/Splash";
    public const string SpriteRoot = "Sprites/FoodFuel";
    /// <summary>The four fuels' item names, each with its can template under <see cref="FuelCanFolder"/>.</summary>
    public static readonly string[] Fuels = { "MusicalFuel", "StarFuel", "HeartFuel", "MagicDustFuel" };

    /// <summary>The food's box and where it floats, in car units (in front of the seated bear's mouth).</summary>
    public static readonly Vector2 FoodSize = new(180f, 180f);
    /// <summary>
    /// Both the sliced and the biteable holder use this place and size, so swapping one for the
    /// other leaves the food where it was.
    /// </summary>
    public static readonly Vector2 FoodPlace = new(132f, 196f);
    /// <summary>Size of the pipe pictures in car units, drawn around the pipe position.</summary>
    public static readonly Vector2 PipeSize = new(120f, 110f);
    /// <summary>
    /// Sets the grid's column count and also enters the content width in List, so the two stay in
    /// step when it changes.
    /// </summary>
    public const int ListColumns = 3;
    /// <summary>The can's picture (drawn at twice its size) at the pump.</summary>
    public const float CanScale = 0.42f;
    public static readonly Vector2 ListCell = new(146f, 146f);

    /// <summary>
    /// Passes factories, not finished objects, so no cell, can or burst is built here. Call it
    /// before Build, which asks for the cell by its registered path.
    /// </summary>
    public static void Register()
    {
        Templates.Register(CellTemplatePath, BuildCell);
        foreach (string fuel in Fuels)
        {
            // Each factory captures its own name, so a can built long after the loop has ended
            // still gets the picture of its own fuel.
            string name = fuel;
            Templates.Register(FuelCanFolder + name, () => BuildCan(name));
        }
        Templates.Register(CrumbsTemplatePath, () => BuildBurst("Crumbs", "crumb"));
        Templates.Register(SplashTemplatePath, () => BuildBurst("Splash", "drop"));
    }

    private static Sprite Pic(string name) => Image.LoadSprite($"{SpriteRoot}/{name}");

    /// <summary>Builds the game into the screen being built and hands it to the screen's controller.</summary>
    public static FoodFuelGameController Build(Canvas canvas, CustomizationView view, CustomizationController screen)
    {
        // Without a tab panel the game is built straight onto the canvas root, so the steps below
        // can rely on a parent.
        SceneObject panel = view.FoodnFuelGameView ?? canvas.SceneObject;
        // The tab's waiting picture makes way for the game.
        if (panel.Transform.Find("Picture") is { } waiting) waiting.SceneObject.SetActive(false);
        // Without a spawner or a bear parent a new, unattached object stands in as the car, so the
        // anchors, pump and nitro still have a transform to hang on.
        Transform car = view.bearSpawner?.bearParent ?? new SceneObject("BearParent").Transform;

        var gameObj = new SceneObject("FoodFuelGame");
        FoodFuelGameModel model = gameObj.AddComponent<FoodFuelGameModel>();
        FoodFuelGameController game = gameObj.AddComponent<FoodFuelGameController>();
        game._model = model;
        game._view = view;
        game.nitroPositions = NitroEffectPositions.Load();
        game.pumpPositions = FuelPumpPositions.Load();
        game.SlicedScrollItemPrefab = Resources.Load<SceneObject>(CellTemplatePath);

        // The controller must exist before these steps, since they write to its fields and bind
        // its methods as tap handlers.
        List(panel, game);
        Food(panel, car, game);
        Pump(view, car, game);
        game.NitroBoost = Nitro(car);
        game.superJumpBarparticles = BarSparkles();
        // Handed over last, so the screen never holds a controller whose parts are still being
        // filled in.
        screen.foodController = game;
        return game;
    }

    // ---------------- the list ----------------

    private static void List(SceneObject panel, FoodFuelGameController game)
    {
        RectTransform viewport = Ui.CreateStretched("FoodList", RectTransform.Of(panel), 26f);
        // The mask takes its shape from this image, which is why a nearly clear one is added and
        // then hidden by ShowMaskGraphic.
        Ui.AddImage(viewport, null, new Color(1f, 1f, 1f, 0.01f));
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        ScrollRect scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovement.Elastic;
        // Three cells of 146, two gaps of 8 and 12 for the side padding: 438 + 16 + 12 = 466. The
        // 8 and the 12 repeat the grid's Spacing and Padding below, so change them together.
        float width = ListColumns * ListCell.X + (ListColumns - 1) * 8f + 12f;
        RectTransform content = Ui.Create("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 768f));
        // Pivot and anchor both lie on the top edge, so a taller content grows downward and the
        // first row keeps its place.
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        GridLayoutGroup grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = ListCell;
        grid.Spacing = new Vector2(8f, 6f);
        grid.Padding = new Padding(6f, 6f, 4f, 4f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = ListColumns;
        grid.StartAxis = GridAxis.Horizontal;
        scroll.Content = content;
        scroll.Viewport = viewport;
        game.ScrollViewContent = content;
        game.foodnFuelScrollView = viewport.SceneObject;
        viewport.SceneObject.SetActive(false);
    }

    private static SceneObject BuildCell()
    {
        var root = new SceneObject("FoodCell");
        RectTransform rt = RectTransform.Of(root);
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, ListCell);
        Ui.AddImage(rt, Image.LoadSprite(CustomizationBackdrop.UiFolder + "cell"), Color.White).RaycastTarget = false;
        // At 0.8 of the cell the icon is 116.8 units wide, which leaves a rim of 14.6 on each
        // side. The button sits on the icon and the cell's picture ignores taps, so a tap on the
        // rim does not choose the item.
        RectTransform iconRt = Ui.Create("Icon", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, ListCell * 0.8f);
        iconRt.Pivot = new Vector2(0.5f, 0.5f);
        Image icon = Ui.AddImage(iconRt, null, Color.White);
        icon.PreserveAspect = true;
        Button button = iconRt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = icon;
        button.PressedScale = 0.88f;
        // The item component is on the Icon child, not on the returned root, so code that copies
        // the cell has to look for it among the children.
        FoodnFuelScrollItem item = iconRt.SceneObject.AddComponent<FoodnFuelScrollItem>();
        item.attachedImage = icon;
        item.attachedButton = button;
        return root;
    }

    // ---------------- the food ----------------

    private static RectTransform Anchor(string name, SceneObject parent, Transform target)
    {
        // The anchor has no size of its own: it marks a point that follows the target, and
        // children place themselves by their offset from it.
        RectTransform rt = Ui.Create(name, RectTransform.Of(parent), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SceneObject.AddComponent<CarSpaceAnchor>().target = target;
        return rt;
    }

    /// <summary>
    /// Anchor and pivot are both in the middle, so `at` is the distance from the parent's centre to
    /// the centre of the box.
    /// </summary>
    private static RectTransform Box(string name, RectTransform parent, Vector2 at, Vector2 size)
    {
        RectTransform rt = Ui.Create(name, parent, new Vector2(0.5f, 0.5f), at, size);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        return rt;
    }

    /// <summary>
    /// Builds two versions of the food at one place, a sliced one tapped as a whole and a biteable
    /// one tapped by quarters. Both start without a picture and switched off.
    /// </summary>
    private static void Food(SceneObject panel, Transform car, FoodFuelGameController game)
    {
        RectTransform anchor = Anchor("FoodAnchor", panel, car);

        RectTransform sliced = Box("SlicedItemHolder", anchor, FoodPlace, FoodSize);
        Image slicedImage = Ui.AddImage(sliced, null, Color.White);
        slicedImage.PreserveAspect = true;
        Button slicedButton = sliced.SceneObject.AddComponent<Button>();
        slicedButton.TargetGraphic = slicedImage;
        slicedButton.PressedScale = 0.94f;
        slicedButton.OnClick.AddListener(game.SlicedFoodObjectTapped);
        sliced.SceneObject.SetActive(false);
        game.SlicedItemHolder = slicedImage;

        RectTransform holder = Box("BiteableItemHolder", anchor, FoodPlace, FoodSize);
        BiteableFoodItemController bites = holder.SceneObject.AddComponent<BiteableFoodItemController>();
        bites._controller = game;
        RectTransform shape = Ui.CreateStretched("BiteShape", holder);
        // This image masks the FoodItem inside it, so changing its sprite changes which part of
        // the food can be seen. The food's own picture is left alone.
        Image shapeImage = Ui.AddImage(shape, null, Color.White);
        shapeImage.RaycastTarget = false;
        shape.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        RectTransform foodRt = Ui.CreateStretched("FoodItem", shape);
        Image food = Ui.AddImage(foodRt, null, Color.White);
        food.PreserveAspect = true;
        food.RaycastTarget = false;
        bites.biteShape = shapeImage;
        bites.FoodItem = foodRt.Transform;
        // One picture for each combination of bitten areas, hence two to the power of AreaCount.
        // Four areas give 16 pictures, bites_00 to bites_15; the two-digit number must match the
        // file names.
        var bitePaths = new string[1 << BiteableFoodItemController.AreaCount];
        for (int i = 0; i < bitePaths.Length; i++) bitePaths[i] = $"{SpriteRoot}/Bites/bites_{i:00}";
        bites.bitePictures = new LazySprites(bitePaths);
        game.biteableImage = food;

        // The bite areas: the four quarters of the food, top right first, going round clockwise.
        Vector2 q = FoodSize / 2f;
        (string name, Vector2 at, Action tap)[] areas =
        {
            ("Mask1", new Vector2(q.X / 2f, q.Y / 2f), bites.Mask1Tapped),
            ("Mask2", new Vector2(q.X / 2f, -q.Y / 2f), bites.Mask2Tapped),
            ("Mask3", new Vector2(-q.X / 2f, -q.Y / 2f), bites.Mask3Tapped),
            ("Mask4", new Vector2(-q.X / 2f, q.Y / 2f), bites.Mask4Tapped),
        };
        // Keeps the order of the table above, because the assignment after the loop hands the
        // entries to Mask1 to Mask4 by position.
        var made = new Transform[areas.Length];
        for (int i = 0; i < areas.Length; i++)
        {
            // With food of 180 by 180, q is 90 and the centres lie 45 from the middle, so the four
            // boxes cover the food without gaps or overlaps.
            RectTransform area = Box(areas[i].name, holder, areas[i].at, q);
            // Fully clear, it is there as the button's tap target and leaves the food visible.
            Image hit = Ui.AddImage(area, null, new Color(1f, 1f, 1f, 0f));
            Button b = area.SceneObject.AddComponent<Button>();
            b.TargetGraphic = hit;
            b.OnClick.AddListener(areas[i].tap);
            made[i] = area.Transform;
        }
        (bites.Mask1, bites.Mask2, bites.Mask3, bites.Mask4) = (made[0], made[1], made[2], made[3]);

        // The centre lies at 90 + 14 = 104 below the food's middle. At 40 high, the pile's top is
        // at 84, so it overlaps the food's box by 6.
        RectTransform chunks = Box("Chunks", holder, new Vector2(0f, -q.Y - 14f), new Vector2(FoodSize.X, 40f));
        Image crumbs = Ui.AddImage(chunks, Pic("Effects/crumbs_pile"), Color.White);
        crumbs.PreserveAspect = true;
        crumbs.RaycastTarget = false;
        bites.chunks = chunks.SceneObject;
        // Nothing bitten and no crumbs; the first bite picture is read when a food is chosen.
        chunks.SceneObject.SetActive(false);
        holder.SceneObject.SetActive(false);
        game.BiteableItemHolder = bites;
    }

    // ---------------- the pump ----------------

    private static void Pump(CustomizationView view, Transform car, FoodFuelGameController game)
    {
        var pumpObj = new SceneObject("FuelPump");
        pumpObj.SetParent(car.SceneObject, false);
        // Measured in the car's own space, so the pump moves and scales with the car.
        pumpObj.Transform.LocalPosition = new Vector3(220f, 0f, 0f);
        SkeletonAnimation pump = pumpObj.AddComponent<SkeletonAnimation>();
        pump.SkeletonDataPath = VehicleTemplates.RigPath("fuel_pump");
        // One below the car's order of 20, so the pump is drawn behind the car, while the can at
        // 23 comes in front of both.
        pumpObj.AddComponent<SkeletonRenderer>().SortingOrder = 19;
        pumpObj.SetActive(false);
        game.fuelGameSkeleton = pump;

        var fuelParent = new SceneObject("FuelParent");
        fuelParent.SetParent(car.SceneObject, false);
        fuelParent.SetActive(false);
        game.FuelParent = fuelParent;

        // The pipe, the meter button and the fuel's badge: on the canvas, over the car and the pump.
        SceneObject pipe = view.pipe ?? new SceneObject("Pipe");
        // A pipe already on the view keeps its parent; a new one goes under the tab's panel if
        // there is one. Either way it is stored back on the view below.
        if (view.pipe == null && view.FoodnFuelGameView != null) pipe.SetParent(view.FoodnFuelGameView, false);
        pipe.AddComponent<CarSpaceAnchor>().target = car;
        RectTransform pipeRt = RectTransform.Of(pipe);
        pipeRt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Back and front share one centre and size so that their pictures line up; both must be
        // moved or resized alike.
        RectTransform back = Box("PipeBack", pipeRt, Vector2.Zero, PipeSize);
        Ui.AddImage(back, Pic("UI/pipe_back"), Color.White).RaycastTarget = false;
        RectTransform front = Box("PipeFront", pipeRt, Vector2.Zero, PipeSize);
        Ui.AddImage(front, Pic("UI/pipe_front"), Color.White).RaycastTarget = false;
        game.pipeBack = back;
        game.pipeFront = front;
        pipe.SetActive(false);
        view.pipe = pipe;

        // Follows the pump but is a child of the pipe, so the glow, the button and the badge are
        // hidden and shown together with the pipe.
        RectTransform onPump = Anchor("PumpAnchor", pipe, pumpObj.Transform);
        RectTransform glow = Box("PumpButtonHighlight", onPump, new Vector2(0f, 86f), new Vector2(200f, 230f));
        Image glowImage = Ui.AddImage(glow, Pic("UI/pump_glow"), Color.White);
        glowImage.RaycastTarget = false;
        game.pumpButtonHighlight = glowImage;
        RectTransform button = Box("PumpButton", onPump, new Vector2(0f, 82f), new Vector2(130f, 176f));
        // The badge is created later and lies within this button's area. It and the glow ignore
        // taps, so a tap on either picture still reaches the button.
        Image hit = Ui.AddImage(button, null, new Color(1f, 1f, 1f, 0f));
        Button b = button.SceneObject.AddComponent<Button>();
        b.TargetGraphic = hit;
        b.OnClick.AddListener(game.FuelPumpTapped);
        RectTransform badge = Box("FuelIcon", onPump, new Vector2(0f, 30f), new Vector2(52f, 52f));
        Image icon = Ui.AddImage(badge, null, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        game.fuelIcon = icon;
    }

    private static SceneObject BuildCan(string fuel)
    {
        // The can tips its spout over the pump's top, as if pouring in.
        var o = new SceneObject("FuelCan_" + fuel);
        // Scale and tilt sit on this child, so the root can be placed or moved without disturbing
        // them.
        var picture = new SceneObject("Can");
        picture.SetParent(o, false);
        picture.Transform.LocalScale = new Vector3(CanScale, CanScale, 1f);
        // The angle is in radians: 0.6 is about 34 degrees, counterclockwise.
        picture.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        SpriteRenderer r = picture.AddComponent<SpriteRenderer>();
        r.Sprite = Image.LoadSprite($"{SpriteRoot}/Items/{fuel}/can");
        r.SortingOrder = 23;
        return o;
    }

    // ---------------- effects ----------------

    private static SceneObject Nitro(Transform car)
    {
        var o = new SceneObject("NitroBoost");
        o.SetParent(car.SceneObject, false);
        o.Transform.LocalPosition = VehicleEffects.Exhaust;
        SpriteRenderer flame = o.AddComponent<SpriteRenderer>();
        flame.Sprite = VehicleArt.FlameSprite();
        // The flame at 17 and its core at 18 keep the core on top of the flame, and both behind
        // the pump and the car.
        flame.SortingOrder = 17;
        var coreObj = new SceneObject("Core");
        coreObj.SetParent(o, false);
        coreObj.Transform.LocalPosition = new Vector3(-2f, 0f, -0.1f);
        SpriteRenderer core = coreObj.AddComponent<SpriteRenderer>();
        core.Sprite = VehicleArt.CoreSprite();
        core.SortingOrder = 18;
        FoodFuelNitro nitro = o.AddComponent<FoodFuelNitro>();
        nitro.flame = flame;
        nitro.core = core;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Crumbs and splashes differ just in name and pictures: the piece "crumb" reads crumb_1 to
    /// crumb_3. Any change to the numbers below affects both effects.
    /// </summary>
    private static SceneObject BuildBurst(string name, string piece)
    {
        var o = new SceneObject(name);
        RectTransform rt = RectTransform.Of(o);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        UiBurst burst = o.AddComponent<UiBurst>();
        burst.sprites = new[] { Pic($"Effects/{piece}_1"), Pic($"Effects/{piece}_2"), Pic($"Effects/{piece}_3") };
        burst.count = 12;
        burst.size = 30f;
        burst.speed = 420f;
        burst.lifetime = 0.8f;
        burst.spread = 80f;
        burst.emissionEnabled = true;
        return o;
    }

    /// <summary>World sparkles under the super-jump bar at the top of the screen (played by the super-jump counter).</summary>
    private static ParticleSystem BarSparkles()
    {
        var o = new SceneObject("SuperJumpBarParticles");
        o.Transform.LocalPosition = new Vector3(-40f, 300f, 0f);
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.Sprite = Resources.Load<Sprite>("Pictures/Particles/sparkle");
        // The system starts silent, with emission off and no play on awake. The rate is zero, so
        // its particles come from the single burst of 18 at time 0.
        ps.PlayOnAwake = false;
        ps.EmissionEnabled = false;
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.EmissionRate = 0f;
        ps.AddBurst(0f, 18);
        ps.EmitRadius = 120f;
        // Some sparkles outlive the 0.6 second duration, so the effect can stay visible for up to
        // 0.9 seconds after the burst while they shrink and fade to clear.
        ps.StartLifetimeMin = 0.5f; ps.StartLifetimeMax = 0.9f;
        ps.StartSpeedMin = 60f; ps.StartSpeedMax = 160f;
        ps.SpreadAngle = 180f;
        ps.StartSize = 26f; ps.EndSize = 6f;
        ps.StartColor = Color.FromHex("#fff3a0"); ps.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.SortingOrder = 40;
        return ps;
    }
}
