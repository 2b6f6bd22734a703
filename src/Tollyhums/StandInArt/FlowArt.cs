/*
 * Paints sprites from signed-distance functions: each takes a point in pixels and gives a value
 * below zero inside the shape. A picture method builds a cache key and hands Cached a painter,
 * which runs only when the key is absent; it fills shapes on a PaintCanvas from back to front, so
 * the order of fills decides what covers what. Most painters lay shapes out on a fixed design grid
 * and multiply by a scale s, so one set of coordinates serves each size. The cache is the only
 * shared mutable state. EndlessArt and HudArt build their own pictures from the same distance
 * functions.
 */
using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;

namespace Tollyhums.StandInArt;

/// <summary>
/// Pictures for the flow's stand-in screens, drawn in code until the content builder's art replaces them: soft shapes
/// from signed distances, lit from the top left, with a dark outline in a shade of the fill and a white highlight.
/// Drawn at 2x (two texels per world unit) and cached by name.
/// </summary>
public static class FlowArt
{
    /// <summary>
    /// Touched only under its own lock in Cached. Entries are never removed, so each new
    /// combination of key values holds on to one more sprite until the process ends.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>Fur, muzzle, inner-ear and favourite colours of each playable bear (<see cref="BearPalette"/>).</summary>
    public static (Color fur, Color muzzle, Color inner, Color fav) BearColors(Bear_Type bear)
    {
        // The palette is asked by the enum member's name as text, so renaming a member changes
        // which entry is looked up.
        BearPalette.Colours c = BearPalette.For(bear.ToString());
        return (Hex(c.Fur), Hex(c.Muzzle), Hex(c.Inner), Hex(c.Fav));
    }

    public static readonly Color Bronze = Hex("#d98a4a"), Silver = Hex("#adbdd2"), Gold = Hex("#ffc933"), Empty = Hex("#e4e0ea");

    public static Color Hex(string hex) => Color.FromHex(hex);

    // ---------------- pictures ----------------

    /// <summary>A bear's face: head, ears, muzzle, glossy eyes, nose and cheeks. <paramref name="size"/> in world units.</summary>
    public static Sprite BearFace(Bear_Type bear, int size = 160) => Cached($"face-{bear}-{size}", () =>
    {
        var (fur, muzzle, inner, _) = BearColors(bear);
        var c = new PaintCanvas(size * 2, size * 2);
        // Maps a 200 by 200 design grid to pixels: size 160 gives a 320 pixel canvas and s = 1.6,
        // so a point at 100 on the grid lands at pixel 160.
        float s = size * 2 / 200f;
        // Ears and their inner discs go down before the head, whose ellipse then hides their lower
        // parts and makes them look attached behind it.
        c.Fill(p => Circle(p, new(48 * s, 52 * s), 30 * s), fur);
        c.Fill(p => Circle(p, new(152 * s, 52 * s), 30 * s), fur);
        c.Fill(p => Circle(p, new(48 * s, 52 * s), 16 * s), inner, outline: false, shade: false);
        c.Fill(p => Circle(p, new(152 * s, 52 * s), 16 * s), inner, outline: false, shade: false);
        c.Fill(p => Ellipse(p, new(100 * s, 112 * s), new(78 * s, 72 * s)), fur);
        c.Fill(p => Ellipse(p, new(100 * s, 138 * s), new(36 * s, 28 * s)), muzzle, outline: false);
        foreach (float ex in new[] { 70f, 130f })
        {
            // Both glints are shifted the same way in each eye rather than mirrored, so the two
            // eyes seem lit from one side: the eye at 70 has its large glint at 66 and its small
            // one at 74.
            c.Fill(p => Circle(p, new(ex * s, 100 * s), 12 * s), Hex("#3a2440"), outline: false, shade: false);
            c.Fill(p => Circle(p, new((ex - 4) * s, 96 * s), 4.5f * s), Color.White, outline: false, shade: false);
            c.Fill(p => Circle(p, new((ex + 4) * s, 104 * s), 2f * s), Color.White, outline: false, shade: false);
        }
        c.Fill(p => Ellipse(p, new(100 * s, 126 * s), new(11 * s, 8 * s)), Hex("#5a2e2a"), outline: false, shade: false);
        // The blush comes last and is partly transparent (alpha 0.45), so the fur already painted
        // shows through it.
        c.Soft(p => Circle(p, new(52 * s, 130 * s), 12 * s), new Color(1f, 0.45f, 0.55f, 0.45f), 6 * s);
        c.Soft(p => Circle(p, new(148 * s, 130 * s), 12 * s), new Color(1f, 0.45f, 0.55f, 0.45f), 6 * s);
        // The sprite's name leaves the size out; only the cache key tells two sizes of one bear
        // apart.
        return c.ToSprite($"face-{bear}");
    });

