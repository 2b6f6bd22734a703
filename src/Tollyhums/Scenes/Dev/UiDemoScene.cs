using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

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

/// <summary>Wires the demo's widgets and, for the window test, saves pictures before and after the first tap.</summary>
public sealed class UiDemoController : Behaviour
{
    public Button? magicButton, resetButton;
    public Slider? zoomSlider;
    public Text? tapsText;
    public Image? ring;
    public RectTransform? picture;
    public DemoBuddy? buddy;
    public Image[] tiles = Array.Empty<Image>();

    public int taps;
    public int selectedTile = -1;
    private string? _shotBase;
    private int _framesToReady = 30;
    // The after-tap picture is taken mid-bounce with the confetti in the air, counted on the same (clamped) game time the
    // animator and the particles run on, so a slow frame cannot shift it against them.
    private const float ClickedShotDelay = 0.35f;
    private float _clickedShotIn = -1f;

    protected override void Start()
    {
        magicButton?.OnClick.AddListener(Magic);
        resetButton?.OnClick.AddListener(ResetAll);
        zoomSlider?.OnValueChanged.AddListener(Zoom);
        string? shot = LaunchOptions.Current.ScreenshotPath;
        _shotBase = shot;
    }

    public void Magic()
    {
        taps++;
        if (ring != null) ring.Color = UiDemoScene.RingColors[taps % UiDemoScene.RingColors.Length];
        if (tapsText != null) tapsText.Value = $"Taps: {taps}";
        buddy?.Bounce();
        if (taps == 1 && _shotBase != null) _clickedShotIn = ClickedShotDelay;
    }

    public void ResetAll()
    {
        taps = 0;
        if (ring != null) ring.Color = UiDemoScene.RingColors[0];
        if (tapsText != null) tapsText.Value = "Taps: 0";
        if (zoomSlider != null) zoomSlider.Value = 1f;
        SelectTile(-1);
    }

    public void SelectTile(int index)
    {
        selectedTile = index;
        for (int i = 0; i < tiles.Length; i++)
            tiles[i].Transform.LocalScale = i == index ? new Vector3(1.12f, 1.12f, 1f) : Vector3.One;
    }

    private void Zoom(float value)
    {
        if (picture != null) picture.Transform.LocalScale = new Vector3(value, value, 1f);
    }

    protected override void Update()
    {
        if (_shotBase == null) return;
        if (_framesToReady > 0 && --_framesToReady == 0) Capture("-ready", false);
        if (_clickedShotIn > 0f && (_clickedShotIn -= Time.DeltaTime) <= 0f) Capture("-clicked", true);
    }

    private void Capture(string suffix, bool quitAfter)
    {
        ScreenCapture.CaptureToFile(new Rect(0, 0, Screen.Width, Screen.Height), LaunchOptions.SequenceShot(_shotBase!, suffix), path =>
        {
            if (quitAfter) Application.Quit();
        });
    }
}

/// <summary>The demo's star buddy: bounces on request and throws confetti when its bounce clip says so.</summary>
public sealed class DemoBuddy : Behaviour
{
    public Animator? animator;
    public ParticleSystem[] confetti = Array.Empty<ParticleSystem>();

    /// <summary>Confetti pieces in the air.</summary>
    public int LiveConfetti
    {
        get
        {
            int n = 0;
            foreach (ParticleSystem ps in confetti) n += ps.ParticleCount;
            return n;
        }
    }

    public void Bounce() => animator?.SetTrigger(UiDemoScene.BounceTrigger);

    /// <summary>Called by the bounce clip's event.</summary>
    public void Burst()
    {
        foreach (ParticleSystem ps in confetti)
        {
            // A tap during a burst throws a fresh one from the start.
            ps.Stop();
            ps.Play();
        }
    }
}

