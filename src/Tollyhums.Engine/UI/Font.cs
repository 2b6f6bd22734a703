using System.Numerics;
using FontStashSharp;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.UI;

/// <summary>
/// A TrueType or OpenType font. Glyphs are rasterised on demand at each pixel size used, so any size stays sharp and any
/// Unicode text works; measuring needs no graphics device (headless runs lay text out exactly as the window does).
/// A font that could not be loaded is a placeholder: it measures with rough fixed metrics and texts draw as bars.
/// </summary>
public sealed class Font
{
    /// <summary>Resource path of the font texts use when they name none.</summary>
    public const string DefaultPath = "Fonts/ComicNeue-Bold";

    private readonly FontSystem? _system;

    private Font(string name, FontSystem? system)
    {
        Name = name;
        _system = system;
    }

    public string Name { get; }
    /// <summary>True for the stand-in used where a font could not be loaded.</summary>
    public bool IsPlaceholder => _system == null;

    /// <summary>A font from file bytes (.ttf or .otf); null when the bytes are not a usable font.</summary>
    public static Font? FromBytes(byte[] data, string name)
    {
        try
        {
            var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, FontResolutionFactor = 1f });
            system.AddFont(data);
            // Fails here, not at the first draw, when the outlines are unreadable.
            _ = system.GetFont(32).MeasureString("Ag");
            return new Font(name, system);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>The stand-in for a font that could not be loaded.</summary>
    public static Font CreatePlaceholder(string name = "placeholder") => new(name, null);

    /// <summary>Loads a font by resource path (".ttf" or ".otf" beside it); missing or unreadable fonts are logged once and give null.</summary>
    public static Font? Load(string path)
    {
        EngineRuntime.Current.GetModule<UiSystem>();
        return Resources.Load<Font>(path);
    }

    /// <summary>The default font of the running engine (a placeholder when it is not shipped).</summary>
    public static Font Default => EngineRuntime.Current.GetModule<UiSystem>().DefaultFont;

    /// <summary>Width and height of one line of text at <paramref name="size"/> pixels (no wrapping; line breaks are not special).</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return new Vector2(0f, LineHeight(size));
        if (_system == null) return new Vector2(text.Length * size * 0.55f, LineHeight(size));
        Microsoft.Xna.Framework.Vector2 m = _system.GetFont(size).MeasureString(text);
        return new Vector2(m.X, LineHeight(size));
    }

    /// <summary>Distance between the tops of two lines at <paramref name="size"/> pixels.</summary>
    public float LineHeight(float size)
    {
        if (size <= 0f) return 0f;
        if (_system == null) return size * 1.2f;
        return _system.GetFont(size).LineHeight;
    }

    /// <summary>The font engine's face at a pixel size, for drawing (null for the placeholder).</summary>
    internal SpriteFontBase? Face(float pixelSize) => _system?.GetFont(pixelSize);

    public override string ToString() => Name;
}
