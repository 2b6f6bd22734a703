/*
 * Builds the villain as two separate rigs, grimble_car and grimble_rider, each with bones,
 * pictures in slots and keyed animations. BuildCar and BuildRider follow the same path: declare
 * the bones, fill the slots by handing the private drawing methods to the RigBuilder, key the
 * animations, and call Write last. The drawing methods paint in their rig's design space with y
 * pointing down, and the bones are placed in those same coordinates, so a shared point such as
 * ShoulderF or WheelB fixes both a joint and its drawing. The two builders share only read-only
 * colours and layout points, so neither needs the other to run first.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using Tollyhums.ContentBuilder.Rig;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>The villain: a grumpy, round, lavender critter with a huge striped tail, on a skateboard racer.</summary>
public static class Grimble
{
    private static readonly SKColor Fur = Ink.Hex("#a58fd0");
    private static readonly SKColor Mask = Ink.Hex("#6b559c");
    private static readonly SKColor Belly = Ink.Hex("#ebe3f7");
    private static readonly SKColor NoseCol = Ink.Hex("#ff7fa6");
    private static readonly SKColor Deck = Ink.Hex("#8ad63c");
    private static readonly SKColor Flame = Ink.Hex("#ff8a1f");
    /// <summary>
    /// Derived from Fur on each use, so changing the fur colour changes the outlines of the body,
    /// ears, head, arms, feet and tail with it.
    /// </summary>
    private static SKColor Line => Ink.OutlineOf(Fur);

    // Rider layout (origin: the rider's feet on the deck).
    private static readonly SKPoint H = new(6, -92);
    /// <summary>
    /// Each arm runs from a shoulder to a hand, and the shoulder is also the arm's bone position,
    /// so the arm turns about its own root. At equal scale, Grip plus RiderSeat gives (40, -83) in
    /// racer coordinates, close to the left end of the handlebar grip at (44, -72). Moving the
    /// seat, the bar or Grip therefore means checking the other two.
    /// </summary>
    private static readonly SKPoint ShoulderF = new(16, -48), Grip = new(46, -50);
    private static readonly SKPoint ShoulderB = new(-12, -50), FistB = new(-22, -28);

    // Racer layout (origin on the ground at the middle of the deck).
    private static readonly SKPoint RiderSeat = new(-6, -33);
    /// <summary>
    /// Both wheels sit at y = -14 and WheelR is 14, so their lower edge touches y = 0, the ground.
    /// A new radius needs the same change in both y values, or the racer floats or sinks.
    /// </summary>
    private static readonly SKPoint WheelB = new(-46, -14), WheelF = new(48, -14);
    private const float WheelR = 14;

    /// <summary>
    /// The bone coordinates are design-space positions, not offsets from the parent: the tail bone
    /// at (-26, -44) lies at the root of the path that Tail draws, although its parent is the deck.
    /// Wheels hang from the root, so the bobbing of the deck leaves them on the ground.
    /// </summary>
    public static void BuildCar(string contentRoot)
    {
        var rb = new RigBuilder("grimble_car", contentRoot);
        // Rig points have y pointing up while the layout has it pointing down, hence the minus:
        // (-6, -33) is stored as (-6, 33).
        rb.Data.Points.Add(("seat", RiderSeat.X, -RiderSeat.Y));
        rb.Bone("root", null, 0, 0);
        rb.Bone("deck", "root", 0, -28);
        rb.Bone("tail", "deck", -26, -44);
        rb.Bone("bar", "deck", 52, -32);
        rb.Bone("booster", "deck", -66, -36);
        rb.Bone("flame", "booster", -82, -37);
        rb.Bone("wheel_back", "root", WheelB.X, WheelB.Y);
        rb.Bone("wheel_front", "root", WheelF.X, WheelF.Y);

        // The slots are listed from back to front. The board comes after the tail, bar, booster
        // and flame so that it covers their lower ends, and the wheels come last to cover the
        // trucks.
        rb.SlotPiece("tail", "tail", Tail);
        rb.SlotPiece("bar", "bar", HandleBar);
        rb.SlotPiece("booster", "booster", Booster);
        // The colour's last two digits are its alpha, so the flame starts out invisible;
        // car_racing shows it by keying the slot to ffffffff. The two attachments differ only in
        // length and are swapped to make it flicker.
        rb.Slot("flame", "flame", "flame", "ffffff00");
        rb.Attach("flame", "flame", rb.Piece("flame", "flame", c => FlameShape(c, 1f)));
        rb.Attach("flame", "flame_2", rb.Piece("flame_2", "flame", c => FlameShape(c, 1.25f)));
        rb.SlotPiece("skateboard", "deck", Board);
        // One picture serves both wheels. It is drawn around WheelB, the position of its own bone,
        // so it is also centred when it is attached to the front wheel's bone.
        var wheel = rb.Piece("wheel", "wheel_back", c => Wheel(c, WheelB));
        rb.Slot("wheel_back", "wheel_back", "wheel");
        rb.Attach("wheel_back", "wheel", wheel);
        rb.Slot("wheel_front", "wheel_front", "wheel");
        rb.Attach("wheel_front", "wheel", wheel);

        // Rot takes pairs of time and angle, Scale and Move take triples of time, x and y. Each
        // track here ends on the value it began with, so the 1.6 second animation can repeat
        // without a jump.
        var a = rb.Anim("tail", 1.6f);
        a.Rot("tail", 0, 0, 0.4f, 14, 0.8f, -4, 1.2f, 10, 1.6f, 0);
        a.Scale("tail", 0, 1, 1, 0.4f, 0.96f, 1.05f, 0.8f, 1, 1, 1.2f, 0.97f, 1.04f, 1.6f, 1, 1);
        a.Rot("deck", 0, 0, 0.8f, 0.8f, 1.6f, 0);

        a = rb.Anim("car_racing", 0.3f);
        // The curve is a setting of the builder that is changed between calls, so order matters.
        // Linear gives the wheels an even spin of one full turn in 0.3 seconds, with no slowing at
        // the loop point; Smooth is put back before the softer tracks are keyed.
        a.Curve = Curve.Linear;
        a.Rot("wheel_back", 0, 0, 0.3f, -360);
        a.Rot("wheel_front", 0, 0, 0.3f, -360);
        a.Curve = Curve.Smooth;
        a.Rot("tail", 0, 30, 0.075f, 24, 0.15f, 30, 0.225f, 24, 0.3f, 30);
        a.Move("deck", 0, 0, 0, 0.15f, 0, 1.5f, 0.3f, 0, 0);
        a.Rot("deck", 0, 0, 0.15f, -0.8f, 0.3f, 0);
        a.Col("flame", (0, "ffffffff"));
        // The picture changes every 0.075 seconds, a quarter of the loop. It ends on flame_2 and
        // starts again on flame, so the alternation carries on across the repeat.
        a.Att("flame", (0, "flame"), (0.075f, "flame_2"), (0.15f, "flame"), (0.225f, "flame_2"));
        a.Scale("flame", 0, 1, 1, 0.075f, 1.1f, 0.9f, 0.15f, 0.95f, 1.05f, 0.225f, 1.1f, 0.9f, 0.3f, 1, 1);
        rb.Write();
    }

    public static void BuildRider(string contentRoot)
    {
        // The feet hang from the root and the rest from the body, directly or through the head.
        // The body can thus squash, breathe and hop while the feet stay on the deck. The body bone
        // lies at y = -6, near the bottom of the body oval, so scaling stretches it upwards from
        // there.
        var rb = new RigBuilder("grimble_rider", contentRoot);
        rb.Bone("root", null, 0, 0);
        rb.Bone("body", "root", 0, -6);
        rb.Bone("arm_back", "body", ShoulderB.X, ShoulderB.Y);
        rb.Bone("head", "body", 4, -62);
        rb.Bone("ear_l", "head", H.X - 28, H.Y - 26);
        rb.Bone("ear_r", "head", H.X + 28, H.Y - 26);
        rb.Bone("brow", "head", H.X + 2, H.Y - 12);
        rb.Bone("arm_front", "body", ShoulderF.X, ShoulderF.Y);
        rb.Bone("steam_l", "head", H.X - 34, H.Y - 40);
        rb.Bone("steam_r", "head", H.X + 36, H.Y - 40);

        rb.SlotPiece("arm_back", "arm_back", c => ArmPiece(c, ShoulderB, FistB));
        rb.SlotPiece("feet", "root", Feet);
        rb.SlotPiece("ear_l", "ear_l", c => EarPiece(c, -1));
        rb.SlotPiece("ear_r", "ear_r", c => EarPiece(c, 1));
        rb.SlotPiece("body", "body", BodyPiece);
        rb.SlotPiece("head", "head", HeadPiece);
        // The eyes and mouth slots each hold several pictures, and the animations choose one by
        // its attachment name. The name given to Slot is the one shown at rest, so it must match
        // an attachment added below it.
        rb.Slot("eyes", "head", "eyes_grumpy");
        rb.Attach("eyes", "eyes_grumpy", rb.Piece("eyes_grumpy", "head", c => EyesPiece(c, 0.45f)));
        rb.Attach("eyes", "eyes_angry", rb.Piece("eyes_angry", "head", c => EyesPiece(c, 0.6f)));
        rb.Attach("eyes", "eyes_blink", rb.Piece("eyes_blink", "head", c => EyesPiece(c, 1f)));
        rb.SlotPiece("brow", "brow", BrowPiece);
        rb.Slot("mouth", "head", "mouth_grumpy");
        rb.Attach("mouth", "mouth_grumpy", rb.Piece("mouth_grumpy", "head", c => MouthPiece(c, false)));
        rb.Attach("mouth", "mouth_shout", rb.Piece("mouth_shout", "head", c => MouthPiece(c, true)));
        rb.SlotPiece("arm_front", "arm_front", c => ArmPiece(c, ShoulderF, Grip));
        // The puff is drawn around the position of the steam_l bone and shared by both sides. The
        // right slot gets a copy of the attachment with a negative x scale, which mirrors it
        // without a second picture.
        var steam = rb.Piece("steam", "steam_l", c => CarArt.Smoke(c, new SKPoint(H.X - 34, H.Y - 40), 7, 11));
        rb.Slot("steam_l", "steam_l", "steam", "ffffff00");
        rb.Attach("steam_l", "steam", steam);
        rb.Slot("steam_r", "steam_r", "steam", "ffffff00");
        rb.Attach("steam_r", "steam", steam with { ScaleX = -1 });

        var a = rb.Anim("idle", 2.0f);
        a.Scale("body", 0, 1, 1, 1.0f, 1.02f, 1.03f, 2.0f, 1, 1);
        a.Rot("head", 0, 0, 1.0f, -3, 2.0f, 0);
        // The blink lasts from 1.4 to 1.52 seconds, 0.12 in all, and then the grumpy eyes are put
        // back.
        a.Att("eyes", (0, "eyes_grumpy"), (1.4f, "eyes_blink"), (1.52f, "eyes_grumpy"));

        // A single outburst that leads into angry_loop. The back arm (-70), the brow's offset and
        // scale, the ears (-14 and 14) and the body's scale end on the values with which the loop
        // starts; change them in both places to avoid a visible jump.
        a = rb.Anim("angry", 1.2f);
        a.Scale("body", 0, 1, 1, 0.15f, 1.1f, 0.88f, 0.35f, 0.94f, 1.1f, 0.55f, 1.06f, 0.94f, 0.8f, 1, 1, 1.2f, 1, 1);
        // Offsets in Move have y pointing up, unlike the drawing code: 10 lifts the body at 0.35
        // seconds, at the moment of its tallest stretch, and it is down again at 0.55. The brow's
        // -3 lowers it towards the eyes.
        a.Move("body", 0, 0, 0, 0.15f, 0, 0, 0.35f, 0, 10, 0.55f, 0, 0, 1.2f, 0, 0);
        a.Rot("arm_back", 0, 0, 0.3f, -82, 0.45f, -58, 0.6f, -82, 0.75f, -58, 0.9f, -82, 1.2f, -70);
        a.Rot("head", 0, 0, 0.3f, 6, 0.5f, -6, 0.7f, 6, 0.9f, -4, 1.2f, 0);
        a.Move("brow", 0, 0, 0, 0.2f, 0, -3, 1.2f, 0, -3);
        a.Scale("brow", 0, 1, 1, 0.2f, 1.1f, 1.2f, 1.2f, 1.1f, 1.2f);
        a.Rot("ear_l", 0, 0, 0.3f, -18, 1.2f, -14);
        a.Rot("ear_r", 0, 0, 0.3f, 18, 1.2f, 14);
        a.Att("eyes", (0, "eyes_angry"));
        a.Att("mouth", (0, "mouth_shout"));
        Steam(a, "steam_l", 0.3f, -8);
        Steam(a, "steam_r", 0.5f, 8);
        a.Ev(0.35f, "stomp");

        a = rb.Anim("angry_loop", 0.8f);
        a.Rot("arm_back", 0, -70, 0.2f, -55, 0.4f, -84, 0.6f, -55, 0.8f, -70);
        a.Rot("head", 0, -3, 0.2f, 3, 0.4f, -3, 0.6f, 3, 0.8f, -3);
        a.Scale("body", 0, 1, 1, 0.2f, 1.03f, 0.97f, 0.4f, 1, 1, 0.6f, 1.03f, 0.97f, 0.8f, 1, 1);
        a.Move("brow", 0, 0, -3, 0.8f, 0, -3);
        a.Scale("brow", 0, 1.1f, 1.2f, 0.8f, 1.1f, 1.2f);
        a.Rot("ear_l", 0, -14, 0.4f, -20, 0.8f, -14);
        a.Rot("ear_r", 0, 14, 0.4f, 20, 0.8f, 14);
        a.Att("eyes", (0, "eyes_angry"));
        // The mouth shouts in the first half of the loop and is shut in the second, while the
        // steam below starts on the left at 0 and on the right at 0.4.
        a.Att("mouth", (0, "mouth_shout"), (0.4f, "mouth_grumpy"));
        Steam(a, "steam_l", 0, -8, 0.8f);
        Steam(a, "steam_r", 0.4f, 8, 0.8f);
        rb.Write();
    }

    /// <summary>
    /// Keys one puff that appears, drifts sideways by dx, rises by 14 and grows from 0.4 to 1.4
    /// times its size while fading out. The one name addresses both a slot (colour) and a bone
    /// (movement and scale), so the two must be called the same. The start must lie more than 0.08
    /// seconds before the end of the animation to keep the keys in time order.
    /// </summary>
    private static void Steam(AnimBuilder a, string slot, float start, float dx, float life = 0.6f)
    {
        // The end is capped at the animation's length. In angry_loop the right puff starts at 0.4
        // with a life of 0.8, so it would end at 1.2 but is cut to 0.8 and makes the whole journey
        // in 0.4 seconds.
        float end = Math.Min(start + life, a.Duration);
        a.Col(slot, (0, "ffffff00"), (start, "ffffff00"), (start + 0.08f, "ffffffee"), (end, "ffffff00"));
        a.Move(slot, 0, 0, 0, start, 0, 0, end, dx, 14);
        a.Scale(slot, 0, 0.4f, 0.4f, start, 0.4f, 0.4f, end, 1.4f, 1.4f);
    }

    private static void Tail(SKCanvas c)
    {
        // A big fluffy tail sweeping back and up, with stripes.
        using var tail = new SKPath();
        tail.MoveTo(-22, -42);
        tail.CubicTo(-50, -40, -86, -52, -92, -84);
        tail.CubicTo(-96, -108, -78, -124, -64, -118);
        tail.CubicTo(-56, -114, -62, -100, -68, -94);
        tail.CubicTo(-70, -78, -52, -58, -24, -54);
        tail.Close();
        // The rounded copy serves as fill, clip and outline alike, so the three edges coincide.
        using var round = Rounded(tail, 6);
        Ink.Blob(c, round, Fur, 3f, Line);
        c.Save();
        c.ClipPath(round, SKClipOperation.Intersect, true);
        using var stripe = Ink.StrokePaint(Mask, 7);
        // Each point is near the middle of a slanted stripe: (-46, -56) gives a line from (-56,
        // -48) to (-38, -66). The stripes may overshoot the tail because the clip trims them.
        foreach (var (x, y) in new[] { (-46f, -56f), (-66f, -66f), (-80f, -84f), (-80f, -106f) })
        {
            c.DrawLine(x - 10, y + 8, x + 8, y - 10, stripe);
        }

        c.Restore();
        using var tip = Oval(-72, -116, 9, 7, -20);
        Ink.Blob(c, tip, Belly, 0, shine: 0.5f, shadow: 0.5f);
        // The outline is drawn a second time because the stripes and the pale tip have painted
        // over its inner half.
        Ink.Line(c, round, Line, 3f);
    }

    private static void Board(SKCanvas c)
    {
        // Deck with an upturned nose and tail, lime with purple flames.
        using var deck = new SKPath();
        deck.MoveTo(-72, -36);
        deck.CubicTo(-74, -44, -70, -48, -64, -44);
        deck.LineTo(-56, -38);
        deck.LineTo(58, -38);
        deck.CubicTo(66, -40, 72, -50, 78, -48);
        deck.CubicTo(84, -46, 80, -30, 66, -26);
        deck.LineTo(-62, -26);
        deck.CubicTo(-70, -26, -72, -30, -72, -36);
        deck.Close();
        using var roundDeck = Rounded(deck, 3);
        Ink.Blob(c, roundDeck, Deck, 3f, Ink.OutlineOf(Deck));
        c.Save();
        c.ClipPath(roundDeck, SKClipOperation.Intersect, true);
        using var flame = new SKPath();
        flame.MoveTo(-40, -26);
        flame.CubicTo(-30, -36, -18, -30, -10, -38);
        flame.CubicTo(-6, -32, 6, -34, 12, -38);
        flame.CubicTo(14, -32, 26, -30, 30, -26);
        flame.Close();
        // The flame pattern stands on y = -26, the underside of the deck, and the clip cuts off
        // what crosses the rounded edge.
        Ink.Flat(c, flame, Ink.Hex("#8a4fd0"));
        c.Restore();
        // Trucks under the deck.
        foreach (var w in new[] { WheelB, WheelF })
        {
            // The trucks start at y = -27, one unit inside the deck, so that no gap shows, and end
            // at -18, behind the wheels, which reach up to -28.
            using var truck = RoundRect(w.X - 9, -27, w.X + 9, w.Y - 4, 4);
            Ink.Blob(c, truck, Ink.Hex("#c3c8d8"), 2.2f, Ink.Hex("#6a7088"));
        }
    }

    private static void HandleBar(SKCanvas c)
    {
        using var post = Capsule(new SKPoint(56, -34), new SKPoint(48, -72), 3.2f);
        Ink.Blob(c, post, Ink.Hex("#c3c8d8"), 2.4f, Ink.Hex("#6a7088"));
        using var grip = Capsule(new SKPoint(44, -72), new SKPoint(54, -74), 4.5f);
        Ink.Blob(c, grip, Ink.Hex("#8a4fd0"), 2.4f, Ink.OutlineOf(Ink.Hex("#8a4fd0")));
    }

    private static void Booster(SKCanvas c)
    {
        using var can = RoundRect(-80, -46, -56, -28, 8, 4, 4, 8);
        Ink.Blob(c, can, Ink.Hex("#8a4fd0"), 2.6f, Ink.OutlineOf(Ink.Hex("#8a4fd0")));
        using var ring = RoundRect(-84, -44, -78, -30, 2);
        Ink.Blob(c, ring, Ink.Hex("#c3c8d8"), 2f, Ink.Hex("#6a7088"));
    }

    /// <summary>
    /// The flame's root stays at x = -84, the rear edge of the booster's ring, and len moves only
    /// the tip. With 1 the tip is at -112 + 12 = -100, with 1.25 at -140 + 12 = -128, so the flame
    /// grows from 16 to 44 units.
    /// </summary>
    private static void FlameShape(SKCanvas c, float len)
    {
        using var f = new SKPath();
        f.MoveTo(-84, -44);
        f.CubicTo(-96, -46, -108 * len + 10, -40, -112 * len + 12, -37);
        f.CubicTo(-108 * len + 10, -34, -96, -28, -84, -30);
        f.Close();
        Ink.Blob(c, f, Flame, 2f, Ink.Hex("#d0401a"));
        using var core = Oval(-92, -37, 7 * len, 3.2f);
        Ink.Flat(c, core, Ink.Hex("#fff09a"));
    }

    private static void Wheel(SKCanvas c, SKPoint w)
    {
        using var t = Circle(w.X, w.Y, WheelR);
        Ink.Blob(c, t, Ink.Hex("#3b3c50"), 2.6f, Ink.Hex("#1c1d2c"));
        using var hub = Circle(w.X, w.Y, 7.5f);
        Ink.Blob(c, hub, Deck, 2f, Ink.OutlineOf(Deck));
        using var dot = Ink.FillPaint(Ink.Hex("#8a4fd0"));
        for (int i = 0; i < 3; i++)
        {
            // Three dots, 120 degrees apart, make the spin visible on an otherwise round hub. At
            // distance 4.2 with radius 1.6 they reach 5.8, inside the hub's 7.5.
            float a = i * MathF.PI * 2 / 3;
            c.DrawCircle(w.X + 4.2f * MathF.Cos(a), w.Y + 4.2f * MathF.Sin(a), 1.6f, dot);
        }
    }

    private static void Feet(SKCanvas c)
    {
        foreach (var x in new[] { -10f, 12f })
        {
            using var f = Oval(x + 3, -5, 11, 6.5f);
            Ink.Blob(c, f, Mask, 2.6f, Line);
        }
    }

    private static void BodyPiece(SKCanvas c)
    {
        using var body = Oval(0, -34, 27, 30);
        Ink.Blob(c, body, Fur, 3f, Line);
        using var belly = Oval(3, -30, 17, 20);
        Ink.Blob(c, belly, Belly, 0, shine: 0.4f, shadow: 0.4f);
    }

    /// <summary>
    /// The side is -1 for left and 1 for right and mirrors each x offset. The base point b equals
    /// the ear's bone position in BuildRider; for the left ear it is (-22, -118) and the tip lies
    /// at (-32, -144).
    /// </summary>
    private static void EarPiece(SKCanvas c, int side)
    {
        var b = new SKPoint(H.X + side * 28, H.Y - 26);
        using var ear = RoundedPolygon(6, P(b.X - side * 12, b.Y + 8), P(b.X + side * 10, b.Y - 26), P(b.X + side * 16, b.Y + 6));
        Ink.Blob(c, ear, Fur, 3f, Line);
        using var inner = RoundedPolygon(4, P(b.X - side * 3, b.Y + 4), P(b.X + side * 9, b.Y - 16), P(b.X + side * 11, b.Y + 4));
        Ink.Blob(c, inner, NoseCol, 0, shine: 0.3f, shadow: 0.6f);
        using var tuft = Oval(b.X + side * 10, b.Y - 27, 3, 6, side * 20);
        Ink.Blob(c, tuft, Mask, 1.6f, Line);
    }

    private static void HeadPiece(SKCanvas c)
    {
        using var main = Oval(H.X, H.Y, 40, 35);
        using var jowlL = Oval(H.X - 22, H.Y + 14, 22, 17);
        using var jowlR = Oval(H.X + 22, H.Y + 14, 22, 17);
        // The skull and jowls are merged into one shape first, so that the outline runs around the
        // whole head and not across the cheeks. It is drawn only after the clipped mask band,
        // which would otherwise cover it.
        using var head = Union(main, jowlL, jowlR);
        Ink.Blob(c, head, Fur, 0, Line);
        c.Save();
        c.ClipPath(head, SKClipOperation.Intersect, true);
        using (var mask = RoundRect(H.X - 44, H.Y - 14, H.X + 46, H.Y + 6, 10))
        {
            Ink.Blob(c, mask, Mask, 0, shine: 0.3f, shadow: 0.3f);
        }

        c.Restore();
        Ink.Line(c, head, Line, 3f);
        using var muzzle = Oval(H.X + 4, H.Y + 16, 19, 12);
        Ink.Blob(c, muzzle, Belly, 2f, Ink.Mix(Line, Belly, 0.3f), shine: 0.5f);
        Face.Cheek(c, H.X - 26, H.Y + 14, 8, 5);
        Face.Cheek(c, H.X + 30, H.Y + 14, 8, 5);
        Face.Nose(c, H.X + 5, H.Y + 9, 9, 6.5f, NoseCol);
    }

    /// <summary>Grumpy eyes: glossy, with a heavy lid covering the top part.</summary>
    private static void EyesPiece(SKCanvas c, float lid)
    {
        foreach (var side in new[] { -1, 1 })
        {
            // The pair is centred 4 units right of the head's middle, in line with the muzzle,
            // which turns the face towards the front of the racer.
            float x = H.X + 4 + side * 15, y = H.Y - 3;
            if (lid >= 1f)
            {
                Face.ClosedEye(c, x, y, 7, 6, Ink.Darken(Mask, 0.5f), 2.8f);
                continue;
            }

            using var white = Oval(x, y, 9, 10);
            Ink.Blob(c, white, SKColors.White, 2f, Ink.Darken(Mask, 0.5f), shine: 0, shadow: 0.5f);
            c.Save();
            c.ClipPath(white, SKClipOperation.Intersect, true);
            Face.Eye(c, x + 2, y + 2, 5.5f, 6.5f, Ink.Hex("#5a3a20"), 0.9f);
            // The lid's lower edge runs from the top of the eye at 0 to its bottom at 1: 0.45 puts
            // it at y - 1 and 0.6 at y + 2. The rectangle is larger than the eye, so it still
            // covers the top once tilted, and the clip removes the excess.
            using var lidPath = RoundRect(x - 12, y - 14, x + 12, y - 10 + 20 * lid, 0);
            lidPath.Transform(SKMatrix.CreateRotationDegrees(side * -12, x, y));
            Ink.Flat(c, lidPath, Ink.Lighten(Mask, 0.15f));
            c.Restore();
            using var lidLine = new SKPath();
            float ly = y - 10 + 20 * lid;
            // Follows the tilted lid: 12 degrees over 9 units is a rise of about 2. The end
            // towards the nose is the lower one on both eyes, which gives the scowl.
            lidLine.MoveTo(x - 9, ly + side * 2);
            lidLine.LineTo(x + 9, ly - side * 2);
            Ink.Line(c, lidLine, Ink.Darken(Mask, 0.5f), 2.2f);
            Ink.Line(c, white, Ink.Darken(Mask, 0.5f), 2f);
        }
    }

    private static void BrowPiece(SKCanvas c)
    {
        // One bushy unibrow in a V: grumpy, more silly than scary.
        using var brow = new SKPath();
        // The same point as the brow bone, so the animations scale the brow about its own middle.
        // The middle hangs lower than the ends (y + 3 against y - 8), forming the V.
        float x = H.X + 2, y = H.Y - 12;
        brow.MoveTo(x - 28, y - 8);
        brow.QuadTo(x - 12, y - 4, x, y + 3);
        brow.QuadTo(x + 12, y - 4, x + 28, y - 8);
        brow.LineTo(x + 27, y - 2);
        brow.QuadTo(x + 12, y + 1, x, y + 8);
        brow.QuadTo(x - 12, y + 1, x - 27, y - 2);
        brow.Close();
        using var r = Rounded(brow, 3);
        Ink.Blob(c, r, Ink.Hex("#4a3470"), 2f, Ink.Hex("#2a1a44"));
    }

    private static void MouthPiece(SKCanvas c, bool shout)
    {
        float x = H.X + 5, y = H.Y + 21;
        var line = Ink.Darken(Mask, 0.45f);
        if (!shout)
        {
            using var m = new SKPath();
            m.MoveTo(x - 9, y + 3);
            m.QuadTo(x - 4, y - 2, x, y + 0.5f);
            m.QuadTo(x + 4, y - 2.5f, x + 9, y + 3);
            Ink.Line(c, m, line, 2.4f);
            using var tooth = RoundRect(x + 1, y + 0.5f, x + 5, y + 5, 1.2f);
            Ink.Blob(c, tooth, SKColors.White, 1.2f, line, shine: 0, shadow: 0);
            return;
        }

        using var o = new SKPath();
        o.MoveTo(x - 9, y + 6);
        o.CubicTo(x - 9, y - 5, x + 9, y - 5, x + 9, y + 6);
        o.QuadTo(x, y + 3, x - 9, y + 6);
        o.Close();
        Ink.Flat(c, o, Face.MouthInside);
        using var t2 = RoundRect(x - 4, y - 2.5f, x + 0, y + 1.5f, 1);
        Ink.Flat(c, t2, SKColors.White);
        // The lip line comes last, so it covers the edges of the mouth's fill and of the tooth.
        Ink.Line(c, o, line, 2.2f);
    }

    /// <summary>
    /// The shoulder must be the position of the arm's bone, or the arm swings about a point beside
    /// it. The fist is drawn over the end of the limb and hides its outline there.
    /// </summary>
    private static void ArmPiece(SKCanvas c, SKPoint shoulder, SKPoint hand)
    {
        using var arm = Limb(shoulder, 7.5f, hand, 8.5f);
        Ink.Blob(c, arm, Fur, 3f, Line);
        using var fist = Circle(hand.X, hand.Y, 8);
        Ink.Blob(c, fist, Ink.Lighten(Fur, 0.1f), 2.4f, Line);
    }
}
