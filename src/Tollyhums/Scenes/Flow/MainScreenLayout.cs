/*
 * Builds the main screen's object tree in code and hands it to MainScreenController, which takes
 * over from there. Build lays a world-space background under a foreground canvas, then fills the
 * canvas's scrolling row by calling Cell for each entry of the controller's CarouselOrder. The
 * controller component has to exist before the buttons, because they bind its handlers as they are
 * made. The resting row and the last key of the opening animation both use the controller's
 * PlacedX and ScrolledY, so the cards settle where the layout expects them.
 */
using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.MainScreen;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenery.Background;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// The main screen ("MainScreen"): a sunny meadow with drifting clouds and the villain peeking from the corner behind,
/// the title, the settings button, and the carousel of six cards (each bear standing as its rig stands, its three
/// trophy slots below). The carousel is a fixed 1440 units wide, so at 4:3 and at 16:9 the same six whole cards show.
/// With an "EndlessDrive" scene registered, a small car button in the corner opens it. The settings, the grown-ups'
/// pages, more apps and the partner promotion come from <see cref="SettingsLayout"/>.
/// </summary>
public static class MainScreenLayout
{
    public const string EndlessDriveScene = "EndlessDrive";
    public static readonly Vector2 CellSize = new(220, 330);
    /// <summary>
    /// Six cards and five gaps take 6 * 220 + 5 * 16 = 1400 units, which leaves a margin of 20 at
    /// each side of the 1440 viewport. A change to the card size, the spacing or the number of
    /// cards needs a new width here.
    /// </summary>
    public const float CellSpacing = 16f, ViewportWidth = 1440f, ViewportHeight = 440f;
    /// <summary>
    /// The key times in OpeningScroll are fractions of this, so changing it stretches the whole
    /// movement evenly.
    /// </summary>
    public const float OpeningScrollSeconds = 1.8f;
    /// <summary>
    /// A slot is built 128 units wide and shown at 58. Cell sets the slots 62 units apart, which
    /// leaves a gap of 4, so a larger shown size needs a larger step there.
    /// </summary>
    public const float TrophyPictureSize = 128f, TrophySlotSize = 58f;

