/*
 * Tests the fast PNG decoder against files built here byte by byte, because an ordinary image
 * writer gives no control over row filters or the splitting of the data. Encode filters and
 * compresses the rows and uses Chunk and Crc to wrap them as a valid PNG. The results are compared
 * with Premultiplied, and the general decoder reads the same file to show that the encoder itself
 * is right. Other tests feed in a colour type the fast decoder declines and several damaged files,
 * where it must return null and Texture.Decode must not throw.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.RenderingTests;

public sealed class PngDecoderTests
{
    private const int W = 7, H = 6;

    /// <summary>Straight RGBA with what a filter could get wrong: random bytes (wrap-arounds), clear and opaque texels, and
    /// flat and diagonally graded patches, where the Paeth predictor's distances tie (the corner midway between left and up).</summary>
    private static byte[] Pixels()
    {
        var rng = new Random(11);
        var px = new byte[W * H * 4];
        rng.NextBytes(px);
        for (int i = 3; i < px.Length; i += 16) px[i] = 0;
        for (int i = 7; i < px.Length; i += 16) px[i] = 255;
        // Overwrites the lower three rows, so random bytes remain in the top three. At x = 5, y =
        // 4, k = 0 the value is 120, with left 100, up 140 and corner 120: the prediction is 120,
        // left and up tie at distance 20, and the corner wins with 0.
        for (int y = H / 2; y < H; y++)
            for (int x = 0; x < W; x++)
                for (int k = 0; k < 4; k++)
                    px[(y * W + x) * 4 + k] = (byte)(x < W / 2 ? 40 * k : 100 + 20 * x - 20 * y + k);
        return px;
    }

    /// <summary>A PNG of <paramref name="rgba"/> whose rows use <paramref name="filters"/> in turn, its compressed data cut
    /// into <paramref name="idatChunks"/> chunks.</summary>
    private static byte[] Encode(byte[] rgba, int width, int height, int[] filters, int idatChunks = 1, byte colourType = 6, int channels = 4)
    {
        // Samples are 8 bits, so a pixel takes as many bytes as it has channels, and that is also
        // the distance to the left neighbour.
        int stride = width * channels, bpp = channels;
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // The filter list repeats down the rows: five filters over six rows give the last row
            // the first filter again.
            int f = filters[y % filters.Length];
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                int x = rgba[y * stride + i];
                // Neighbours are read from the unfiltered picture, and those left of the first
                // pixel or above the first row count as 0.
                int a = i >= bpp ? rgba[y * stride + i - bpp] : 0, b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? rgba[(y - 1) * stride + i - bpp] : 0;
                int p = a + b - c, pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
                // Ties in the last case go to left, then up, then corner. The order is part of the
                // format, and a decoder that breaks ties differently gets other pixels.
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The cast keeps the difference modulo 256: 10 - 250 = -240 is stored as 16, and
                // the decoder's 250 + 16 wraps back to 10.
                raw.WriteByte((byte)(x - pred));
            }
        }
        var z = new MemoryStream();
        // Disposing the stream writes out the end of the compressed data, so the array may only be
        // taken after this statement.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        byte[] data = z.ToArray();

        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Bytes 10 to 12 stay 0: standard compression, standard filtering and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = colourType;
        Chunk(png, "IHDR", ihdr);
        // Rounded up so no bytes are left over: 100 bytes in 3 chunks gives 34, 34 and 32. Very
        // short data can give fewer chunks than asked for.
        int per = (data.Length + idatChunks - 1) / idatChunks;
        for (int at = 0; at < data.Length; at += per) Chunk(png, "IDAT", data.AsSpan(at, System.Math.Min(per, data.Length - at)).ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length, hence the slice from byte
        // 4.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), data));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it. The running value c is shared by both Add calls, so the
    /// result is that of type and data joined; "IEND" with no data gives 0xAE426082.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        Add(type);
        Add(data);
        return c ^ 0xFFFFFFFF;
    }

    private static byte[] Premultiplied(byte[] rgba)
    {
        var d = (byte[])rgba.Clone();
        for (int i = 0; i < d.Length; i += 4)
        {
            int a = d[i + 3];
            // Adding 127 rounds to the nearest: 200 at alpha 128 gives 25727 / 255 = 100. Alpha 0
            // gives 0, alpha 255 leaves the value as it was, and alpha itself is not touched.
            for (int k = 0; k < 3; k++) d[i + k] = (byte)((d[i + k] * a + 127) / 255);
        }
        return d;
    }

    /// <summary>
    /// Each filter is tried alone, where the first row has nothing above it, and then all are mixed
    /// with the data split over several chunks.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 2 }, 1)]
    [InlineData(new[] { 3 }, 1)]
    [InlineData(new[] { 4 }, 1)]
    [InlineData(new[] { 4, 3, 2, 1, 0 }, 3)]
    public void Every_row_filter_decodes_to_the_encoded_pixels_as_the_general_decoder_does(int[] filters, int chunks)
    {
        byte[] px = Pixels();
        byte[] file = Encode(px, W, H, filters, chunks);

        using NativePixels? fast = PngDecoder.TryDecodePremultiplied(file, out int w, out int h);
        Assert.NotNull(fast);
        Assert.Equal((W, H), (w, h));
        Assert.Equal(Premultiplied(px), fast!.Span.ToArray());
        // This decoder returns straight alpha, so it is compared with the unmultiplied source.
        StbImageSharp.ImageResult stb = StbImageSharp.ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(px, stb.Data);

        Texture tex = Texture.Decode(file, "t")!;
        Assert.Equal(Premultiplied(px), tex.Pixels.ToArray());
    }

    [Fact]
    public void Other_kinds_of_picture_are_left_to_the_general_decoder()
    {
        // RGB without alpha: not this decoder's kind, still a picture.
        var rgb = new byte[W * H * 3];
        new Random(3).NextBytes(rgb);
        byte[] file = Encode(rgb, W, H, new[] { 4, 1 }, colourType: 2, channels: 3);
        Assert.Null(PngDecoder.TryDecodePremultiplied(file, out _, out _));
        Texture tex = Texture.Decode(file, "rgb")!;
        Assert.Equal((W, H), (tex.Width, tex.Height));
        // With three bytes per pixel, rgb[3] is the red of the second pixel in the top row.
        Assert.Equal(rgb[3], tex.GetPixel(1, 0).R * 255f, 0.5f);
        Assert.Equal(1f, tex.GetPixel(1, 0).A);
    }

    [Fact]
    public void Damaged_files_are_refused_without_throwing()
    {
        byte[] good = Encode(Pixels(), W, H, new[] { 4 });
        // Position of the chunk's type; its length lies in the 4 bytes before and its data starts
        // 4 bytes after.
        int idat = good.AsSpan().IndexOf("IDAT"u8);
        byte[] cut = good[..(idat + 12)]; // the image data stops short, and no IEND follows
        byte[] badFilter = Encode(Pixels(), W, H, new[] { 0 });
        // The first row's filter byte is the first byte of the inflated data: recompress with filter 9 there.
        byte[] raw = new byte[H * (W * 4 + 1)];
        raw[0] = 9;
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        byte[] body = z.ToArray();
        var bad = new MemoryStream();
        // The first 33 bytes are the 8-byte signature and the whole IHDR chunk (8 + 13 + 4), so
        // the size and colour type stay valid and only the filter byte is wrong.
        bad.Write(badFilter.AsSpan(0, 33));
        Chunk(bad, "IDAT", body);
        Chunk(bad, "IEND", Array.Empty<byte>());
        byte[] garbageInflate = (byte[])good.Clone();
        // Starts 2 bytes into the data, past the zlib header, and garbles 8 bytes of the
        // compressed stream. The chunk's checksum is not renewed, so it no longer matches either.
        for (int i = idat + 6; i < idat + 14 && i < garbageInflate.Length; i++) garbageInflate[i] ^= 0x5A;

        foreach (byte[] file in new[] { cut, bad.ToArray(), garbageInflate, good[..20], Array.Empty<byte>() })
        {
            Assert.Null(PngDecoder.TryDecodePremultiplied(file, out _, out _));
            // Only the absence of an exception is required here; what Decode returns for such a
            // file is left open.
            Exception? e = Record.Exception(() => Texture.Decode(file, "bad"));
            Assert.Null(e);
        }
    }
}
