/*
 * Assembles the washing game out of scene objects and wires its parts to each other by hand.
 * Register files the cell, ripple and bubble builders under their template paths; Build and its
 * helpers load those same paths, so Register has to run first. Build creates the model, controller
 * and view, then passes them to CarArea, Tools and Panel, which hang their objects under one
 * stretched root and store references back in the controller and view. Pictures added to the
 * shared PictureSet start with no sprite, while those fetched through Pic or Image.LoadSprite are
 * requested during building. The finished root is left inactive and handed to the customization
 * view.
 */
using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Menus.RaceEnd;
using Tollyhums.Minigames;
using Tollyhums.Minigames.Washing;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Scenes.CustomizationLayout;

/// <summary>
/// The Washing tab's game in the customization scene: the three tool buttons on the panel right of the car, the tool
/// the child drags over the car (a soap bar, or the hose and dryer rig that follows it), the 40 touch cells kept over
/// the car, a puddle with ripples under it, and the sparkle over the clean car.
/// </summary>
public static class WashingGameLayout
{
    /// <summary>
    /// Used both to register and to load the cell, so the two calls cannot drift apart; the ripple
    /// and bubble paths work the same way.
    /// </summary>
    public const string CellTemplatePath = "Washing/RefCollider";
    public const string RippleTemplatePath = "Washing/Ripple";
    /// <summary>
    /// Position matters: index i is built from the picture "bubble_" plus i + 1, so a new entry
    /// here needs a picture with the next number.
    /// </summary>
    public static readonly string[] BubbleTemplatePaths = { "Washing/Bubble1", "Washing/Bubble2", "Washing/Bubble3" };
    public const string HoseRig = "hose_dryer";
    /// <summary>Canvas units per unit of the hose and dryer rig.</summary>
    public const float HoseScale = 1.7f;
    /// <summary>The tool's size and the part of it that touches the cells (canvas units).</summary>
    public static readonly Vector2 ToolSize = new(170f, 170f), ToolTouch = new(130f, 130f);
    /// <summary>Where the tool waits, from the top right of the drag area (canvas units).</summary>
    public static readonly Vector2 ToolHome = new(-150f, -230f);

    /// <summary>
    /// Joined directly to picture names, so it has to keep its trailing slash.
    /// </summary>
    private const string Folder = "Pictures/Washing/";

    private static Sprite Pic(string name) => Image.LoadSprite(Folder + name);

    public static void Register()
    {
        Templates.Register(CellTemplatePath, BuildCell);
        Templates.Register(RippleTemplatePath, BuildRipple);
        for (int i = 0; i < BubbleTemplatePaths.Length; i++)
        {
            // A fresh copy for each pass, because the lambda may run after the loop has ended.
            // Capturing i itself would then give every builder the final value 3; with n, index 0
            // builds bubble 1 and index 2 builds bubble 3.
            int n = i + 1;
            Templates.Register(BubbleTemplatePaths[i], () => BuildBubble(n));
        }
    }

    /// <summary>Builds the game into the scene being built; the returned controller is the screen's washing game, and the
    /// view's washing panel is the game's canvas.</summary>
    public static WashingGameController Build(Canvas canvas, CustomizationView customizationView)
    {
        WashingGameModel model = new SceneObject("WashingGameModel").AddComponent<WashingGameModel>();
        WashingGameController controller = new SceneObject("WashingGameController").AddComponent<WashingGameController>();
        controller.customizationView = customizationView;
        controller._model = model;
        // Keeps the order of BubbleTemplatePaths. The exclamation mark only quiets the compiler: a
        // path that does not load would leave a null in the array.
        controller.referenceImages = Array.ConvertAll(BubbleTemplatePaths, p => Resources.Load<SceneObject>(p)!);

        RectTransform root = Ui.CreateStretched("WashingGameView", canvas);
        // The game's own pictures are read when its tab first opens, and kept until the screen is left.
        ShownPictures shown = root.SceneObject.AddComponent<ShownPictures>();
        shown.keepWhenHidden = true;
        PictureSet pictures = shown.pictures;
        WashingGameView view = root.SceneObject.AddComponent<WashingGameView>();
        view._controller = controller;
        view._model = model;
        view.WashingGameCanvas = root.SceneObject;
        controller._view = view;

        // The view must already exist here: CarArea and Tools fill its fields, and Panel binds the
        // buttons to its methods.
        CarArea(root, customizationView, controller, model, view, pictures);
        Tools(root, view, pictures);
        Panel(root, view, pictures);

        // Deactivated only after all children are attached, so the whole game starts hidden and
        // one switch on the root shows it.
        root.SceneObject.SetActive(false);
        customizationView.WashingGameView = root.SceneObject;
        return controller;
    }