/// <summary>Soft, rounded pictures drawn in code for the demo: lit from the top, a darker rim, anti-aliased edges.</summary>
internal static class UiArt
{
    public static readonly Sprite Circle = Rounded(128, 128, 64, 0f, "circle");
    public static readonly Sprite Button = Rounded(160, 160, 70, 7f, "button", border: 72);
    public static readonly Sprite Panel = Rounded(160, 160, 56, 0f, "panel", border: 60);
    public static readonly Sprite Tile = Rounded(128, 128, 40, 5f, "tile", border: 44);
    public static readonly Sprite Pill = Rounded(96, 96, 48, 0f, "pill", border: 48);
    public static readonly Sprite Star = MakeStar(128);

    private static Sprite Rounded(int w, int h, float radius, float rim, string name, float border = 0f)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, radius);
                float a = Mathx.Clamp01(0.5f - d);
                if (a <= 0f) continue;
                float light = 1f - y / (float)h; // row 0 is the top
                float shade = 0.88f + 0.12f * light;
                if (rim > 0f && d > -rim) shade *= 0.72f;
                // A soft highlight band near the top.
                if (y < h * 0.35f && d < -rim - 3f) shade = MathF.Min(1f, shade + 0.08f * (1f - y / (h * 0.35f)));
                Put(px, (y * w + x) * 4, new Color(shade, shade, shade, a));
            }
        var tex = new Texture(w, h, px, name);
        return new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, name)
        {
            Border = border > 0f ? new Vector4(border, border, border, border) : Vector4.Zero,
        };
    }

    private static float RoundedDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - r), qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static Sprite MakeStar(int n)
    {
        var px = new byte[n * n * 4];
        float c = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = c - (y + 0.5f);
                float ang = MathF.Atan2(dy, dx), dist = MathF.Sqrt(dx * dx + dy * dy);
                // Five soft points: the radius swings between an inner and an outer circle.
                float k = 0.5f + 0.5f * MathF.Cos(5f * (ang - MathF.PI / 2f));
                float edge = Mathx.Lerp(c * 0.45f, c * 0.95f, MathF.Pow(k, 1.6f));
                float a = Mathx.Clamp01(edge - dist + 0.5f);
                if (a > 0f) Put(px, (y * n + x) * 4, new Color(1f, 1f, 1f, a));
            }
        return Sprite.FromTexture(new Texture(n, n, px, "star"));
    }

    public static Texture VerticalGradient(Color top, Color bottom)
    {
        const int h = 64;
        var px = new byte[4 * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 4; x++) Put(px, (y * 4 + x) * 4, Color.Lerp(top, bottom, y / (h - 1f)));
        return new Texture(4, h, px, "gradient");
    }

    /// <summary>Sky, sun and rolling hills: a picture that shows clearly where the mask cuts it.</summary>
    public static Texture Landscape(int n)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n; // v down
                Color c = Color.Lerp(new Color(0.3f, 0.6f, 0.98f), new Color(0.75f, 0.9f, 1f), v * 1.6f);
                float sun = MathF.Sqrt((u - 0.7f) * (u - 0.7f) + (v - 0.28f) * (v - 0.28f));
                if (sun < 0.11f) c = new Color(1f, 0.86f, 0.3f);
                else if (sun < 0.14f) c = Color.Lerp(c, new Color(1f, 0.95f, 0.6f), 0.6f);
                float hill1 = 0.62f + 0.06f * MathF.Sin(u * 9f + 0.5f), hill2 = 0.74f + 0.05f * MathF.Sin(u * 6f + 2f);
                if (v > hill1) c = Color.Lerp(new Color(0.45f, 0.8f, 0.35f), new Color(0.3f, 0.62f, 0.28f), (v - hill1) * 4f);
                if (v > hill2) c = Color.Lerp(new Color(0.36f, 0.72f, 0.3f), new Color(0.22f, 0.5f, 0.22f), (v - hill2) * 4f);
                Put(px, (y * n + x) * 4, c);
            }
        return new Texture(n, n, px, "landscape");
    }

    private static void Put(byte[] px, int i, Color c)
    {
        uint p = c.ToPremultipliedPacked();
        px[i] = (byte)p; px[i + 1] = (byte)(p >> 8); px[i + 2] = (byte)(p >> 16); px[i + 3] = (byte)(p >> 24);
    }
}
