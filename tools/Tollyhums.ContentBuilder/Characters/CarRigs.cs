using SkiaSharp;
using Tollyhums.ContentBuilder.Rig;
using static Tollyhums.ContentBuilder.Characters.CarArt;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>One car per bear, in the bear's favourite colours; the seated bear rig is placed at <see cref="SeatPoint"/>.</summary>
public static class CarRigs
{
    /// <summary>Where the seated bear's origin goes (design space): on the outer edge of the body's top outline.</summary>
    public static readonly SKPoint SeatPoint = new(-18, DoorLine - BodyOutline / 2 + 0.25f);

    public static readonly SKPoint Emblem = new(-12, -68);

    /// <summary>
    /// Dirt splats and foam patches (design space, y down) spread over the body and both tyres, so that any stroke of a
    /// washing tool across the car passes one. All car bodies share the body's outline, so they fit every body paint;
    /// the tyre patches sit within the smallest tyre's rim and ride on their tyre's bone.
    /// </summary>
    public static readonly (float X, float Y, float R, string Bone)[] Patches =
    {
        (-96, -80, 10, "body"), (-60, -54, 9, "body"), (-22, -84, 10, "body"), (20, -58, 9, "body"), (72, -82, 10, "body"),
        (102, -58, 9, "body"), (-104, -52, 7, "body"), (-18, -50, 8, "body"), (44, -76, 8, "body"),
        (-82, -40, 7, "tyre_back"), (-62, -21, 6, "tyre_back"), (64, -40, 7, "tyre_front"), (84, -21, 6, "tyre_front"),
    };

    /// <summary>The washing grid's rectangle over the car (design space, y down): body and tyres with a small margin.</summary>
    public static readonly SKRect WashArea = new(-126, -122, 130, 2);

    public static bool OnTyre(int patch) => Patches[patch].Bone != "body";

    public const string Hidden = "ffffff00";
    public const string Shown = "ffffffff";

    public static void Build(BearStyle s, string contentRoot)
    {
        var rb = new RigBuilder(s.Id + "_car", contentRoot);
        var seat = SeatPoint;
        rb.Data.Points.Add(("seat", seat.X, -seat.Y));
        // Where the washing game lays its touch grid over the car.
        rb.Data.Points.Add(("wash_min", WashArea.Left, -WashArea.Bottom));
        rb.Data.Points.Add(("wash_max", WashArea.Right, -WashArea.Top));
        rb.Bone("root", null, 0, 0);
        rb.Bone("body", "root", seat.X, seat.Y);
        rb.Bone("seat", "body", seat.X, seat.Y);
        rb.Bone("decoration", "body", Emblem.X, Emblem.Y);
        rb.Bone("decoration_front", "body", CarWear.FrontPoint.X, CarWear.FrontPoint.Y);
        rb.Bone("decoration_roof", "body", CarWear.RoofPoint.X, CarWear.RoofPoint.Y);
        rb.Bone("decoration_rear", "body", CarWear.RearPoint.X, CarWear.RearPoint.Y);
        rb.Bone("exhaust", "body", -138, -42);
        rb.Bone("smoke_1", "exhaust", -146, -44);
        rb.Bone("smoke_2", "exhaust", -146, -44);
        rb.Bone("tyre_back", "root", WheelBack.X, WheelBack.Y);
        rb.Bone("tyre_front", "root", WheelFront.X, WheelFront.Y);
        var sparkles = new[] { new SKPoint(-86, -130), new SKPoint(40, -160), new SKPoint(112, -114) };
        for (int i = 0; i < sparkles.Length; i++)
        {
            rb.Bone($"sparkle_{i + 1}", "body", sparkles[i].X, sparkles[i].Y);
        }

        // Decorations behind the car (a balloon on a string, a pennant on its pole) come first, the one on the hood after
        // the body. Each slot's reference box is transparent ("blank"), so the car shows nothing there until dressed.
        DressSlot(rb, "decoration_rear", CarWear.RearBox);
        DressSlot(rb, "decoration_roof", CarWear.RoofBox);
        rb.SlotPiece("seat", "seat", c => Seat(c, s, seat));
        rb.SlotPiece("body", "body", c => Body(c, s));
        rb.SlotPiece("decoration", "decoration", c => EmblemBadge(c, s, Emblem));
        DressSlot(rb, "decoration_front", CarWear.FrontBox);
        PatchSlots(rb, onTyre: false);

        var tyre = rb.Piece("tyre", "tyre_back", c => Tyre(c, WheelBack, s.Fav));
        rb.Slot("tyre_back", "tyre_back", "tyre_back");
        rb.Attach("tyre_back", "tyre_back", tyre);
        rb.Slot("tyre_front", "tyre_front", "tyre_front");
        rb.Attach("tyre_front", "tyre_front", tyre);
        PatchSlots(rb, onTyre: true);

        var smoke = rb.Piece("smoke", "smoke_1", c => Smoke(c, new SKPoint(-146, -44), 8, 3));
        rb.Slot("smoke_1", "smoke_1", "smoke", Hidden);
        rb.Attach("smoke_1", "smoke", smoke);
        rb.Slot("smoke_2", "smoke_2", "smoke", Hidden);
        rb.Attach("smoke_2", "smoke", smoke);

        var spark = rb.Piece("sparkle", "sparkle_1", c => Sparkle(c, sparkles[0], 10));
        for (int i = 0; i < sparkles.Length; i++)
        {
            rb.Slot($"sparkle_{i + 1}", $"sparkle_{i + 1}", "sparkle", Hidden);
            rb.Attach($"sparkle_{i + 1}", "sparkle", spark);
        }

        Animations(rb, sparkles.Length);
        DecorationAnimations(rb, sparkles.Length);
        rb.Write();
    }

