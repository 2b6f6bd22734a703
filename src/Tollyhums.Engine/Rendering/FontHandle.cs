namespace Tollyhums.Engine.Rendering;

/// <summary>
/// A loaded font as the back end holds it: it measures lines at any pixel size and is what
/// <see cref="IGraphicsBackend.DrawText"/> draws. Glyphs are rasterised on demand by the back end's font library,
/// which needs no graphics device, so a headless run measures text exactly as the window does.
/// </summary>
public abstract class FontHandle
{
    private protected FontHandle() { }

    /// <summary>Width of one line of text at <paramref name="pixelSize"/>, in pixels of that size (line breaks are not special).</summary>
    public abstract float MeasureWidth(string text, float pixelSize);

    /// <summary>Distance between the tops of two lines at <paramref name="pixelSize"/>, in pixels.</summary>
    public abstract float LineHeight(float pixelSize);

    /// <summary>A handle for font file bytes (.ttf or .otf), or null when the font library cannot read them. Callers check
    /// the table directory first (<c>Font.FromBytes</c> does): the rasteriser reads outlines through raw pointers.</summary>
    internal static FontHandle? FromBytes(byte[] data) => MonoGame.StashFont.Read(data);
}
