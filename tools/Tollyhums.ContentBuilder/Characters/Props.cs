using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using Tollyhums.ContentBuilder.Rig;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>Small rigs: the heart nitro burst, the steering wheel, the fuel pump and the hose/dryer tool.</summary>
public static class Props
{
    private const string Hidden = "ffffff00";
    private const string Shown = "ffffffff";

    public static void HeartNitro(string contentRoot)
    {
        var rb = new RigBuilder("heart_nitro", contentRoot);
        rb.Bone("root", null, 0, 0);
        rb.Bone("big", "root", 0, 0);
        rb.Bone("ring", "root", 0, 0);
        var dirs = new[] { (-60f, -50f), (55f, -60f), (-75f, 10f), (70f, 15f), (-25f, -85f), (30f, -90f), (0f, 45f) };
        for (int i = 0; i < dirs.Length; i++)
        {
            rb.Bone($"heart_{i + 1}", "root", 0, 0);
        }

        rb.Slot("ring", "ring", "ring", Hidden);
        rb.Attach("ring", "ring", rb.Piece("ring", "ring", c =>
        {
            using var ring = Ink.StrokePaint(Ink.Hex("#ff8fb8").WithAlpha(200), 6);
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.DrawCircle(0, 0, 46, ring);
        }));
        var small = rb.Piece("heart", "heart_1", c => HeartShape(c, 0, 0, 20, Ink.Hex("#ff5b8f")));
        for (int i = 0; i < dirs.Length; i++)
        {
            rb.Slot($"heart_{i + 1}", $"heart_{i + 1}", "heart", Hidden);
            rb.Attach($"heart_{i + 1}", "heart", small);
        }

        rb.Slot("big", "big", "big", Hidden);
        rb.Attach("big", "big", rb.Piece("big", "big", c =>
        {
            Ink.Glow(c, new SKPoint(0, 2), 44, 40, Ink.Hex("#ffb3cf").WithAlpha(170), 10);
            HeartShape(c, 0, 0, 56, Ink.Hex("#ff4a82"));
        }));

        var a = rb.Anim("heart_nitro", 1.2f);
        a.Col("big", (0, Hidden), (0.08f, Shown), (0.55f, Shown), (0.8f, Hidden));
        a.Scale("big", 0, 0.2f, 0.2f, 0.18f, 1.3f, 1.3f, 0.3f, 0.9f, 0.9f, 0.42f, 1.1f, 1.1f, 0.55f, 1, 1, 0.8f, 1.6f, 1.6f);
        a.Col("ring", (0, Hidden), (0.45f, Hidden), (0.55f, Shown), (0.9f, Hidden));
        a.Scale("ring", 0, 0.5f, 0.5f, 0.45f, 0.5f, 0.5f, 0.9f, 2.2f, 2.2f);
        for (int i = 0; i < dirs.Length; i++)
        {
            var (dx, dy) = dirs[i];
            float d = 0.5f + i * 0.03f;
            string n = $"heart_{i + 1}";
            a.Col(n, (0, Hidden), (d, Hidden), (d + 0.05f, Shown), (d + 0.45f, Shown), (Math.Min(1.2f, d + 0.65f), Hidden));
            a.Move(n, 0, 0, 0, d, 0, 0, Math.Min(1.2f, d + 0.65f), dx * 1.4f, -dy * 1.4f);
            a.Scale(n, 0, 0.3f, 0.3f, d, 0.3f, 0.3f, d + 0.2f, 1.1f, 1.1f, Math.Min(1.2f, d + 0.65f), 0.6f, 0.6f);
            a.Rot(n, 0, 0, Math.Min(1.2f, d + 0.65f), dx > 0 ? -30 : 30);
        }

        a.Ev(0.5f, "burst");
        rb.Write();
    }

    private static void HeartShape(SKCanvas c, float x, float y, float size, SKColor col)
    {
        using var h = Heart(x, y, size);
        Ink.Blob(c, h, col, Math.Max(2f, size * 0.06f), Ink.OutlineOf(col));
    }

