using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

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

    private readonly FontHandle? _handle;

    private Font(string name, FontHandle? handle)
    {
        Name = name;
        _handle = handle;
    }

    public string Name { get; }
    /// <summary>True for the stand-in used where a font could not be loaded.</summary>
    public bool IsPlaceholder => _handle == null;

    /// <summary>A font from file bytes (.ttf or .otf); null when the bytes are not a usable font.</summary>
    public static Font? FromBytes(byte[] data, string name)
    {
        // The rasteriser reads outlines through raw pointers: bytes that are not a well-formed font can crash the process,
        // so the table directory is checked first.
        if (!HasSoundTables(data)) return null;
        FontHandle? handle = FontHandle.FromBytes(data);
        return handle == null ? null : new Font(name, handle);
    }

    /// <summary>Whether the bytes start like a TrueType/OpenType font whose table directory lies inside the file and holds
    /// the tables every face needs (character map, header, metrics, and TrueType or CFF outlines).</summary>
    internal static bool HasSoundTables(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return false;
        uint tag = Be32(d, 0);
        if (tag != 0x00010000u && tag != 0x4F54544Fu /* OTTO */ && tag != 0x74727565u /* true */) return false;
        int tables = Be16(d, 4);
        if (tables <= 0 || tables > 512 || 12 + tables * 16 > d.Length) return false;
        int found = 0;
        bool glyf = false, loca = false, cff = false;
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + i * 16;
            uint t = Be32(d, at);
            long offset = Be32(d, at + 8), length = Be32(d, at + 12);
            if (offset + length > d.Length || offset < 12 + tables * 16) return false;
            switch (t)
            {
                case 0x636D6170u: case 0x68656164u: case 0x68686561u: case 0x686D7478u: case 0x6D617870u: found++; break; // cmap head hhea hmtx maxp
                case 0x676C7966u: glyf = true; break;
                case 0x6C6F6361u: loca = true; break;
                case 0x43464620u: cff = true; break;
            }
        }
        return found == 5 && ((glyf && loca) || cff);
    }

    private static uint Be32(ReadOnlySpan<byte> d, int i) => (uint)(d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3]);
    private static int Be16(ReadOnlySpan<byte> d, int i) => d[i] << 8 | d[i + 1];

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
        if (_handle == null) return new Vector2(text.Length * size * 0.55f, LineHeight(size));
        return new Vector2(_handle.MeasureWidth(text, size), LineHeight(size));
    }

    /// <summary>Distance between the tops of two lines at <paramref name="size"/> pixels.</summary>
    public float LineHeight(float size)
    {
        if (size <= 0f) return 0f;
        if (_handle == null) return size * 1.2f;
        return _handle.LineHeight(size);
    }

    /// <summary>The back end's handle, for drawing (null for the placeholder).</summary>
    internal FontHandle? Handle => _handle;

    public override string ToString() => Name;
}