    /// <summary>The dirt and foam slots of the body's patches (drawn over the body) or of the tyres' (over the tyres).</summary>
    private static void PatchSlots(RigBuilder rb, bool onTyre)
    {
        foreach (string kind in new[] { "dirt", "foam" })
        {
            for (int i = 0; i < Patches.Length; i++)
            {
                if (OnTyre(i) != onTyre) continue;
                var (x, y, r, bone) = Patches[i];
                int n = i + 1;
                if (kind == "dirt") rb.SlotPiece($"dirt_{n}", bone, c => Mud(c, new SKPoint(x, y), r, n), Hidden);
                else rb.SlotPiece($"foam_{n}", bone, c => Foam(c, new SKPoint(x + 3, y - 2), r * 1.35f, n), Hidden);
            }
        }
    }

    private static void DressSlot(RigBuilder rb, string name, SKRect box)
    {
        rb.Slot(name, name, name);
        rb.Attach(name, name, rb.Box(name, box));
    }

    /// <summary>Loops for the decorations (each moves only its own bone) and a twinkle for a new body paint.</summary>
    private static void DecorationAnimations(RigBuilder rb, int sparkles)
    {
        var a = rb.Anim("decoration_wave", 1.2f);
        a.Rot("decoration_roof", 0, 0, 0.3f, -5, 0.6f, 0, 0.9f, 4, 1.2f, 0);
        a.Scale("decoration_roof", 0, 1, 1, 0.3f, 1.03f, 1, 0.6f, 1, 1, 0.9f, 0.97f, 1, 1.2f, 1, 1);

        a = rb.Anim("decoration_bob", 1.6f);
        a.Rot("decoration_rear", 0, 0, 0.4f, 6, 0.8f, 0, 1.2f, -5, 1.6f, 0);
        a.Move("decoration_rear", 0, 0, 0, 0.8f, 0, 5, 1.6f, 0, 0);

        a = rb.Anim("decoration_boing", 0.8f);
        a.Scale("decoration_front", 0, 1, 1, 0.2f, 1.1f, 0.82f, 0.4f, 0.94f, 1.14f, 0.6f, 1.02f, 0.96f, 0.8f, 1, 1);
        a.Rot("decoration_front", 0, 0, 0.2f, 4, 0.4f, -5, 0.6f, 2, 0.8f, 0);

        a = rb.Anim("decoration_twinkle", 1.4f);
        a.Scale("decoration_front", 0, 1, 1, 0.35f, 1.07f, 1.07f, 0.7f, 1, 1, 1.05f, 1.04f, 1.04f, 1.4f, 1, 1);
        a.Rot("decoration_front", 0, 0, 0.7f, 3, 1.4f, 0);

        a = rb.Anim("body_twinkle", 2.4f);
        for (int i = 0; i < sparkles; i++)
        {
            float d = 0.2f + i * 0.3f;
            string slot = $"sparkle_{i + 1}";
            a.Col(slot, (0, Hidden), (d, Hidden), (d + 0.25f, "ffffffcc"), (d + 0.6f, Hidden), (2.4f, Hidden));
            a.Scale(slot, 0, 0.3f, 0.3f, d, 0.3f, 0.3f, d + 0.3f, 0.9f, 0.9f, d + 0.6f, 0.4f, 0.4f, 2.4f, 0.3f, 0.3f);
        }
    }

