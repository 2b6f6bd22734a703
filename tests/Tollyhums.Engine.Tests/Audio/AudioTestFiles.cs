using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tollyhums.Engine.Audio;

namespace Tollyhums.Engine.Tests.Audio;

/// <summary>Sound fixtures: WAV files written in code, the committed OGG fixture, and a silent real-time sound device.</summary>
internal static class AudioTestFiles
{
    /// <summary>The committed fixtures folder (found from this source file, so no copy step is needed).</summary>
    public static string FixturesDir([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "Fixtures"));

    /// <summary>0.75 s of a 440 Hz tone, mono 22050 Hz, OGG Vorbis (made with sox and oggenc).</summary>
    public static byte[] ToneOgg => File.ReadAllBytes(Path.Combine(FixturesDir(), "tone-750ms.ogg"));

    /// <summary>3 s of a 330 Hz tone, mono 22050 Hz, OGG Vorbis: longer than a clip decoded at once.</summary>
    public static byte[] LongOgg => File.ReadAllBytes(Path.Combine(FixturesDir(), "tone-3s.ogg"));

    public static short[] Tone(float seconds, int rate, int channels)
    {
        int frames = (int)MathF.Round(seconds * rate);
        var s = new short[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = (short)(8000 * MathF.Sin(i * 0.06f));
        return s;
    }

    /// <summary>A WAV with a chosen encoding: format 1 (PCM) or 3 (float), optionally in the extensible layout.</summary>
    public static byte[] Wav(float seconds, int rate, int channels, int bits, int format = 1, bool extensible = false)
    {
        int frames = (int)MathF.Round(seconds * rate), bps = bits / 8;
        int fmtLen = extensible ? 40 : 16, data = frames * channels * bps;
        var b = new byte[12 + 8 + fmtLen + 8 + data];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), fmtLen);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)(extensible ? 0xFFFE : format));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bps);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bps));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(36), 22);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(38), (short)bits);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44), (short)format);
        }
        int d = 20 + fmtLen;
        "data"u8.CopyTo(b.AsSpan(d));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(d + 4), data);
        for (int i = 0; i < frames * channels; i++)
        {
            float v = 0.25f * MathF.Sin(i * 0.06f);
            Span<byte> at = b.AsSpan(d + 8 + i * bps, bps);
            switch (bits)
            {
                case 8: at[0] = (byte)(128 + v * 127); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(at, (short)(v * 32767)); break;
                case 24: int x = (int)(v * 8388607); at[0] = (byte)x; at[1] = (byte)(x >> 8); at[2] = (byte)(x >> 16); break;
                default:
                    if (format == 3) BinaryPrimitives.WriteSingleLittleEndian(at, v);
                    else BinaryPrimitives.WriteInt32LittleEndian(at, (int)(v * int.MaxValue));
                    break;
            }
        }
        return b;
    }

    public static void Write(string contentRoot, string relative, byte[] bytes)
    {
        string path = Path.Combine(contentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Points OpenAL at its silent real-time device unless the environment already chose one. Only effective
    /// before the first sound of the process, which is why only the device tests open the device.</summary>
    public static void UseSilentDevice()
    {
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") is { Length: > 0 }) return;
        if (OperatingSystem.IsLinux()) SetEnv("ALSOFT_DRIVERS", "null", 0);
    }

    public static AudioClip Clip(float seconds, int rate = 22050) => AudioClip.Create("tone", Tone(seconds, rate, 1), 1, rate);
}
