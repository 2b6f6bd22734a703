/*
 * Generates the art and JSON for the food-and-fuel game from a single table, Items. Build empties
 * the two output folders, then passes a drawing callback to PictureFile.Write for the pictures,
 * and finally WriteData turns the same table into JSON. The picture paths are spelled out once in
 * Build and again in WriteData, so a renamed folder or file must change in both. Drawing methods
 * use y down and fixed coordinates, the foods, drinks and cans around the origin; Build's
 * callbacks or Centred move that origin into the picture first. Randomness comes from fixed seeds,
 * so a rebuild repeats the same shapes.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;
using Tollyhums.ContentBuilder.Characters;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// The food-and-fuel game: the fifteen items under "Sprites/FoodFuel/Items/&lt;name&gt;" (a sliced food's shrinking
/// frames, a bitable food's picture, a fuel's can and pump badge), the bite shapes the bitable foods are drawn through,
/// the crumbs and drops, the pump's pipe and glow; and the items list and the pump and nitro placements per bear under
/// "Data/FoodFuel". Every food is drawn in a 180-unit box centred on the origin.
/// </summary>
public static class FoodFuel
{
    /// <summary>
    /// Build deletes this folder with everything in it before drawing, so anything placed here by
    /// hand is lost at the next build. WriteData puts the same path into the item records.
    /// </summary>
    public const string SpriteDir = "Sprites/FoodFuel";
    /// <summary>
    /// Emptied by Build like the sprite folder, then filled again by WriteData through Write, which
    /// adds the .json ending.
    /// </summary>
    public const string DataDir = "Data/FoodFuel";
    /// <summary>
    /// Side of the square food pictures, in drawing units. Centred halves it to find the middle,
    /// but the foods, the bite mask (-90 to 90) and the can's list icon (90, 94) use plain numbers
    /// made for 180, so changing this alone would shift or crop them.
    /// </summary>
    public const float Box = 180f;

    /// <summary>
    /// Chooses both the pictures made in Build and the fields written in WriteData. Neither switch
    /// has a default case, so a new kind would get no pictures and raise no error, while its
    /// itemType would come out as "fuel".
    /// </summary>
    public enum Kind { Sliced, Bitable, Fuel }

    /// <summary>One item: its name (as the voice-over catalogue knows it), kind, frames of a sliced food, drink flag, nitro and juice.</summary>
    public sealed record Item(string Name, Kind Kind, int Frames = 0, bool Drink = false, string Nitro = "", bool Juicy = false);

    /// <summary>
    /// The order here is the order of the records in the JSON list. Frames must be above zero for a
    /// sliced item, since Frame divides by it and the loop in Build runs that many times; bitable
    /// items and fuels leave it at 0. Nitro is read for fuels alone, Drink and Juicy for the two
    /// food kinds. A new food that is not a drink also needs a case in Food.
    /// </summary>
    public static readonly Item[] Items =
    {
        new("Banana", Kind.Sliced, 4),
        new("GrapeFruit", Kind.Sliced, 4, Juicy: true),
        new("Watermelon", Kind.Sliced, 4, Juicy: true),
        new("Apple", Kind.Bitable, Juicy: true),
        new("MangoSmoothie", Kind.Sliced, 4, Drink: true, Juicy: true),
        new("ChocolateChipCookie", Kind.Bitable),
        new("Chocolate", Kind.Sliced, 5),
        new("Doughnut", Kind.Bitable),
        new("ProteinShake", Kind.Sliced, 4, Drink: true, Juicy: true),
        new("EggInABasket", Kind.Bitable),
        new("FrenchBread", Kind.Sliced, 4),
        new("MusicalFuel", Kind.Fuel, Nitro: "NitroBlue"),
        new("StarFuel", Kind.Fuel, Nitro: "NitroYellow"),
        new("HeartFuel", Kind.Fuel, Nitro: "NitroPink"),
        new("MagicDustFuel", Kind.Fuel, Nitro: "NitroPurple"),
    };

    /// <summary>Where the bites go, one per area in the order of the game's bite areas (top right, bottom right, bottom left, top left), y down.</summary>
    public static readonly SKPoint[] BiteCentres = { P(68, -62), P(70, 64), P(-68, 66), P(-70, -60) };

    /// <summary>
    /// The deletion comes first, so an exception halfway, such as an item name unknown to Food,
    /// leaves the folders partly filled rather than with the earlier output.
    /// </summary>
    public static void Build(string root)
    {
        // Clearing first means an item taken out of the table, or a sliced food given fewer
        // frames, leaves no stale pictures behind.
        foreach (var d in new[] { SpriteDir, DataDir })
        {
            var dir = PictureFile.FullPath(root, d);
            if (Directory.Exists(dir))
            {
                // The true makes the delete recursive; without it a folder that still has contents
                // would throw.
                Directory.Delete(dir, true);
            }
        }

        foreach (var item in Items)
        {
            var it = item;
            string dir = $"{SpriteDir}/Items/{it.Name}";
            switch (it.Kind)
            {
                case Kind.Sliced:
                    for (int f = 0; f < it.Frames; f++)
                    {
                        // A for loop has one f shared by every lambda made in it. The copy gives
                        // each callback its own frame number, whenever it is run.
                        int frame = f;
                        // Frames count from 0, so a food with 4 frames gets frame_0 to frame_3,
                        // the same names that WriteData lists.
                        PictureFile.Write(root, $"{dir}/frame_{frame}", Box, Box, c => Centred(c, d => Frame(d, it, frame)), note: "food frame");
                    }

                    break;
                case Kind.Bitable:
                    PictureFile.Write(root, $"{dir}/icon", Box, Box, c => Centred(c, d => Food(d, it.Name, 0f)), note: "bitable food");
                    break;
                case Kind.Fuel:
                    // The can reaches from about y -66 to its shadow at 64, so an origin at (55,
                    // 68) fits it into a height of 130.
                    PictureFile.Write(root, $"{dir}/can", 110, 130, c => { c.Translate(55, 68); Can(c, it.Name); }, note: "fuel can");
                    // Translate comes before Scale so that the origin lands at (90, 94) unscaled.
                    // At 1.3 the shadow's lower edge is at 94 + 64 * 1.3 = 177.2, just within the
                    // 180 box.
                    PictureFile.Write(root, $"{dir}/icon", Box, Box, c => { c.Translate(90, 94); c.Scale(1.3f); Can(c, it.Name); }, note: "fuel list icon");
                    PictureFile.Write(root, $"{dir}/pump_icon", 64, 64, c => { c.Translate(32, 32); Badge(c, it.Name); }, note: "pump badge");
                    break;
            }
        }

        // Four bite areas that are each bitten or not give 2^4 = 16 masks, from 0 (untouched) to
        // 15 (all four bitten). Another entry in BiteCentres would double the count, and this
        // limit would have to follow.
        for (int bits = 0; bits < 16; bits++)
        {
            int b = bits;
            // The number in the name is the bit set in decimal with two digits: areas 1 and 3
            // bitten are bits 1 + 4 = 5, which gives bites_05.
            PictureFile.Write(root, $"{SpriteDir}/Bites/bites_{b:00}", Box, Box, c => Centred(c, d => BiteShape(d, b)), note: "bite mask");
        }

        Effects(root);
        PictureFile.Write(root, $"{SpriteDir}/UI/pipe_back", 120, 110, PipeBack, note: "pump hose");
        PictureFile.Write(root, $"{SpriteDir}/UI/pipe_front", 120, 110, PipeFront, note: "hose nozzle");
        PictureFile.Write(root, $"{SpriteDir}/UI/pump_glow", 200, 230, PumpGlow, note: "pump button glow");
        WriteData(root);
    }

    /// <summary>
    /// Moves the origin to the middle of the box for one drawing call. Save and Restore keep that
    /// shift from reaching anything drawn on the canvas afterwards.
    /// </summary>
    private static void Centred(SKCanvas c, Action<SKCanvas> draw)
    {
        c.Save();
        c.Translate(Box / 2f, Box / 2f);
        draw(c);
        c.Restore();
    }

    // ---------------- sliced foods ----------------

    /// <summary>Frame k of N: the whole food at 0, then ever more of it eaten from the right (drinks: the level drops).</summary>
    private static void Frame(SKCanvas c, Item it, int frame)
    {
        // The last frame is never empty: with 4 frames the eaten share is 0, 0.25, 0.5 and 0.75.
        // The cast matters, as whole-number division would give 0 for every frame.
        float eaten = frame / (float)it.Frames;
        // Drinks must leave here, because Food has no case for them and would throw.
        if (it.Drink)
        {
            Drink(c, it.Name, 1f - eaten);
            return;
        }

        if (frame == 0)
        {
            Food(c, it.Name, 0f);
            return;
        }

        // The food on a layer of its own, the eaten part cut away with a bitten edge, and the cut face in the food's
        // inside colour along that edge.
        float cut = 84f - 168f * eaten;
        // The eaten part is everything right of the cut. With 4 frames the cut stands at x 42, 0
        // and -42 for frames 1 to 3; Chocolate's 5 frames give 50.4, 16.8, -16.8 and -50.4. The
        // rectangle runs to 100, past the box edge at 90, so that the strokes along its other
        // three sides fall outside the picture.
        using var eater = new SKPath();
        eater.AddRect(new SKRect(cut, -100, 100, 100));
        for (int i = 0; i < 5; i++)
        {
            float y = -72 + i * 36;
            // Five circles, 36 apart from y -72 to 72, make the bitten edge. Every other one sits
            // 4 units to the right, so the bites reach 13 or 17 units past the cut and look less
            // regular.
            eater.AddCircle(cut + (i % 2 == 0 ? 4 : 0), y, 17);
        }

        // Simplify merges the rectangle and circles into one outline for the strokes to follow. It
        // can return null, and then a plain copy is used, so there is a path to dispose of either
        // way.
        using var bite = eater.Simplify() ?? new SKPath(eater);
        // The layer holds the food alone until Restore. Clear then erases only food, and SrcATop
        // can tell where food is left; straight on the canvas both would also act on whatever was
        // already there.
        c.SaveLayer(null);
        Food(c, it.Name, 0f);
        using (var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
        {
            c.DrawPath(bite, clear);
        }

        using (var face = Ink.StrokePaint(Inside(it.Name), 12f))
        {
            // SrcATop paints only where the layer still has colour, so this must follow the
            // clearing. Of the 12-unit stroke, the half over the eaten side vanishes and about 6
            // units stay as the cut face.
            face.BlendMode = SKBlendMode.SrcATop;
            c.DrawPath(bite, face);
        }

        using (var line = Ink.StrokePaint(Ink.OutlineOf(Inside(it.Name)), 3f))
        {
            line.BlendMode = SKBlendMode.SrcATop;
            using var shifted = new SKPath(bite);
            // Transform changes a path in place, hence the copy: bite itself keeps its position.
            shifted.Transform(SKMatrix.CreateTranslation(1.5f, 0));
            c.DrawPath(shifted, line);
        }

        c.Restore();
        // Drawn after Restore, on the canvas itself, so the crumbs can lie where the food has been
        // cleared away. The frame number is the seed, which scatters them differently in each
        // frame.
        Crumbs(c, cut - 4, 60, Inside(it.Name), frame);
    }

    /// <summary>The colour a food shows where it is bitten.</summary>
    private static SKColor Inside(string name) => name switch
    {
        "Banana" => Ink.Hex("#fff2c0"),
        "GrapeFruit" => Ink.Hex("#ff9a8a"),
        "Watermelon" => Ink.Hex("#ff5a6a"),
        "Chocolate" => Ink.Hex("#8a5232"),
        "FrenchBread" => Ink.Hex("#fff0cc"),
        "Apple" => Ink.Hex("#fff6d8"),
        "ChocolateChipCookie" => Ink.Hex("#f0c47a"),
        "Doughnut" => Ink.Hex("#f5d39a"),
        _ => Ink.Hex("#fff0cc"),
    };

    /// <summary>
    /// Scatters four crumbs from 10 left to 20 right of x and up to 16 below y. For frame 1 of a
    /// 4-frame food x is 42 - 4 = 38, so they land between 28 and 58.
    /// </summary>
    private static void Crumbs(SKCanvas c, float x, float y, SKColor colour, int seed)
    {
        // One generator supplies place and size in turn, so adding or reordering a NextDouble call
        // changes every crumb after it.
        var r = new Random(17 + seed);
        for (int i = 0; i < 4; i++)
        {
            float cx = x + (float)(r.NextDouble() * 30 - 10), cy = y + (float)(r.NextDouble() * 16);
            using var crumb = Puff(cx, cy, 4.5f + (float)r.NextDouble() * 2.5f, 4, seed * 7 + i);
            Ink.Blob(c, crumb, colour, 1.6f, shine: 0.6f, shadow: 0.4f);
        }
    }

    // ---------------- the foods ----------------

    public static void Food(SKCanvas c, string name, float unused)
    {
        // Sliced frames and bitable icons both come through here. The names must match Items
        // exactly; an unknown one stops the build instead of writing a blank picture.
        switch (name)
        {
            case "Banana": Banana(c); break;
            case "GrapeFruit": GrapeFruit(c); break;
            case "Watermelon": Watermelon(c); break;
            case "Chocolate": Chocolate(c); break;
            case "FrenchBread": Bread(c); break;
            case "Apple": Apple(c); break;
            case "ChocolateChipCookie": Cookie(c); break;
            case "Doughnut": Doughnut(c); break;
            case "EggInABasket": EggToast(c); break;
            default: throw new ArgumentException("unknown food " + name);
        }
    }

    private static void Banana(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 70, 70, 9);
        // Two pairs of curves: the first runs along the outer belly from the left tip to the
        // right, the others come back along the inner side. The dark tips are drawn later so that
        // they cover the ends.
        using var body = new SKPath();
        body.MoveTo(-78, -22);
        body.CubicTo(-60, 52, 44, 66, 80, -12);
        body.CubicTo(70, -2, 60, 6, 48, 14);
        body.CubicTo(10, 34, -36, 20, -56, -30);
        body.Close();
        Ink.Blob(c, body, Ink.Hex("#ffd84a"), 4.5f, Ink.Hex("#b0701a"));
        using var ridge = new SKPath();
        ridge.MoveTo(-60, -12);
        ridge.CubicTo(-40, 32, 30, 44, 64, 0);
        Ink.Line(c, ridge, Ink.Hex("#e8b030"), 3f);
        using var tipL = Capsule(P(-78, -22), P(-68, -36), 6);
        Ink.Blob(c, tipL, Ink.Hex("#7a5a2a"), 2.5f, Ink.Hex("#4a3418"), shine: 0, shadow: 0);
        using var tipR = Circle(80, -12, 5);
        Ink.Flat(c, tipR, Ink.Hex("#5a3a1a"));
        Sparkles.Glint(c, -34, 8, 9);
    }

    private static void GrapeFruit(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 72, 72, 9);
        using var rind = Oval(0, 10, 80, 62);
        Ink.Blob(c, rind, Ink.Hex("#ffb43a"), 4.5f, Ink.Hex("#b0501a"));
        using var pith = Oval(0, 6, 68, 50);
        Ink.Flat(c, pith, Ink.Hex("#fff2da"));
        using var flesh = Oval(0, 6, 62, 44);
        Ink.Blob(c, flesh, Ink.Hex("#ff7a6a"), 2.5f, Ink.Hex("#c8403a"), shine: 0.8f, shadow: 0.4f);
        // Eight spokes, 45 degrees apart, on an ellipse of 60 by 42, just inside the flesh's 62 by
        // 44. The centre disc follows the loop and hides the point where they meet.
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            using var seg = new SKPath();
            seg.MoveTo(0, 6);
            seg.LineTo((float)(Math.Cos(a) * 60), 6 + (float)(Math.Sin(a) * 42));
            Ink.Line(c, seg, Ink.Hex("#ffe0d0"), 3f);
        }

        using var centre = Circle(0, 6, 6);
        Ink.Flat(c, centre, Ink.Hex("#fff2da"));
        Sparkles.Glint(c, -30, -14, 9);
    }

    private static void Watermelon(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 66, 76, 9);
        using var rind = new SKPath();
        rind.MoveTo(-82, -30);
        // With y down, a sweep of -180 from 180 degrees runs left to right through the bottom,
        // giving the lower half of the oval; +180 would give the upper half. Close then draws the
        // flat top. The white and the flesh repeat this with smaller ovals, painted on top so that
        // bands of rind stay visible.
        rind.ArcTo(new SKRect(-82, -110, 82, 60), 180, -180, false);
        rind.Close();
        Ink.Blob(c, rind, Ink.Hex("#4cc24a"), 4.5f, Ink.Hex("#1f7a2a"));
        using var white = new SKPath();
        white.MoveTo(-72, -30);
        white.ArcTo(new SKRect(-72, -104, 72, 48), 180, -180, false);
        white.Close();
        Ink.Flat(c, white, Ink.Hex("#eaffd8"));
        using var flesh = new SKPath();
        flesh.MoveTo(-66, -30);
        flesh.ArcTo(new SKRect(-66, -100, 66, 42), 180, -180, false);
        flesh.Close();
        Ink.Blob(c, flesh, Ink.Hex("#ff4a5e"), 2.5f, Ink.Hex("#c01e3a"), shine: 0.9f, shadow: 0.4f);
        foreach (var (x, y) in new[] { (-34f, -12f), (0f, 0f), (34f, -12f), (-16f, 20f), (16f, 20f), (-48f, -26f), (48f, -26f) })
        {
            using var seed = Oval(x, y, 3.4f, 5.4f);
            Ink.Flat(c, seed, Ink.Hex("#3a2420"));
        }

        Sparkles.Glint(c, -40, -20, 8);
    }

    private static void Chocolate(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 66, 78, 9);
        using var wrapper = RoundRect(-80, -4, 80, 56, 10);
        Ink.Blob(c, wrapper, Ink.Hex("#ff5a8a"), 4f, Ink.Hex("#a0204a"));
        using var band = RoundRect(-80, 14, 80, 34, 2);
        Ink.Flat(c, band, Ink.Hex("#ffd23a"));
        // Drawn over the wrapper, whose top at -4 lies under the bar's lower edge at 10, so the
        // bar seems to stick out of it.
        using var bar = RoundRect(-78, -52, 78, 10, 10);
        Ink.Blob(c, bar, Ink.Hex("#8a4a2a"), 4f, Ink.Hex("#4a2412"));
        for (int i = 0; i < 4; i++)
        {
            // Pieces 32 wide at steps of 37 leave gaps of 5; the last spans 39 to 71, inside the
            // bar's edge at 78. The cuts made by Frame (50.4, 16.8, -16.8, -50.4) each pass
            // through a different piece.
            using var piece = RoundRect(-72 + i * 37, -46, -40 + i * 37, 4, 6);
            Ink.Blob(c, piece, Ink.Hex("#a05a34"), 2f, Ink.Hex("#5a2e18"), shine: 0.7f, shadow: 0.6f);
        }

        Sparkles.Glint(c, -56, -36, 7);
    }

    private static void Bread(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 56, 80, 9);
        using var loaf = Capsule(P(-70, 8), P(70, -14), 30);
        Ink.Blob(c, loaf, Ink.Hex("#f0a84a"), 4.5f, Ink.Hex("#9a5a1a"));
        for (int i = 0; i < 4; i++)
        {
            // Rising 5 units for every 32 across matches the loaf's own tilt of 22 over 140, so
            // the slashes stay along its middle line.
            float x = -48 + i * 32, y = 2 - i * 5;
            using var slash = new SKPath();
            slash.MoveTo(x - 10, y + 12);
            slash.QuadTo(x, y, x + 12, y - 12);
            Ink.Line(c, slash, Ink.Hex("#fff0cc"), 6f);
            // The thin dark line goes over the wide pale one on the same path, leaving 2 units of
            // pale crumb on either side.
            Ink.Line(c, slash, Ink.Hex("#c87a2a"), 2f);
        }

        Sparkles.Glint(c, -40, -14, 8);
    }

    private static void Apple(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 76, 66, 9);
        // Joined into one path so that a single outline runs round the apple; three separate
        // circles would show their outlines inside it.
        using var body = Union(Circle(-24, 14, 56), Circle(24, 14, 56), Circle(0, 30, 50));
        Ink.Blob(c, body, Ink.Hex("#ff4a4a"), 5f, Ink.Hex("#a01a26"));
        using var stalk = Capsule(P(0, -36), P(8, -66), 5);
        Ink.Blob(c, stalk, Ink.Hex("#8a5a3c"), 2.5f, Ink.Hex("#4a2a18"), shine: 0, shadow: 0);
        using var leaf = new SKPath();
        leaf.MoveTo(8, -56);
        leaf.QuadTo(30, -80, 56, -64);
        leaf.QuadTo(34, -44, 8, -56);
        leaf.Close();
        Ink.Blob(c, leaf, Ink.Hex("#6fd05a"), 3f, Ink.Hex("#2f7a2a"));
        Sparkles.Gloss(c, body, -34, -8, 18, 9, -30, 170);
        Sparkles.Glint(c, 38, 0, 8);
    }

    private static void Cookie(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 76, 72, 9);
        using var cookie = Puff(0, 4, 72, 11, 5, 0.92f);
        Ink.Blob(c, cookie, Ink.Hex("#e8a85a"), 4.5f, Ink.Hex("#9a5a1a"));
        var r = new Random(9);
        foreach (var (x, y) in new[] { (-30f, -24f), (18f, -36f), (38f, 8f), (-6f, 10f), (-40f, 24f), (14f, 40f), (44f, -22f), (-18f, -48f) })
        {
            // A small triangle with rounded corners around each listed point. The points are fixed
            // by hand, so the chips stay put from build to build.
            using var chip = RoundedPolygon(3, P(x - 7, y + 5), P(x + 1, y - 8), P(x + 8, y + 4));
            Ink.Blob(c, chip, Ink.Hex("#5a2e18"), 1.5f, Ink.Hex("#3a1a0a"), shine: 0.8f, shadow: 0.2f);
        }

        Sparkles.Glint(c, -44, -38, 7);
    }

    private static void Doughnut(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 70, 74, 9);
        // Minus cuts a real hole, so whatever is behind shows through it. The icing's hole below
        // is larger (28 by 24 against 22 by 18), which leaves a rim of dough visible around the
        // middle.
        using var ring = Minus(Oval(0, 4, 76, 68), Oval(0, 2, 22, 18));
        Ink.Blob(c, ring, Ink.Hex("#e8a85a"), 4.5f, Ink.Hex("#9a5a1a"));
        using var icing = Minus(Puff(0, 0, 64, 9, 3, 0.9f), Oval(0, 2, 28, 24));
        Ink.Blob(c, icing, Ink.Hex("#ff86c0"), 3.5f, Ink.Hex("#b83a7a"));
        var colours = new[] { "#ffffff", "#ffd23a", "#6fd0ff", "#7df06a" };
        var r = new Random(4);
        for (int i = 0; i < 16; i++)
        {
            double a = i * Math.PI * 2 / 16 + 0.2;
            // Sprinkles cycle through distances 40, 46 and 52, beyond the icing's hole at 28. The
            // y factor of 0.86 flattens their circles to suit the flattened doughnut.
            float d = 40 + (i % 3) * 6;
            float x = (float)Math.Cos(a) * d, y = (float)Math.Sin(a) * d * 0.86f;
            using var s = Capsule(P(x - 3, y - 2), P(x + 3, y + 2), 2.6f);
            Ink.Flat(c, s, Ink.Hex(colours[i % colours.Length]));
        }

        Sparkles.Glint(c, -40, -30, 8);
    }

    private static void EggToast(SKCanvas c)
    {
        Sparkles.Shadow(c, 0, 76, 72, 9);
        // Painted from the outside in: crust, bread 12 units inside it, egg white, then yolk. Each
        // covers the middle of the one before, so the order cannot change.
        using var crust = RoundRect(-74, -70, 74, 72, 30);
        Ink.Blob(c, crust, Ink.Hex("#c8803a"), 4.5f, Ink.Hex("#7a4a1a"));
        using var bread = RoundRect(-62, -58, 62, 60, 22);
        Ink.Blob(c, bread, Ink.Hex("#ffd890"), 2.5f, Ink.Hex("#c8903a"), shine: 0.6f, shadow: 0.5f);
        using var white = Puff(0, 4, 44, 8, 2, 0.86f);
        Ink.Blob(c, white, Ink.Hex("#ffffff"), 3f, Ink.Hex("#c8b8a8"), shine: 0.5f, shadow: 0.4f);
        using var yolk = Circle(2, 2, 20);
        Ink.Blob(c, yolk, Ink.Hex("#ffb020"), 3f, Ink.Hex("#c0601a"));
        Sparkles.Glint(c, -5, -6, 6);
    }

    // ---------------- drinks ----------------

    /// <summary>A tall glass with a straw, filled to <paramref name="level"/> (1 full).</summary>
    private static void Drink(SKCanvas c, string name, float level)
    {
        // Any drink other than MangoSmoothie takes the second look, with purple liquid and a star
        // on the rim, so a new drink would share it until given its own branch.
        bool mango = name == "MangoSmoothie";
        SKColor liquid = mango ? Ink.Hex("#ffb22a") : Ink.Hex("#c89ae8");
        Sparkles.Shadow(c, 0, 80, 46, 8);
        using var glass = new SKPath();
        glass.MoveTo(-44, -62);
        glass.LineTo(44, -62);
        glass.LineTo(34, 74);
        glass.QuadTo(0, 82, -34, 74);
        glass.Close();
        // The straw comes before the glass, whose half-clear fill then tints the part standing
        // inside it.
        using var straw = Capsule(P(8, -40), P(34, -92), 5.5f);
        Ink.Blob(c, straw, mango ? Ink.Hex("#6fd0ff") : Ink.Hex("#ff86c0"), 2.5f, shine: 0.4f, shadow: 0.2f);
        Ink.Flat(c, glass, Ink.Hex("#eaf8ff").WithAlpha(200));
        // Skips the liquid and its surface for an empty glass. With 4 frames the level goes 1,
        // 0.75, 0.5, 0.25, so those drinks always have some left.
        if (level > 0.01f)
        {
            // Level 1 puts the surface at y -54, a little under the rim at -62; 0.5 puts it at 10
            // and 0.25 at 42.
            float top = 74 - 128 * level;
            c.Save();
            // The fill and its surface are wider than the narrowing glass, so the clip gives them
            // its slanted sides. It must be lifted by Restore before the outline, rim and garnish,
            // which reach past the glass.
            c.ClipPath(glass, SKClipOperation.Intersect, true);
            using var fill = new SKPath();
            fill.AddRect(new SKRect(-50, top, 50, 90));
            Ink.Blob(c, fill, liquid, 0, shine: 0.5f, shadow: 0.8f);
            using var surface = Oval(0, top, 46, 5);
            Ink.Flat(c, surface, Ink.Lighten(liquid, 0.35f));
            // The mango's cream shows at levels 1 and 0.75, the first two of its four frames, and
            // is gone at 0.5.
            if (level > 0.6f && mango)
            {
                using var cream = Puff(0, top - 6, 30, 6, 8, 0.8f);
                Ink.Blob(c, cream, Ink.Hex("#fff8ec"), 2f, Ink.Hex("#d8b890"), shine: 0.6f, shadow: 0.3f);
            }

            c.Restore();
        }

        Ink.Line(c, glass, Ink.Hex("#5a8ab8"), 4f);
        using var rim = Oval(0, -62, 44, 6);
        Ink.Line(c, rim, Ink.Hex("#5a8ab8"), 3f);
        Sparkles.Gloss(c, glass, -26, -10, 6, 40, 0, 150);
        if (mango)
        {
            using var slice = Oval(-40, -66, 16, 10, -20);
            Ink.Blob(c, slice, Ink.Hex("#ffd23a"), 2.5f, Ink.Hex("#c0701a"));
        }
        else
        {
            using var star = Star(-38, -70, 14, 7);
            Ink.Blob(c, star, Ink.Hex("#ffd23a"), 2.5f, Ink.Hex("#c0701a"));
        }
    }

    // ---------------- fuels ----------------

    private static (SKColor Fill, SKColor Line) FuelColours(string name) => name switch
    {
        "MusicalFuel" => (Ink.Hex("#4aa8ff"), Ink.Hex("#1a4a9a")),
        "StarFuel" => (Ink.Hex("#ffd23a"), Ink.Hex("#b0601a")),
        "HeartFuel" => (Ink.Hex("#ff6fae"), Ink.Hex("#a01a5a")),
        _ => (Ink.Hex("#a882ff"), Ink.Hex("#4a2a9a")),
    };

    /// <summary>A jerry can around the origin (about 100 x 120 units) in the fuel's colour with its emblem.</summary>
    private static void Can(SKCanvas c, string name)
    {
        // Both the can and the badge take their colours from here, which keeps the two pictures of
        // one fuel alike.
        var (fill, line) = FuelColours(name);
        Sparkles.Shadow(c, 0, 58, 44, 6);
        // Drawn before the body, which then covers the spout's foot.
        using var spout = RoundedPolygon(3, P(18, -44), P(30, -64), P(40, -58), P(30, -40));
        Ink.Blob(c, spout, Ink.Hex("#c8cede"), 3f, Ink.Hex("#5a6078"), shadow: 0.2f);
        using var body = RoundRect(-42, -44, 42, 56, 14);
        Ink.Blob(c, body, fill, 4.5f, line);
        using var handle = Sparkles.Ring(-14, -46, 14, 6);
        Ink.Flat(c, handle, line);
        using var label = RoundRect(-30, -22, 30, 40, 12);
        Ink.Blob(c, label, Ink.Hex("#ffffff"), 3f, line, shine: 0.4f, shadow: 0.3f);
        c.Save();
        // The label runs from y -22 to 40, so its middle is at 9 and the emblem is centred there.
        c.Translate(0, 9);
        Emblem(c, name, 0.85f);
        c.Restore();
        Sparkles.Glint(c, -30, -30, 6);
    }

    /// <summary>The fuel's round badge on the pump.</summary>
    private static void Badge(SKCanvas c, string name)
    {
        var (fill, line) = FuelColours(name);
        using var disc = Circle(0, 0, 28);
        Ink.Blob(c, disc, fill, 3.5f, line);
        // Emblem scales the canvas and leaves it so; this pair undoes it for anything drawn later.
        c.Save();
        Emblem(c, name, 0.8f);
        c.Restore();
    }

    /// <summary>
    /// Draws the fuel's sign around the current origin at size k. The caller must wrap the call in
    /// Save and Restore, because the scale set here stays on the canvas. A name without a case of
    /// its own gets the three twinkles.
    /// </summary>
    private static void Emblem(SKCanvas c, string name, float k)
    {
        c.Scale(k);
        switch (name)
        {
            case "MusicalFuel":
            {
                // An open path, stroked and not filled: up one stem, along the beam, down the
                // other. The two note heads follow so that they cover the stem ends.
                using var stem = new SKPath();
                stem.MoveTo(-4, 12);
                stem.LineTo(-4, -16);
                stem.LineTo(14, -20);
                stem.LineTo(14, 6);
                Ink.Line(c, stem, Ink.Hex("#1a4a9a"), 4f);
                using var n1 = Oval(-10, 13, 8, 6, -20);
                Ink.Blob(c, n1, Ink.Hex("#4aa8ff"), 2.5f, Ink.Hex("#1a4a9a"));
                using var n2 = Oval(8, 7, 8, 6, -20);
                Ink.Blob(c, n2, Ink.Hex("#4aa8ff"), 2.5f, Ink.Hex("#1a4a9a"));
                break;
            }
            case "StarFuel":
            {
                using var s = Star(0, 1, 20, 10);
                Ink.Blob(c, s, Ink.Hex("#ffd23a"), 2.5f, Ink.Hex("#c0701a"));
                break;
            }
            case "HeartFuel":
            {
                using var h = Heart(0, 0, 36);
                Ink.Blob(c, h, Ink.Hex("#ff4f8e"), 2.5f, Ink.Hex("#a01a5a"));
                break;
            }
            default:
            {
                using var t1 = Sparkles.Twinkle(-4, 2, 16);
                Ink.Blob(c, t1, Ink.Hex("#c8a8ff"), 2f, Ink.Hex("#5a2ab0"), shadow: 0.3f);
                using var t2 = Sparkles.Twinkle(12, -12, 8);
                Ink.Blob(c, t2, Ink.Hex("#ff9ad8"), 1.5f, Ink.Hex("#a02a7a"), shadow: 0.2f);
                using var t3 = Sparkles.Twinkle(13, 13, 6);
                Ink.Blob(c, t3, Ink.Hex("#8ae8ff"), 1.5f, Ink.Hex("#2a7aa0"), shadow: 0.2f);
                break;
            }
        }
    }

    // ---------------- bites ----------------

    /// <summary>What the bitable food is drawn through: its whole box less one bite per bitten area (area 1 the lowest bit).</summary>
    private static void BiteShape(SKCanvas c, int bits)
    {
        using var whole = new SKPath();
        whole.AddRect(new SKRect(-90, -90, 90, 90));
        // A copy, because the loop disposes of the old shape after each bite while whole is
        // disposed of by its own using.
        SKPath shape = new SKPath(whole);
        for (int area = 0; area < BiteCentres.Length; area++)
        {
            // Bit 0 stands for the first centre. For bits = 5 (binary 0101) the first and third
            // are cut, at (68, -62) and (-68, 66).
            if ((bits & (1 << area)) == 0)
            {
                continue;
            }

            using var bite = Bite(BiteCentres[area]);
            // Minus has to finish before the old shape is disposed of, as it reads it. At the end
            // of every round shape is the one path this method still owns, released after drawing.
            var next = Minus(shape, bite);
            shape.Dispose();
            shape = next;
        }

        Ink.Flat(c, shape, SKColors.White);
        shape.Dispose();
    }

    /// <summary>A bite: a round mouthful with tooth marks along its inner edge.</summary>
    private static SKPath Bite(SKPoint at)
    {
        var parts = new List<SKPath> { Circle(at.X, at.Y, 52) };
        // The angle from the bite's centre back to the origin, so the teeth face the middle of the
        // food. For (68, -62) it is about 138 degrees.
        float toward = MathF.Atan2(-at.Y, -at.X);
        for (int i = -2; i <= 2; i++)
        {
            float a = toward + i * 0.34f;
            // Five circles 0.34 radians (about 19.5 degrees) apart reach 50 + 11 = 61 units from
            // the centre, 9 past the main circle. Neighbours lie about 17 apart and are 22 wide,
            // so they overlap into a scalloped edge. The centres are at least 92 from the origin,
            // so some 31 units around the middle survive even with all four bites.
            parts.Add(Circle(at.X + MathF.Cos(a) * 50, at.Y + MathF.Sin(a) * 50, 11));
        }

        // The pieces can be released after this, and the caller owns the returned path; BiteShape
        // disposes of it with using.
        var union = Union(parts.ToArray());
        foreach (var p in parts)
        {
            p.Dispose();
        }

        return union;
    }

    // ---------------- effects and the pump's parts ----------------

    private static void Effects(string root)
    {
        string[] crumbs = { "#e8a85a", "#c8803a", "#fff0cc" };
        string[] drops = { "#ff8a5a", "#ffd23a", "#ff5a8a" };
        for (int i = 0; i < 3; i++)
        {
            // Each callback needs its own number, as i is shared across the loop. File names count
            // from 1, the colour arrays from 0.
            int k = i;
            PictureFile.Write(root, $"{SpriteDir}/Effects/crumb_{k + 1}", 40, 40, c =>
            {
                using var crumb = Puff(20, 20, 12, 5, k + 3, 0.8f);
                Ink.Blob(c, crumb, Ink.Hex(crumbs[k]), 2.5f);
            }, note: "crumb");
            PictureFile.Write(root, $"{SpriteDir}/Effects/drop_{k + 1}", 40, 40, c =>
            {
                using var drop = new SKPath();
                // From the tip at (20, 4) down the right side, half a turn clockwise through the
                // bottom of the oval, then up the left side to the tip again.
                drop.MoveTo(20, 4);
                drop.CubicTo(30, 16, 34, 24, 32, 28);
                drop.ArcTo(new SKRect(8, 16, 32, 38), 0, 180, false);
                drop.CubicTo(6, 24, 10, 16, 20, 4);
                drop.Close();
                Ink.Blob(c, drop, Ink.Hex(drops[k]), 2.5f, shine: 1.3f);
            }, note: "juice drop");
        }

        PictureFile.Write(root, $"{SpriteDir}/Effects/crumbs_pile", 180, 40, c =>
        {
            // Created inside the callback, so each drawing of the pile starts from the same seed
            // and looks the same.
            var r = new Random(3);
            for (int i = 0; i < 9; i++)
            {
                // Nine crumbs at steps of 15 with up to 6 of jitter: x stays between 30 and 156 in
                // a picture 180 wide, y between 22 and 32 of 40.
                float x = 30 + i * 15 + (float)r.NextDouble() * 6, y = 22 + (float)r.NextDouble() * 10;
                using var crumb = Puff(x, y, 5 + (float)r.NextDouble() * 3, 4, i + 11, 0.8f);
                Ink.Blob(c, crumb, Ink.Hex(crumbs[i % 3]), 1.8f, shine: 0.6f, shadow: 0.4f);
            }
        }, note: "crumbs under a bitten food");
    }

    // Pipe pictures in a 120 x 110 box (y down) around the pipe position: from the pump's side (right) to the car (left).
    private static readonly SKPoint PumpEnd = P(112, 38), CarEnd = P(18, 64);

    /// <summary>
    /// The hose sags between its ends, with its lowest point near y 101; half of the 15-unit stroke
    /// takes that to about 108.5, just inside the 110 box. It stops 10 right of and 6 below CarEnd,
    /// behind the nozzle. The caller disposes of the path.
    /// </summary>
    private static SKPath HosePath()
    {
        var p = new SKPath();
        p.MoveTo(PumpEnd);
        p.CubicTo(90, 120, 40, 112, CarEnd.X + 10, CarEnd.Y + 6);
        return p;
    }

    private static void PipeBack(SKCanvas c)
    {
        using var hose = HosePath();
        Ink.Line(c, hose, Ink.Hex("#2a2a3a"), 15f);
        // The narrower, lighter stroke leaves 2.5 units of the dark one showing on each side as an
        // outline.
        Ink.Line(c, hose, Ink.Hex("#4a4a60"), 10f);
        using var shine = new SKPath(hose);
        shine.Transform(SKMatrix.CreateTranslation(-1.5f, -2f));
        Ink.Line(c, shine, Ink.Hex("#8a8aa8"), 2.5f);
    }

    /// <summary>
    /// Covers both ends of the hose: nozzle and grip at CarEnd, collar at PumpEnd. It uses the same
    /// 120 by 110 box and the same two points as PipeBack, so the pictures line up when placed at
    /// one position.
    /// </summary>
    private static void PipeFront(SKCanvas c)
    {
        using var nozzle = RoundedPolygon(4, P(CarEnd.X - 8, CarEnd.Y - 10), P(CarEnd.X + 22, CarEnd.Y - 4), P(CarEnd.X + 22, CarEnd.Y + 14), P(CarEnd.X - 8, CarEnd.Y + 8));
        Ink.Blob(c, nozzle, Ink.Hex("#c8cede"), 3f, Ink.Hex("#5a6078"), shadow: 0.3f);
        using var grip = RoundRect(CarEnd.X + 16, CarEnd.Y - 8, CarEnd.X + 32, CarEnd.Y + 18, 5);
        Ink.Blob(c, grip, Ink.Hex("#ff5a4a"), 2.5f, Ink.Hex("#9a1a14"));
        using var collar = RoundRect(PumpEnd.X - 8, PumpEnd.Y - 10, PumpEnd.X + 6, PumpEnd.Y + 10, 4);
        Ink.Blob(c, collar, Ink.Hex("#c8cede"), 2.5f, Ink.Hex("#5a6078"), shadow: 0.3f);
    }

    /// <summary>A soft golden halo round the pump's outline (hollow, so the pump shows through) with twinkles.</summary>
    private static void PumpGlow(SKCanvas c)
    {
        using var outer = RoundRect(22, 18, 178, 222, 40);
        using var inner = RoundRect(40, 36, 160, 212, 26);
        // The band left between the outlines is 18 units wide at the sides and top and 10 at the
        // bottom, before the blur of 7 softens both edges.
        using var halo = Minus(outer, inner);
        using (var p = Ink.FillPaint(Ink.Hex("#fff08a").WithAlpha(190)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
            c.DrawPath(halo, p);
        }

        // After the halo and without its blur, so the twinkles stay crisp on top.
        foreach (var (x, y, r) in new[] { (26f, 40f, 12f), (176f, 66f, 10f), (170f, 200f, 12f), (30f, 186f, 9f) })
        {
            Sparkles.Glint(c, x, y, r);
        }
    }

    // ---------------- data ----------------

    /// <summary>Where the pump, its pipe and the can go on each bear's car, and where the nitro leaves the exhaust (car units, y up).</summary>
    public static readonly (float X, float Y) Pump = (220, 0), PipeAt = (165, 95), CanAt = (262, 196), NitroAt = (-150, 35);

    /// <summary>
    /// Builds the JSON as text, with nothing escaped: item names, nitro names and bear ids must
    /// hold no quotes or backslashes. Explicit \n keeps the line ends the same on every system.
    /// </summary>
    private static void WriteData(string root)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"FoodnFuelItems\": [\n");
        for (int i = 0; i < Items.Length; i++)
        {
            var it = Items[i];
            string dir = $"{SpriteDir}/Items/{it.Name}";
            var fields = new List<string>
            {
                $"\"itemType\": \"{(it.Kind == Kind.Sliced ? "sliced_food" : it.Kind == Kind.Bitable ? "bitable_food" : "fuel")}\"",
                $"\"itemName\": \"{it.Name}\"",
            };
            // The paths must equal the ones Build draws to. A sliced food gets a list of frames, a
            // bitable one a single icon, and a fuel its icon, badge, prefab and nitro names.
            switch (it.Kind)
            {
                case Kind.Sliced:
                    fields.Add($"\"frames\": [{string.Join(", ", Enumerable.Range(0, it.Frames).Select(f => $"\"{dir}/frame_{f}\""))}]");
                    break;
                case Kind.Bitable:
                    fields.Add($"\"icon\": \"{dir}/icon\"");
                    break;
                case Kind.Fuel:
                    fields.Add($"\"icon\": \"{dir}/icon\"");
                    fields.Add($"\"pumpIcon\": \"{dir}/pump_icon\"");
                    fields.Add($"\"fuelPrefab\": \"FoodFuel/FuelCans/{it.Name}\"");
                    fields.Add($"\"nitroEffect\": \"{it.Nitro}\"");
                    break;
            }

            // Sound, particles and the drink flag belong to things that are eaten. Apple, which is
            // juicy and no drink, gets gulpSound, Splash and false.
            if (it.Kind != Kind.Fuel)
            {
                fields.Add($"\"consumeSound\": \"Audio/Effects/{(it.Drink ? "slurp" : "gulpSound")}\"");
                fields.Add($"\"foodParticleEffect\": \"FoodFuel/Effects/{(it.Juicy ? "Splash" : "Crumbs")}\"");
                fields.Add($"\"isDrink\": {(it.Drink ? "true" : "false")}");
            }

            // The last record ends without a comma, since JSON does not allow one before the
            // closing bracket.
            sb.Append("    {").Append(string.Join(", ", fields)).Append(i + 1 < Items.Length ? "},\n" : "}\n");
        }

        sb.Append("  ]\n}\n");
        Write(root, "FoodnFuelItemsList", sb.ToString());

        // The bears' cars share one shape, so each bear's record is the same place; a body that changed it would add
        // a record with its bodyID.
        var pumps = new StringBuilder("{\n  \"positions\": [\n");
        // Filled in the same loop as the pumps, so both files list the bears in the order of
        // BearStyle.All.
        var nitros = new StringBuilder("{\n  \"positions\": [\n");
        var bears = BearStyle.All.Select(s => s.Id).ToList();
        for (int i = 0; i < bears.Count; i++)
        {
            string end = i + 1 < bears.Count ? ",\n" : "\n";
            // Doubled braces stand for single ones in an interpolated string. The positions are
            // the shared fields above, written with z 0.
            pumps.Append(Inv($"    {{\"type\": \"{bears[i]}\", \"bodyID\": 0, \"position\": [{Pump.X}, {Pump.Y}, 0], \"pipePosition\": [{PipeAt.X}, {PipeAt.Y}, 0], \"fuelPosition\": [{CanAt.X}, {CanAt.Y}, 0]}}")).Append(end);
            nitros.Append(Inv($"    {{\"type\": \"{bears[i]}\", \"bodyID\": 0, \"position\": [{NitroAt.X}, {NitroAt.Y}, 0], \"scene\": \"CustomizationScene\"}}")).Append(end);
        }

        pumps.Append("  ]\n}\n");
        nitros.Append("  ]\n}\n");
        Write(root, "FuelPumpPositions", pumps.ToString());
        Write(root, "NitroEffectPositions", nitros.ToString());
    }

    /// <summary>
    /// The parameter type keeps the interpolated string unformatted until it gets here. Formatted
    /// under a culture with decimal commas, a value such as 1.5 would become 1,5 and read as two
    /// numbers in the array.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static void Write(string root, string name, string text)
    {
        var file = PictureFile.FullPath(root, $"{DataDir}/{name}") + ".json";
        // Needed because Build has just deleted the folder; when it already exists, as for the
        // second and third file, the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
