using System.Numerics;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Rendering;

public enum TextureWrap { Clamp, Repeat }

/// <summary>
/// An RGBA picture. Pixels are premultiplied RGBA8, row 0 at the top. The back end uploads them on first use;
/// after upload the CPU copy is dropped unless <see cref="KeepPixels"/> is set.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;
    // A decoded picture's pixels, held outside the managed heap until the upload.
    private NativePixels? _native;

    internal Texture(int width, int height, NativePixels pixels, string name) : this(width, height, pixels.Length, name, nameof(pixels))
    {
        _native = pixels;
    }

    public Texture(int width, int height, byte[] premultipliedRgba, string name = "texture")
        : this(width, height, premultipliedRgba.Length, name, nameof(premultipliedRgba))
    {
        _pixels = premultipliedRgba;
    }

    private Texture(int width, int height, int pixelBytes, string name, string pixelsParam)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes must be positive.");
        if (pixelBytes != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", pixelsParam);
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    /// <summary>True for the stand-in shown where a picture could not be loaded.</summary>
    public bool IsPlaceholder { get; internal set; }
    /// <summary>Keep the CPU pixels after upload (for pixel reads).</summary>
    public bool KeepPixels { get; set; }
    public bool IsReleased { get; private set; }
    /// <summary>Changes whenever the pixels change, so the back end re-uploads.</summary>
    public int Revision { get; private set; }

    /// <summary>The back end's GPU object; owned by the back end.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>The pixels while they are on the CPU. Read this way, a decoded picture's pixels move into a managed array
    /// first: a span into memory the texture frees could outlive a texture no longer referenced.</summary>
    public ReadOnlySpan<byte> Pixels
    {
        get
        {
            if (_native != null)
            {
                _pixels = _native.Span.ToArray();
                _native.Dispose();
                _native = null;
            }
            return _pixels;
        }
    }

    /// <summary>The pixels wherever they are, without a copy: only for a caller that holds the texture while it reads
    /// them (the back end's upload, the reads here).</summary>
    internal ReadOnlySpan<byte> PixelsWhileHeld => _native != null ? _native.Span : _pixels;
    /// <summary>The pixel array itself when the pixels are in one (made in code), for back ends whose upload takes an
    /// array: copying it first would allocate the whole picture again on every upload. Null for decoded pictures.</summary>
    internal byte[]? PixelArray => _pixels;
    public bool HasPixels => _pixels != null || _native != null;

    public void SetPixels(byte[] premultipliedRgba)
    {
        if (premultipliedRgba.Length != Width * Height * 4) throw new ArgumentException("Pixel data does not match the size.");
        DropPixels();
        _pixels = premultipliedRgba;
        _opaque = null;
        Revision++;
    }

    private bool? _opaque;

    /// <summary>Whether no texel is even partly transparent, so the picture may be drawn with <see cref="BlendMode.Opaque"/>.
    /// Read from the pixels the first time it is asked while they are on the CPU and kept; false when never read before
    /// they went.</summary>
    public bool IsOpaque()
    {
        if (_opaque is bool known) return known;
        if (!HasPixels) return false;
        ReadOnlySpan<byte> px = PixelsWhileHeld;
        bool opaque = true;
        for (int i = 3; i < px.Length && opaque; i += 4) opaque = px[i] == 255;
        _opaque = opaque;
        return opaque;
    }

    /// <summary>Back end: the pixels are on the GPU now.</summary>
    public void OnUploaded()
    {
        if (!KeepPixels) DropPixels();
    }

    private void DropPixels()
    {
        _pixels = null;
        _native?.Dispose();
        _native = null;
    }

    /// <summary>Frees the pixels and the GPU copy; the texture draws as nothing afterwards.</summary>
    public void Release()
    {
        DropPixels();
        IsReleased = true;
        (GpuHandle as IDisposable)?.Dispose();
        GpuHandle = null;
    }

    /// <summary>Premultiplied colour of a pixel (x right, y down), when the pixels are still on the CPU.</summary>
    public Color GetPixel(int x, int y)
    {
        if (!HasPixels || x < 0 || y < 0 || x >= Width || y >= Height) return Color.Clear;
        ReadOnlySpan<byte> px = PixelsWhileHeld;
        int i = (y * Width + x) * 4;
        var c = new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
        GC.KeepAlive(this); // the span points into memory this texture frees
        return c;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(int width, int height, Color color, string name = "solid")
    {
        var px = new byte[width * height * 4];
        uint packed = color.ToPremultipliedPacked();
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)packed; px[i + 1] = (byte)(packed >> 8); px[i + 2] = (byte)(packed >> 16); px[i + 3] = (byte)(packed >> 24);
        }
        return new Texture(width, height, px, name) { KeepPixels = true };
    }

    /// <summary>Magenta and white checks: what a missing or broken picture shows.</summary>
    public static Texture CreatePlaceholder()
    {
        const int n = 8;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                bool m = (x / 4 + y / 4) % 2 == 0;
                px[i] = 255; px[i + 1] = m ? (byte)0 : (byte)255; px[i + 2] = 255; px[i + 3] = 255;
            }
        return new Texture(n, n, px, "placeholder") { IsPlaceholder = true, KeepPixels = true };
    }

    /// <summary>Decodes PNG/JPEG bytes; null when the data is not a picture.</summary>
    public static Texture? Decode(byte[] fileBytes, string name)
    {
        try
        {
            // The builder's own kind of PNG has a fast path; anything else goes through the general decoder.
            if (PngDecoder.TryDecodePremultiplied(fileBytes, out int width, out int height) is { } fast) return new Texture(width, height, fast, name);
            StbImageSharp.ImageResult img = StbImageSharp.ImageResult.FromMemory(fileBytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0) return null;
            PngDecoder.Premultiply(img.Data);
            return new Texture(img.Width, img.Height, img.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            return null;
        }
    }
}

/// <summary>A rectangle of a texture with a pivot and a pixels-per-unit scale: what sprite renderers and images draw.</summary>
public sealed class Sprite
{
    /// <summary>Art is drawn at twice its on-screen size, so two texels make one world unit unless a sprite says otherwise.</summary>
    public const float DefaultPixelsPerUnit = 2f;

    /// <param name="rect">Pixel rectangle in the texture, x right and y down from the top-left corner.</param>
    /// <param name="pivot">Pivot in 0..1 of the rectangle, x right and y up from the bottom-left corner.</param>
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "sprite")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : DefaultPixelsPerUnit;
        Name = name;
    }

    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name ?? texture.Name);

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in texels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
    public bool IsPlaceholder => Texture.IsPlaceholder;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates: (u0, v0) top-left, (u1, v1) bottom-right.</summary>
    public Vector4 UV => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, (Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height);

    public override string ToString() => Name;
}