    public static void SteeringWheel(string contentRoot)
    {
        var rb = new RigBuilder("steering_wheel", contentRoot);
        rb.Bone("root", null, 0, 0);
        rb.Bone("wheel", "root", 0, 0);
        rb.SlotPiece("wheel", "wheel", c =>
        {
            var red = Ink.Hex("#f04a4a");
            var line = Ink.OutlineOf(red);
            using var outer = Circle(0, 0, 44);
            using var inner = Circle(0, 0, 32);
            using var rim = Minus(outer, inner);
            // Spokes first so the rim covers their ends.
            foreach (var ang in new[] { 90f, 210f, 330f })
            {
                float r = ang * MathF.PI / 180;
                using var spoke = Capsule(new SKPoint(0, 0), new SKPoint(36 * MathF.Cos(r), 36 * MathF.Sin(r)), 5.5f);
                Ink.Blob(c, spoke, Ink.Hex("#d9dde8"), 2.5f, Ink.Hex("#6a7088"));
            }

            Ink.Blob(c, rim, red, 3.5f, line);
            using var grip = Ink.FillPaint(Ink.Darken(red, 0.12f));
            foreach (var ang in new[] { 160f, 200f, 340f, 20f })
            {
                float r = ang * MathF.PI / 180;
                c.DrawCircle(38 * MathF.Cos(r), 38 * MathF.Sin(r), 3, grip);
            }

            using var hub = Circle(0, 0, 15);
            Ink.Blob(c, hub, Ink.Hex("#ffffff"), 3f, line);
            using var star = Star(0, 0.5f, 10, 4.8f);
            Ink.Blob(c, star, Ink.Hex("#ffcc2a"), 1.8f, Ink.Hex("#c0701a"));
        });

        var a = rb.Anim("idle", 2.0f);
        a.Rot("wheel", 0, 0, 0.5f, 3, 1.5f, -3, 2.0f, 0);
        a = rb.Anim("right", 0.9f);
        a.Rot("wheel", 0, 0, 0.25f, -40, 0.55f, -34, 0.9f, 0);
        a.Scale("wheel", 0, 1, 1, 0.25f, 1.06f, 1.06f, 0.9f, 1, 1);
        a = rb.Anim("left", 0.9f);
        a.Rot("wheel", 0, 0, 0.25f, 40, 0.55f, 34, 0.9f, 0);
        a.Scale("wheel", 0, 1, 1, 0.25f, 1.06f, 1.06f, 0.9f, 1, 1);
        rb.Write();
    }

