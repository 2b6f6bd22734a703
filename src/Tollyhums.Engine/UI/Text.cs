using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Draws text in its rectangle with a TTF/OTF font: size in canvas units, colour, alignment, word wrapping at the
/// rectangle's width, explicit line breaks, and an optional soft drop shadow. Layout is recomputed only when the text,
/// font, size or width changes. Texts are not hit by the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private Font? _font;
    private string? _fontPath;
    private bool _fontResolved;
    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Break lines between words to fit the rectangle's width.</summary>
    public bool Wrap = true;
    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>A shadow drawn under the text when its alpha is above 0.</summary>
    public Color ShadowColor = Color.Clear;
    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset = new(3f, -3f);

    // Layout cache.
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private readonly List<float> _drawWidths = new();
    private string? _laidText;
    private Font? _laidFont;
    private float _laidSize = -1f, _laidWidth = -1f, _drawSize = -1f;
    private bool _laidWrap;
    // Glyphs made ahead (PrepareGlyphs): every pair of the characters, and the pixel sizes already made.
    private string? _ahead;
    private float _aheadScale = 1f, _aheadLo = float.NaN, _aheadHi = float.NaN;

    public Text() { RaycastTarget = false; }

    /// <summary>Characters this text will show later (a counter's digits) and the largest scale it is drawn at (a pop):
    /// at its first draw, and again if the window's size moves it out of that range, the font makes their glyphs at every
    /// pixel size up to that scale, so a counter popping mid-race makes none one size at a time.</summary>
    public void PrepareGlyphs(string characters, float maxScale)
    {
        var pairs = new System.Text.StringBuilder(characters.Length * characters.Length * 2);
        foreach (char a in characters)
            foreach (char b in characters) pairs.Append(a).Append(b);
        _ahead = pairs.ToString();
        _aheadScale = MathF.Max(1f, maxScale);
        _aheadLo = _aheadHi = float.NaN;
    }

    private void MakeGlyphsAhead(UiRenderContext ctx, Font f, FontHandle face, float px)
    {
        if (_ahead == null || px >= _aheadLo && px <= _aheadHi) return;
        _aheadLo = px;
        _aheadHi = MathF.Min(512f, MathF.Ceiling(px * _aheadScale));
        f.Measure(_ahead, FontSize);
        for (float size = _aheadLo; size <= _aheadHi; size++)
        {
            face.MeasureWidth(_ahead, size);
            ctx.Graphics.PrepareText(face, size, _ahead);
        }
    }

    /// <summary>The text shown ("\n" breaks lines).</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>The font; null uses <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set { _font = value; _fontPath = null; _fontResolved = true; }
    }

    /// <summary>Loads the font by resource path when first needed; a missing one is logged once and texts draw as placeholder bars.</summary>
    public string? FontPath
    {
        get => _fontPath;
        set { _fontPath = value; _font = null; _fontResolved = false; }
    }

    /// <summary>The font actually used (resolving <see cref="FontPath"/> and the default).</summary>
    public Font EffectiveFont
    {
        get
        {
            if (!_fontResolved)
            {
                _fontResolved = true;
                if (_fontPath != null) _font = Font.Load(_fontPath) ?? UI.Font.CreatePlaceholder(_fontPath);
            }
            return _font ?? UI.Font.Default;
        }
    }

    /// <summary>Lines after wrapping, as last laid out.</summary>
    public IReadOnlyList<string> Lines { get { Layout(); return _lines; } }

    /// <summary>Size the text needs without wrapping (widest line, all lines' height), in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Font f = EffectiveFont;
            float w = 0f;
            int n = 1, start = 0;
            for (int i = 0; i <= _value.Length; i++)
            {
                if (i < _value.Length && _value[i] != '\n') continue;
                w = MathF.Max(w, f.Measure(_value[start..i], FontSize).X);
                if (i < _value.Length) n++;
                start = i + 1;
            }
            return new Vector2(w, BlockHeight(f, n));
        }
    }

    private float BlockHeight(Font f, int lines) => lines <= 0 ? 0f : f.LineHeight(FontSize) * (1f + (lines - 1) * LineSpacing);

    private void Layout()
    {
        Font f = EffectiveFont;
        float width = Wrap ? RectTransform.Size.X : float.PositiveInfinity;
        if (ReferenceEquals(_laidText, _value) && _laidFont == f && _laidSize == FontSize && _laidWrap == Wrap && (!Wrap || _laidWidth == width)) return;
        _laidText = _value;
        _laidFont = f;
        _laidSize = FontSize;
        _laidWrap = Wrap;
        _laidWidth = width;
        _drawSize = -1f;
        _lines.Clear();
        _widths.Clear();
        int start = 0;
        for (int i = 0; i <= _value.Length; i++)
        {
            if (i < _value.Length && _value[i] != '\n') continue;
            WrapParagraph(f, _value[start..i], width);
            start = i + 1;
        }
    }

    private void WrapParagraph(Font f, string para, float width)
    {
        if (float.IsPositiveInfinity(width) || f.Measure(para, FontSize).X <= width)
        {
            AddLine(f, para);
            return;
        }
        int lineStart = 0, lastBreak = -1;
        for (int i = 0; i <= para.Length; i++)
        {
            bool end = i == para.Length;
            if (!end && para[i] != ' ') continue;
            string candidate = para[lineStart..i];
            if (f.Measure(candidate, FontSize).X <= width || lastBreak < lineStart)
            {
                lastBreak = i;
                if (end) AddLine(f, candidate);
                continue;
            }
            AddLine(f, para[lineStart..lastBreak]);
            lineStart = lastBreak + 1;
            lastBreak = -1;
            i = lineStart - 1;
        }
    }

    private void AddLine(Font f, string line)
    {
        _lines.Add(line);
        _widths.Add(f.Measure(line, FontSize).X);
    }

    protected internal override void Render(UiRenderContext ctx)
    {
        if (_value.Length == 0) return;
        Layout();
        Font f = EffectiveFont;
        Rect r = RectTransform.Rect;
        float lineH = f.LineHeight(FontSize), step = lineH * LineSpacing;
        float block = BlockHeight(f, _lines.Count);
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row == 0 ? r.YMax : row == 1 ? r.Center.Y + block * 0.5f : r.YMin + block;

        // Rasterise at the on-screen pixel size so glyphs stay crisp at every window size.
        Matrix4x4 m = ctx.LocalToWorld;
        float pxPerUnit = new Vector2(m.M21, m.M22).Length() * ctx.WorldToPixels;
        float px = Mathx.Clamp(MathF.Round(FontSize * pxPerUnit), 4f, 512f);
        float k = FontSize / px;
        FontHandle? face = f.Handle;
        if (face != null) MakeGlyphsAhead(ctx, f, face, px);
        if (face != null && _drawSize != px)
        {
            _drawSize = px;
            _drawWidths.Clear();
            for (int i = 0; i < _lines.Count; i++) _drawWidths.Add(face.MeasureWidth(_lines[i], px) * k);
        }

        bool shadow = ShadowColor.A > 0f && ctx.State.Stencil == StencilMode.None;
        for (int pass = shadow ? 0 : 1; pass < 2; pass++)
        {
            Vector2 off = pass == 0 ? ShadowOffset : Vector2.Zero;
            Color c = pass == 0 ? ShadowColor * new Color(1, 1, 1, Color.A) : Color;
            for (int i = 0; i < _lines.Count; i++)
            {
                float w = face != null ? _drawWidths[i] : _widths[i];
                float x = col == 0 ? r.XMin : col == 1 ? r.Center.X - w * 0.5f : r.XMax - w;
                float lineTop = top - i * step;
                if (face == null)
                {
                    // Placeholder: a bar per line where the text would be.
                    uint bar = ctx.Pack(new Color(1f, 0f, 1f, 0.85f * c.A));
                    ctx.AddQuad(new Vector2(x, lineTop - lineH * 0.8f) + off, new Vector2(x + w, lineTop - lineH * 0.2f) + off, Vector2.Zero, Vector2.One, bar);
                    continue;
                }
                if (_lines[i].Length == 0) continue;
                Matrix4x4 fontToLocal = Matrix4x4.CreateScale(k, -k, 1f) * Matrix4x4.CreateTranslation(x + off.X, lineTop + off.Y, 0f);
                ctx.DrawText(face, px, _lines[i], fontToLocal, c);
            }
        }
        ctx.Submit(null);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _laidText = null;
        _drawSize = -1f;
        _aheadLo = _aheadHi = float.NaN;
    }
}
