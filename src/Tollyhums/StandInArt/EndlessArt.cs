using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using static Tollyhums.StandInArt.FlowArt;

namespace Tollyhums.StandInArt;

/// <summary>The main screen's way into the endless drive: a round window onto rolling hills with a little car on the road.</summary>
public static class EndlessArt
{
    private static readonly Dictionary<int, Sprite> Cache = new();

    /// <summary>The road button, <paramref name="size"/> world units across.</summary>
    public static Sprite DriveButton(int size = 120)
    {
        if (Cache.TryGetValue(size, out Sprite? cached)) return cached;
        var c = new PaintCanvas(size * 2, size * 2);
        float s = size * 2 / 200f;
        var centre = new Vector2(100 * s, 100 * s);
        float r = 90 * s;
        Func<Vector2, float> disk = p => Circle(p, centre, r);
        c.Fill(disk, Hex("#8fd3ff"));
        // Far and near hills, clipped to the disk (the canvas's y grows downwards).
        c.Fill(p => Max(disk(p) + 3 * s, 96 * s + 14 * s * MathF.Sin(p.X / (26 * s)) - p.Y), Hex("#a8e07a"), outline: false);
        c.Fill(p => Max(disk(p) + 3 * s, 118 * s + 9 * s * MathF.Sin(p.X / (20 * s) + 2f) - p.Y), Hex("#5cbf4a"), outline: false);
        // The road with its dashes, leading off to the right.
        c.Fill(p => Max(disk(p) + 3 * s, MathF.Abs(p.Y - 152 * s) - 15 * s), Hex("#9aa3b5"), outline: false);
        for (int i = 0; i < 5; i++)
        {
            float x = 20 * s + i * 40 * s;
            c.Fill(p => Max(disk(p) + 3 * s, Box(p, new(x, 154 * s), new(10 * s, 3 * s), 3 * s)), Color.White, outline: false, shade: false);
        }
        // The car: a rounded body with a cabin, two wheels and a headlight.
        Color body = Hex("#ff5f6d");
        c.Fill(p => Smooth(Box(p, new(98 * s, 124 * s), new(46 * s, 14 * s), 10 * s),
            Box(p, new(86 * s, 102 * s), new(21 * s, 14 * s), 9 * s), 6 * s), body);
        c.Fill(p => Box(p, new(88 * s, 101 * s), new(11 * s, 7 * s), 3 * s), Hex("#dff4ff"), outline: false, shade: false);
        foreach (float wx in new[] { 70f, 126f })
        {
            c.Fill(p => Circle(p, new(wx * s, 140 * s), 12 * s), Hex("#3b3446"));
            c.Fill(p => Circle(p, new(wx * s, 140 * s), 5 * s), Hex("#d8d4e4"), outline: false);
        }
        c.Fill(p => Circle(p, new(141 * s, 120 * s), 5 * s), Hex("#fff3a0"), outline: false, shade: false);
        // A sun, and the rim last so it frames everything.
        c.Fill(p => Circle(p, new(140 * s, 58 * s), 14 * s), Hex("#ffd84a"), outline: false);
        c.Fill(p => MathF.Abs(disk(p)) - 5 * s, Hex("#ffffff"), outline: true);
        Sprite sprite = c.ToSprite("endless-drive-button");
        Cache[size] = sprite;
        return sprite;
    }
}
