using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>A sound being built: float samples (-1..1), one array per channel, at one sample rate.</summary>
public sealed class Pcm
{
    public Pcm(int sampleRate, params float[][] channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }
    public float[][] Channels { get; }
    public int Frames => Channels[0].Length;
    public double Seconds => Frames / (double)SampleRate;

    public static Pcm Mono(int sampleRate, double seconds) => new(sampleRate, new float[(int)System.Math.Round(seconds * sampleRate)]);
    public static Pcm Stereo(int sampleRate, int frames) => new(sampleRate, new float[frames], new float[frames]);
}

/// <summary>Reads and writes plain 16-bit PCM WAV, runs the external tools, and encodes OGG reproducibly.</summary>
public static class SoundFile
{
    public static void WriteWav(string path, Pcm pcm)
    {
        int ch = pcm.Channels.Length, frames = pcm.Frames;
        var bytes = new byte[44 + frames * ch * 2];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)ch);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], pcm.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], pcm.SampleRate * ch * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(ch * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * ch * 2);
        int o = 44;
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < ch; c++)
            {
                float v = System.Math.Clamp(pcm.Channels[c][i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(s[o..], (short)System.Math.Round(v * 32767f));
                o += 2;
            }
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Reads a 16-bit PCM WAV (plain or extensible header); the data chunk is found by walking the chunks.</summary>
    public static Pcm ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        int pos = 12, ch = 1, rate = 0, bits = 16;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                ch = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException($"{path}: {bits}-bit samples, expected 16");
                // Some writers leave the data size at its maximum when streaming; take what is there.
                int avail = System.Math.Min(size < 0 ? int.MaxValue : size, b.Length - pos - 8);
                int frames = avail / (2 * ch);
                var chans = new float[ch][];
                for (int c = 0; c < ch; c++) chans[c] = new float[frames];
                int o = pos + 8;
                for (int i = 0; i < frames; i++)
                    for (int c = 0; c < ch; c++, o += 2)
                        chans[c][i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(o)) / 32768f;
                return new Pcm(rate, chans);
            }

            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException($"{path}: no data chunk");
    }

    /// <summary>Runs a tool with an argument list (never through a shell) and fails loudly when it fails.</summary>
    public static string Run(string tool, IEnumerable<string> args, string? stdin = null)
    {
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin != null,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LC_ALL"] = "C";
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {tool}");
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }

        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return output;
    }

    /// <summary>
    /// Encodes a WAV to OGG Vorbis at <paramref name="quality"/>. The stream serial comes from the file name, so the
    /// same input always gives the same bytes.
    /// </summary>
    public static void EncodeOgg(string wav, string ogg, int quality)
    {
        Run("oggenc", new[] { "-Q", "-q", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", Serial(ogg).ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", ogg, wav });
    }

    /// <summary>Writes <paramref name="pcm"/> as an OGG next to a scratch WAV that is removed afterwards.</summary>
    public static void WriteOgg(string ogg, Pcm pcm, int quality, string scratchDir)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ogg)!);
        string wav = Path.Combine(scratchDir, Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WriteWav(wav, pcm);
            EncodeOgg(wav, ogg, quality);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    /// <summary>A stable 31-bit number for a name (FNV-1a), used as the OGG stream serial.</summary>
    public static int Serial(string path)
    {
        uint h = 2166136261;
        foreach (char c in Path.GetFileName(Path.GetDirectoryName(path) ?? "") + "/" + Path.GetFileName(path))
        {
            h ^= c;
            h *= 16777619;
        }

        return (int)(h & 0x7fffffff);
    }
}