    public static void Build()
    {
        FlowScenes.AddLoader();
        FlowScenes.AddCamera(Color.FromHex("#bfe6ff"));
        var background = new SceneObject("BackgroundCanvas");
        FlowScenes.AddSprite("Backdrop", Image.LoadSprite("Pictures/Menus/main_backdrop"), new Vector3(0, 0, 50), -100, background)
            .AddComponent<CoverViewWidth>();
        Clouds(background);
        SceneObject grimbel = Grimbel();

        Canvas canvas = Ui.CreateCanvas("ForegroundCanvas", null, 10);
        canvas.ReferenceResolution = RaceEndLayout.ReferenceResolution;
        // A match of 1 scales the canvas by screen height alone, so a wider screen gains room at
        // the sides while the cards keep their share of the height.
        canvas.MatchWidthOrHeight = 1f;
        var controllerObj = new SceneObject("MainScreen");
        MainScreenController screen = controllerObj.AddComponent<MainScreenController>();
        screen.ForegroundCanvas = canvas.SceneObject;
        screen.BackgroundCanvas = background;
        screen.Grimbel = grimbel;

        // The title in the game's round font, warm with a soft plum shadow.
        RectTransform title = Ui.Create("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0, -125), new Vector2(900, 200));
        Text word = Ui.AddText(title, "Tollyhums", 150, Color.FromHex("#ff8a3d"));
        word.ShadowColor = Color.FromHex("#6a2f7a");
        word.ShadowOffset = new Vector2(6f, -7f);
        Button settings = RaceEndLayout.RoundButton(canvas, "SettingsButton", "Pictures/Menus/button_settings", new Vector2(1, 1), new Vector2(-95, -95), 120, Key.None);
        settings.OnClick.AddListener(screen.SettingsSelected);
        SettingsLayout.Build(screen, canvas);

        // The carousel.
        RectTransform view = Ui.Create("Carousel", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(ViewportWidth, ViewportHeight));
        // Fully transparent, so it draws nothing but still gives the viewport a surface to catch
        // drags that start between the cards.
        Ui.AddImage(view, null, new Color(1f, 1f, 1f, 0f));
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Elastic;
        view.SceneObject.AddComponent<BearSelectionScroll>();
        screen.scrollView = scroll;
        RectTransform content = Ui.Create("ScrollContent", view, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.One);
        // The content rests at x = PlacedX, so the same distance is given back as padding: the
        // first card starts at PlacedX + padLeft = 20 inside the viewport, whatever PlacedX is.
        float padLeft = -MainScreenController.PlacedX + 20f;
        // The width adds up to 1440 - PlacedX, so at rest the content's right edge meets the
        // viewport's right edge. The pivot's height is shifted by the mean of PlacedY and
        // ScrolledY, which puts the row equally far from the viewport's middle at either height,
        // on opposite sides.
        content.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(0f, 0.5f + (MainScreenController.PlacedY + MainScreenController.ScrolledY) / 2f / ViewportHeight),
            new Vector2(MainScreenController.PlacedX, MainScreenController.ScrolledY),
            new Vector2(padLeft + 6 * CellSize.X + 5 * CellSpacing + 20f, ViewportHeight));
        scroll.Content = content;
        scroll.Viewport = view;
        GridLayoutGroup grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(CellSpacing, 0);
        // The top and bottom padding of (440 - 330) / 2 = 55 centres the single row within the
        // content's height.
        grid.Padding = new Padding(padLeft, 20f, (ViewportHeight - CellSize.Y) / 2f, (ViewportHeight - CellSize.Y) / 2f);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleLeft;
        Animator animator = content.SceneObject.AddComponent<Animator>();
        animator.Controller = OpeningScroll();
        // Added switched off, so the opening scroll waits until the animator is enabled instead of
        // starting with the scene.
        animator.Enabled = false;
        content.SceneObject.AddComponent<CarouselScrollTarget>();
        content.SceneObject.AddComponent<SMBBearSelectionScroll>();
        content.SceneObject.AddComponent<SMBAnimationEvents>().EventName = "BearSelectionScroll";
        screen.ScrollContent = content;

        // Shortcuts follow a card's place in the row, not its bear. The loop below indexes this
        // array by CarouselOrder, so it needs at least as many keys as there are cards.
        Key[] keys = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6 };
        // The settings object's placeholder wins; the picture loaded by path covers a missing
        // settings object, bear list or placeholder. The result may still be null.
        Sprite? placeholder = SettingsBehaviour.sharedInstance?.bearPrefabsList?.TrophyPlaceholderMainScreen
            ?? Resources.Load<Sprite>("Pictures/Trophies/trophy_placeholder");
        for (int i = 0; i < MainScreenController.CarouselOrder.Length; i++)
            Cell(content, screen, MainScreenController.CarouselOrder[i], keys[i], placeholder);

        // Checked once, while the screen is being built, so the scene has to be registered before
        // then for the button to appear.
        if (SceneManager.IsRegistered(EndlessDriveScene))
        {
            RectTransform drive = Ui.Create("EndlessDriveButton", canvas, Vector2.Zero, new Vector2(100, 100), new Vector2(150, 150));
            Image img = Ui.AddImage(drive, EndlessArt.DriveButton(120), Color.White);
            img.PreserveAspect = true;
            Button b = drive.SceneObject.AddComponent<Button>();
            b.PressedScale = 0.9f;
            b.OnClick.AddListener(() => SceneFlow.GoDirect(EndlessDriveScene, "endless drive button"));
            drive.SceneObject.AddComponent<KeyShortcut>().key = Key.E;
        }

