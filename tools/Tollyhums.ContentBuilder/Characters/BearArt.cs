/*
 * Paints a bear on a Skia canvas one part at a time, with colours, ear shape, muzzle size and
 * marking taken from a BearStyle. Head, ears, eyes and mouth all take the head centre and work out
 * their own places from it, so they line up only when given the same point. Limbs run between two
 * given points, and the torsos sit at fixed places around the origin. No state is kept between
 * calls: each part covers what is already there, so the caller's order decides what overlaps.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>Bear body parts drawn in design space around given anchors (y down, 1x units).</summary>
public static class BearArt
{
    /// <summary>Features sit a little right of centre: the bear looks towards the road ahead.</summary>
    public const float FaceShift = 3f;
    /// <summary>
    /// Radii of the main head oval only. The cheek ovals in HeadPath reach 26 + 26 = 52 to each
    /// side, so the finished head is wider than HeadRx.
    /// </summary>
    public const float HeadRx = 48f, HeadRy = 43f;
    public const float Outline = 3f;

    /// <summary>
    /// Side is -1 for left and 1 for right, here and in the other methods that take it. With the
    /// face shift the eyes lie at h.X - 15.5 and h.X + 21.5, not evenly about the head centre.
    /// </summary>
    public static SKPoint EyeCentre(SKPoint h, int side) => new(h.X + FaceShift + side * 18.5f, h.Y - 4);

    /// <summary>
    /// A larger muzzle lowers the mouth: scale 1 puts it 20 below the head centre, scale 1.5 puts
    /// it 23 below.
    /// </summary>
    public static SKPoint MouthCentre(BearStyle s, SKPoint h) => new(h.X + FaceShift, h.Y + 20 + (s.MuzzleScale - 1) * 6);

    /// <summary>
    /// Measured from the head centre without FaceShift, so the ears stay even on the skull while
    /// the face looks aside. Ear kinds not named here share the last case.
    /// </summary>
    public static SKPoint EarBase(BearStyle s, SKPoint h, int side) => s.Ear switch
    {
        EarKind.Floppy => new(h.X + side * 38, h.Y - 26),
        EarKind.Small => new(h.X + side * 36, h.Y - 30),
        _ => new(h.X + side * 33, h.Y - 31),
    };

    /// <summary>
    /// Joins the skull oval and two lower cheek ovals into one silhouette. The caller owns the
    /// returned path and must dispose it.
    /// </summary>
    public static SKPath HeadPath(SKPoint h)
    {
        using var main = Oval(h.X, h.Y, HeadRx, HeadRy);
        using var cl = Oval(h.X - 26, h.Y + 13, 26, 24);
        using var cr = Oval(h.X + 26, h.Y + 13, 26, 24);
        return Union(main, cl, cr);
    }

    /// <summary>
    /// Paints from back to front: tuft, fur, markings, outline, muzzle, cheeks, freckles, nose,
    /// mop. Ears, eyes and mouth are separate calls; eyes and mouth must come after this one, or
    /// the fur and muzzle would cover them.
    /// </summary>
    public static void Head(SKCanvas c, BearStyle s, SKPoint h)
    {
        var line = s.Line;
        float fx = h.X + FaceShift;
        if (s.Trait == Trait.Tuft)
        {
            // Curly tuft behind the crown: only the part above the head shows.
            using var t1 = Oval(h.X - 2, h.Y - 46, 7, 13, -20);
            using var t2 = Oval(h.X + 8, h.Y - 44, 6, 11, 30);
            using var t3 = Oval(h.X - 10, h.Y - 41, 5, 9, -50);
            using var tuft = Union(t1, t2, t3);
            Ink.Blob(c, tuft, Ink.Darken(s.Fur, 0.06f), Outline, line);
        }

        using var head = HeadPath(h);
        // Filled with outline width 0 because the outline is drawn further down, after the
        // markings, which would otherwise paint over it.
        Ink.Blob(c, head, s.Fur, 0, line);

        c.Save();
        // Holds the markings inside the head silhouette, so one that is moved or enlarged cannot
        // spill past the fur.
        c.ClipPath(head, SKClipOperation.Intersect, true);
        // Only traits that mark the fur appear here. Tuft, Freckles and Mop need another place in
        // the paint order and are handled before or after this switch.
        switch (s.Trait)
        {
            case Trait.Spots:
                foreach (var (x, y, r) in new[] { (-30f, -20f, 8f), (-18f, -34f, 5f), (30f, -24f, 6f), (38f, 6f, 5f), (-40f, 2f, 4.5f) })
                {
                    using var sp = Oval(h.X + x, h.Y + y, r, r * 0.85f);
                    Ink.Blob(c, sp, s.TraitColor, 0, shine: 0.4f, shadow: 0.3f);
                }

                break;
            case Trait.EyePatch:
                // Centred within half a unit of the left eye (18.5 from the face centre), so the
                // eye lands on the patch. The star does the same for the right eye.
                using (var patch = Oval(fx - 19, h.Y - 4, 17, 16, -15))
                {
                    Ink.Blob(c, patch, s.TraitColor, 0, shine: 0.3f, shadow: 0.2f);
                }

                break;
            case Trait.StarPatch:
                using (var star = Star(fx + 19, h.Y - 4, 19, 10, 5, 0.28f, -80))
                {
                    Ink.Blob(c, star, s.TraitColor, 0, shine: 0.2f, shadow: 0.3f);
                }

                break;
        }

        // The clip must end before the outline, or any part of the stroke outside the head path
        // would be cut away.
        c.Restore();
        Ink.Line(c, head, line, Outline);

        // Muzzle
        float m = s.MuzzleScale;
        // Growth is paired with a small drop: at scale 1.5 the centre moves from 15 to 17 below
        // the head centre and the radii become 31.5 by 22.5. Nose and mouth shift with the same
        // scale.
        using (var muzzle = Oval(fx, h.Y + 15 + (m - 1) * 4, 21 * m, 15 * m))
        {
            Ink.Blob(c, muzzle, s.Muzzle, 2.2f, Ink.Mix(line, s.Muzzle, 0.25f), shine: 0.6f, shadow: 0.5f);
        }

        Face.Cheek(c, fx - 31, h.Y + 14, 9, 6);
        Face.Cheek(c, fx + 31, h.Y + 14, 9, 6);

        if (s.Trait == Trait.Freckles)
        {
            // Partly see-through, so the fur and cheek colour tint the freckles.
            using var fp = Ink.FillPaint(s.TraitColor.WithAlpha(200));
            foreach (var side in new[] { -1, 1 })
            {
                c.DrawCircle(fx + side * 27, h.Y + 9, 1.6f, fp);
                c.DrawCircle(fx + side * 32, h.Y + 12, 1.6f, fp);
                c.DrawCircle(fx + side * 28, h.Y + 15, 1.6f, fp);
            }
        }

        Face.Nose(c, fx, h.Y + 7 + (m - 1) * 4, 7.5f * m, 5.5f * m, s.Nose);

        // Comes last so that the hair covers the head outline at the crown and brings its own
        // outline instead.
        if (s.Trait == Trait.Mop)
        {
            // A fluffy fringe across the forehead, stopping above the eyes.
            var parts = new List<SKPath>();
            // Seven circles from h.X - 33 to h.X + 33. The middle one sits at h.Y - 25 with radius
            // 10.5, the end ones at h.Y - 17.5 with radius 8.7, so the fringe shrinks and droops
            // towards the sides.
            for (int i = 0; i < 7; i++)
            {
                float x = h.X - 33 + i * 11;
                float y = h.Y - 25 + MathF.Abs(i - 3) * 2.5f;
                parts.Add(Circle(x, y, 10.5f - MathF.Abs(i - 3) * 0.6f));
            }

            parts.Add(Oval(h.X, h.Y - 37, 34, 14));
            parts.Add(Circle(h.X - 6, h.Y - 48, 9));
            parts.Add(Circle(h.X + 7, h.Y - 49, 8));
            using var mop = Union(parts.ToArray());
            foreach (var p in parts)
            {
                p.Dispose();
            }

            Ink.Blob(c, mop, s.TraitColor, 2.6f, line);
            using var strand = new SKPath();
            strand.MoveTo(h.X - 12, h.Y - 34);
            strand.QuadTo(h.X - 8, h.Y - 26, h.X - 14, h.Y - 20);
            strand.MoveTo(h.X + 10, h.Y - 36);
            strand.QuadTo(h.X + 15, h.Y - 28, h.X + 10, h.Y - 21);
            Ink.Line(c, strand, Ink.Mix(line, s.TraitColor, 0.45f), 1.6f);
        }
    }

    /// <summary>
    /// Offsets and tilts are multiplied by side, so one set of numbers gives mirrored ears. The
    /// floppy ear tilts the opposite way to the tall one and hangs below its base.
    /// </summary>
    public static void Ear(SKCanvas c, BearStyle s, SKPoint h, int side)
    {
        var b = EarBase(s, h, side);
        var line = s.Line;
        SKPath outer, inner;
        switch (s.Ear)
        {
            case EarKind.Small:
                outer = Circle(b.X + side * 5, b.Y - 5, 13);
                inner = Circle(b.X + side * 5, b.Y - 4, 7.5f);
                break;
            case EarKind.Tall:
                outer = Oval(b.X + side * 5, b.Y - 11, 14, 18.5f, side * 24);
                inner = Oval(b.X + side * 5, b.Y - 10, 8, 11.5f, side * 24);
                break;
            case EarKind.Floppy:
                outer = Oval(b.X + side * 10, b.Y + 12, 14, 23, side * -28);
                inner = Oval(b.X + side * 10, b.Y + 12, 8, 15, side * -28);
                break;
            case EarKind.Pointy:
                outer = RoundedPolygon(7, P(b.X - side * 12, b.Y + 6), P(b.X + side * 14, b.Y - 26), P(b.X + side * 18, b.Y + 8));
                inner = RoundedPolygon(4, P(b.X - side * 3, b.Y + 4), P(b.X + side * 12, b.Y - 16), P(b.X + side * 13, b.Y + 4));
                break;
            default:
                outer = Circle(b.X + side * 4, b.Y - 6, 17);
                inner = Circle(b.X + side * 4, b.Y - 5, 10);
                break;
        }

        Ink.Blob(c, outer, s.Fur, Outline, line);
        Ink.Blob(c, inner, s.Inner, 0, shine: 0.3f, shadow: 0.8f);
        if (s.Trait == Trait.Spots && side > 0)
        {
            using var sp = Circle(b.X + side * 14, b.Y + 18, 4);
            Ink.Flat(c, sp, s.TraitColor);
        }

        outer.Dispose();
        inner.Dispose();
    }

    public enum EyeMood
    {
        Open,
        Happy,
        Closed,
        Sad,
        /// <summary>
        /// Not a shape of its own: Eyes turns it into Open on the left and Happy on the right.
        /// </summary>
        Wink,
        Wide,
    }

    public static void Eyes(SKCanvas c, BearStyle s, SKPoint h, EyeMood mood)
    {
        // Lid strokes take a dark shade of the eye colour, while the sad brow uses the bear's
        // general line colour.
        var line = Ink.Darken(s.Eye, 0.65f);
        for (int side = -1; side <= 1; side += 2)
        {
            var e = EyeCentre(h, side);
            // Resolved for each side before the switch, which therefore needs no Wink case.
            var m = mood == EyeMood.Wink ? (side > 0 ? EyeMood.Happy : EyeMood.Open) : mood;
            switch (m)
            {
                case EyeMood.Open:
                    Face.Eye(c, e.X, e.Y, 9.5f, 11.5f, s.Eye);
                    break;
                case EyeMood.Wide:
                    Face.Eye(c, e.X, e.Y - 1, 10.5f, 13f, s.Eye, 1.1f);
                    break;
                case EyeMood.Happy:
                    Face.HappyEye(c, e.X, e.Y + 1, 8f, 7f, line, 3.2f);
                    break;
                case EyeMood.Closed:
                    Face.ClosedEye(c, e.X, e.Y + 1, 8f, 7f, line, 3f);
                    break;
                case EyeMood.Sad:
                    Face.Eye(c, e.X, e.Y + 1.5f, 9f, 10.5f, s.Eye, 1.15f);
                    Face.Brow(c, e.X - side * 1, e.Y - 15, 13, side * 18, s.Line, 2.6f);
                    break;
            }
        }

        // A single tear, under the left eye only, painted after the loop.
        if (mood == EyeMood.Sad)
        {
            var e = EyeCentre(h, -1);
            Face.Tear(c, e.X - 6, e.Y + 13, 3.2f);
        }
    }

    public enum MouthMood
    {
        Smile,
        Grin,
        Closed,
        Chew,
        O,
        Sad,
    }

    /// <summary>
    /// Call after Head with the same head centre. Smile and Grin widen with the muzzle; the other
    /// moods keep a fixed size and only move with the mouth centre.
    /// </summary>
    public static void Mouth(SKCanvas c, BearStyle s, SKPoint h, MouthMood mood)
    {
        var mc = MouthCentre(s, h);
        var line = s.Line;
        float m = s.MuzzleScale;
        // Short line from the nose down to the mouth.
        using (var ph = new SKPath())
        {
            // Its length follows the muzzle: 5 units at scale 1, 8.5 at scale 1.5.
            ph.MoveTo(mc.X, mc.Y - 7 * m + 1);
            ph.LineTo(mc.X, mc.Y - 1);
            Ink.Line(c, ph, line, 2f);
        }

        switch (mood)
        {
            case MouthMood.Smile:
                Face.Smile(c, mc.X, mc.Y - 1, 9 * m, 8.5f, line, 2.2f);
                break;
            case MouthMood.Grin:
                Face.Smile(c, mc.X, mc.Y - 2, 12 * m, 13f, line, 2.2f);
                break;
            case MouthMood.Closed:
                Face.ClosedSmile(c, mc.X - 5, mc.Y - 1, 5, 4, line, 2.2f);
                Face.ClosedSmile(c, mc.X + 5, mc.Y - 1, 5, 4, line, 2.2f);
                break;
            case MouthMood.Chew:
                Face.OMouth(c, mc.X + 1, mc.Y + 2, 5.5f, 3.8f, line, 2f);
                break;
            case MouthMood.O:
                Face.OMouth(c, mc.X, mc.Y + 3, 5f, 6f, line, 2f);
                break;
            case MouthMood.Sad:
                Face.Frown(c, mc.X, mc.Y + 4, 7, 6, line, 2.4f);
                break;
        }
    }

    /// <summary>Arm from shoulder to paw, with a light paw pad.</summary>
    public static void Arm(SKCanvas c, BearStyle s, SKPoint shoulder, SKPoint paw)
    {
        using var arm = Limb(shoulder, 10f, paw, 10.5f);
        Ink.Blob(c, arm, s.Fur, Outline, s.Line);
        using var pad = Oval(paw.X, paw.Y, 6, 5.2f);
        Ink.Blob(c, pad, s.Inner, 0, shine: 0.3f, shadow: 0.6f);
    }

    /// <summary>
    /// The foot is pushed 3 units outwards by side, and the pad and toes repeat that shift to stay
    /// on it.
    /// </summary>
    public static void Leg(SKCanvas c, BearStyle s, SKPoint hip, SKPoint foot, int side)
    {
        using var leg = Limb(hip, 12.5f, foot, 11.5f);
        using var f = Oval(foot.X + side * 3, foot.Y, 16, 10);
        // Leg and foot become one shape so that no outline crosses the ankle.
        using var whole = Union(leg, f);
        Ink.Blob(c, whole, s.Fur, Outline, s.Line);
        using var pad = Oval(foot.X + side * 3, foot.Y + 1, 8.5f, 5.5f);
        Ink.Blob(c, pad, s.Inner, 0, shine: 0.3f, shadow: 0.5f);
        using var toes = Ink.FillPaint(s.Inner);
        for (int i = -1; i <= 1; i++)
        {
            c.DrawCircle(foot.X + side * 3 + i * 6, foot.Y - 6.5f, 2.4f, toes);
        }
    }

    /// <summary>Seated torso: its bottom is cut flat at y = 0 so the car's top edge hides the rest.</summary>
    public static void SeatTorso(SKCanvas c, BearStyle s)
    {
        // Spans y from -46 to 26, so the clip at 0 removes the lowest 26 units. The clip's other
        // edges lie well outside the oval and cut nothing.
        using var body = Oval(0, -10, 33, 36);
        using var clip = RoundRect(-60, -80, 60, 0, 0);
        using var cut = Intersect(body, clip);
        c.Save();
        c.ClipRect(new SKRect(-60, -80, 60, 0));
        Ink.Blob(c, body, s.Fur, 0, s.Line);
        using (var belly = Oval(0, -4, 21, 20))
        {
            Ink.Blob(c, belly, s.Muzzle, 0, shine: 0.4f, shadow: 0.4f);
        }

        c.Restore();
        // Outline only the rounded top and sides; the cut edge stays open.
        c.Save();
        c.ClipRect(new SKRect(-60, -80, 60, -0.01f));
        // Strokes the whole oval under a clip rather than a flat-bottomed path, whose straight
        // edge would get a line too.
        Ink.Line(c, body, s.Line, Outline);
        c.Restore();
    }

    /// <summary>
    /// Chest and hips merge into one outline reaching from y = -90 to y = -11, so unlike the seated
    /// torso it stops above y = 0 and needs no cut.
    /// </summary>
    public static void StandTorso(SKCanvas c, BearStyle s)
    {
        using var chest = Oval(0, -56, 31, 34);
        using var hipsShape = Oval(0, -38, 35, 27);
        using var body = Union(chest, hipsShape);
        Ink.Blob(c, body, s.Fur, Outline, s.Line);
        using var belly = Oval(0, -42, 21, 21);
        Ink.Blob(c, belly, s.Muzzle, 0, shine: 0.4f, shadow: 0.4f);
    }
}
