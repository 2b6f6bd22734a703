using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using static Tollyhums.StandInArt.FlowArt;

namespace Tollyhums.StandInArt;

/// <summary>The track editor's markers: a round knob for junctions and handles, a ring for the selection, a bar for the handle arms.</summary>
public static class EditorArt
{
    private static Sprite? _knob, _ring, _bar;

    /// <summary>A white knob with a dark rim, 32 units across (tinted per kind of point).</summary>
    public static Sprite Knob => _knob ??= Paint(32, (c, s) => c.Fill(p => Circle(p, new(32 * s, 32 * s), 26 * s), Color.White), "editor-knob");

    /// <summary>A white ring, 56 units across, drawn round the selected point or copy.</summary>
    public static Sprite Ring => _ring ??= Paint(56, (c, s) =>
        c.Fill(p => MathF.Abs(Circle(p, new(56 * s, 56 * s), 46 * s)) - 5 * s, Color.White, outline: false, shade: false), "editor-ring");

    /// <summary>A white square 8 units wide; scaled into the line from a junction to its handle.</summary>
    public static Sprite Bar => _bar ??= Paint(8, (c, s) => c.Fill(p => Box(p, new(8 * s, 8 * s), new(8 * s, 8 * s), 0f), Color.White, outline: false, shade: false), "editor-bar");

    private static Sprite Paint(int size, Action<PaintCanvas, float> draw, string name)
    {
        var c = new PaintCanvas(size * 2, size * 2);
        draw(c, 1f);
        return c.ToSprite(name);
    }
}
