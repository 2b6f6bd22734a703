/*
 * Draws a two-line panel in the top-left corner of the screen. Draw updates the frame-time average
 * on every call but rebuilds the cached strings only when the refresh time has passed, then sets
 * up its own pixel view and submits the panel before the text so the text lands on top. It borrows
 * the UI's render context, so it sets the state, alpha and transform it needs first.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

/// <summary>The developer overlay (F3): frame time and rate, and the path of the UI object under the pointer.
/// Its lines are rebuilt four times a second, so it allocates a little while shown and nothing while hidden.</summary>
internal sealed class DebugOverlay
{
    private const float FontPixels = 18f;
    private readonly StringBuilder _sb = new();
    private string _line1 = "", _line2 = "";
    private double _nextRefresh;
    private float _avgMs = 16.7f;

    public string FrameLine => _line1;
    public string PointerLine => _line2;

    public void Draw(UiSystem ui, UiRenderContext ctx, IGraphicsBackend g)
    {
        EngineRuntime rt = ui.Runtime;
        float ms = rt.Clock.UnscaledDeltaTime * 1000f;
        // Moves a tenth of the way to the new frame time: from 16.7, a 36.7 ms frame gives 18.7.
        _avgMs += (ms - _avgMs) * 0.1f;
        if (rt.Clock.UnscaledTime >= _nextRefresh)
        {
            _nextRefresh = rt.Clock.UnscaledTime + 0.25;
            _line1 = string.Create(CultureInfo.InvariantCulture, $"frame {_avgMs:0.0} ms  ({(_avgMs > 0 ? 1000f / _avgMs : 0):0} fps)  ui {ui.DrawnGraphics}");
            _sb.Clear().Append("pointer: ");
            SceneObject? o = ui.ObjectUnderPointer;
            if (o == null) _sb.Append('-');
            else AppendPath(o);
            _line2 = _sb.ToString();
        }

        int w = rt.ScreenWidth, h = rt.ScreenHeight;
        // One unit is one pixel with y pointing up, so rows are placed downwards from h.
        g.BeginView(Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -10f, 10f), new Rect(0, 0, w, h), null);
        ctx.State = DrawState.Default;
        ctx.Alpha = 1f;
        ctx.Begin(Matrix4x4.Identity, Color.White);
        Font font = ui.DefaultFont;
        float lineH = font.LineHeight(FontPixels);
        // The extra 20 leaves 10 pixels on each side, as text starts at x 18 and the panel at 8.
        float width = MathF.Max(font.Measure(_line1, FontPixels).X, font.Measure(_line2, FontPixels).X) + 20f;
        float top = h - 8f;
        ctx.AddQuad(new Vector2(8f, top - lineH * 2f - 12f), new Vector2(8f + width, top), Vector2.Zero, Vector2.One, ctx.Pack(new Color(0.1f, 0.08f, 0.2f, 0.78f)));
        ctx.Submit(null);
        FontHandle? face = font.Handle;
        for (int i = 0; i < 2; i++)
        {
            string line = i == 0 ? _line1 : _line2;
            float y = top - 6f - i * lineH;
            // Without a font handle, a bar of the measured width stands in for the line.
            if (face == null)
            {
                ctx.AddQuad(new Vector2(18f, y - lineH * 0.8f), new Vector2(18f + font.Measure(line, FontPixels).X, y - lineH * 0.2f), Vector2.Zero, Vector2.One, ctx.Pack(Color.Magenta));
                ctx.Submit(null);
                continue;
            }
            // Font pixels run downwards, so y is flipped before moving to the line's top.
            ctx.DrawText(face, FontPixels, line, Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(18f, y, 0f), i == 0 ? new Color(1f, 0.95f, 0.5f) : Color.White);
        }
    }

    /// <summary>
    /// Recurses to the parent first, so names come out from the root down, as in Root/Panel/Button.
    /// </summary>
    private void AppendPath(SceneObject o)
    {
        if (o.Parent != null)
        {
            AppendPath(o.Parent);
            _sb.Append('/');
        }
        _sb.Append(o.Name);
    }
}