    // ---------------- over the car ----------------

    private static void CarArea(RectTransform root, CustomizationView customizationView, WashingGameController controller, WashingGameModel model, WashingGameView view, PictureSet pictures)
    {
        RectTransform area = Ui.Create("CarArea", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        CarWashArea follow = area.SceneObject.AddComponent<CarWashArea>();
        follow.customizationView = customizationView;

        // The puddle lies on the floor in front of the tyres; its ripples spread one after the other.
        RectTransform puddle = Ui.Create("Puddle", area, new Vector2(0.5f, 0f), new Vector2(0f, -26f), new Vector2(520f, 110f));
        puddle.Pivot = new Vector2(0.5f, 0.5f);
        pictures.Add(Ui.AddImage(puddle, null, Color.White), Folder + "puddle").RaycastTarget = false;
        // Each spot gets its own RipplesCreator. A ripple centred on a spot grows to 240 units
        // wide, so the left one reaches x = -260, just the puddle's edge, and the right one x =
        // 270, 10 units beyond it.
        foreach (float x in new[] { -140f, 150f })
        {
            RectTransform spot = Ui.Create("Ripples", puddle, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(10f, 10f));
            RipplesCreator ripples = spot.SceneObject.AddComponent<RipplesCreator>();
            ripples.ripplePrefab = Resources.Load<SceneObject>(RippleTemplatePath);
        }

        RectTransform gridRt = Ui.CreateStretched("Grid", area);
        GridLayoutGroup layout = gridRt.SceneObject.AddComponent<GridLayoutGroup>();
        layout.Constraint = GridConstraint.FixedColumnCount;
        // Taken from the collider grid's own constant, so the layout wraps its rows at the same
        // column count that class declares.
        layout.ConstraintCount = WashingCollidersGrid.Columns;
        layout.StartAxis = GridAxis.Horizontal;
        follow.grid = layout;
        WashingCollidersGrid grid = gridRt.SceneObject.AddComponent<WashingCollidersGrid>();
        grid.referenceColliderPrefab = Resources.Load<SceneObject>(CellTemplatePath);
        // The grid holds the model and the controller, and the controller holds the grid, so both
        // sides can reach each other once building is done.
        grid._model = model;
        grid._controller = controller;
        controller._colliders = grid;

        view.endOfGameSparkle = Sparkle(area);
    }

    /// <summary>
    /// Builds the sparkle and returns it inactive, for the view to keep as its end-of-game object.
    /// Stars are anchored at fractions of the area, so they spread with its size while their own
    /// sizes stay fixed.
    /// </summary>
    private static SceneObject Sparkle(RectTransform area)
    {
        RectTransform sparkle = Ui.CreateStretched("EndOfGameSparkle", area);
        (float x, float y, float size, float phase)[] stars =
        {
            (0.12f, 0.62f, 90f, 0f), (0.3f, 0.9f, 70f, 0.4f), (0.52f, 0.7f, 100f, 0.2f), (0.72f, 0.95f, 64f, 0.7f),
            (0.88f, 0.6f, 86f, 0.5f), (0.42f, 0.38f, 60f, 0.85f), (0.66f, 0.42f, 72f, 0.1f), (0.2f, 0.3f, 56f, 0.6f),
        };
        // In a 400 by 200 area the star at (0.52, 0.7) has its centre 208 units from the left and
        // 140 from the bottom. The phases all differ, which keeps the stars from pulsing in step.
        foreach (var (x, y, size, phase) in stars)
        {
            RectTransform star = Ui.Create("Star", sparkle, new Vector2(x, y), Vector2.Zero, new Vector2(size, size));
            star.Pivot = new Vector2(0.5f, 0.5f);
            Ui.AddImage(star, Pic("sparkle_star"), Color.White).RaycastTarget = false;
            UiPulse pulse = star.SceneObject.AddComponent<UiPulse>();
            (pulse.period, pulse.phase, pulse.pingPong) = (0.9f, phase, true);
            (pulse.fromScale, pulse.toScale, pulse.fromAlpha, pulse.toAlpha) = (0.35f, 1.15f, 0.5f, 1f);
        }
        RectTransform burstRt = Ui.Create("Burst", sparkle, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(10f, 10f));
        // playOnEnable ties the burst to activation, so showing the sparkle object is what sets it
        // off.
        UiBurst burst = burstRt.SceneObject.AddComponent<UiBurst>();
        burst.sprites = new[] { Image.LoadSprite("Pictures/Particles/sparkle"), Pic("sparkle_star") };
        (burst.count, burst.spread, burst.size, burst.playOnEnable) = (22, 180f, 40f, true);
        sparkle.SceneObject.SetActive(false);
        return sparkle.SceneObject;
    }

    // ---------------- the tool ----------------

    private static void Tools(RectTransform root, WashingGameView view, PictureSet pictures)
    {
        // Left of the panel, over the car and the floor.
        RectTransform dragArea = Ui.Create("DragArea", root, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1070f, 930f));
        // With the pivot on the left edge, the position below puts the area from 10 to 1080 units
        // right of the root's left edge.
        dragArea.Pivot = new Vector2(0f, 0.5f);
        dragArea.AnchoredPosition = new Vector2(10f, 10f);

        // The anchor is the area's top right corner and the pivot the tool's middle, so the tool's
        // centre rests 920 units from the area's left and 700 from its bottom, with the whole
        // 170-unit square inside.
        RectTransform tool = Ui.Create("WashingTool", dragArea, new Vector2(1f, 1f), ToolHome, ToolSize);
        tool.Pivot = new Vector2(0.5f, 0.5f);
        // The tag comes from the cells' own component, so the tool carries the very value that
        // class defines.
        tool.SceneObject.Tag = ReferenceGridCollider.ToolTag;
        // Nearly clear, so the finger finds the tool wherever it presses on it.
        Ui.AddImage(tool, null, new Color(1f, 1f, 1f, 0.01f));
        DragableUI drag = tool.SceneObject.AddComponent<DragableUI>();
        drag.dragArea = dragArea;
        BoxCollider2D touch = tool.SceneObject.AddComponent<BoxCollider2D>();
        touch.IsTrigger = true;
        // Without this the box would be free to follow the 170-unit rectangle; the touching part
        // is meant to be 130, which is 20 units less on each side.
        touch.FitToRect = false;
        touch.Size = ToolTouch;
        view.moveableColliderObject = tool;

        RectTransform soap = Ui.Create("Soap", tool, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 130f));
        soap.Pivot = new Vector2(0.5f, 0.5f);
        pictures.Add(Ui.AddImage(soap, null, Color.White), Folder + "soap_bar").RaycastTarget = false;
        // Soap and hose both start inactive, so no tool picture shows until one of the two objects
        // is activated through the view.
        soap.SceneObject.SetActive(false);
        view.SoapSprite = soap.SceneObject;