        FlowScenes.AddCatalogueProblemSign();
        QuitPanelLayout.Build();
        new SceneObject("GamepadFocus").AddComponent<GamepadMenuFocus>();
    }

    /// <summary>
    /// Makes one card: the whole card is the button, with the portrait and three trophy slots as
    /// children. The finished slots are handed to MainScreenBearCell, which is how that component
    /// reaches them.
    /// </summary>
    private static void Cell(RectTransform content, MainScreenController screen, Bear_Type bear, Key key, Sprite? placeholder)
    {
        RectTransform cell = Ui.Create($"Cell_{bear}", content, new Vector2(0.5f, 0.5f), Vector2.Zero, CellSize);
        Image card = Ui.AddImage(cell, Image.LoadSprite($"Pictures/Menus/cell_{bear}"), Color.White);
        Button button = cell.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.PressedScale = 0.94f;
        button.OnClick.AddListener(screen.HandlerFor(bear));
        cell.SceneObject.AddComponent<KeyShortcut>().key = key;
        MainScreenBearCell c = cell.SceneObject.AddComponent<MainScreenBearCell>();
        c.bearType = bear;

        RectTransform portrait = Ui.Create($"Bear_{bear}", cell, new Vector2(0.5f, 0.5f), new Vector2(0, -68), new Vector2(150, 220));
        // With the pivot at the bottom centre, y = -68 is the line the feet stand on, so bears of
        // different heights share one floor above the trophies.
        portrait.Pivot = new Vector2(0.5f, 0f);
        Image p = Ui.AddImage(portrait, Image.LoadSprite(BearPictures.StandPath(bear)), Color.White);
        p.PreserveAspect = true;
        // The portrait and the slots ignore pointer hits, so a tap on them lands on the card's
        // button behind.
        p.RaycastTarget = false;
        string[] suffix = { "_easy", "_medium", "_hard" };
        var slots = new Image[3];
        for (int t = 0; t < 3; t++)
        {
            // Slots are sized as the trophy pictures are (a won cup takes its picture's own size) and scaled to the shelf.
            RectTransform slot = Ui.Create($"Trophy_{bear}{suffix[t]}", cell, new Vector2(0.5f, 0.5f), new Vector2(-62 + t * 62, -116), new Vector2(TrophyPictureSize, TrophyPictureSize));
            slot.Transform.LocalScale = new Vector3(TrophySlotSize / TrophyPictureSize, TrophySlotSize / TrophyPictureSize, 1f);
            slots[t] = Ui.AddImage(slot, placeholder, new Color(1f, 1f, 1f, FlowScenes.EmptyTrophyAlpha));
            slots[t].RaycastTarget = false;
            slots[t].PreserveAspect = true;
        }
        // Slot order is fixed by the loop: x = -62, 0 and 62 are easy, medium and hard, matching
        // the suffixes in the names.
        c.easy = slots[0];
        c.medium = slots[1];
        c.hard = slots[2];
    }

    /// <summary>The opening scroll: the cards slide in from the right and settle, then the state machine exits.</summary>
    private static AnimatorController OpeningScroll()
    {
        var clip = new AnimationClip("OpeningScroll");
        // The empty path targets the animator's own object, where CarouselScrollTarget sits. X and
        // Y of each key carry the content's position; the other two values are unused zeros.
        var track = new AnimationTrack("", AnimatedProperty.Custom, CarouselScrollTarget.Track);
        float y = MainScreenController.ScrolledY;
        track.AddKey(0f, new Vector4(1500f, y, 0, 0));
        // With 1.8 seconds in all, the keys fall at 0, 1.08, 1.44 and 1.8: a long sweep left to
        // -1180, a swing back to -990, then the resting place.
        track.AddKey(OpeningScrollSeconds * 0.6f, new Vector4(-1180f, y, 0, 0));
        track.AddKey(OpeningScrollSeconds * 0.8f, new Vector4(-990f, y, 0, 0));
        track.AddKey(OpeningScrollSeconds, new Vector4(MainScreenController.PlacedX, y, 0, 0));
        clip.AddTrack(track);
        var controller = new AnimatorController("BearSelectionScroll");
        // When the clip ends, the machine moves to the exit state, which has no clip of its own.
        controller.AddState("Scroll", clip).AtEnd(SMBBearSelectionScroll.ExitState);
        controller.AddState(SMBBearSelectionScroll.ExitState);
        controller.DefaultState = "Scroll";
        return controller;
    }

    private static void Clouds(SceneObject background)
    {
        // The clouds hang on one strip, so a single ScrollScript drifts them together. They start
        // 420 units apart, from x = -700 to 980.
        var strip = new SceneObject("Clouds");
        strip.SetParent(background, false);
        strip.Transform.LocalPosition = new Vector3(-700, 250, 30);
        for (int i = 0; i < 5; i++)
        {
            SceneObject c = FlowScenes.AddSprite($"Cloud{i}", Image.LoadSprite($"Pictures/Backgrounds/clouds/cloud_{i + 1}"), new Vector3(i * 420f, 0, 0), -60, strip);
            c.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1f);
        }
        ScrollScript s = strip.AddComponent<ScrollScript>();
        s.driftSpeed = 14f;
    }

    private static SceneObject Grimbel()
    {
        var o = new SceneObject("Grimbel");
        o.Transform.LocalPosition = new Vector3(400, -350, 0);
        // The negative x scale mirrors the rig. Its origin at y = -350 lies just 10 units above
        // the view's lower edge, and sorting order 5 keeps it over the clouds and under the
        // canvas.
        o.Transform.LocalScale = new Vector3(-0.75f, 0.75f, 1f);
        SkeletonAnimation anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataPath = VehicleTemplates.RigPath("grimble_rider");
        anim.AnimationName = "idle";
        o.AddComponent<SkeletonRenderer>().SortingOrder = 5;
        return o;
    }
}
