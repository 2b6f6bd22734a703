/*
 * Assembles the race-end scene in one pass: Build creates the objects, adds their components and
 * writes the references into the fields of one GameEndController. That controller has to exist
 * before the jars, templates and buttons, because they are stored in it or call its methods. The
 * private helpers each make one kind of part (a jar, a sortable object, a burst, a trigger) and
 * hand it back for wiring or leave it on its parent. Parts that appear later, such as the trophy
 * and the celebration, are fully wired first and then switched off. RoundButton and
 * ReferenceResolution are also used by other layouts, so changes to them reach beyond this scene.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.RaceEnd;
using Tollyhums.Minigames;
using Tollyhums.Race;
using Tollyhums.Race.Effects;
using Tollyhums.Scenery.Motion;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// The race-end scene ("RaceEndScene"): the bear's afternoon world, the bear standing at the left under the cloud that
/// holds its special object's silhouette, a row of jars (one per collectable kind; only the bear's are switched on
/// and the row packs them), the sortable objects scattered below, the hand tutorial, the trophy and the celebration
/// (both switched on when everything is in place), home and restart at the top left, the level select (garage and
/// three difficulties) at the top right, and the curtain that opens the scene. The canvas is designed 1080 units
/// high and matched by height, so everything important stays inside its middle 1440 units, the width of a 4:3 screen.
/// </summary>
public static class RaceEndLayout
{
    /// <summary>
    /// The quit panel and the settings overlays copy this value to their own canvases, so changing
    /// it rescales those screens as well as the race end.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Canvas units to world units (both match the screen's height: the canvas is 1080 high, the view 720).</summary>
    public const float CanvasToWorld = 2f * FlowScenes.ViewHalfHeight / 1080f;

    /// <summary>
    /// Used both as the grid's cell and as the jar's trigger, so a drop anywhere over a jar's cell
    /// counts. Six jars fill the row exactly: 6 * 165 + 5 gaps of 10 = 1040, the width given to
    /// "Jars" in Build. A wider jar or a seventh one needs a wider row.
    /// </summary>
    public static readonly Vector2 JarSize = new(165, 225);
    /// <summary>
    /// ObjectSize is measured inside the "Objects" parent, which is scaled by ObjectsScale, so a
    /// sortable object under it appears 44 * 2.2 = 96.8 canvas units wide.
    /// </summary>
    public const float ObjectSize = 44f, ObjectsScale = 2.2f;

    /// <summary>The kinds in the row's order; the yellow star's jar is first (the tutorial points at element 0).</summary>
    public static readonly CollectableObjectType[] JarOrder =
    {
        CollectableObjectType.StarYellow, CollectableObjectType.StarRed, CollectableObjectType.StarGreen,
        CollectableObjectType.Cherry, CollectableObjectType.Acorn, CollectableObjectType.Balloon,
        CollectableObjectType.Cupcake, CollectableObjectType.Milkshake, CollectableObjectType.Icecream,
        CollectableObjectType.Soccerball, CollectableObjectType.Diamond, CollectableObjectType.TeddyBear,
        CollectableObjectType.Seashell, CollectableObjectType.Gem, CollectableObjectType.ToyHammer,
    };

    /// <summary>
    /// Builds everything from back to front: backdrop and bear in world space, then the main
    /// canvas, then the curtain canvas. It returns nothing, since the scene objects it creates are
    /// the result.
    /// </summary>
    public static void Build()
    {
        FlowScenes.AddLoader();
        new SceneObject("GamepadFocus").AddComponent<GamepadMenuFocus>();
        FlowScenes.AddCamera(Color.FromHex("#bfe6ff"));
        RaceEndBackdrop backdrop = new SceneObject("Backdrop").AddComponent<RaceEndBackdrop>();
        // Depth and sorting order agree for the four layers: the farther the z, the lower the
        // order, from 40 and -40 for the sky to 10 and -10 for the near layer. Layer assigns no
        // sprite, so what leaves here is four empty renderers held by the backdrop.
        backdrop.sky = Layer("Sky", -40, new Vector3(0, 0, 40), 3f);
        backdrop.far = Layer("Far", -30, new Vector3(0, -360, 30), 1f);
        backdrop.mid = Layer("Mid", -20, new Vector3(0, -380, 20), 1f);
        backdrop.near = Layer("Near", -10, new Vector3(0, -400, 10), 1f);
        new SceneObject("RaceEndPreview").AddComponent<Tollyhums.Dev.RaceEndPreview>();

        var bearParent = new SceneObject("BearParent");
        // The bear stands in the world, not on the canvas, so its canvas position is converted.
        // With a view 720 high the factor is 2/3, which puts it at about (-376.7, -313.3) in world
        // units.
        bearParent.Transform.Position = new Vector3(-565f, -470f, 0f) * CanvasToWorld;
        bearParent.Transform.LocalScale = new Vector3(1.55f, 1.55f, 1f);

        Canvas canvas = Ui.CreateCanvas("RaceEndCanvas", null, 10);
        canvas.ReferenceResolution = ReferenceResolution;
        // A value of 1 matches by height alone, so a narrower screen cuts off the sides instead of
        // shrinking the layout.
        canvas.MatchWidthOrHeight = 1f;

        var controllerObj = new SceneObject("GameEndController");
        // Made this early because the steps below fill its fields or take its methods as click
        // listeners.
        GameEndController gec = controllerObj.AddComponent<GameEndController>();
        gec.bearParentTransform = bearParent.Transform;

        // The jars.
        RectTransform row = Ui.Create("Jars", canvas, new Vector2(0.5f, 0.5f), new Vector2(190, 150), new Vector2(1040, 230));
        // The grid decides where the jars go, which is why Jar passes a zero position for them.
        GridLayoutGroup grid = row.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = JarSize;
        grid.Spacing = new Vector2(10, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        // The list takes over JarOrder's order, so moving an entry in that array changes both the
        // jar's place in the row and its index in collectors.
        foreach (CollectableObjectType kind in JarOrder) gec.collectors.Add(Jar(row, kind));

        // The special object's place: a cloud over the bear with the silhouette on it.
        RectTransform spot = Ui.Create("SpecialSpot", canvas, new Vector2(0.5f, 0.5f), new Vector2(-470, 300), new Vector2(300, 170));
        Ui.AddImage(spot, Image.LoadSprite("Pictures/Menus/special_cloud"), Color.White).RaycastTarget = false;
        RectTransform silhouette = Ui.Create("Silhouette", spot, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(170, 170));
        // The image starts without a sprite. The controller holds the reference so that the right
        // silhouette can be set for the current bear.
        gec.specialObjSilhouetteImage = Ui.AddImage(silhouette, null, new Color(1f, 1f, 1f, 0.85f));
        gec.specialObjSilhouetteImage.RaycastTarget = false;
        gec.specialObjSilhouetteImage.PreserveAspect = true;
        gec.specialObjTargetTransform = silhouette;
        // The silhouette is a collector like the jars, but it is told apart by collectsSpecialObj
        // instead of a typeCollected, and it gets no count label or burst of its own.
        DragingObjectCollector specialJar = silhouette.SceneObject.AddComponent<DragingObjectCollector>();
        specialJar.collectsSpecialObj = true;
        // The trigger is 190 wide against the picture's 170, which leaves 10 units of tolerance on
        // each side of the silhouette.
        Trigger(silhouette.SceneObject, new Vector2(190, 190));
        gec.specialObjCollector = specialJar;
        RectTransform effects = Ui.Create("SpecialEffects", spot, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(10, 10));
        Glow(effects, new Vector2(330, 330), new Color(1f, 0.95f, 0.55f, 0.9f));
        UiBurst sparkle = Burst(effects, "SpecialBurst", 24, 180f, "Pictures/Particles/star_small", "Pictures/Particles/sparkle");
        // Emission and playOnEnable are both set, and the group is switched off just below, so
        // activating specialObjEffectsObj later is enough to show the glow and start the burst.
        sparkle.emissionEnabled = true;
        sparkle.playOnEnable = true;
        effects.SceneObject.SetActive(false);
        gec.specialObjEffectsObj = effects.SceneObject;

        // The objects to sort and the special object among them.
        RectTransform objects = Ui.Create("Objects", canvas, new Vector2(0.5f, 0.5f), new Vector2(160, 400), new Vector2(10, 10));
        // The scale sits on the parent, so objects placed under it grow together while their own
        // sizes stay in ObjectSize units.
        objects.Transform.LocalScale = new Vector3(ObjectsScale, ObjectsScale, 1f);
        gec.initialObjectsTransform = objects;
        var templates = new SceneObject("SortableTemplates");
        templates.SetParent(canvas.SceneObject, false);
        // Gives the holder its RectTransform. Sortable fetches it with a null-forgiving call, so
        // this has to run before the template loop.
        RectTransform.Of(templates);
        // Only the holder is switched off. The templates keep their own active flag, so they stay
        // hidden here while a copy under an active parent can show without being activated itself.
        templates.SetActive(false);
        foreach (CollectableObjectType kind in GameEndController.SpawnOrder) SetTemplate(gec, kind, Sortable(templates, kind));
        RectTransform special = Ui.Create("SpecialObject", canvas, new Vector2(0.5f, 0.5f), new Vector2(-320, -330), new Vector2(170, 170));
        // Built directly on the canvas and not under "Objects", so the 2.2 scale does not apply.
        // Its 170 units therefore match the 170-unit silhouette it belongs on. The picture is null
        // here and is reached through specialObjImage.
        DragingObjectController specialDrag = MakeSortable(special, null, 170f);
        specialDrag.isSpecialObject = true;
        // Finds the object's own image. The drag glow is also an Image, but it sits on a child
        // object and is not the one returned.
        gec.specialObjImage = special.GetComponent<Image>();
        Bobbing bob = special.SceneObject.AddComponent<Bobbing>();
        bob.height = 0f; bob.sway = 4f; bob.speed = 1.3f;

        // The hand tutorial, above the objects.
        RectTransform tutorial = Ui.Create("Tutorial", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // Made before the hand so that the hand, a later sibling, is drawn over its own trail.
        RectTransform trailLayer = Ui.Create("Trail", tutorial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        RectTransform hand = Ui.Create("Hand", tutorial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 170));
        // The pivot is the point that lands on the hand's position. In a 140 by 170 picture it
        // lies 50.4 units from the left edge and 6.8 below the top, so a new hand picture needs a
        // new pivot.
        hand.Pivot = new Vector2(0.36f, 0.96f);
        Ui.AddImage(hand, Image.LoadSprite("Pictures/HUD/tutorial_hand"), Color.White).RaycastTarget = false;
        RaceEndSceneTutorial tut = hand.SceneObject.AddComponent<RaceEndSceneTutorial>();
        HandTrail trail = hand.SceneObject.AddComponent<HandTrail>();
        trail.follow = hand.Transform;
        // The dots go on a layer beside the hand, not under it, so dots already laid down do not
        // move along with the hand.
        trail.layer = trailLayer;
        trail.dot = Image.LoadSprite("Pictures/Menus/trail_dot");
        tut.trail = trail;
        // Switched off only after the tutorial and the trail are linked, so they are complete when
        // the hand is first activated.
        hand.SceneObject.SetActive(false);
        gec.bearHand = tut;

        // The reward: the trophy with a glow and confetti.
        RectTransform celebration = Ui.Create("Celebration", canvas, new Vector2(0.5f, 0.5f), new Vector2(180, 10), new Vector2(10, 10));
        Glow(celebration, new Vector2(640, 640), new Color(1f, 0.96f, 0.6f, 0.95f));
        // The glow was added first and therefore lies behind the confetti. Speed and lifetime are
        // set afterwards because Burst takes only the count, the spread and the pictures.
        UiBurst confetti = Burst(celebration, "Confetti", 40, 180f, "Pictures/Particles/confetti_1", "Pictures/Particles/confetti_2",
            "Pictures/Particles/confetti_3", "Pictures/Particles/confetti_4", "Pictures/Particles/star_small");
        confetti.speed = 900f;
        confetti.lifetime = 1.6f;
        confetti.emissionEnabled = true;
        confetti.playOnEnable = true;
        celebration.SceneObject.SetActive(false);
        gec.celebrationObj = celebration.SceneObject;
        // The trophy shares the celebration's position but is not its child, so the two can be
        // switched on separately. At scale 1.5 it measures 384 units, well inside the 640-unit
        // glow.
        RectTransform trophy = Ui.Create("Trophy", canvas, new Vector2(0.5f, 0.5f), new Vector2(180, 10), new Vector2(256, 256));
        Image trophyImage = Ui.AddImage(trophy, null, Color.White);
        trophyImage.RaycastTarget = false;
        trophy.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // The script receives the image because no sprite is set here.
        trophy.SceneObject.AddComponent<RaceEndTrophyScript>().trophyImage = trophyImage;
        trophy.SceneObject.AddComponent<HudPop>();
        trophy.SceneObject.SetActive(false);
        gec.trophyObject = trophy.SceneObject;

        // Home and restart; the level select.
        Button home = RoundButton(canvas, "HomeButton", "Pictures/HUD/button_home", new Vector2(0, 1), new Vector2(95, -95), 130, Key.H);
        home.OnClick.AddListener(gec.HomePressed);
        Button restart = RoundButton(canvas, "RestartButton", "Pictures/HUD/button_restart", new Vector2(0, 1), new Vector2(240, -95), 130, Key.R);
        restart.OnClick.AddListener(gec.RestartPressed);
        // The returned controller is not needed here, as LevelSelect has already linked it to its
        // buttons.
        LevelSelect(canvas);

        // The curtain the scene opens behind.
        Canvas curtainCanvas = Ui.CreateCanvas("TransitionOverlay", null, 100);
        curtainCanvas.ReferenceResolution = ReferenceResolution;
        RectTransform curtain = Ui.CreateStretched("Curtain", curtainCanvas);
        // The backdrop keeps the curtain's two images, while TransitionOverlay gets the curtain's
        // rectangle, so two components work on the same object.
        backdrop.curtain = Ui.AddImage(curtain, null, Color.FromHex("#ffc6e0"));
        // Neither the curtain nor its face catches the pointer, so the curtain does not block the
        // buttons beneath it.
        backdrop.curtain.RaycastTarget = false;
        RectTransform face = Ui.Create("Face", curtain, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        backdrop.curtainFace = Ui.AddImage(face, null, Color.White);
        backdrop.curtainFace.RaycastTarget = false;
        backdrop.curtainFace.PreserveAspect = true;
        TransitionOverlay overlay = curtainCanvas.SceneObject.AddComponent<TransitionOverlay>();
        overlay.curtain = curtain;
        gec.transitionOverlay = overlay;
    }

    /// <summary>The level select: the garage button back to customization and the three difficulties, top right.</summary>
    public static LevelSelectController LevelSelect(Canvas canvas)
    {
        RectTransform strip = Ui.Create("LevelSelect", canvas, new Vector2(1, 1), new Vector2(-300, -95), new Vector2(560, 150));
        Ui.AddImage(strip, Image.LoadSprite("Pictures/HUD/counter_panel"), new Color(1f, 1f, 1f, 0.9f), ImageType.Sliced).RaycastTarget = false;
        // Added before the table below, because the table stores this component's methods as the
        // buttons' actions.
        LevelSelectController levels = strip.SceneObject.AddComponent<LevelSelectController>();
        (string name, string picture, Action press, Key key)[] buttons =
        {
            ("GarageButton", "Pictures/Menus/button_garage", levels.BackSelected, Key.G),
            ("LevelEasy", "Pictures/Menus/level_easy", levels.EasyPressed, Key.D1),
            ("LevelMedium", "Pictures/Menus/level_medium", levels.MediumPressed, Key.D2),
            ("LevelHard", "Pictures/Menus/level_hard", levels.HardPressed, Key.D3),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // The first button is set apart from the three difficulties: the centres fall at 75,
            // 220, 355 and 490, a step of 145 and then steps of 135. The last one ends at 550,
            // within the 560-wide strip, so a fifth button would not fit.
            Button b = RoundButton(strip, buttons[i].name, buttons[i].picture, new Vector2(0, 0.5f), new Vector2(75 + i * 135 + (i > 0 ? 10 : 0), 0), 120, buttons[i].key);
            b.OnClick.AddListener(buttons[i].press);
            // The back key goes back one screen past the race: to the garage.
            if (buttons[i].key == Key.G) b.SceneObject.AddComponent<KeyShortcut>().key = Key.Escape;
        }
        return levels;
    }

    /// <summary>
    /// Makes a square picture button with a keyboard shortcut but no click action: the caller adds
    /// its own listener to the returned button. Callers without a shortcut pass Key.None. The
    /// picture is a full resource path, with no folder added.
    /// </summary>
    public static Button RoundButton(Component parent, string name, string picture, Vector2 anchor, Vector2 position, float size, Key key)
    {
        RectTransform rt = Ui.Create(name, parent, anchor, position, new Vector2(size, size));
        // A centred pivot makes the position mean the button's middle for any anchor, so corner
        // buttons need an offset of at least half their size to stay on screen.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        Image img = Ui.AddImage(rt, Image.LoadSprite(picture), Color.White);
        img.PreserveAspect = true;
        Button b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedScale = 0.9f;
        rt.SceneObject.AddComponent<KeyShortcut>().key = key;
        return b;
    }

    /// <summary>
    /// The object is given no parent, so the local position is also its world position. Scale
    /// applies to x and y alone, leaving depth untouched.
    /// </summary>
    private static SpriteRenderer Layer(string name, int order, Vector3 at, float scale)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Builds one jar, switched off, with its count label, burst and trigger linked to the
    /// collector. The kind's enum name is part of the picture path, so renaming an enum member also
    /// requires renaming its picture.
    /// </summary>
    private static DragingObjectCollector Jar(RectTransform row, CollectableObjectType kind)
    {
        RectTransform jar = Ui.Create($"Jar_{kind}", row, new Vector2(0.5f, 0.5f), Vector2.Zero, JarSize);
        Image glass = Ui.AddImage(jar, Image.LoadSprite("Pictures/Menus/jar"), Color.White);
        // The glass and the icon are only seen; objects are detected through the trigger added
        // below, so the pictures need not catch the pointer.
        glass.RaycastTarget = false;
        glass.PreserveAspect = true;
        RectTransform icon = Ui.Create("Icon", jar, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(104, 104));
        Image iconImage = Ui.AddImage(icon, Image.LoadSprite($"Pictures/Collectables/{kind}"), Color.White);
        iconImage.RaycastTarget = false;
        iconImage.PreserveAspect = true;
        RectTransform label = Ui.Create("Count", jar, new Vector2(0.5f, 0f), new Vector2(0, 38), new Vector2(96, 56));
        Text count = Ui.AddText(label, "0", 48, Color.FromHex("#7a3b1e"));
        // An anchor point 20 units below the jar's top edge, so the burst comes out near the
        // opening and not from the middle of the glass.
        RectTransform burstAt = Ui.Create("BurstAt", jar, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(10, 10));
        UiBurst burst = Burst(burstAt, "Burst", 14, 70f, $"Pictures/Collectables/{kind}", "Pictures/Particles/sparkle", "Pictures/Particles/star_small");
        DragingObjectCollector c = jar.SceneObject.AddComponent<DragingObjectCollector>();
        c.typeCollected = kind;
        c.countLabel = count;
        c.particleSystem = burst;
        c.collectSoundPath = "Audio/Effects/countUp";
        Trigger(jar.SceneObject, JarSize);
        // Every jar starts hidden. The grid can then close up around those that are switched on.
        jar.SceneObject.SetActive(false);
        return c;
    }

    private static SceneObject Sortable(SceneObject parent, CollectableObjectType kind)
    {
        // Relies on the parent already having a RectTransform; the null-forgiving operator would
        // otherwise pass null on.
        RectTransform rt = Ui.Create($"Sortable_{kind}", parent.GetComponent<RectTransform>()!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ObjectSize, ObjectSize));
        DragingObjectController c = MakeSortable(rt, Image.LoadSprite($"Pictures/Collectables/{kind}"), ObjectSize);
        c.type = kind;
        return rt.SceneObject;
    }

    /// <summary>
    /// Makes a rectangle draggable and links its controller to the drag component and the glow.
    /// Shared by the small sortable objects and the special one, so the glow and trigger follow
    /// from size: 44 gives a glow of 74.8 and a trigger of 30.8, while 170 gives 289 and 119. A
    /// null picture leaves the image without a sprite.
    /// </summary>
    private static DragingObjectController MakeSortable(RectTransform rt, Sprite? picture, float size)
    {
        RectTransform glow = Ui.Create("DragGlow", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 1.7f, size * 1.7f));
        Image glowImage = Ui.AddImage(glow, Image.LoadSprite("Pictures/Menus/drag_glow"), Color.White);
        // The glow is larger than the object, so if it caught the pointer it would widen the area
        // that can be grabbed.
        glowImage.RaycastTarget = false;
        Image img = Ui.AddImage(rt, picture, Color.White);
        img.PreserveAspect = true;
        DragableUI drag = rt.SceneObject.AddComponent<DragableUI>();
        DragingObjectController c = rt.SceneObject.AddComponent<DragingObjectController>();
        c.draggingImage = glowImage;
        c.dragableUI = drag;
        // The trigger is smaller than the picture, so an object must be moved clearly over a jar,
        // not just touch it with its edge, before the two overlap.
        Trigger(rt.SceneObject, new Vector2(size * 0.7f, size * 0.7f));
        return c;
    }

    /// <summary>
    /// Stores a template in the controller field that belongs to its kind. There is no default
    /// case, so a kind without a line here is dropped silently; a new kind needs a field and a case
    /// as well as its place in JarOrder.
    /// </summary>
    private static void SetTemplate(GameEndController gec, CollectableObjectType kind, SceneObject t)
    {
        switch (kind)
        {
            case CollectableObjectType.StarYellow: gec.dragingStarYellowObj = t; break;
            case CollectableObjectType.StarRed: gec.dragingStarRedObj = t; break;
            case CollectableObjectType.StarGreen: gec.dragingStarGreenObj = t; break;
            case CollectableObjectType.Seashell: gec.dragingSeashellObj = t; break;
            case CollectableObjectType.Milkshake: gec.dragingMilkshakeObj = t; break;
            case CollectableObjectType.Cherry: gec.dragingCherryObj = t; break;
            case CollectableObjectType.Acorn: gec.dragingAcornObj = t; break;
            case CollectableObjectType.Cupcake: gec.dragingCupcakeObj = t; break;
            case CollectableObjectType.Icecream: gec.dragingIcecreamObj = t; break;
            case CollectableObjectType.Balloon: gec.dragingBalloon = t; break;
            case CollectableObjectType.Soccerball: gec.dragingSoccerball = t; break;
            case CollectableObjectType.ToyHammer: gec.dragingToyhammer = t; break;
            case CollectableObjectType.TeddyBear: gec.dragingTeddybear = t; break;
            case CollectableObjectType.Gem: gec.dragingGem = t; break;
            case CollectableObjectType.Diamond: gec.dragingDiamond = t; break;
        }
    }

    /// <summary>
    /// Adds a collider that reports overlaps without pushing anything. FitToRect is turned off so
    /// that the given size is kept and can differ from the rectangle's.
    /// </summary>
    private static void Trigger(SceneObject o, Vector2 size)
    {
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.FitToRect = false;
        box.Size = size;
    }

    /// <summary>
    /// Reuses the drag glow's picture, tinted and resized, behind whatever is added to the same
    /// parent afterwards.
    /// </summary>
    private static void Glow(RectTransform parent, Vector2 size, Color color)
    {
        RectTransform g = Ui.Create("Glow", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.AddImage(g, Image.LoadSprite("Pictures/Menus/drag_glow"), color).RaycastTarget = false;
    }

    /// <summary>
    /// Creates a burst at the middle of its parent; the 10 by 10 rectangle merely marks the spot.
    /// Each path is loaded into one sprite, in the order given. Emission and automatic play are
    /// left as they are, so callers that want them set them on the returned burst.
    /// </summary>
    private static UiBurst Burst(RectTransform parent, string name, int count, float spread, params string[] pictures)
    {
        RectTransform rt = Ui.Create(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        UiBurst b = rt.SceneObject.AddComponent<UiBurst>();
        b.sprites = Array.ConvertAll(pictures, Image.LoadSprite);
        b.count = count;
        b.spread = spread;
        return b;
    }
}
