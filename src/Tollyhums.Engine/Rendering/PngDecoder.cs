using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tollyhums.Engine.Rendering;

/// <summary>
/// A fast path for the pictures the content builder writes (PNG, 8-bit RGBA, not interlaced): the runtime's native zlib
/// inflates the image data and the row filters are undone in place, several times faster than the general decoder,
/// which decoding dominated a screen's build. Anything else (other colour types or depths, interlacing, a damaged file)
/// returns null and is left to the general decoder.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The picture's size from a PNG's header (its first chunk) without decoding it; false for anything else.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < 24 || !file[..8].SequenceEqual(Signature) || BinaryPrimitives.ReadUInt32BigEndian(file[12..]) != 0x49484452) return false;
        int w = BinaryPrimitives.ReadInt32BigEndian(file[16..]), h = BinaryPrimitives.ReadInt32BigEndian(file[20..]);
        if (w <= 0 || h <= 0 || (long)w * h > 1 << 28) return false;
        (width, height) = (w, h);
        return true;
    }

    /// <summary>Premultiplied RGBA rows, top row first (as <see cref="Texture"/> keeps them); null when the file is not of
    /// the kind handled here.</summary>
    public static NativePixels? TryDecodePremultiplied(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < 33 || !file[..8].SequenceEqual(Signature)) return null;
        int pos = 8;
        int w = 0, h = 0;
        bool header = false;
        // The compressed stream is cut into any number of chunks; they are joined before inflating.
        var idat = new List<(int start, int length)>();
        int compressed = 0;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 4)..]);
            int data = pos + 8;
            if (length < 0 || data + (long)length + 4 > file.Length) return null;
            switch (type)
            {
                case 0x49484452: // IHDR
                    if (length != 13) return null;
                    w = BinaryPrimitives.ReadInt32BigEndian(file[data..]);
                    h = BinaryPrimitives.ReadInt32BigEndian(file[(data + 4)..]);
                    // Depth 8, colour type 6 (RGBA), deflate, standard filters, no interlacing.
                    if (file[data + 8] != 8 || file[data + 9] != 6 || file[data + 10] != 0 || file[data + 11] != 0 || file[data + 12] != 0) return null;
                    if (w <= 0 || h <= 0 || (long)w * h > 1 << 28) return null;
                    header = true;
                    break;
                case 0x49444154: // IDAT
                    if (!header) return null;
                    idat.Add((data, length));
                    compressed += length;
                    break;
                case 0x49454E44: // IEND
                    return header && idat.Count > 0 ? Inflate(file, idat, compressed, w, h, out width, out height) : null;
            }
            pos = data + length + 4;
        }
        return null;
    }

    private static NativePixels? Inflate(ReadOnlySpan<byte> file, List<(int start, int length)> idat, int compressed, int w, int h, out int width, out int height)
    {
        width = height = 0;
        var joined = new byte[compressed];
        int at = 0;
        foreach (var (start, length) in idat)
        {
            file.Slice(start, length).CopyTo(joined.AsSpan(at));
            at += length;
        }
        int stride = w * 4;
        // Inflated a row at a time into one row's room: the whole filtered image is never held beside the picture.
        var line = new byte[stride + 1];
        var pixels = new NativePixels(h * stride);
        try
        {
            Span<byte> rgba = pixels.Span;
            using var z = new ZLibStream(new MemoryStream(joined, false), CompressionMode.Decompress);
            for (int y = 0; y < h; y++)
            {
                z.ReadExactly(line);
                if (!Unfilter(line, rgba, y, stride)) { pixels.Dispose(); return null; }
            }
            // After every row is unfiltered: each row's filter reads the straight bytes of the row above.
            Premultiply(rgba);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            pixels.Dispose();
            return null;
        }
        width = w;
        height = h;
        return pixels;
    }

    /// <summary>Premultiplies straight RGBA in place, rounding as the general path does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Premultiply(Span<byte> d)
    {
        ref byte p = ref MemoryMarshal.GetReference(d);
        for (int i = 0; i + 3 < d.Length; i += 4)
        {
            int a = Unsafe.Add(ref p, i + 3);
            if (a == 255) continue;
            Unsafe.Add(ref p, i) = (byte)((Unsafe.Add(ref p, i) * a + 127) / 255);
            Unsafe.Add(ref p, i + 1) = (byte)((Unsafe.Add(ref p, i + 1) * a + 127) / 255);
            Unsafe.Add(ref p, i + 2) = (byte)((Unsafe.Add(ref p, i + 2) * a + 127) / 255);
        }
    }

    /// <summary>Undoes row <paramref name="y"/>'s filter (none, sub, up, average, Paeth; four bytes a pixel) into <paramref name="rgba"/>.
    /// The loops index through references (bounds checks per byte cost more than the inflating) and are compiled fully
    /// optimised at once: a scene's build runs them before the runtime would have optimised them by itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Unfilter(byte[] filtered, Span<byte> rgba, int y, int stride)
    {
        const int bpp = 4;
        ref byte zero = ref MemoryMarshal.GetReference(rgba);
        ref byte line = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(filtered), 1);
        byte filter = filtered[0];
        ref byte row = ref Unsafe.Add(ref zero, y * stride);
        if (y == 0)
        {
            // Above the first row there are only zeros: up adds nothing, average halves the left, Paeth is sub.
            filter = filter switch { 2 => 0, 4 => 1, _ => filter };
            if (filter == 3)
            {
                for (int i = 0; i < bpp; i++) Unsafe.Add(ref row, i) = Unsafe.Add(ref line, i);
                for (int i = bpp; i < stride; i++) Unsafe.Add(ref row, i) = (byte)(Unsafe.Add(ref line, i) + (Unsafe.Add(ref row, i - bpp) >> 1));
                return true;
            }
        }
        ref byte up = ref Unsafe.Add(ref zero, System.Math.Max(0, y - 1) * stride);
        {
            switch (filter)
            {
                case 0:
                    for (int i = 0; i < stride; i++) Unsafe.Add(ref row, i) = Unsafe.Add(ref line, i);
                    break;
                case 1:
                    for (int i = 0; i < bpp; i++) Unsafe.Add(ref row, i) = Unsafe.Add(ref line, i);
                    for (int i = bpp; i < stride; i++) Unsafe.Add(ref row, i) = (byte)(Unsafe.Add(ref line, i) + Unsafe.Add(ref row, i - bpp));
                    break;
                case 2:
                    for (int i = 0; i < stride; i++) Unsafe.Add(ref row, i) = (byte)(Unsafe.Add(ref line, i) + Unsafe.Add(ref up, i));
                    break;
                case 3:
                    for (int i = 0; i < bpp; i++) Unsafe.Add(ref row, i) = (byte)(Unsafe.Add(ref line, i) + (Unsafe.Add(ref up, i) >> 1));
                    for (int i = bpp; i < stride; i++)
                        Unsafe.Add(ref row, i) = (byte)(Unsafe.Add(ref line, i) + ((Unsafe.Add(ref row, i - bpp) + Unsafe.Add(ref up, i)) >> 1));
                    break;
                case 4:
                    // With no left neighbour Paeth predicts the byte above.
                    for (int i = 0; i < bpp; i++) Unsafe.Add(ref row, i) = (byte)(Unsafe.Add(ref line, i) + Unsafe.Add(ref up, i));
                    for (int i = bpp; i < stride; i++)
                    {
                        int a = Unsafe.Add(ref row, i - bpp), b = Unsafe.Add(ref up, i), c = Unsafe.Add(ref up, i - bpp);
                        // |p - a|, |p - b|, |p - c| for p = a + b - c.
                        int pa = b - c, pb = a - c, pc = pa + pb;
                        pa = pa < 0 ? -pa : pa;
                        pb = pb < 0 ? -pb : pb;
                        pc = pc < 0 ? -pc : pc;
                        int pred = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                        Unsafe.Add(ref row, i) = (byte)(Unsafe.Add(ref line, i) + pred);
                    }
                    break;
                default:
                    return false;
            }
        }
        return true;
    }
}
