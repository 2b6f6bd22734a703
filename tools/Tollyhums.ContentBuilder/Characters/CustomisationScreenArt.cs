/*
 * Writes the customization screen's fixed pictures once and then a face tab, a car tab and a floor
 * for each bear. Build hands PictureFile.Write a name, a size and a drawing method for each
 * picture. Icons are drawn about (0, 0), and Round and Big move the origin to the middle of their
 * picture first, which lets the washing and food icons serve both as small tabs and as large
 * panels.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using Tollyhums.ContentBuilder.Pictures;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>
/// The customization screen's own pictures under "Sprites/Customisation/UI": the tab buttons (the bear's face and car
/// for the first two), the marker behind the open tab, the item shelf and its icon tiles, the glow of a chosen icon,
/// the camera button, the floor the car stands on and the two mini-game tabs' waiting pictures.
/// </summary>
public static class CustomisationScreenArt
{
    public const string Dir = ItemCatalogue.IconRoot + "/UI";

    public static void Build(string contentRoot)
    {
        // The borders leave a middle of 20 by 20 (240 - 2 * 110). The rounded corners end at 66 on
        // the board and 68 on the inner line, so they lie wholly within the borders and must stay
        // there if the shape changes.
        PictureFile.Write(contentRoot, $"{Dir}/shelf", 240, 240, Shelf, border: new[] { 110, 110, 110, 110 });
        PictureFile.Write(contentRoot, $"{Dir}/cell", 180, 180, Cell);
        PictureFile.Write(contentRoot, $"{Dir}/glow", 220, 220, Glow);
        PictureFile.Write(contentRoot, $"{Dir}/tab_marker", 210, 210, Marker);
        // The size given to Round has to equal the picture's own, since Round works out the centre
        // and the disc from it.
        PictureFile.Write(contentRoot, $"{Dir}/tab_washing", 170, 170, c => Round(c, 170, Ink.Hex("#5ab8f5"), Washing));
        PictureFile.Write(contentRoot, $"{Dir}/tab_food", 170, 170, c => Round(c, 170, Ink.Hex("#ff9a3c"), Food));
        PictureFile.Write(contentRoot, $"{Dir}/button_camera", 150, 150, c => Round(c, 150, Ink.Hex("#9a78e6"), Camera));
        PictureFile.Write(contentRoot, $"{Dir}/washing_panel", 420, 420, c => Big(c, 420, Washing));
        PictureFile.Write(contentRoot, $"{Dir}/food_panel", 420, 420, c => Big(c, 420, Food));
        foreach (var s in BearStyle.All)
        {
            // The bear's id keeps the names apart. The inner lambda adds the style that the icon
            // methods need but Round does not pass on.
            PictureFile.Write(contentRoot, $"{Dir}/tab_bear_{s.Id}", 170, 170, c => Round(c, 170, Ink.Hex("#ff6f9f"), (d, m) => BearFace(d, s, m)));
            PictureFile.Write(contentRoot, $"{Dir}/tab_car_{s.Id}", 170, 170, c => Round(c, 170, Ink.Hex("#52c96a"), (d, m) => Car(d, s, m)));
            PictureFile.Write(contentRoot, $"{Dir}/floor_{s.Id}", 1800, 300, c => Floor(c, s));
        }
    }

    private static void Shelf(SKCanvas c)
    {
        using var board = RoundRect(6, 10, 234, 232, 60);
        Sparkles.Shadow(c, 120, 226, 110, 10, 50);
        Ink.Blob(c, board, Ink.Hex("#fff6fb"), 6f, Ink.Hex("#c06a9e"), shine: 0.4f, shadow: 0.5f);
        // Set 16 inside the board on all four sides, with a smaller corner radius so that the two
        // curves stay nearly parallel.
        using var inner = RoundRect(22, 26, 218, 216, 46);
        Ink.Line(c, inner, Ink.Hex("#ffd3e8"), 4f);
    }

    private static void Cell(SKCanvas c)
    {
        // The shadow goes down first, level with the tile's lower edge, so the tile hides its
        // upper half.
        Sparkles.Shadow(c, 90, 168, 70, 8, 55);
        using var tile = RoundRect(8, 8, 172, 168, 40);
        Ink.Blob(c, tile, Ink.Hex("#ffffff"), 4.5f, Ink.Hex("#d9b3e6"), shine: 0.5f, shadow: 0.6f);
    }

    private static void Glow(SKCanvas c)
    {
        // The soft light is laid under the ring and the glints, which would look washed out
        // beneath it. The ring's radius of 98 about 110 leaves 12 before the picture's edge.
        Ink.Glow(c, new SKPoint(110, 110), 96, 96, Ink.Hex("#fff08a").WithAlpha(200), 18);
        using var ring = Sparkles.Ring(110, 110, 98, 9);
        Ink.Blob(c, ring, Ink.Hex("#ffd23a"), 2.5f, Ink.Hex("#e08a10"), shine: 0.8f, shadow: 0.2f);
        foreach (var (x, y, r) in new[] { (30f, 40f, 12f), (186f, 56f, 9f), (176f, 184f, 11f), (44f, 178f, 8f) })
        {
            Sparkles.Glint(c, x, y, r);
        }
    }

    private static void Marker(SKCanvas c)
    {
        Ink.Glow(c, new SKPoint(105, 105), 92, 92, Ink.Hex("#fff6a8").WithAlpha(230), 14);
        // A radius of 96 about 105 leaves 9 to the edge, so a thicker ring or a wider outline soon
        // gets cut off.
        using var ring = Sparkles.Ring(105, 105, 96, 10);
        Ink.Blob(c, ring, Ink.Hex("#ffe15a"), 3f, Ink.Hex("#e0900e"), shine: 1f, shadow: 0.3f);
        Sparkles.Glint(c, 30, 34, 12);
        Sparkles.Glint(c, 182, 172, 10);
    }

    /// <summary>A round glossy button of <paramref name="size"/> with an icon drawn round its centre.</summary>
    internal static void Round(SKCanvas c, float size, SKColor fill, Action<SKCanvas, float> icon)
    {
        // For size 170 the middle is 85 and the disc has its centre at (85, 83) with radius 76, so
        // it spans y 7 to 159. The shadow at 160 then shows just below it.
        float m = size / 2;
        Sparkles.Shadow(c, m, size - 10, m * 0.7f, 7, 60);
        using var disc = Circle(m, m - 2, m - 9);
        Ink.Blob(c, disc, fill, 5f, Ink.OutlineOf(fill), shine: 1.1f);
        using var ring = Sparkles.Ring(m, m - 2, m - 16, 5);
        Ink.Flat(c, ring, SKColors.White.WithAlpha(150));
        c.Save();
        // Puts the origin on the disc's centre, 2 above the picture's middle, so icons need not
        // know where they are drawn. The restore keeps their own scaling from leaking out.
        c.Translate(m, m - 2);
        icon(c, size);
        c.Restore();
    }

    /// <summary>A mini-game tab's picture, large, on a soft round backdrop.</summary>
    private static void Big(SKCanvas c, float size, Action<SKCanvas, float> icon)
    {
        float m = size / 2;
        Ink.Glow(c, new SKPoint(m, m), m * 0.8f, m * 0.8f, SKColors.White.WithAlpha(170), 30);
        c.Save();
        c.Translate(m, m);
        // Icons are laid out for a tab of 170, so they get that size and the canvas enlarges them:
        // 170 * 2.1 is 357, which fits the 420 panel. The glints come after the restore and use
        // plain panel units.
        c.Scale(2.1f);
        icon(c, 170);
        c.Restore();
        Sparkles.Glint(c, m - 150, m - 120, 16);
        Sparkles.Glint(c, m + 140, m - 90, 12);
        Sparkles.Glint(c, m + 120, m + 130, 14);
    }

    private static void BearFace(SKCanvas c, BearStyle s, float size)
    {
        // The head drawn about its own centre, shrunk to sit inside the button with its ears.
        var h = new SKPoint(0, 8);
        c.Save();
        c.Scale(0.98f);
        // The ears go first so that the head covers where they join, and the eyes and mouth go on
        // top of it.
        BearArt.Ear(c, s, h, -1);
        BearArt.Ear(c, s, h, 1);
        BearArt.Head(c, s, h);
        BearArt.Eyes(c, s, h, BearArt.EyeMood.Open);
        BearArt.Mouth(c, s, h, BearArt.MouthMood.Smile);
        c.Restore();
    }

    private static void Car(SKCanvas c, BearStyle s, float size)
    {
        c.Save();
        c.Scale(0.42f);
        // Coming after the scale, this shift counts in car units: the car's y -86 lands on the
        // button's centre. The emblem at (-12, -68) ends up at (-5.04, 7.56).
        c.Translate(0, 86);
        CarArt.Body(c, s);
        CarArt.Tyre(c, CarArt.WheelBack, s.Fav);
        CarArt.Tyre(c, CarArt.WheelFront, s.Fav);
        CarArt.EmblemBadge(c, s, CarRigs.Emblem);
        c.Restore();
    }

    private static void Washing(SKCanvas c, float size)
    {
        // A bucket of suds with a sponge on top.
        using var bucket = RoundedPolygon(6, P(-32, -6), P(32, -6), P(24, 38), P(-24, 38));
        Ink.Blob(c, bucket, Ink.Hex("#ffd23a"), 3.5f, Ink.Hex("#c0801a"));
        using var rim = RoundRect(-36, -12, 36, -2, 5);
        Ink.Blob(c, rim, Ink.Hex("#ffe27a"), 3f, Ink.Hex("#c0801a"), shadow: 0.3f);
        // Drawn after the rim so that the suds spill over it, and before the sponge so that it
        // rests on them.
        foreach (var (x, y, r) in new[] { (-22f, -18f, 12f), (-4f, -24f, 14f), (16f, -19f, 12f), (28f, -30f, 8f), (-30f, -34f, 7f) })
        {
            using var bubble = Circle(x, y, r);
            Ink.Blob(c, bubble, Ink.Hex("#eaf7ff"), 2.4f, Ink.Hex("#6aa8d8"), shine: 1.3f, shadow: 0.3f);
        }

        using var sponge = RoundRect(-6, -46, 30, -28, 7);
        // (12, -37) is the middle of the sponge's rectangle, so it tilts in place. Move the pivot
        // along with the rectangle.
        sponge.Transform(SKMatrix.CreateRotationDegrees(-12, 12, -37));
        Ink.Blob(c, sponge, Ink.Hex("#ff8fc0"), 3f, Ink.Hex("#b0306a"));
    }

    private static void Food(SKCanvas c, float size)
    {
        // An apple and a little fuel can side by side.
        using var can = RoundRect(4, -22, 40, 32, 7);
        Ink.Blob(c, can, Ink.Hex("#ff4a3a"), 3.5f, Ink.Hex("#9a1a14"));
        using var spout = RoundedPolygon(2, P(30, -22), P(38, -38), P(44, -34), P(38, -20));
        Ink.Blob(c, spout, Ink.Hex("#c8cede"), 2.4f, Ink.Hex("#5a6078"), shadow: 0.2f);
        using var handle = Sparkles.Ring(16, -24, 9, 4);
        Ink.Flat(c, handle, Ink.Hex("#9a1a14"));
        using var drop = Shapes.Circle(22, 6, 8);
        Ink.Blob(c, drop, Ink.Hex("#7ff0a0"), 2f, Ink.Hex("#1f8a46"), shine: 1.2f);
        // Two smaller circles, 12 to either side of the middle one, widen the apple into one
        // outline from x -48 to 4, where the can begins.
        using var apple = Union(Circle(-22, 6, 20), Circle(-34, 4, 14), Circle(-10, 4, 14));
        Ink.Blob(c, apple, Ink.Hex("#6fd05a"), 3.5f, Ink.Hex("#2f7a2a"), shine: 1.2f);
        // Starts at y -14, the top of the middle circle (6 - 20), so it must follow if the apple
        // moves.
        using var stalk = Capsule(new SKPoint(-22, -14), new SKPoint(-19, -24), 2.2f);
        Ink.Blob(c, stalk, Ink.Hex("#8a5a3c"), 1.6f, Ink.Hex("#4a2a18"), shine: 0, shadow: 0);
        using var leaf = Oval(-12, -22, 9, 4.5f, -25);
        Ink.Blob(c, leaf, Ink.Hex("#5ccf62"), 2f, Ink.Hex("#2f8a3a"), shadow: 0);
    }

    internal static void Camera(SKCanvas c, float size)
    {
        using var body = RoundRect(-34, -18, 34, 26, 10);
        Ink.Blob(c, body, Ink.Hex("#3f4560"), 3f, Ink.Hex("#1c2030"), shine: 0.6f);
        // Overlaps the body by 4 so that no gap shows.
        using var top = RoundRect(-14, -28, 12, -14, 5);
        Ink.Blob(c, top, Ink.Hex("#3f4560"), 3f, Ink.Hex("#1c2030"), shadow: 0);
        using var lens = Circle(0, 4, 15);
        Ink.Blob(c, lens, Ink.Hex("#8fd3ff"), 3f, Ink.Hex("#e8eef8"), shine: 1.5f);
        using var flash = Circle(24, -10, 4);
        Ink.Flat(c, flash, Ink.Hex("#ffd23a"));
    }

    /// <summary>The showroom floor: a soft band in a light shade of the bear's colour with a glossy rim.</summary>
    private static void Floor(SKCanvas c, BearStyle s)
    {
        var light = Ink.Mix(s.Fav, SKColors.White, 0.72f);
        var rim = Ink.Mix(s.Fav, SKColors.White, 0.35f);
        // The band starts at 40 to leave room for the rim's curve, which rises to 23.5 in the
        // middle. The rim's lower edge stays between 47 and 62, so it covers the band's straight
        // top.
        using var band = RoundRect(0, 40, 1800, 300, 0);
        Sparkles.VGrad(c, band, light, Ink.Mix(s.Fav, SKColors.White, 0.5f), 40, 300);
        using var edge = new SKPath();
        edge.MoveTo(0, 40);
        edge.CubicTo(500, 18, 1300, 18, 1800, 40);
        edge.LineTo(1800, 62);
        edge.CubicTo(1300, 42, 500, 42, 0, 62);
        edge.Close();
        Ink.Blob(c, edge, rim, 0, shine: 0.6f, shadow: 0.3f);
        using var dots = Ink.FillPaint(SKColors.White.WithAlpha(90));
        // A fixed seed gives the same speckles in each build and for each bear. Their centres
        // start at y 90 and the radius is at most 7, which keeps them below the rim.
        var rng = new Random(5);
        for (int i = 0; i < 70; i++) c.DrawCircle(rng.Next(10, 1790), rng.Next(90, 290), rng.Next(3, 8), dots);
    }
}
