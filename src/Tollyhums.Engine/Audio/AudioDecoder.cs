using System.Buffers.Binary;

namespace Tollyhums.Engine.Audio;

/// <summary>Decoded sound: interleaved signed 16-bit little-endian samples.</summary>
internal readonly record struct PcmData(byte[] Samples, int Channels, int SampleRate)
{
    public int Frames => Samples.Length / (2 * Channels);
    public float Length => SampleRate > 0 ? Frames / (float)SampleRate : 0f;
}

/// <summary>
/// An OGG Vorbis file decoded a slice at a time into a buffer of 16-bit PCM, so a long clip never holds up a frame:
/// opening reads only the headers and takes the length from the last page's granule position.
/// </summary>
internal sealed class OggStream : IDisposable
{
    private readonly NVorbis.VorbisReader _reader;
    private float[] _floats = Array.Empty<float>();

    private OggStream(NVorbis.VorbisReader reader, byte[] encoded, int frames, bool cutShort)
    {
        _reader = reader;
        CutShort = cutShort;
        EncodedBytes = encoded.Length;
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
        Frames = frames;
    }

    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Samples per channel, as the stream says it holds.</summary>
    public int Frames { get; }
    /// <summary>The file ends before its stream's last page (a copy cut short): what is there still plays.</summary>
    public bool CutShort { get; }
    /// <summary>Size of the compressed file kept while decoding.</summary>
    public int EncodedBytes { get; }

    /// <summary>Opens the stream; null and an error text for anything that is not a playable Vorbis stream.</summary>
    public static OggStream? Open(byte[] bytes, out string? error)
    {
        error = null;
        NVorbis.VorbisReader? reader = null;
        try
        {
            reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 2) { error = $"{channels} channels (only mono and stereo play)"; reader.Dispose(); return null; }
            if (rate is < 8000 or > 48000) { error = $"sample rate {rate} Hz (8000 to 48000 play)"; reader.Dispose(); return null; }
            long frames = LastGranule(bytes, out bool ended);
            // The reader's own count walks every page; the last granule position is the same number for a stream that starts at 0.
            if (frames <= 0) frames = reader.TotalSamples;
            if (frames <= 0) { error = "no audio in the file"; reader.Dispose(); return null; }
            if (frames > (long)(AudioDecoder.MaxSeconds * rate)) { error = $"longer than {AudioDecoder.MaxSeconds} s"; reader.Dispose(); return null; }
            return new OggStream(reader, bytes, (int)frames, !ended);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reader?.Dispose();
            error = $"corrupt OGG ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    /// <summary>The format a Vorbis file declares in its first page (channels and rate) and its length from its last,
    /// read without the decoder (which allocates half a megabyte to open a file); false for anything else or a format
    /// that does not play. <see cref="Open"/> still decides whether the file really decodes.</summary>
    public static bool TryReadFormat(byte[] b, out int channels, out int sampleRate, out int frames)
    {
        channels = sampleRate = frames = 0;
        if (b.Length < 28 || b[0] != 'O' || b[1] != 'g' || b[2] != 'g' || b[3] != 'S') return false;
        int packet = 27 + b[26];
        // The identification header: type 1, "vorbis", a 32-bit version, then channels and rate.
        if (packet + 16 > b.Length || b[packet] != 1 || !"vorbis"u8.SequenceEqual(b.AsSpan(packet + 1, 6))) return false;
        channels = b[packet + 11];
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(packet + 12));
        long length = LastGranule(b, out _);
        if (channels is < 1 or > 2 || sampleRate is < 8000 or > 48000 || length <= 0 || length > (long)(AudioDecoder.MaxSeconds * sampleRate)) return false;
        frames = (int)length;
        return true;
    }

    /// <summary>Decodes up to <paramref name="maxFrames"/> frames into <paramref name="pcm"/> from frame
    /// <paramref name="at"/>; returns the frames written, 0 at the end of the stream. Throws on corrupt data.
    /// <paramref name="scratch"/>, when large enough, holds the decoder's floats: one array serves every stream
    /// decoded on the thread, as each call is done with it before it returns.</summary>
    public int Decode(byte[] pcm, int at, int maxFrames, float[]? scratch = null)
    {
        int frames = System.Math.Min(maxFrames, Frames - at);
        if (frames <= 0) return 0;
        int want = frames * Channels;
        float[] floats = scratch != null && scratch.Length >= want ? scratch : Own(want);
        int n = _reader.ReadSamples(floats, 0, want);
        n -= n % Channels;
        Span<byte> dest = pcm.AsSpan(at * Channels * 2, n * 2);
        for (int i = 0; i < n; i++)
        {
            float f = floats[i];
            short s = float.IsFinite(f) ? (short)MathF.Round(System.Math.Clamp(f, -1f, 1f) * 32767f) : (short)0;
            BinaryPrimitives.WriteInt16LittleEndian(dest.Slice(i * 2), s);
        }
        return n / Channels;
    }

    private float[] Own(int length)
    {
        if (_floats.Length < length) _floats = new float[length];
        return _floats;
    }