    /// <summary>A trophy cup in <paramref name="color"/>.</summary>
    public static Sprite Cup(Color color, int size = 120) => Cached($"cup-{color.ToHex()}-{size}", () =>
    {
        var c = new PaintCanvas(size * 2, size * 2);
        float s = size * 2 / 200f;
        // Taking the absolute value of a circle's distance and subtracting 7 turns the disc into a
        // ring, here between radii 19 and 33. The handles are painted first so that the bowl
        // covers their inner halves.
        Func<Vector2, float> handles = p => MathF.Min(
            MathF.Abs(Circle(p, new(48 * s, 70 * s), 26 * s)) - 7 * s,
            MathF.Abs(Circle(p, new(152 * s, 70 * s), 26 * s)) - 7 * s);
        c.Fill(handles, color);
        // The bowl is the lower half of a disc: 36 * s - p.Y is positive above y = 36, so Max puts
        // everything up there outside the shape.
        c.Fill(p => Smooth(Max(Circle(p, new(100 * s, 36 * s), 64 * s), 36 * s - p.Y),
            Box(p, new(100 * s, 140 * s), new(10 * s, 30 * s), 4 * s), 10 * s), color);
        c.Fill(p => Box(p, new(100 * s, 178 * s), new(46 * s, 12 * s), 8 * s), color);
        // Mixed from the cup's own colour, a little over halfway to white, so the star follows
        // whatever colour is passed in.
        c.Fill(p => Star(p, new(100 * s, 66 * s), 24 * s, 11 * s), Color.Lerp(color, Color.White, 0.55f), outline: false);
        return c.ToSprite("cup");
    });

    /// <summary>A round button with a white icon: "play", "home", "pause", "restart" or "resume".</summary>
    public static Sprite Button(string icon, Color color, int size = 110) => Cached($"button-{icon}-{color.ToHex()}-{size}", () =>
    {
        var c = new PaintCanvas(size * 2, size * 2);
        float s = size * 2 / 200f;
        c.Fill(p => Circle(p, new(100 * s, 100 * s), 90 * s), color);
        // An unknown icon name doesn't fail but draws a plain dot. Subtracting a few units from a
        // triangle's distance grows it by that much and rounds its corners. In "restart", Max with
        // a negated Box cuts a notch out of the ring, and the arrowhead is then joined on there by
        // Min.
        Func<Vector2, float> shape = icon switch
        {
            "play" or "resume" => p => Triangle(p, new(78 * s, 58 * s), new(78 * s, 142 * s), new(146 * s, 100 * s)) - 6 * s,
            "pause" => p => MathF.Min(Box(p, new(78 * s, 100 * s), new(11 * s, 38 * s), 6 * s), Box(p, new(122 * s, 100 * s), new(11 * s, 38 * s), 6 * s)),
            "home" => p => MathF.Min(Triangle(p, new(100 * s, 46 * s), new(48 * s, 98 * s), new(152 * s, 98 * s)) - 4 * s,
                Box(p, new(100 * s, 124 * s), new(36 * s, 30 * s), 5 * s)),
            "restart" => p => MathF.Min(Max(MathF.Abs(Circle(p, new(100 * s, 102 * s), 40 * s)) - 10 * s, -Box(p, new(128 * s, 66 * s), new(26 * s, 22 * s), 0)),
                Triangle(p, new(112 * s, 40 * s), new(112 * s, 90 * s), new(150 * s, 64 * s)) - 3 * s),
            _ => p => Circle(p, new(100 * s, 100 * s), 30 * s),
        };
        c.Fill(shape, Color.White, outline: false);
        return c.ToSprite("button-" + icon);
    });

    /// <summary>A rounded five-pointed star.</summary>
    public static Sprite StarPicture(Color color, int size = 80) => Cached($"star-{color.ToHex()}-{size}", () =>
    {
        var c = new PaintCanvas(size * 2, size * 2);
        float s = size * 2 / 200f;
        // The centre sits at 106, not 100, because a five-pointed star reaches further up than
        // down. With the 6 units of rounding it spans about y = 14 to 182, which leaves similar
        // margins above and below.
        c.Fill(p => Star(p, new(100 * s, 106 * s), 86 * s, 40 * s) - 6 * s, color);
        return c.ToSprite("star");
    });

