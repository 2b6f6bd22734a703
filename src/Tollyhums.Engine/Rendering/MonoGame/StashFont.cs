using FontStashSharp;

namespace Tollyhums.Engine.Rendering.MonoGame;

/// <summary>A font read by FontStashSharp: glyphs rasterised per pixel size into its atlas, premultiplied.</summary>
internal sealed class StashFont : FontHandle
{
    private readonly FontSystem _system;

    private StashFont(FontSystem system) { _system = system; }

    /// <summary>The font in <paramref name="data"/>, or null when its outlines are unreadable.</summary>
    public static StashFont? Read(byte[] data)
    {
        try
        {
            var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, FontResolutionFactor = 1f });
            system.AddFont(data);
            // Fails here, not at the first draw, when the outlines are unreadable.
            _ = system.GetFont(32).MeasureString("Ag");
            return new StashFont(system);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    public override float MeasureWidth(string text, float pixelSize) => _system.GetFont(pixelSize).MeasureString(text).X;

    public override float LineHeight(float pixelSize) => _system.GetFont(pixelSize).LineHeight;

    /// <summary>The face at a pixel size, for drawing.</summary>
    public SpriteFontBase Face(float pixelSize) => _system.GetFont(pixelSize);
}