    /// <summary>A friendly fuel pump with a five-step gauge; each tap lights one more step.</summary>
    public static void FuelPump(string contentRoot)
    {
        var rb = new RigBuilder("fuel_pump", contentRoot);
        var body = Ink.Hex("#ff6a4d");
        var line = Ink.OutlineOf(body);
        rb.Bone("root", null, 0, 0);
        rb.Bone("pump", "root", 0, 0);
        rb.Bone("lamp", "pump", 0, -154);
        rb.Bone("needle", "pump", 0, -86);
        var levels = new SKColor[] { Ink.Hex("#ff5a5a"), Ink.Hex("#ff9a3a"), Ink.Hex("#ffd23a"), Ink.Hex("#a6e04a"), Ink.Hex("#4cd46a") };
        for (int i = 0; i < 5; i++)
        {
            rb.Bone($"level_{i + 1}", "pump", -28 + i * 14, -60);
        }

        rb.SlotPiece("pump", "pump", c =>
        {
            using var baseBox = RoundRect(-52, -14, 52, 0, 6);
            Ink.Blob(c, baseBox, Ink.Hex("#8a90a8"), 3f, Ink.Hex("#4a5068"));
            using var b = RoundRect(-44, -148, 44, -10, 22, 22, 8, 8);
            Ink.Blob(c, b, body, 3.5f, line);
            using var cap = RoundRect(-34, -160, 34, -140, 10);
            Ink.Blob(c, cap, Ink.Hex("#ffd23a"), 3f, Ink.OutlineOf(Ink.Hex("#ffd23a")));
            using var dial = Circle(0, -96, 26);
            Ink.Blob(c, dial, Ink.Hex("#ffffff"), 3f, line, shine: 0.6f);
            using var tick = Ink.StrokePaint(Ink.Hex("#9aa0b8"), 2f);
            for (int i = 0; i <= 5; i++)
            {
                float ang = (200 + i * 28) * MathF.PI / 180;
                c.DrawLine(18 * MathF.Cos(ang), -96 + 18 * MathF.Sin(ang), 22 * MathF.Cos(ang), -96 + 22 * MathF.Sin(ang), tick);
            }

            using var panel = RoundRect(-38, -70, 38, -50, 8);
            Ink.Blob(c, panel, Ink.Hex("#4a4e6a"), 2.5f, Ink.Hex("#2a2c40"), shine: 0.3f);
            using var holster = RoundRect(44, -110, 56, -70, 5);
            Ink.Blob(c, holster, Ink.Hex("#8a90a8"), 2.5f, Ink.Hex("#4a5068"));
            using var drop = new SKPath();
            drop.MoveTo(0, -40);
            drop.CubicTo(6, -32, 9, -28, 9, -24);
            drop.ArcTo(new SKRect(-9, -33, 9, -15), 0, 180, false);
            drop.CubicTo(-9, -28, -6, -32, 0, -40);
            drop.Close();
            Ink.Blob(c, drop, Ink.Hex("#5ab8ff"), 2f, Ink.Hex("#2a6ab0"));
        });
        rb.SlotPiece("needle", "needle", c =>
        {
            using var n = Capsule(new SKPoint(0, -86), new SKPoint(-16, -91.8f), 2.2f);
            Ink.Blob(c, n, Ink.Hex("#f03a3a"), 1.4f, Ink.Hex("#901a2a"), shadow: 0);
            using var pin = Circle(0, -86, 4);
            Ink.Blob(c, pin, Ink.Hex("#4a4e6a"), 1.4f, Ink.Hex("#2a2c40"));
        });
        for (int i = 0; i < 5; i++)
        {
            int k = i;
            rb.SlotPiece($"level_{k + 1}", $"level_{k + 1}", c =>
            {
                using var seg = RoundRect(-34 + k * 14, -66, -22 + k * 14, -54, 3.5f);
                Ink.Blob(c, seg, levels[k], 1.6f, Ink.Darken(levels[k], 0.45f));
            }, "ffffff38");
        }

        rb.SlotPiece("lamp", "lamp", c =>
        {
            Ink.Glow(c, new SKPoint(0, -166), 12, 12, Ink.Hex("#fff3a0").WithAlpha(170), 4);
            using var l = Circle(0, -166, 7);
            Ink.Blob(c, l, Ink.Hex("#ffe84a"), 2.4f, Ink.Hex("#c08010"));
        }, "ffffff60");

        var a = rb.Anim("tank_running", 0.6f);
        a.Scale("pump", 0, 1, 1, 0.15f, 1.015f, 0.985f, 0.3f, 1, 1, 0.45f, 1.015f, 0.985f, 0.6f, 1, 1);
        a.Rot("pump", 0, 0, 0.15f, 0.8f, 0.3f, 0, 0.45f, -0.8f, 0.6f, 0);
        a.Col("lamp", (0, "ffffffff"), (0.3f, "ffffff60"), (0.6f, "ffffffff"));
        a.Rot("needle", 0, 0, 0.3f, -12, 0.6f, 0);

        for (int n = 1; n <= 5; n++)
        {
            a = rb.Anim($"fuel_tank_{n}", 0.6f);
            for (int i = 1; i <= 5; i++)
            {
                string slot = $"level_{i}";
                if (i < n)
                {
                    a.Col(slot, (0, Shown));
                }
                else if (i == n)
                {
                    a.Col(slot, (0, "ffffff38"), (0.15f, Shown));
                    a.Scale(slot, 0, 1, 1, 0.15f, 1.4f, 1.4f, 0.35f, 0.9f, 0.9f, 0.5f, 1, 1);
                }
                else
                {
                    a.Col(slot, (0, "ffffff38"));
                }
            }

            // The needle climbs with the level; it keeps the final angle at the end.
            float from = -(n - 1) * 28, to = -n * 28;
            a.Rot("needle", 0, from, 0.3f, to - 6, 0.5f, to);
            a.Ev(0.15f, "ding");
        }

        rb.Write();
    }