    /// <summary>A heart.</summary>
    public static Sprite Heart(Color color, int size = 60) => Cached($"heart-{color.ToHex()}-{size}", () =>
    {
        var c = new PaintCanvas(size * 2, size * 2);
        float s = size * 2 / 200f;
        // The two lobes are joined with a plain Min, which keeps the cleft between them sharp;
        // only the join to the triangle below is blended by Smooth.
        c.Fill(p => Smooth(MathF.Min(Circle(p, new(66 * s, 72 * s), 40 * s), Circle(p, new(134 * s, 72 * s), 40 * s)),
            Triangle(p, new(32 * s, 90 * s), new(168 * s, 90 * s), new(100 * s, 172 * s)) - 6 * s, 8 * s), color);
        return c.ToSprite("heart");
    });

    /// <summary>A pointing hand with two ripples: "tap the screen".</summary>
    public static Sprite TapHand(int size = 140) => Cached($"tap-{size}", () =>
    {
        var c = new PaintCanvas(size * 2, size * 2);
        float s = size * 2 / 200f;
        // The ripples are centred on (86, 48), exactly the top of the finger drawn below (92 - 44
        // = 48). Move the two together, and keep the ripples first so the finger lies over them.
        c.Fill(p => MathF.Abs(Circle(p, new(86 * s, 48 * s), 36 * s)) - 5 * s, new Color(1, 1, 1, 0.8f), outline: false, shade: false);
        c.Fill(p => MathF.Abs(Circle(p, new(86 * s, 48 * s), 20 * s)) - 4 * s, new Color(1, 1, 1, 0.9f), outline: false, shade: false);
        Color skin = Hex("#ffd9b8");
        c.Fill(p => Smooth(Box(p, new(86 * s, 92 * s), new(13 * s, 44 * s), 13 * s),
            Box(p, new(112 * s, 150 * s), new(44 * s, 38 * s), 22 * s), 12 * s), skin);
        return c.ToSprite("tap");
    });

    /// <summary>A small car in <paramref name="body"/> colour with a seat for a face.</summary>
    public static Sprite Car(Color body, int width = 260) => Cached($"car-{body.ToHex()}-{width}", () =>
    {
        // The canvas is twice as wide as it is high, so the design grid is 260 by 130: width 260
        // gives 520 by 260 pixels and s = 2.
        int w = width * 2, h = width;
        var c = new PaintCanvas(w, h);
        float s = w / 260f;
        c.Fill(p => Smooth(Box(p, new(130 * s, 72 * s), new(118 * s, 24 * s), 20 * s),
            Box(p, new(96 * s, 46 * s), new(34 * s, 22 * s), 14 * s), 10 * s), body);
        foreach (float wx in new[] { 62f, 200f })
        {
            c.Fill(p => Circle(p, new(wx * s, 100 * s), 22 * s), Hex("#3b3446"));
            c.Fill(p => Circle(p, new(wx * s, 100 * s), 9 * s), Hex("#d8d4e4"), outline: false);
        }
        c.Fill(p => Circle(p, new(236 * s, 68 * s), 7 * s), Hex("#fff3a0"), outline: false, shade: false);
        return c.ToSprite("car", pivot: new Vector2(0.5f, 0.05f));
    });

    /// <summary>A chequered finish flag on a pole.</summary>
    public static Sprite FinishFlag(int size = 220) => Cached($"flag-{size}", () =>
    {
        // Here size is the height in world units and the width is half of it, hence a canvas of
        // size by size * 2 pixels over a 110 by 220 grid.
        var c = new PaintCanvas(size, size * 2);
        float s = size / 110f;
        c.Fill(p => Box(p, new(14 * s, 110 * s), new(5 * s, 108 * s), 4 * s), Hex("#8b6a4e"));
        c.Fill(p => Box(p, new(60 * s, 42 * s), new(42 * s, 28 * s), 6 * s), Color.White);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
                if ((i + j) % 2 == 0)
                {
                    float cx = (28 + i * 21 + 10.5f) * s, cy = (18 + j * 16 + 8) * s;
                    // Max keeps each dark square within the cloth, inset by 2 units on each side.
                    // The last column would run from x = 91 to 112 and is cut at 100, with the
                    // inset's rounded corners respected too.
                    c.Fill(p => Max(Box(p, new(cx, cy), new(10.5f * s, 8 * s), 0), Box(p, new(60 * s, 42 * s), new(40 * s, 26 * s), 5 * s)),
                        Hex("#3b3446"), outline: false, shade: false);
                }
        // The pivot's x is that of the pole, 14 / 110 = 0.127, so the flag is placed by its pole
        // and not by the middle of the picture.
        return c.ToSprite("flag", pivot: new Vector2(0.127f, 0.01f));
    });