        // The hose and the dryer are a rig drawn on the tool, above the bubbles: the spray's middle is where the tool touches.
        RectTransform hoseRt = Ui.Create("HoseDryer", tool, new Vector2(0.5f, 0.5f), Vector2.Zero, ToolSize);
        hoseRt.Pivot = new Vector2(0.5f, 0.5f);
        SceneObject hoseObj = hoseRt.SceneObject;
        // The canvas draws it; the world renderer the animation would add for itself stays off.
        hoseObj.AddComponent<SkeletonRenderer>().Enabled = false;
        SkeletonAnimation hose = hoseObj.AddComponent<SkeletonAnimation>();
        hose.SkeletonDataPath = VehicleTemplates.RigPath(HoseRig);
        hose.InitialSkinName = WashingGameView.SplashSkin;
        UiSkeleton drawn = hoseObj.AddComponent<UiSkeleton>();
        drawn.RaycastTarget = false;
        drawn.scale = HoseScale;
        // The 40 is in rig units and is multiplied by the scale so that it grows with the drawing:
        // 40 x 1.7 moves it by 68 canvas units.
        drawn.offset = new Vector2(0f, 40f * HoseScale);
        view.accessory = hoseObj.AddComponent<WashingGameAccessory>();
        view.HoseObject = hose;
        hoseObj.SetActive(false);
    }

    // ---------------- the buttons ----------------

    private static void Panel(RectTransform root, WashingGameView view, PictureSet pictures)
    {
        RectTransform panel = Ui.Create("ToolPanel", root, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(600f, 820f));
        // Pivot and anchor both sit on the right edge, so the panel covers the strip from 830 to
        // 230 units left of the root's right edge.
        panel.Pivot = new Vector2(1f, 0.5f);
        panel.AnchoredPosition = new Vector2(-230f, 20f);
        Ui.AddImage(panel, Image.LoadSprite(CustomizationBackdrop.UiFolder + "shelf"), Color.White, ImageType.Sliced);
        (string name, string picture, float y, Action click)[] buttons =
        {
            ("SoapButton", "button_soap", 255f, view.SoapSelected),
            ("HoseButton", "button_hose", 0f, view.WaterSelected),
            ("DryerButton", "button_dryer", -255f, view.DryerSelected),
        };
        // Glow i belongs to button i, so the order of the buttons array is also the order of the
        // glows.
        ToolGlows glows = panel.SceneObject.AddComponent<ToolGlows>();
        glows.glows = new SceneObject[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, picture, y, click) = buttons[i];
            // Rows are 255 units apart: the 230-unit buttons keep a gap of 25, while the 280-unit
            // glows overlap their neighbours by 25. The glows ignore raycasts, so presses are left
            // to the buttons.
            RectTransform glow = Ui.Create(name + "Glow", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(280f, 280f));
            glow.Pivot = new Vector2(0.5f, 0.5f);
            Ui.AddImage(glow, Image.LoadSprite(CustomizationBackdrop.UiFolder + "glow"), Color.White).RaycastTarget = false;
            glows.glows[i] = glow.SceneObject;
            RectTransform rt = Ui.Create(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(230f, 230f));
            rt.Pivot = new Vector2(0.5f, 0.5f);
            Image img = pictures.Add(Ui.AddImage(rt, null, Color.White), Folder + picture);
            img.PreserveAspect = true;
            Button b = rt.SceneObject.AddComponent<Button>();
            b.TargetGraphic = img;
            b.PressedScale = 0.9f;
            // The for loop shares one i between all its passes, so a listener capturing it would
            // ask for glow 3, past the end of the array. The values unpacked from the tuple are
            // already new in each pass.
            int index = i;
            // The glow moves first, then the view's selection method runs.
            b.OnClick.AddListener(() =>
            {
                glows.Show(index);
                click();
            });
        }
    }

    // ---------------- templates ----------------

    private static SceneObject BuildCell()
    {
        // The cell has no picture and sets no size. Its box keeps the default FitToRect, which the
        // tool's box turns off.
        var o = new SceneObject("RefCollider");
        RectTransform.Of(o).Pivot = new Vector2(0.5f, 0.5f);
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        o.AddComponent<ReferenceGridCollider>();
        return o;
    }

    /// <summary>
    /// Expects n from 1 upwards, as it picks both the object's name and the picture.
    /// </summary>
    private static SceneObject BuildBubble(int n)
    {
        var o = new SceneObject("Bubble" + n);
        RectTransform rt = RectTransform.Of(o);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        Ui.AddImage(rt, Pic("bubble_" + n), Color.White).RaycastTarget = false;
        // The number also staggers the wobble: bubbles 1, 2 and 3 get periods of 1.8, 2.0 and 2.2
        // and phases of 0.3, 0.6 and 0.9, so different kinds drift apart.
        UiPulse wobble = o.AddComponent<UiPulse>();
        (wobble.period, wobble.phase, wobble.pingPong) = (1.6f + 0.2f * n, 0.3f * n, true);
        (wobble.fromScale, wobble.toScale) = (0.92f, 1.06f);
        return o;
    }

    private static SceneObject BuildRipple()
    {
        var o = new SceneObject("Ripple");
        RectTransform rt = RectTransform.Of(o);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
        Ui.AddImage(rt, Pic("ripple"), Color.White).RaycastTarget = false;
        UiPulse spread = o.AddComponent<UiPulse>();
        // One pulse lasts two creator intervals. Over it the ripple grows from 50 by 15 units to
        // 240 by 72 while fading from opaque to clear.
        spread.period = 2f * RipplesCreator.Interval;
        (spread.fromScale, spread.toScale, spread.fromAlpha, spread.toAlpha) = (0.25f, 1.2f, 1f, 0f);
        return o;
    }
}