    /// <summary>The washing tool: skin "splash" is the hose with its water, skin "dryer" the dryer with its warm air.</summary>
    public static void HoseDryer(string contentRoot)
    {
        var rb = new RigBuilder("hose_dryer", contentRoot);
        rb.Bone("root", null, 0, 0);
        rb.Bone("tool", "root", 0, 0);
        rb.Bone("water", "tool", 0, 10);
        rb.Bone("dryer", "tool", 0, 10);

        rb.Slot("nozzle", "tool", "nozzle");
        rb.Slot("blower", "tool", "blower");
        rb.Slot("water", "water", "water", Hidden);
        rb.Slot("dryer", "dryer", "dryer", Hidden);

        rb.Attach("nozzle", "nozzle", rb.Piece("nozzle", "tool", Nozzle), "splash");
        rb.Attach("water", "water", rb.Piece("water", "water", c => Spray(c, 0)), "splash");
        rb.Attach("water", "water_2", rb.Piece("water_2", "water", c => Spray(c, 1)), "splash");
        rb.Attach("blower", "blower", rb.Piece("blower", "tool", Blower), "dryer");
        rb.Attach("dryer", "dryer", rb.Piece("dryer", "dryer", c => Air(c, 0)), "dryer");
        rb.Attach("dryer", "dryer_2", rb.Piece("dryer_2", "dryer", c => Air(c, 1)), "dryer");

        var a = rb.Anim("water", 0.4f);
        a.Att("water", (0, "water"), (0.1f, "water_2"), (0.2f, "water"), (0.3f, "water_2"));
        a.Scale("water", 0, 1, 1, 0.1f, 1.06f, 1.1f, 0.2f, 0.97f, 1.02f, 0.3f, 1.06f, 1.1f, 0.4f, 1, 1);
        a.Rot("tool", 0, 0, 0.1f, 2, 0.2f, 0, 0.3f, -2, 0.4f, 0);

        a = rb.Anim("drying", 0.4f);
        a.Att("dryer", (0, "dryer"), (0.1f, "dryer_2"), (0.2f, "dryer"), (0.3f, "dryer_2"));
        a.Scale("dryer", 0, 1, 1, 0.2f, 1.08f, 1.12f, 0.4f, 1, 1);
        a.Move("tool", 0, 0, 0, 0.05f, 0.8f, 0.4f, 0.1f, 0, 0, 0.15f, -0.8f, 0.4f, 0.2f, 0, 0, 0.25f, 0.8f, 0.4f, 0.3f, 0, 0, 0.35f, -0.8f, 0.4f, 0.4f, 0, 0);
        rb.Write();
    }

    private static void Nozzle(SKCanvas c)
    {
        // Spray gun pointing down; the hose leaves from the top.
        var green = Ink.Hex("#3cc86a");
        using var hose = new SKPath();
        hose.MoveTo(-14, -58);
        hose.CubicTo(-20, -80, 10, -90, 20, -110);
        Ink.Line(c, hose, Ink.OutlineOf(green), 13);
        Ink.Line(c, hose, green, 8);
        using var handle = RoundRect(-24, -66, 0, -20, 10);
        Ink.Blob(c, handle, Ink.Hex("#ffcc2e"), 3f, Ink.OutlineOf(Ink.Hex("#ffcc2e")));
        using var barrel = RoundRect(-8, -40, 10, -4, 6);
        Ink.Blob(c, barrel, Ink.Hex("#3f8cff"), 3f, Ink.OutlineOf(Ink.Hex("#3f8cff")));
        using var tip = RoundRect(-6, -6, 8, 4, 3);
        Ink.Blob(c, tip, Ink.Hex("#d9dde8"), 2.4f, Ink.Hex("#6a7088"));
    }

