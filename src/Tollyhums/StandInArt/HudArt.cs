using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race;
using static Tollyhums.StandInArt.FlowArt;

namespace Tollyhums.StandInArt;

/// <summary>
/// The HUD's pictures. Shipped pictures under "Pictures/HUD" are used when present; otherwise each is painted here in the
/// game's style (soft light from the top left, a deeper rim, a highlight, a dark outline in the fill's own hue), so the
/// HUD always looks finished. Painted pictures are made once per process.
/// </summary>
public static class HudArt
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static readonly Color Cream = Color.FromHex("#fff8ec");
    public static readonly Color Ink = Color.FromHex("#5a3d7a");
    public static readonly Color Orange = Color.FromHex("#ffa53a");
    public static readonly Color Green = Color.FromHex("#52c96a");
    public static readonly Color Blue = Color.FromHex("#58a9f2");
    public static readonly Color Pink = Color.FromHex("#ff6f9f");
    public static readonly Color Purple = Color.FromHex("#9a78e6");

    /// <summary>A shipped picture when it exists, else <paramref name="painted"/>.</summary>
    public static Sprite Picture(string path, Func<Sprite> painted)
    {
        if (File.Exists(Resources.ContentPath(path + ".png")) && Resources.Load<Sprite>(path) is { } shipped) return shipped;
        return Cached("painted:" + path, painted);
    }

    /// <summary>A collectable's HUD icon (shipped).</summary>
    public static Sprite Icon(CollectableObjectType type) => IconByName(IconName(type));

    public static Sprite IconByName(string name) => Resources.Load<Sprite>("Pictures/HUD/Icons/" + name) ?? Resources.PlaceholderSprite;

    /// <summary>Picture word of a kind (stars share the counter; the yellow one stands for them).</summary>
    public static string IconName(CollectableObjectType type) => type.ToString();

    /// <summary>A cream pill for a counter (nine-sliced: the round ends keep their shape).</summary>
    public static Sprite CounterPanel => Picture("Pictures/HUD/counter_panel", () => Pill(Cream, 160, 120, "counter-panel"));

    /// <summary>The super-jump bar's track and fill.</summary>
    public static Sprite BarFrame => Picture("Pictures/HUD/superjump_frame", () => Pill(Color.FromHex("#ffe9f1"), 120, 88, "bar-frame"));
    public static Sprite BarFill => Picture("Pictures/HUD/superjump_fill", () => Pill(Pink, 88, 56, "bar-fill", outline: false));

    /// <summary>The super-jump badge: a spring under a double arrow on an orange disc.</summary>
    public static Sprite SuperJumpIcon => Picture("Pictures/HUD/superjump_icon", () => Paint(200, 200, "superjump-icon", c =>
    {
        c.Fill(p => Circle(p, new(100, 100), 88), Orange);
        c.Fill(p => MathF.Min(Chevron(p, new(100, 78), 44, 14), Chevron(p, new(100, 118), 44, 14)), Color.White, outline: false, shade: false);
        c.Fill(p => Box(p, new(100, 152), new(38, 8), 8), Color.White, outline: false, shade: false);
    }));

    /// <summary>A small round badge for a number.</summary>
    public static Sprite Badge => Picture("Pictures/HUD/badge", () => Paint(96, 96, "badge", c => c.Fill(p => Circle(p, new(48, 48), 40), Pink)));

    /// <summary>The rev meter's housing, an unlit bulb and lit bulbs in the meter's colours (green, yellow, red).</summary>
    public static Sprite MeterHousing => Picture("Pictures/HUD/rev_panel", () => Pill(Color.FromHex("#6c5a9c"), 140, 120, "meter-frame"));
    public static Sprite BulbOff => Picture("Pictures/HUD/rev_light_off", () => Bulb(Color.FromHex("#8f84b8"), false, "bulb-off"));
    public static Sprite BulbOn(int level, int count)
    {
        if (count == 5) return Picture($"Pictures/HUD/rev_light_on_{level + 1}", () => PaintedBulbOn(level, count));
        return PaintedBulbOn(level, count);
    }

    private static Sprite PaintedBulbOn(int level, int count)
    {
        float t = count <= 1 ? 0f : level / (float)(count - 1);
        Color c = t < 0.5f ? Color.Lerp(Color.FromHex("#6ee06a"), Color.FromHex("#ffd83a"), t * 2f) : Color.Lerp(Color.FromHex("#ffd83a"), Color.FromHex("#ff5a4a"), (t - 0.5f) * 2f);
        return Cached($"bulb-on-{c.ToHex()}", () => Bulb(c, true, "bulb-on"));
    }

    /// <summary>Round buttons: "pause", "home", "restart", "resume", "music", "music_off", "sound", "sound_off".</summary>
    public static Sprite Button(string icon)
    {
        Color color = icon switch
        {
            "pause" => Orange,
            "home" => Blue,
            "restart" => Orange,
            "resume" => Green,
            "music" or "music_off" => Purple,
            _ => Pink,
        };
        string shipped = icon switch
        {
            "pause" => "Pictures/HUD/pause_button",
            "music" => "Pictures/HUD/button_music_on",
            "sound" => "Pictures/HUD/button_sound_on",
            _ => "Pictures/HUD/button_" + icon,
        };
        return Picture(shipped, () => Paint(220, 220, "button-" + icon, c =>
        {
            c.Fill(p => Circle(p, new(110, 110), 98), color);
            c.Fill(IconShape(icon), Color.White, outline: false, shade: false);
            if (icon.EndsWith("_off", StringComparison.Ordinal))
                c.Fill(p => Segment(p, new(58, 58), new(162, 162)) - 11, Color.FromHex("#e8415a"), outline: true, shade: false);
        }));
    }

    /// <summary>The pause board and the dim behind it.</summary>
    public static Sprite Board => Picture("Pictures/HUD/pause_panel", () => Paint(240, 240, "board", c =>
        c.Fill(p => Box(p, new(120, 120), new(108, 108), 56), Cream), border: 80));

    /// <summary>The tap-to-jump hand (pivot at the fingertip) and the ring under the fingertip.</summary>
    public static Sprite TutorialHand => Picture("Pictures/HUD/tutorial_hand", () => FlowArt.TapHand(140));
    public static Sprite TutorialTap => Picture("Pictures/HUD/tutorial_tap", () => Glow);

    /// <summary>A soft round blob (tutorial ripples, glows).</summary>
    public static Sprite Glow => Cached("glow", () => Paint(128, 128, "glow", c => c.Soft(p => Circle(p, new(64, 64), 30), Color.White, 34)));

    private static Func<Vector2, float> IconShape(string icon) => icon switch
    {
        "pause" => p => MathF.Min(Box(p, new(86, 110), new(14, 44), 8), Box(p, new(134, 110), new(14, 44), 8)),
        "resume" => p => Triangle(p, new(86, 62), new(86, 158), new(162, 110)) - 8,
        "home" => p => MathF.Min(Triangle(p, new(110, 50), new(52, 106), new(168, 106)) - 5, Box(p, new(110, 136), new(40, 32), 6)),
        "restart" => p => MathF.Min(MathF.Max(MathF.Abs(Circle(p, new(110, 114), 44)) - 12, -Box(p, new(140, 74), new(30, 26), 0)),
            Triangle(p, new(122, 46), new(122, 102), new(166, 74)) - 4),
        "music" or "music_off" => p => MathF.Min(MathF.Min(Ellipse(p, new(88, 150), new(24, 19)), Ellipse(p, new(142, 136), new(24, 19))),
            MathF.Min(MathF.Min(Box(p, new(108, 104), new(6, 46), 3), Box(p, new(162, 90), new(6, 46), 3)),
                Segment(p, new(108, 64), new(162, 50)) - 10)),
        _ => p => MathF.Min(MathF.Min(Box(p, new(74, 110), new(18, 22), 4), Triangle(p, new(80, 110), new(126, 62), new(126, 158)) - 3),
            MathF.Max(MathF.Abs(Circle(p, new(120, 110), 50)) - 7, 132 - p.X)),
    };

    // ---------------- painting ----------------

    private static Sprite Pill(Color color, int w, int h, string name, bool outline = true)
    {
        float r = h / 2f - 6f;
        return Paint(w, h, name, c => c.Fill(p => Box(p, new(w / 2f, h / 2f), new(w / 2f - 6f, h / 2f - 6f), r), color, outline), border: h / 2f);
    }

    private static Sprite Bulb(Color color, bool lit, string name) => Paint(96, 96, name, c =>
    {
        if (lit) c.Soft(p => Circle(p, new(48, 48), 30), new Color(color.R, color.G, color.B, 0.7f), 16);
        c.Fill(p => Circle(p, new(48, 48), 30), color);
        c.Soft(p => Ellipse(p, new(39, 37), new(10, 7)), new Color(1, 1, 1, lit ? 0.9f : 0.45f), 4);
    });

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out Sprite? s)) Cache[key] = s = make();
            return s;
        }
    }

    private static Sprite Paint(int w, int h, string name, Action<PaintCanvas> draw, float border = 0f)
    {
        var canvas = new PaintCanvas(w, h);
        draw(canvas);
        return canvas.ToSprite(name, border: border);
    }

    private static float Chevron(Vector2 p, Vector2 tip, float half, float thick) =>
        MathF.Min(Segment(p, tip, tip + new Vector2(-half, half * 0.8f)), Segment(p, tip, tip + new Vector2(half, half * 0.8f))) - thick / 2f;
}