    /// <summary>The granule position of the last page: the stream's length in frames, or 0 when none is found;
    /// <paramref name="ended"/> tells whether the file's last page is the stream's end (its end-of-stream flag).</summary>
    private static long LastGranule(byte[] b, out bool ended)
    {
        ended = false;
        bool last = true;
        for (int i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] != 'O' || b[i + 1] != 'g' || b[i + 2] != 'g' || b[i + 3] != 'S') continue;
            if (last) ended = (b[i + 5] & 0x04) != 0;
            last = false;
            long g = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
            if (g > 0) return g;
        }
        return 0;
    }

    public void Dispose() => _reader.Dispose();
}

/// <summary>Turns sound files into 16-bit PCM: OGG Vorbis through NVorbis, and plain WAV. Bad data gives an error text, never an exception.</summary>
internal static class AudioDecoder
{
    /// <summary>Longest sound accepted, so a broken header cannot make the decoder fill memory.</summary>
    public const float MaxSeconds = 600f;

    public static PcmData? Decode(string file, out string? error)
    {
        error = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; return null; }
        if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S') return DecodeOgg(bytes, out error);
        if (bytes.Length >= 12 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F') return DecodeWav(bytes, out error);
        error = "neither an OGG nor a WAV file";
        return null;
    }

    public static PcmData? DecodeOgg(byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 2) { error = $"{channels} channels (only mono and stereo play)"; return null; }
            if (rate is < 8000 or > 48000) { error = $"sample rate {rate} Hz (8000 to 48000 play)"; return null; }
            long maxSamples = (long)(MaxSeconds * rate) * channels;
            long hint = reader.TotalSamples > 0 ? System.Math.Min(reader.TotalSamples * channels, maxSamples) : rate * channels;
            var output = new MemoryStream((int)System.Math.Max(1024, hint * 2));
            var floats = new float[4096 * channels];
            var shorts = new byte[floats.Length * 2];
            long total = 0;
            int n;
            while ((n = reader.ReadSamples(floats, 0, floats.Length)) > 0)
            {
                n -= n % channels;
                for (int i = 0; i < n; i++)
                {
                    float f = floats[i];
                    int s = float.IsFinite(f) ? (int)MathF.Round(System.Math.Clamp(f, -1f, 1f) * 32767f) : 0;
                    BinaryPrimitives.WriteInt16LittleEndian(shorts.AsSpan(i * 2), (short)s);
                }
                output.Write(shorts, 0, n * 2);
                total += n;
                if (total > maxSamples) { error = $"longer than {MaxSeconds} s"; return null; }
            }
            if (total == 0) { error = "no audio in the file"; return null; }
            return new PcmData(output.ToArray(), channels, rate);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NVorbis reports broken streams with assorted exception types; all of them mean bad content here.
            error = $"corrupt OGG ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    public static PcmData? DecodeWav(byte[] b, out string? error)
    {
        error = null;
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) { error = "not a RIFF WAVE file"; return null; }
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            long avail = System.Math.Min(size, (long)b.Length - body);
            if (Tag(b, pos, "fmt "))
            {
                if (avail < 16) { error = "format chunk too short"; return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // Extensible format: the sub-format GUID starts with the plain format code.
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                haveFmt = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!haveFmt) { error = "data before the format chunk"; return null; }
                return Convert(b.AsSpan(body, (int)avail), format, channels, rate, bits, out error);
            }
            long next = body + (long)size + (size & 1);
            if (next > b.Length) break;
            pos = (int)next;
        }
        error = haveFmt ? "no data chunk" : "no format chunk";
        return null;
    }

    private static PcmData? Convert(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, out string? error)
    {
        error = null;
        if (channels is < 1 or > 2) { error = $"{channels} channels (only mono and stereo play)"; return null; }
        if (rate is < 8000 or > 48000) { error = $"sample rate {rate} Hz (8000 to 48000 play)"; return null; }
        bool pcm = format == 1, flt = format == 3;
        if (!(pcm && bits is 8 or 16 or 24 or 32) && !(flt && bits == 32)) { error = $"unsupported encoding (format {format}, {bits} bits)"; return null; }
        int bytesPer = bits / 8, frame = bytesPer * channels;
        int frames = data.Length / frame;
        if ((float)frames / rate > MaxSeconds) { error = $"longer than {MaxSeconds} s"; return null; }
        var outBytes = new byte[frames * channels * 2];
        int n = frames * channels;
        for (int i = 0; i < n; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPer, bytesPer);
            short v = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)(s[1] | s[2] << 8),
                _ when flt => ToShort(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
            BinaryPrimitives.WriteInt16LittleEndian(outBytes.AsSpan(i * 2), v);
        }
        if (frames == 0) { error = "no audio in the file"; return null; }
        return new PcmData(outBytes, channels, rate);
    }

    private static short ToShort(float f) => float.IsFinite(f) ? (short)MathF.Round(System.Math.Clamp(f, -1f, 1f) * 32767f) : (short)0;

    private static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>A plain 16-bit PCM WAV file of <paramref name="samples"/> (interleaved), for tools and tests.</summary>
    public static byte[] EncodeWav(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        return b;
    }
}
