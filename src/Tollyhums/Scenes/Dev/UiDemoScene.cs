using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// A development scene for the UI module: buttons, a slider, a grid of tiles in a horizontally scrolling list, a
/// picture seen through a round mask inside a coloured ring, and a star buddy in the world behind the canvas.
/// "Magic!" changes the ring's colour, counts taps and makes the buddy bounce (a state machine: a looping idle, a
/// one-shot bounce fired by a trigger whose clip event throws a confetti burst); the slider zooms the picture;
/// tapping a tile selects it. The widgets' pictures are generated here; the buddy and the confetti are shipped art.
/// With --screenshot PATH (say demo.png) the scene saves demo-ready.png once it is up and demo-clicked.png shortly after
/// the first tap on "Magic!", then quits (the window test drives it this way).
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    public static readonly Color[] RingColors =
    {
        new(1f, 0.62f, 0.2f), new(0.36f, 0.78f, 0.98f), new(0.98f, 0.42f, 0.66f), new(0.55f, 0.86f, 0.36f), new(0.7f, 0.5f, 0.98f),
    };

    public static void Build()
    {
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -100);
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 360;
        cam.BackgroundColor = new Color(0.55f, 0.8f, 0.98f);

        Canvas canvas = Ui.CreateCanvas("DemoCanvas");
        UiDemoController controller = canvas.SceneObject.AddComponent<UiDemoController>();

        // The sky is drawn by the camera, behind the world buddy and its confetti; the canvas draws over both.
        var skyObj = new SceneObject("Sky");
        skyObj.Transform.Position = new Vector3(0, 0, 50);
        skyObj.Transform.LocalScale = new Vector3(1600f, 24f, 1f); // 3200 x 768 units: wider than 21:9
        SpriteRenderer sky = skyObj.AddComponent<SpriteRenderer>();
        sky.Sprite = Sprite.FromTexture(UiArt.VerticalGradient(new Color(0.42f, 0.72f, 0.98f), new Color(0.86f, 0.95f, 1f)));
        sky.SortingOrder = -100;
        controller.buddy = BuildBuddy();
        for (int i = 0; i < 5; i++)
        {
            RectTransform bubble = Ui.Create($"Bubble{i}", canvas, new Vector2(0.1f + i * 0.2f, 0.55f + (i % 2) * 0.25f), Vector2.Zero, new Vector2(260 - i * 25, 260 - i * 25));
            Ui.AddImage(bubble, UiArt.Circle, new Color(1f, 1f, 1f, 0.18f)).RaycastTarget = false;
        }

        RectTransform titleRt = Ui.Create("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1400, 150));
        Text title = Ui.AddText(titleRt, "Tollyhums playground", 110, Color.White);
        title.ShadowColor = new Color(0.2f, 0.25f, 0.6f, 0.55f);
        title.ShadowOffset = new Vector2(5, -6);

        // Left: buttons and the slider on a soft card.
        RectTransform card = Ui.Create("Card", canvas, new Vector2(0, 1), new Vector2(70, -170), new Vector2(760, 540));
        Ui.AddImage(card, UiArt.Panel, new Color(1f, 1f, 1f, 0.88f), ImageType.Sliced);
        controller.magicButton = MakeButton("MagicButton", card, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(560, 160), "Magic!", new Color(1f, 0.6f, 0.22f));
        controller.resetButton = MakeButton("ResetButton", card, new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(420, 120), "Reset", new Color(0.96f, 0.44f, 0.62f));
        RectTransform tapsRt = Ui.Create("Taps", card, new Vector2(0.5f, 1f), new Vector2(0, -355), new Vector2(640, 60));
        controller.tapsText = Ui.AddText(tapsRt, "Taps: 0", 54, new Color(0.35f, 0.25f, 0.55f));
        controller.zoomSlider = MakeSlider(card, new Vector2(0.5f, 0f), new Vector2(0, 65), new Vector2(600, 64));

        // Right: a picture through a round mask, inside a ring whose colour "Magic!" changes.
        RectTransform ringRt = Ui.Create("Ring", canvas, new Vector2(1, 1), new Vector2(-160, -180), new Vector2(520, 520));
        controller.ring = Ui.AddImage(ringRt, UiArt.Circle, RingColors[0]);
        RectTransform windowRt = Ui.Create("PictureWindow", ringRt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 440));
        Ui.AddImage(windowRt, UiArt.Circle, Color.White);
        windowRt.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        RectTransform pictureRt = Ui.Create("Picture", windowRt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 760));
        Ui.AddImage(pictureRt, Sprite.FromTexture(UiArt.Landscape(256)), Color.White).RaycastTarget = false;
        controller.picture = pictureRt;

        // Bottom: a grid of tiles in a horizontally scrolling, masked list.
        RectTransform viewRt = Ui.Create("ListView", canvas, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(100, 380));
        viewRt.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(-140, 380));
        Ui.AddImage(viewRt, UiArt.Panel, new Color(1f, 1f, 1f, 0.6f), ImageType.Sliced);
        viewRt.SceneObject.AddComponent<Mask>();
        ScrollRect scroll = viewRt.SceneObject.AddComponent<ScrollRect>();
        RectTransform content = Ui.Create("ListContent", viewRt, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 380));
        scroll.Content = content;
        GridLayoutGroup grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 150);
        grid.Spacing = new Vector2(28, 26);
        grid.Padding = Padding.All(27);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;
        grid.StartAxis = GridAxis.Vertical;
        controller.tiles = new Image[28];
        for (int i = 0; i < controller.tiles.Length; i++)
        {
            RectTransform cell = Ui.Create($"Tile{i}", content, Vector2.Zero, Vector2.Zero, grid.CellSize);
            cell.Pivot = new Vector2(0.5f, 0.5f);
            Color c = Hue(i / 28f);
            Image tile = Ui.AddImage(cell, UiArt.Tile, c, ImageType.Sliced);
            Button b = cell.SceneObject.AddComponent<Button>();
            b.PressedScale = 0.92f;
            int index = i;
            b.OnClick.AddListener(() => controller.SelectTile(index));
            RectTransform icon = Ui.Create("Icon", cell, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(70, 70));
            icon.Pivot = new Vector2(0.5f, 0.5f);
            icon.AnchoredPosition = Vector2.Zero;
            Ui.AddImage(icon, i % 2 == 0 ? UiArt.Circle : UiArt.Star, new Color(1f, 1f, 1f, 0.9f)).RaycastTarget = false;
            RectTransform num = Ui.Create("Number", cell, new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(140, 52));
            Text t = Ui.AddText(num, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Color.White);
            t.ShadowColor = new Color(0, 0, 0, 0.35f);
            controller.tiles[i] = tile;
        }
        Vector2 size = grid.PreferredSize;
        content.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.X, 380));
    }

    public const string BuddyName = "Buddy";
    public const string BounceTrigger = "Bounce";
    /// <summary>Confetti colours: none of them near the sky's blue or the buddy's yellow, so a screenshot can count them.</summary>
    public static readonly Color[] ConfettiColors =
    {
        new(1f, 0.36f, 0.68f), new(0.24f, 0.84f, 0.42f), new(0.6f, 0.4f, 1f), new(1f, 0.3f, 0.34f),
    };
    private static readonly string[] ConfettiPictures =
    {
        "Pictures/Particles/confetti_2", "Pictures/Particles/confetti_3", "Pictures/Particles/star_small", "Pictures/Particles/heart_small",
    };

    /// <summary>World position of the buddy: in the free space between the card and the ring at any window shape.</summary>
    public static readonly Vector3 BuddyPosition = new(0, 60, 0);

    /// <summary>The buddy's states: a looping "Idle" sway, and "Bounce" (squash, jump with a spin, land) on the trigger,
    /// back to "Idle" at its end. The bounce's clip event "Burst" throws the confetti as the buddy leaves the ground.</summary>
    public static AnimatorController BuddyController()
    {
        var idle = new AnimationClip("Idle", loop: true)
            .Scale("Body", (0f, Vector3.One), (1f, new Vector3(1.04f, 1.04f, 1f)), (2f, Vector3.One))
            .RotationZ("Body", (0f, 0f), (0.5f, 4f), (1.5f, -4f), (2f, 0f))
            .Ease(KeyInterpolation.Smooth);
        var bounce = new AnimationClip("Bounce")
            .Scale("Body", (0f, Vector3.One), (0.1f, new Vector3(1.18f, 0.82f, 1f)), (0.3f, new Vector3(0.92f, 1.1f, 1f)),
                (0.6f, new Vector3(1.15f, 0.86f, 1f)), (0.8f, Vector3.One))
            .Position("Body", (0f, Vector3.Zero), (0.1f, Vector3.Zero), (0.35f, new Vector3(0, 80, 0)), (0.6f, Vector3.Zero))
            .RotationZ("Body", (0f, 0f), (0.15f, 0f), (0.55f, 360f))
            .Ease(KeyInterpolation.Smooth)
            .Event(0.1f, nameof(DemoBuddy.Burst));
        var c = new AnimatorController("Buddy");
        c.AddTrigger(BounceTrigger);
        c.AddState("Idle", idle);
        c.AddState("Bounce", bounce).AtEnd("Idle");
        c.AddAnyStateTransition(BounceTrigger, "Bounce");
        c.DefaultState = "Idle";
        return c;
    }

    private static DemoBuddy BuildBuddy()
    {
        var root = new SceneObject(BuddyName);
        root.Transform.Position = BuddyPosition;
        var body = new SceneObject("Body");
        body.SetParent(root, false);
        body.Transform.LocalScale = Vector3.One;
        var face = new SceneObject("Face");
        face.SetParent(body, false);
        face.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1f);
        SpriteRenderer sr = face.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.Load<Sprite>("Pictures/Collectables/StarYellow");

        DemoBuddy buddy = root.AddComponent<DemoBuddy>();
        buddy.confetti = new ParticleSystem[ConfettiPictures.Length];
        for (int i = 0; i < ConfettiPictures.Length; i++)
        {
            var o = new SceneObject($"Confetti{i}");
            o.SetParent(root, false);
            ParticleSystem ps = o.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.Duration = 0.1f;
            ps.EmissionRate = 0f;
            ps.AddBurst(0f, 14);
            ps.MaxParticles = 64;
            ps.SimulationSpace = SimulationSpace.World;
            ps.Sprite = Resources.Load<Sprite>(ConfettiPictures[i]);
            ps.StartLifetimeMin = 1.4f; ps.StartLifetimeMax = 2.1f;
            ps.StartSpeedMin = 380f; ps.StartSpeedMax = 760f;
            ps.Direction = 90f; ps.SpreadAngle = 180f;
            ps.EmitRadius = 30f;
            ps.Gravity = new Vector2(0, -620f);
            ps.Damping = 1.2f;
            ps.StartSize = 26f; ps.EndSize = 20f; ps.SizeVariation = 0.25f;
            ps.RotationSpeedMin = -420f; ps.RotationSpeedMax = 420f;
            Color col = ConfettiColors[i];
            ps.StartColor = col;
            ps.EndColor = new Color(col.R, col.G, col.B, 0f);
            ps.Seed = 71 + i * 13;
            ps.SortingOrder = 10;
            buddy.confetti[i] = ps;
        }
        buddy.animator = root.AddComponent<Animator>();
        buddy.animator.Controller = BuddyController();
        return buddy;
    }

    /// <summary>Screen point (pixels, bottom-left origin) of an object's rectangle centre, for tests that drive the scene.</summary>
    public static Vector2 ScreenCenterOf(string path)
    {
        SceneObject? o = SceneObject.Find(path) ?? throw new InvalidOperationException($"no object {path}");
        Span<Vector3> k = stackalloc Vector3[4];
        RectTransform.Of(o).GetWorldCorners(k);
        return new Vector2((k[0].X + k[2].X) * 0.5f, (k[0].Y + k[2].Y) * 0.5f);
    }

    /// <summary>Screen point (pixels, bottom-left origin) where the buddy stands.</summary>
    public static Vector2 BuddyScreenPoint()
    {
        Camera cam = Camera.Main ?? throw new InvalidOperationException("no main camera");
        Vector3 p = cam.WorldToScreenPoint(BuddyPosition);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point on the coloured ring (between the mask and the ring's edge, above the picture).</summary>
    public static Vector2 RingProbePoint()
    {
        SceneObject ring = SceneObject.Find("Ring") ?? throw new InvalidOperationException("no ring");
        // The ring is pivoted at its top-right corner: measure from the rectangle's centre, 240 of its 260 radius up.
        RectTransform rt = RectTransform.Of(ring);
        rt.RefreshChain();
        Rect r = rt.Rect;
        Vector3 p = ring.Transform.TransformPoint(new Vector3(r.Center.X, r.Center.Y + 240, 0));
        return new Vector2(p.X, p.Y);
    }

    private static Button MakeButton(string name, RectTransform parent, Vector2 anchor, Vector2 pos, Vector2 size, string label, Color color)
    {
        RectTransform rt = Ui.Create(name, parent, anchor, pos, size);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = pos;
        Ui.AddImage(rt, UiArt.Button, color, ImageType.Sliced);
        Button b = rt.SceneObject.AddComponent<Button>();
        b.PressedScale = 0.94f;
        RectTransform textRt = Ui.CreateStretched("Label", rt);
        textRt.AnchoredPosition = new Vector2(0, 6);
        Text t = Ui.AddText(textRt, label, size.Y * 0.45f, Color.White);
        t.ShadowColor = new Color(0.3f, 0.12f, 0.05f, 0.4f);
        return b;
    }

    private static Slider MakeSlider(RectTransform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        RectTransform rt = Ui.Create("ZoomSlider", parent, anchor, pos, size);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        Ui.AddImage(rt, UiArt.Pill, new Color(0.86f, 0.84f, 0.95f), ImageType.Sliced);
        Slider s = rt.SceneObject.AddComponent<Slider>();
        RectTransform fillArea = Ui.CreateStretched("FillArea", rt, 8);
        RectTransform fill = Ui.CreateStretched("Fill", fillArea);
        Ui.AddImage(fill, UiArt.Pill, new Color(0.45f, 0.82f, 0.4f), ImageType.Sliced);
        RectTransform handleArea = Ui.CreateStretched("HandleArea", rt);
        handleArea.SizeDelta = new Vector2(-size.Y, 0);
        RectTransform handle = Ui.Create("Handle", handleArea, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 1.5f, size.Y * 1.5f));
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.AnchoredPosition = Vector2.Zero;
        Ui.AddImage(handle, UiArt.Circle, Color.White);
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = 0.6f;
        s.MaxValue = 1.6f;
        s.Value = 1f;
        return s;
    }

    private static Color Hue(float h)
    {
        float r = MathF.Abs(h * 6f - 3f) - 1f, g = 2f - MathF.Abs(h * 6f - 2f), b = 2f - MathF.Abs(h * 6f - 4f);
        var c = new Color(Mathx.Clamp01(r), Mathx.Clamp01(g), Mathx.Clamp01(b));
        return Color.Lerp(c, Color.White, 0.25f);
    }
}
