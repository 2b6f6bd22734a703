/*
 * Draws the pictures of the settings overlay and the grown-ups' pages and writes the JSON
 * catalogue that refers to some of them. Build is the entry point: it pairs each picture name with
 * a drawing callback and passes both to PictureFile.Write. Switch and Round wrap a small glyph
 * method in the common Button body, AppIcon does the same for app tiles, and cards, key, address
 * bar and puppy have drawings of their own. The Apps table feeds both the app icons and
 * WriteCatalogue, and its order sets the numbers in the file names. Glyphs use fixed coordinates,
 * so they fit only the box they were drawn for.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// The settings overlay and the grown-ups' pages: the four switches (music, sounds, voices, captions) on and off,
/// round buttons (home, credits, parents, back, close, contact, privacy, web page, trailer, open in browser, confirm),
/// the gate's key and padlock, a panel and an address bar that stretch, the app cards and icons of our placeholder
/// catalogue with its data asset, and the partner promotion's three puppy pictures.
/// </summary>
public static class SettingsArt
{
    /// <summary>
    /// Used both for the picture names and for the image values in the catalogue, so the two move
    /// together when it changes.
    /// </summary>
    public const string Dir = "Pictures/Settings";
    /// <summary>
    /// Has no extension, like the picture names; WriteCatalogue adds .json.
    /// </summary>
    public const string CataloguePath = "Data/MoreApps/QMZApps";

    /// <summary>
    /// The shared outline and fill of the button glyphs. Button takes its rim from the fill colour
    /// instead, so the glyphs look the same on differently coloured discs.
    /// </summary>
    private static readonly SKColor Plum = Ink.Hex("#4a2a7a"), White = SKColors.White;

    /// <summary>Our placeholder apps: id, colours and the picture on the icon.</summary>
    private static readonly (string Id, string Fill, string Line, Action<SKCanvas> Glyph)[] Apps =
    {
        ("bubble-bath", "#5cc8f0", "#1f5f8c", c => Bubbles(c)),
        ("star-garden", "#7fd36b", "#2f6a25", c => Flower(c)),
        ("moon-train", "#ffb347", "#8a4a12", c => Moon(c)),
    };

    /// <summary>
    /// Writes the whole set under root. The calls do not depend on each other's output: even the
    /// catalogue is made from the Apps table and not from the pictures on disk.
    /// </summary>
    public static void Build(string root)
    {
        Switch(root, "music", "#ff8fb1", Note);
        Switch(root, "sounds", "#7ec8ff", Speaker);
        Switch(root, "voices", "#ffc94d", Mouth);
        Switch(root, "captions", "#9be37a", Captions);
        Round(root, "button_home", "#ffa64d", House);
        Round(root, "button_credits", "#ff7fa8", c => Ink.Blob(c, Star(55, 54, 26, 12), Ink.Hex("#fff3a0"), 3.5f, Plum));
        // The parents and grownups buttons share fill and glyph and differ only in name, so a
        // change to Padlock shows in both.
        Round(root, "button_parents", "#9b8cf0", Padlock);
        Round(root, "button_grownups", "#9b8cf0", Padlock);
        Round(root, "button_back", "#ffa64d", c => Arrow(c, left: true));
        Round(root, "button_close", "#ff7b7b", Cross);
        Round(root, "button_contact", "#7ec8ff", Envelope);
        Round(root, "button_privacy", "#7fd3a8", Shield);
        Round(root, "button_web", "#5cb8f0", Globe);
        Round(root, "button_trailer", "#ff8fb1", c => Ink.Blob(c, RoundedPolygon(4, P(45, 34), P(78, 54), P(45, 74)), White, 3.5f, Plum, 0.4f, 0.4f));
        Round(root, "button_open_browser", "#7fd36b", c => Arrow(c, left: false));
        Round(root, "button_confirm", "#7fd36b", Tick);
        // The key is drawn blank, since the digit is laid over it as text; one picture serves all
        // digits.
        PictureFile.Write(root, $"{Dir}/key", 110, 110, Key, note: "gate: a digit key (the digit is text)");
        PictureFile.Write(root, $"{Dir}/panel", 120, 120, c => Card(c, 120, 120, "#fff8ec", "#b58ad8"), border: new[] { 96, 96, 96, 96 }, note: "overlays: panel, nine-sliced");
        PictureFile.Write(root, $"{Dir}/address_bar", 80, 40, AddressBar, border: new[] { 36, 36, 36, 36 }, note: "web page: address bar, nine-sliced");
        PictureFile.Write(root, $"{Dir}/app_card", 120, 160, c => Card(c, 120, 160, "#ffffff", "#c9a8ea"), border: new[] { 90, 90, 90, 90 }, note: "more apps: a cell");
        for (int i = 0; i < Apps.Length; i++)
        {
            var a = Apps[i];
            // File numbers start at 1, so the first app is app_1. WriteCatalogue builds the same
            // names with the same i + 1, and both must change together.
            PictureFile.Write(root, $"{Dir}/app_{i + 1}", 120, 120, c => AppIcon(c, a.Fill, a.Line, a.Glyph), note: $"more apps: {a.Id}");
        }

        for (int f = 0; f < 3; f++)
        {
            // Gives each callback its own copy. A lambda holding f itself would share the one loop
            // variable, which is 3 once the loop has ended and lies outside Puppy's three frames.
            int frame = f;
            PictureFile.Write(root, $"{Dir}/lexipup_{f}", 130, 130, c => Puppy(c, frame), note: "partner promotion: the puppy, frame " + f);
        }

        WriteCatalogue(root);
    }

    /// <summary>The more-apps data asset: our placeholder apps with their icons and pages on our own site.</summary>
    private static void WriteCatalogue(string root)
    {
        const string site = "https://tollyhums.example/apps/";
        var lines = new List<string>();
        for (int i = 0; i < Apps.Length; i++)
        {
            string id = Apps[i].Id;
            // Doubled braces come out as single ones in an interpolated string. The values go in
            // without JSON escaping, so an id must not contain quotes or backslashes; it is also
            // used as a folder in the page address, as in bubble-bath/trailer/.
            lines.Add($"    {{ \"image\": \"{Dir}/app_{i + 1}\", \"trailerURL\": \"{site}{id}/trailer/\", \"itunesURL\": \"{site}{id}/\", \"playstoreURL\": \"{site}{id}/\" }}");
        }

        string file = Path.Combine(root, CataloguePath + ".json");
        // Creates the Data/MoreApps folders if needed, because WriteAllText creates a file but no
        // folder.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Joining with commas puts one between entries and none after the last, which JSON would
        // reject. An existing catalogue is replaced.
        File.WriteAllText(file, "{\n  \"apps\": [\n" + string.Join(",\n", lines) + "\n  ]\n}\n");
    }

    // ---------------- buttons ----------------

    private static void Round(string root, string name, string fill, Action<SKCanvas> glyph) =>
        PictureFile.Write(root, $"{Dir}/{name}", 110, 110, c => Button(c, Ink.Hex(fill), glyph), note: "settings and grown-ups' pages");

    /// <summary>
    /// Paints from back to front: shadow, disc, glyph, then gloss, so the highlight runs over the
    /// glyph too. The disc has its centre at (55, 52) and a radius of 48, and glyphs have to stay
    /// inside it.
    /// </summary>
    private static void Button(SKCanvas c, SKColor fill, Action<SKCanvas> glyph)
    {
        Sparkles.Shadow(c, 55, 104, 42, 6);
        Ink.Blob(c, Circle(55, 52, 48), fill, 5f, Ink.OutlineOf(fill));
        glyph(c);
        Sparkles.Gloss(c, Circle(55, 52, 48), 38, 28, 22, 10);
    }

    /// <summary>A switch: its colour and picture when on; grey with a red bar across when off.</summary>
    private static void Switch(string root, string name, string fill, Action<SKCanvas> glyph)
    {
        PictureFile.Write(root, $"{Dir}/switch_{name}_on", 110, 110, c => Button(c, Ink.Hex(fill), glyph), note: $"settings: {name} on");
        PictureFile.Write(root, $"{Dir}/switch_{name}_off", 110, 110, c =>
        {
            // The glyph keeps its own colours on the grey disc; only the fill and the rim derived
            // from it change. The bar comes after Button so that it lies on top, running at 45
            // degrees through (55, 53), close to the disc's centre.
            Button(c, Ink.Hex("#c4bccf"), glyph);
            var bar = Capsule(P(28, 26), P(82, 80), 6);
            Ink.Flat(c, bar, Ink.Hex("#ff5a5a"), 3f, Ink.Hex("#8a1f2a"));
        }, note: $"settings: {name} off");
    }

    /// <summary>
    /// One place for line weight and shading, which keeps the glyphs alike. Shapes that touch
    /// should be merged before the call, because each path gets an outline of its own.
    /// </summary>
    private static void Glyph(SKCanvas c, SKPath path) => Ink.Blob(c, path, White, 3.5f, Plum, 0.5f, 0.5f);

    private static void Note(SKCanvas c)
    {
        // Heads, stems and beam are merged into one path so that a single outline runs round the
        // note, with no lines where the parts meet.
        var note = Union(Oval(42, 72, 12, 9, -20), Oval(70, 66, 12, 9, -20), RoundRect(49, 30, 55, 72, 2), RoundRect(77, 24, 83, 66, 2),
            RoundedPolygon(2, P(49, 30), P(83, 22), P(83, 32), P(49, 40)));
        Glyph(c, note);
    }

    private static void Speaker(SKCanvas c)
    {
        Glyph(c, RoundedPolygon(3, P(28, 44), P(42, 44), P(58, 30), P(58, 76), P(42, 62), P(28, 62)));
        using var s = Ink.StrokePaint(White, 6);
        s.StrokeCap = SKStrokeCap.Round;
        // Angles start at the right and grow clockwise, so from -50 over 100 degrees the arc is
        // even above and below the speaker's axis at y = 53. The second arc is larger and reaches
        // x = 90 instead of 76.
        c.DrawArc(new SKRect(52, 36, 76, 70), -50, 100, false, s);
        c.DrawArc(new SKRect(54, 26, 90, 80), -50, 100, false, s);
    }

    /// <summary>Voices: a speech bubble with a smiling mouth, singing notes of talk beside it.</summary>
    private static void Mouth(SKCanvas c)
    {
        var bubble = Union(Oval(52, 50, 27, 23), RoundedPolygon(2, P(34, 62), P(28, 82), P(50, 70)));
        Glyph(c, bubble);
        using var mouth = new SKPath();
        mouth.MoveTo(40, 48);
        // The curve's control point at y = 64 pulls its lowest point to (48 + 2 * 64 + 48) / 4 =
        // 56. Closing the path then draws the straight upper lip.
        mouth.QuadTo(52, 64, 64, 48);
        mouth.Close();
        Ink.Flat(c, mouth, Face.MouthInside, 2.5f, Plum);
        using var s = Ink.StrokePaint(White, 5);
        s.StrokeCap = SKStrokeCap.Round;
        c.DrawArc(new SKRect(70, 36, 86, 60), -60, 120, false, s);
    }

    private static void Captions(SKCanvas c)
    {
        Glyph(c, RoundRect(24, 32, 86, 74, 10));
        using var s = Ink.StrokePaint(Plum, 5);
        s.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(34, 46, 76, 46, s);
        c.DrawLine(34, 60, 62, 60, s);
    }

    /// <summary>
    /// The walls start at 48 and the roof ends at 52; the overlap lets the union fuse them without
    /// a gap.
    /// </summary>
    private static void House(SKCanvas c) =>
        Glyph(c, Union(RoundedPolygon(4, P(55, 24), P(86, 52), P(24, 52)), RoundRect(32, 48, 78, 80, 4)));

    private static void Padlock(SKCanvas c)
    {
        // Subtracting the inner shape leaves a band 8 units thick at the sides and top. Both
        // shapes end at 62, below the body's upper edge at 48, so the body hides the open ends.
        var shackle = Minus(RoundRect(36, 22, 74, 62, 18), RoundRect(44, 30, 66, 62, 11));
        Glyph(c, Union(shackle, RoundRect(28, 48, 82, 84, 8)));
        Ink.Flat(c, Union(Circle(55, 62, 6), RoundRect(52, 62, 58, 74, 2)), Plum);
    }

    private static void Arrow(SKCanvas c, bool left)
    {
        var arrow = RoundedPolygon(3, P(28, 54), P(54, 30), P(54, 45), P(84, 45), P(84, 63), P(54, 63), P(54, 78));
        // The arrow is drawn pointing left. Mirroring about x = 55 turns x into 110 - x, so the
        // tip moves from 28 to 82 and the arrow stays on the button.
        if (!left) arrow.Transform(SKMatrix.CreateScale(-1, 1, 55, 54));
        Glyph(c, arrow);
    }

    private static void Cross(SKCanvas c) => Glyph(c, Union(Capsule(P(36, 34), P(74, 72), 8), Capsule(P(74, 34), P(36, 72), 8)));

    /// <summary>
    /// Both strokes share the point (48, 70), so the round capsule ends form the elbow.
    /// </summary>
    private static void Tick(SKCanvas c) => Glyph(c, Union(Capsule(P(32, 54), P(48, 70), 8), Capsule(P(48, 70), P(78, 36), 8)));

    private static void Envelope(SKCanvas c)
    {
        Glyph(c, RoundRect(26, 34, 84, 74, 6));
        using var s = Ink.StrokePaint(Plum, 3.5f);
        s.StrokeJoin = SKStrokeJoin.Round;
        using var flap = new SKPath();
        flap.MoveTo(28, 38);
        flap.LineTo(55, 58);
        flap.LineTo(82, 38);
        c.DrawPath(flap, s);
    }

    private static void Shield(SKCanvas c)
    {
        var shield = new SKPath();
        // The left half mirrors the right one about x = 55, with each x becoming 110 - x; move a
        // point on one side and its partner has to follow.
        shield.MoveTo(55, 24);
        shield.CubicTo(66, 30, 76, 32, 82, 32);
        shield.CubicTo(82, 58, 72, 74, 55, 84);
        shield.CubicTo(38, 74, 28, 58, 28, 32);
        shield.CubicTo(34, 32, 44, 30, 55, 24);
        shield.Close();
        Glyph(c, shield);
        Ink.Blob(c, Heart(55, 56, 22), Ink.Hex("#ff6f93"), 2.5f, Ink.Hex("#a3204a"), 0.5f, 0.3f);
    }

    private static void Globe(SKCanvas c)
    {
        Glyph(c, Circle(55, 53, 29));
        using var s = Ink.StrokePaint(Plum, 3f);
        c.DrawOval(new SKRect(43, 24, 67, 82), s);
        c.DrawLine(27, 53, 83, 53, s);
        c.DrawLine(55, 24, 55, 82, s);
        // The upper arc follows the lower half of its oval and the other the upper half, so both
        // bend towards the equator at y = 53 and come to 7 units from it, at 46 and 60.
        c.DrawArc(new SKRect(31, 28, 79, 46), 20, 140, false, s);
        c.DrawArc(new SKRect(31, 60, 79, 78), 200, 140, false, s);
    }

    private static void Key(SKCanvas c)
    {
        Sparkles.Shadow(c, 55, 102, 42, 6);
        var key = RoundRect(8, 8, 102, 98, 26);
        Ink.Blob(c, key, Ink.Hex("#fff1c9"), 4.5f, Ink.Hex("#b5822f"));
        Sparkles.Gloss(c, key, 36, 26, 24, 9);
    }

    private static void Card(SKCanvas c, float w, float h, string fill, string line)
    {
        // With an inset of 4 and a radius of 40 the corners take up 44 units at each end. On a
        // card 120 wide only 44 to 76 is straight, and the stretched part has to lie within that.
        var card = RoundRect(4, 4, w - 4, h - 4, 40);
        Ink.Flat(c, card, Ink.Hex(fill), 5f, Ink.Hex(line));
        using var inner = Ink.StrokePaint(Ink.Hex(line).WithAlpha(80), 3f);
        c.DrawPath(RoundRect(13, 13, w - 13, h - 13, 32), inner);
    }

    /// <summary>
    /// The radius of 17 is half the bar's height of 34, which makes the ends full half circles and
    /// leaves 20 to 60 straight for stretching.
    /// </summary>
    private static void AddressBar(SKCanvas c) => Ink.Flat(c, RoundRect(3, 3, 77, 37, 17), Ink.Hex("#ffffff"), 3f, Ink.Hex("#9a7fc4"));

    // ---------------- app icons ----------------

    private static void AppIcon(SKCanvas c, string fill, string line, Action<SKCanvas> glyph)
    {
        // Same layering as Button, but for a box of 120 units, so its glyphs centre near x = 60
        // instead of 55.
        Sparkles.Shadow(c, 60, 114, 48, 6);
        var tile = RoundRect(8, 6, 112, 110, 30);
        Ink.Blob(c, tile, Ink.Hex(fill), 5f, Ink.Hex(line));
        glyph(c);
        Sparkles.Gloss(c, tile, 40, 28, 26, 10);
    }

    private static void Bubbles(SKCanvas c)
    {
        foreach (var (x, y, r) in new[] { (46f, 62f, 22f), (76f, 46f, 15f), (78f, 80f, 10f), (38f, 30f, 8f) })
        {
            Ink.Blob(c, Circle(x, y, r), Ink.Hex("#e8f8ff"), 3f, Ink.Hex("#1f5f8c"), 0.9f, 0.3f);
            // The glint sits up and to the left in proportion to the bubble: for a radius of 22 it
            // is 7.7 units off centre in both directions.
            Sparkles.Glint(c, x - r * 0.35f, y - r * 0.35f, r * 0.22f);
        }
    }

    private static void Flower(SKCanvas c)
    {
        for (int i = 0; i < 5; i++)
        {
            // Petals are 72 degrees apart. Subtracting a quarter turn makes the first point
            // straight up, at (60, 36), since y grows downwards.
            float a = (float)(Math.PI * 2 * i / 5 - Math.PI / 2);
            Ink.Blob(c, Circle(60 + MathF.Cos(a) * 20, 56 + MathF.Sin(a) * 20, 14), Ink.Hex("#ff9ac1"), 3f, Ink.Hex("#a3204a"), 0.6f, 0.4f);
        }

        Ink.Blob(c, Star(60, 56, 15, 8), Ink.Hex("#ffe45c"), 3f, Ink.Hex("#a86a12"));
    }

    private static void Moon(SKCanvas c)
    {
        // Cutting a smaller circle, shifted up and to the right, out of the disc leaves a crescent
        // that opens that way.
        var moon = Minus(Circle(58, 54, 30), Circle(74, 44, 26));
        Ink.Blob(c, moon, Ink.Hex("#fff4b0"), 3.5f, Ink.Hex("#8a4a12"));
        Ink.Blob(c, Star(80, 76, 10, 5), Ink.Hex("#ffffff"), 2.5f, Ink.Hex("#8a4a12"));
    }

    // ---------------- the partner's puppy ----------------

    /// <summary>A puppy holding a letter block; the frames tilt the head, wag an ear and change the letter.</summary>
    private static void Puppy(SKCanvas c, int frame)
    {
        string[] letters = { "A", "B", "C" };
        // frame indexes this array and letters, so it must be 0, 1 or 2; anything else throws.
        // Negative angles lean the head to the left.
        float tilt = new[] { -6f, 0f, 6f }[frame];
        Sparkles.Shadow(c, 65, 124, 46, 6);
        var tile = Circle(65, 64, 60);
        Ink.Blob(c, tile, Ink.Hex("#ffd66b"), 5f, Ink.Hex("#a86a12"));
        c.Save();
        // Only the ears and head turn, about (65, 70). The state is restored before the block is
        // drawn, so the block and its letter stay upright in each frame.
        c.RotateDegrees(tilt, 65, 70);
        var fur = Ink.Hex("#c98a52");
        // Only this ear moves: its angle goes from 20 to 34 degrees in frame 1. Both ears are
        // painted before the head so that it covers their roots.
        Ink.Blob(c, Oval(34, 56, 13, 24, 20 + (frame == 1 ? 14 : 0)), Ink.Darken(fur, 0.25f), 3.5f);
        Ink.Blob(c, Oval(96, 56, 13, 24, -20), Ink.Darken(fur, 0.25f), 3.5f);
        Ink.Blob(c, Circle(65, 60, 30), fur, 4f);
        Ink.Blob(c, Oval(65, 72, 16, 12), Ink.Hex("#f6dcc0"), 3f);
        Face.Eye(c, 54, 54, 6, 7, Ink.Hex("#3a2410"));
        Face.Eye(c, 76, 54, 6, 7, Ink.Hex("#3a2410"));
        Face.Nose(c, 65, 66, 10, 7, Ink.Hex("#3a2410"));
        Face.Smile(c, 65, 74, 12, 4, Ink.Hex("#3a2410"), 2.5f);
        Face.Cheek(c, 46, 70, 6, 4);
        Face.Cheek(c, 84, 70, 6, 4);
        c.Restore();
        var block = RoundRect(70, 82, 104, 114, 7);
        Ink.Blob(c, block, Ink.Hex("#7ec8ff"), 3.5f, Ink.Hex("#1f5f8c"));
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), 24);
        using var p = Ink.FillPaint(White);
        // x = 87 is the middle of the block, which spans 70 to 104, and 107 is the text baseline,
        // not its centre.
        c.DrawText(letters[frame], 87, 107, SKTextAlign.Center, font, p);
        Sparkles.Gloss(c, tile, 42, 30, 28, 12);
    }
}