    private static void Puff(AnimBuilder a, string slot, float start, float life, float dx, float dy, float size, string peak = "ffffffdd")
    {
        a.Col(slot, (0, Hidden), (start, Hidden), (start + 0.05f, peak), (start + life, Hidden));
        a.Move(slot, 0, 0, 0, start, 0, 0, start + life, dx, dy);
        a.Scale(slot, 0, 0.5f, 0.5f, start, 0.5f, 0.5f, start + life, size, size);
    }

    private static void Animations(RigBuilder rb, int sparkles)
    {
        var a = rb.Anim("car_park", 2.0f);
        a.Rot("body", 0, 0, 0.25f, 0.5f, 0.5f, 0, 0.75f, 0.5f, 1.0f, 0, 1.25f, 0.5f, 1.5f, 0, 1.75f, 0.5f, 2.0f, 0);
        a.Scale("tyre_back", 0, 1, 1, 0.5f, 1.01f, 0.99f, 1.0f, 1, 1, 1.5f, 1.01f, 0.99f, 2.0f, 1, 1);
        Puff(a, "smoke_1", 0.1f, 0.8f, -14, 8, 1.3f);
        Puff(a, "smoke_2", 1.1f, 0.8f, -16, 6, 1.2f);

        a = rb.Anim("car_race_start", 1.2f);
        a.Rot("body", 0, 0, 0.2f, 2.5f, 0.45f, -1.2f, 0.65f, 0.8f, 0.9f, 0, 1.2f, 0);
        a.Curve = Curve.Linear;
        foreach (var t in new[] { "tyre_back", "tyre_front" })
        {
            a.Rot(t, 0, 0, 0.4f, -60, 0.8f, -240, 1.2f, -540);
        }

        a.Curve = Curve.Smooth;
        Puff(a, "smoke_1", 0.05f, 0.6f, -26, 10, 2f, "ffffffff");
        Puff(a, "smoke_2", 0.35f, 0.6f, -30, 4, 1.8f, "ffffffff");
        a.Ev(0, "vroom");

        a = rb.Anim("car_racing", 0.4f);
        a.Curve = Curve.Linear;
        a.Rot("tyre_back", 0, 0, 0.4f, -360);
        a.Rot("tyre_front", 0, 0, 0.4f, -360);
        a.Curve = Curve.Smooth;
        a.Rot("body", 0, 0, 0.1f, 0.7f, 0.2f, 0, 0.3f, -0.5f, 0.4f, 0);
        a.Move("tyre_back", 0, 0, 0, 0.1f, 0, 1.2f, 0.2f, 0, 0, 0.4f, 0, 0);
        a.Move("tyre_front", 0, 0, 0, 0.2f, 0, 0, 0.3f, 0, 1.2f, 0.4f, 0, 0);
        Puff(a, "smoke_1", 0, 0.35f, -24, 5, 1.3f, "ffffffcc");

        a = rb.Anim("Special_object_ani", 1.6f);
        a.Rot("body", 0, 0, 0.2f, -3, 0.4f, 3, 0.6f, -3, 0.8f, 3, 1.0f, 0, 1.6f, 0);
        foreach (var t in new[] { "tyre_back", "tyre_front" })
        {
            a.Scale(t, 0, 1, 1, 0.2f, 1.08f, 0.92f, 0.4f, 1, 1, 0.6f, 1.08f, 0.92f, 0.8f, 1, 1, 1.6f, 1, 1);
        }

        a.Scale("decoration", 0, 1, 1, 0.3f, 1.35f, 1.35f, 0.5f, 0.9f, 0.9f, 0.7f, 1.15f, 1.15f, 0.9f, 1, 1, 1.6f, 1, 1);
        a.Rot("decoration", 0, 0, 0.3f, -15, 0.5f, 10, 0.7f, -5, 0.9f, 0, 1.6f, 0);
        for (int i = 0; i < sparkles; i++)
        {
            float d = i * 0.15f;
            string slot = $"sparkle_{i + 1}";
            a.Col(slot, (0, Hidden), (d + 0.1f, Hidden), (d + 0.3f, Shown), (d + 0.9f, Shown), (d + 1.2f, Hidden));
            a.Scale(slot, 0, 0.2f, 0.2f, d + 0.1f, 0.2f, 0.2f, d + 0.4f, 1.2f, 1.2f, d + 0.7f, 0.9f, 0.9f, d + 1.0f, 1.1f, 1.1f, d + 1.2f, 0.3f, 0.3f);
            a.Rot(slot, 0, 0, d + 1.2f, -90);
        }

        a.Ev(0.3f, "sparkle");
    }
}