    /// <summary>A puffy cloud, no outline (background).</summary>
    public static Sprite Cloud(int width = 240) => Cached($"cloud-{width}", () =>
    {
        var c = new PaintCanvas(width * 2, width);
        float s = width * 2 / 240f;
        // All puffs are merged into one shape and filled once. The colour is slightly transparent,
        // so separate fills would show denser patches where they overlap.
        c.Fill(p => Smooth(Smooth(Circle(p, new(80 * s, 70 * s), 34 * s), Circle(p, new(130 * s, 54 * s), 44 * s), 12 * s),
            Box(p, new(120 * s, 88 * s), new(90 * s, 24 * s), 24 * s), 12 * s), new Color(1, 1, 1, 0.92f), outline: false);
        return c.ToSprite("cloud");
    });

    /// <summary>A strip of soft rolling hills that tiles sideways, no outline (background).</summary>
    public static Sprite Hills(Color color, int width = 640, int height = 220) => Cached($"hills-{color.ToHex()}-{width}", () =>
    {
        var c = new PaintCanvas(width * 2, height * 2);
        float w = width * 2f, h = height * 2f;
        c.Fill(p =>
        {
            // t runs through one full turn across the width, and the sines use whole multiples of
            // it (1 and 3), so the left and right edges meet at the same height. A fractional
            // multiple would leave a step at the seam.
            float t = p.X / w * MathF.PI * 2f;
            float top = h * (0.45f - 0.18f * MathF.Sin(t) - 0.1f * MathF.Sin(t * 3f + 1f));
            // A height difference rather than a true distance: negative below the skyline, which
            // fills everything down to the bottom edge.
            return top - p.Y;
        }, color, outline: false, shade: false);
        return c.ToSprite("hills", pivot: new Vector2(0.5f, 0f));
    });

    /// <summary>A wide strip with two clouds and sky between them, tiling sideways (background).</summary>
    public static Sprite CloudStrip(int width = 1400, int height = 200, int seed = 0) => Cached($"cloudstrip-{width}-{seed}", () =>
    {
        var c = new PaintCanvas(width * 2, height * 2);
        // The seed makes the strip repeatable. Each cloud draws three numbers in the order x, y,
        // scale, so adding or reordering draws changes the picture for every seed.
        var rng = new Random(seed);
        for (int i = 0; i < 2; i++)
        {
            // The first cloud's centre falls between 0.22 and 0.34 of the width and the second's
            // between 0.72 and 0.84. A cloud reaches at most about 240 pixels sideways, so at the
            // default width neither touches an edge, which is what lets the strip tile.
            float cx = (0.22f + 0.5f * i + (float)rng.NextDouble() * 0.12f) * width * 2, cy = height * (0.9f + (float)rng.NextDouble() * 0.4f);
            float k = 1.6f + (float)rng.NextDouble() * 0.8f;
            c.Fill(p => Smooth(Smooth(Circle(p, new(cx - 50 * k, cy), 34 * k), Circle(p, new(cx, cy - 16 * k), 44 * k), 12 * k),
                Box(p, new(cx - 10 * k, cy + 18 * k), new(90 * k, 24 * k), 24 * k), 12 * k), new Color(1, 1, 1, 0.9f), outline: false);
        }
        return c.ToSprite("clouds");
    });

    /// <summary>A round orange badge with a white exclamation mark (something is wrong).</summary>
    public static Sprite ProblemBadge(int size) => Cached($"problem-badge-{size}", () =>
    {
        var c = new PaintCanvas(size * 2, size * 2);
        float s = size * 2 / 200f;
        c.Fill(p => Circle(p, new(100 * s, 100 * s), 88 * s), Hex("#ff9a3c"));
        c.Fill(p => Box(p, new(100 * s, 82 * s), new(13 * s, 40 * s), 12 * s), Color.White, outline: false, shade: false);
        c.Fill(p => Circle(p, new(100 * s, 150 * s), 14 * s), Color.White, outline: false, shade: false);
        return c.ToSprite("problem-badge");
    });

