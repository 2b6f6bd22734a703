using SkiaSharp;
using Tollyhums.ContentBuilder.Characters;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// The desktop's pictures: the game's icon (a bear's face on a round badge, for the window, the applications menu and
/// the release folder), the mouse pointer (a soft paw-tipped arrow) and the main screen's quit button, empty and full
/// (the full one rises over the empty one while the button is held).
/// </summary>
public static class Desktop
{
    public const string Folder = "Pictures/Desktop/";

    public static void Build(string root)
    {
        var zolbin = BearStyle.All[0];
        // The icon at 256 texels (scale 1), the size desktop entries ask for.
        PictureFile.Write(root, Folder + "icon", 256, 256, c => Icon(c, zolbin), note: "window and menu icon", scale: 1);
        // The pointer's hot spot is the arrow's tip at the top left: pivot (0, 1) counts from the bottom left.
        PictureFile.Write(root, Folder + "cursor", 32, 32, Cursor, 0f, 1f, note: "mouse pointer, tip at the top left", scale: 1);
        PictureFile.Write(root, Folder + "button_quit", 128, 128, c => Hud.RoundButton(c, 64, Ink.Hex("#b9a6d8"), Door), note: "button");
        PictureFile.Write(root, Folder + "button_quit_full", 128, 128, c => Hud.RoundButton(c, 64, Ink.Hex("#ff8a3d"), Door), note: "button, held");
        // Nine-sliced: corners of 32 units keep their shape round any button, card or cell.
        PictureFile.Write(root, Folder + "focus_ring", 96, 96, FocusRing, border: new[] { 64, 64, 64, 64 }, note: "nine-slice, gamepad focus");
    }

    private static void FocusRing(SKCanvas c)
    {
        // A warm glow outside a bright golden band, the inside left clear so the button shows through.
        using var band = RoundRect(10, 10, 86, 86, 22);
        using (var glow = Ink.StrokePaint(Ink.Hex("#ffd23a").WithAlpha(170), 12))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawPath(band, glow);
        }

        Ink.Line(c, band, Ink.Hex("#c76a00"), 7.5f);
        Ink.Line(c, band, Ink.Hex("#ffe066"), 4.5f);
        using var shine = RoundRect(14, 14, 82, 82, 18);
        Ink.Line(c, shine, SKColors.White.WithAlpha(110), 1.2f);
    }

    private static void Icon(SKCanvas c, BearStyle s)
    {
        const float cx = 128, cy = 136;
        // The badge in the bear's favourite colour, so the face stands out on light and dark menus alike.
        using var badge = Circle(128, 128, 120);
        Ink.Blob(c, badge, s.Fav, 7, shine: 0.5f);

        var line = s.Line;
        foreach (float side in new[] { -1f, 1f })
        {
            using var ear = Circle(cx + side * 62, cy - 62, 30);
            Ink.Blob(c, ear, s.Fur, 5, line, shine: 0.4f);
            using var inner = Circle(cx + side * 62, cy - 60, 16);
            Ink.Flat(c, inner, s.Inner);
        }

        using var head = Oval(cx, cy, 86, 76);
        Ink.Blob(c, head, s.Fur, 6, line);
        using var muzzle = Oval(cx, cy + 30, 40 * s.MuzzleScale, 30 * s.MuzzleScale);
        Ink.Blob(c, muzzle, s.Muzzle, 0, shine: 0.3f, shadow: 0.4f);
        foreach (float side in new[] { -1f, 1f })
        {
            Face.Eye(c, cx + side * 32, cy - 8, 15, 19, s.Eye);
            Face.Cheek(c, cx + side * 56, cy + 24, 15, 10);
        }

        Face.Nose(c, cx, cy + 16, 14, 11, s.Nose);
        Face.Smile(c, cx, cy + 34, 17, 14, line, 3.5f);
    }

    private static void Cursor(SKCanvas c)
    {
        // A rounded arrow, cream with a plum outline, with a small paw print on it.
        using var arrow = RoundedPolygon(2.5f, P(3, 2), P(25, 17), P(15, 18.5f), P(20, 28), P(15.5f, 30), P(11, 20.5f), P(3, 27));
        Ink.Blob(c, arrow, Ink.Hex("#fff6e6"), 2.2f, Ink.Hex("#6a2f7a"), shine: 0.6f, shadow: 0.5f);
        var pad = Ink.Hex("#ff8fb1");
        using var palm = Oval(10, 16.5f, 2.6f, 2.2f);
        Ink.Flat(c, palm, pad);
        foreach (var (x, y) in new[] { (7.2f, 13f), (9.8f, 11.6f), (12.6f, 12.6f) })
        {
            using var toe = Circle(x, y, 1.2f);
            Ink.Flat(c, toe, pad);
        }
    }

    private static void Door(SKCanvas c, float cx, float cy, float s)
    {
        // An open door with an arrow walking out of it.
        using var frame = RoundRect(cx - 20 * s, cy - 24 * s, cx + 8 * s, cy + 24 * s, 5 * s);
        using var opening = RoundRect(cx - 14 * s, cy - 18 * s, cx + 2 * s, cy + 24 * s, 3 * s);
        using var doorway = Minus(frame, opening);
        Ink.Blob(c, doorway, SKColors.White, 0, shine: 0.1f, shadow: 0.6f);
        using var shaft = RoundRect(cx - 6 * s, cy - 4 * s, cx + 16 * s, cy + 4 * s, 4 * s);
        using var head = RoundedPolygon(3 * s, P(cx + 12 * s, cy - 13 * s), P(cx + 27 * s, cy), P(cx + 12 * s, cy + 13 * s));
        using var arrow = Union(shaft, head);
        Ink.Blob(c, arrow, SKColors.White, 0, shine: 0.1f, shadow: 0.6f);
    }
}