    private static void Spray(SKCanvas c, int frame)
    {
        var water = Ink.Hex("#7fd0ff");
        using var fan = new SKPath();
        fan.MoveTo(-4, 6);
        fan.LineTo(-30, 70);
        fan.QuadTo(1, 80, 32, 70);
        fan.LineTo(6, 6);
        fan.Close();
        using var fp = Ink.FillPaint(water.WithAlpha(165));
        fp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.DrawPath(fan, fp);
        // A bright core and streaks, so the water reads over white foam too.
        using var core = Ink.FillPaint(SKColors.White.WithAlpha(150));
        core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.DrawOval(new SKRect(-9, 10, 9, 66), core);
        using var streak = Ink.StrokePaint(Ink.Hex("#2a8ad0").WithAlpha(150), 2.2f);
        streak.StrokeCap = SKStrokeCap.Round;
        foreach (float dx in new[] { -18f, 0f, 18f })
            c.DrawLine(dx * 0.15f, 12 + frame * 4, dx, 60 + frame * 4, streak);
        var rng = new Random(41 + frame);
        for (int i = 0; i < 14; i++)
        {
            float t = (float)rng.NextDouble();
            float y = 14 + t * 62;
            float x = ((float)rng.NextDouble() - 0.5f) * (8 + t * 56);
            float r = 2.4f + (float)rng.NextDouble() * 2.6f;
            using var d = Circle(x, y, r);
            Ink.Blob(c, d, water, 1.3f, Ink.Hex("#2a8ad0"), shine: 0.8f, shadow: 0.3f);
        }
    }

    private static void Blower(SKCanvas c)
    {
        var pink = Ink.Hex("#c77dff");
        using var grip = RoundRect(-30, -64, -12, -22, 8);
        Ink.Blob(c, grip, Ink.Darken(pink, 0.15f), 3f, Ink.OutlineOf(pink));
        using var head = Circle(0, -70, 26);
        using var snout = RoundRect(-14, -60, 14, -4, 8);
        using var shape = Union(head, snout);
        Ink.Blob(c, shape, pink, 3.5f, Ink.OutlineOf(pink));
        using var vent = Circle(0, -72, 13);
        Ink.Blob(c, vent, Ink.Hex("#ffffff"), 2.5f, Ink.OutlineOf(pink), shine: 0.4f);
        using var swirl = Ink.StrokePaint(Ink.Hex("#d6b8ff"), 2.4f);
        c.DrawArc(new SKRect(-8, -80, 8, -64), 0, 270, false, swirl);
        using var tip = RoundRect(-16, -8, 16, 4, 4);
        Ink.Blob(c, tip, Ink.Hex("#ffd23a"), 2.4f, Ink.OutlineOf(Ink.Hex("#ffd23a")));
    }

    private static void Air(SKCanvas c, int frame)
    {
        var air = Ink.Hex("#ffe3a8");
        using var glow = Ink.FillPaint(air.WithAlpha(90));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        using var cone = new SKPath();
        cone.MoveTo(-14, 6);
        cone.LineTo(-34, 66);
        cone.QuadTo(0, 78, 34, 66);
        cone.LineTo(14, 6);
        cone.Close();
        c.DrawPath(cone, glow);
        using var wisp = Ink.StrokePaint(Ink.Hex("#ffb45a").WithAlpha(210), 3.2f);
        for (int i = -1; i <= 1; i++)
        {
            using var p = new SKPath();
            float x = i * 14;
            float ph = frame == 0 ? 1 : -1;
            p.MoveTo(x * 0.4f, 14);
            p.CubicTo(x + 8 * ph, 30, x - 8 * ph, 46, x * 1.3f, 62);
            c.DrawPath(p, wisp);
        }
    }
}