    /// <summary>A rounded panel (pause menu, stages).</summary>
    public static Sprite Panel(Color color, int w, int h) => Cached($"panel-{color.ToHex()}-{w}x{h}", () =>
    {
        var c = new PaintCanvas(w * 2, h * 2);
        // The canvas is w * 2 by h * 2, so (w, h) is its middle, and the 8 pixels taken off leave
        // room for the outline. The corner radius stays 48 pixels at any size, so w and h need to
        // be at least 56.
        c.Fill(p => Box(p, new(w, h), new(w - 8, h - 8), 48), color);
        return c.ToSprite("panel");
    });

    /// <summary>A vertical gradient, stretched to fill a view.</summary>
    public static Sprite Gradient(Color top, Color bottom) => Cached($"grad-{top.ToHex()}-{bottom.ToHex()}", () =>
    {
        const int w = 4, h = 128;
        var c = new PaintCanvas(w, h);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour (127 / 127 = 1).
            // Colour changes only by row, so four columns are enough to stretch.
            Color col = Color.Lerp(top, bottom, y / (h - 1f));
            for (int x = 0; x < w; x++) c.Set(x, y, col);
        }
        return Sprite.FromTexture(c.ToTexture("gradient"), 1f, "gradient");
    });

    /// <summary>
    /// Looks up, paints on the calling thread, then looks up again before storing. If make throws,
    /// nothing is stored and the next request for that key tries again.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
            if (Cache.TryGetValue(key, out Sprite? s)) return s;
        // Painted outside the lock: a picture painted ahead on a worker never holds up another one asked for meanwhile.
        // Two painting the same picture at once both finish; the first one kept is the one everybody gets.
        Sprite made = make();
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out Sprite? s)) return s;
            Cache[key] = made;
            return made;
        }
    }

    // ---------------- signed distances (pixels, y down; negative inside) ----------------

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Scales the point so the rim becomes a unit circle, then scales back by the smaller radius.
    /// That is exact along the short axis and too small along the long one: with radii 78 and 72, a
    /// point 7.8 beyond the wide end gives 0.1 * 72 = 7.2. Both radii must be above zero.
    /// </summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        Vector2 q = (p - c) / r;
        float k = q.Length();
        return (k - 1f) * MathF.Min(r.X, r.Y);
    }

    /// <summary>
    /// The half extents include the rounding, so a larger radius cuts into the corners without
    /// growing the box. The radius must not exceed the smaller half extent. With half (46, 12) and
    /// radius 8, the middle of the right edge gives q = (8, -4) and 8 + 0 - 8 = 0.
    /// </summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// The corners may be given in either winding order, since Inside accepts both.
    /// </summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        return Inside(p, a, b, c) ? -d : d;
    }

    public static float Star(Vector2 p, Vector2 c, float outer, float inner)
    {
        float best = float.MaxValue;
        bool inside = false;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at minus a quarter turn, which points straight up because y grows downwards,
            // then steps 36 degrees, alternating outer tips and inner notches.
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0; i < 10; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % 10];
            best = MathF.Min(best, Segment(p, a, b));
            // Counts the edges crossed by a ray going right; an odd count means inside, which also
            // holds for this concave outline. The first test skips level edges, so the division
            // never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>
    /// A minimum with a soft join. Where a and b differ by k or more it equals the plain minimum;
    /// where they are equal it is k / 4 lower, so a = b = 2 with k = 10 gives -0.5 and fills a
    /// crease neither shape reaches. k must be above zero.
    /// </summary>
    public static float Smooth(float a, float b, float k)
    {
        float h = Mathx.Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * h - k * h * (1 - h);
    }

    /// <summary>
    /// On distances this is an intersection: a point is inside only if it is inside both shapes.
    /// Negate one argument to cut that shape away.
    /// </summary>
    public static float Max(float a, float b) => MathF.Max(a, b);

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        // The nearest point's position along the segment, held to its ends. From (0, 0) to (10,
        // 0), the point (13, 4) gives 1.3, clamped to 1, and a distance of 5. The ends must
        // differ, or this becomes 0 / 0.
        float h = Mathx.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// The point is inside unless the three cross products have mixed signs, so winding doesn't
    /// matter and a point on an edge counts as inside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
