using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tollyhums.Tests.Window;
using Xunit.Abstractions;
using static Tollyhums.Tests.Window.WindowDriver;

namespace Tollyhums.Tests.Audio;

/// <summary>
/// A race in the real game window with OpenAL writing what it plays to a WAV file (its 'wave' back end, paced in real
/// time): the race music and the bear's first line must really be in the recording where the game's log says it
/// asked for them.
/// </summary>
public sealed partial class RecordedOutputWindowTests
{
    private readonly ITestOutputHelper _out;
    public RecordedOutputWindowTests(ITestOutputHelper output) { _out = output; }

    [GeneratedRegex(@"Sound device open at (?<t>[0-9.]+) s")]
    private static partial Regex DeviceOpen();

    [GeneratedRegex(@"KZAudioController: music (?<name>\S+) at (?<t>[0-9.]+) s")]
    private static partial Regex MusicLine();

    [GeneratedRegex(@"KZAudioController: voice (?<name>\S+) \((?<len>[0-9.]+) s\) at (?<t>[0-9.]+) s")]
    private static partial Regex VoiceLine();

    [WindowFact]
    public void TheRaceMusicAndTheBearsFirstLineAreHeard()
    {
        using var home = new TempFolder("audio-window");
        string wav = home.Combine("out.wav"), conf = home.Combine("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wav}\n");
        var env = new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = null, ["ALSOFT_CONF"] = conf };
        string log = Path.Combine(GameProcess.DataDirectory(home), "log.txt");
        using Process game = Process.Start(GameProcess.StartInfo(new[] { "--scene", "RaceScene", "--bear", "zolbin", "--frames", "1000000" }, home, env))!;
        Task<string> stdout = game.StandardOutput.ReadToEndAsync(), stderr = game.StandardError.ReadToEndAsync();
        string text = "";
        try
        {
            // The villain's taunt comes 6 s into the race; by then the race music and the jump prompt have played a while.
            bool taunted = WaitFor(() =>
            {
                text = ReadShared(log);
                return text.Contains("gettingAway", StringComparison.Ordinal) || game.HasExited;
            }, TimeSpan.FromSeconds(90));
            Assert.True(taunted && !game.HasExited, $"the race did not get to the villain's taunt: {text}{(game.HasExited ? stdout.Result + stderr.Result : "")}");
            Thread.Sleep(1500);
        }
        finally
        {
            GameProcess.Stop(game);
        }
        text = ReadShared(log);
        _out.WriteLine(text);

        double open = double.Parse(DeviceOpen().Match(text).Groups["t"].Value, CultureInfo.InvariantCulture);
        // The race start's request (the controller's own one at creation is paused by the count-down at once).
        Match music = MusicLine().Matches(text).Last(m => m.Groups["name"].Value.EndsWith("raceSceneMusic", StringComparison.Ordinal));
        Match voice = VoiceLine().Matches(text).First(m => m.Groups["name"].Value.Contains("tapTheScreenToJumpPrompt", StringComparison.Ordinal));
        double musicAt = Seconds(music) - open, voiceAt = Seconds(voice) - open;
        double voiceLength = double.Parse(voice.Groups["len"].Value, CultureInfo.InvariantCulture);

        Recording rec = Recording.Read(wav);
        _out.WriteLine($"recording: {rec.Seconds:0.00} s at {rec.Rate} Hz; music at {musicAt:0.00} s, voice at {voiceAt:0.00} s for {voiceLength:0.00} s");
        Assert.True(rec.Seconds > voiceAt + voiceLength + 1.5, $"the recording is only {rec.Seconds:0.00} s long");

        // Before the race starts the count-down holds the music: nothing is heard.
        double hushed = rec.Rms(0.1, Math.Max(0.15, musicAt - 0.1));
        double heard = rec.Rms(musicAt + 0.2, musicAt + 2.2);
        // The line itself: its samples line up with the recording where it was asked for, and nowhere else.
        float[] line = Recording.Decode(Path.Combine(TestSupport.ContentRoot, voice.Groups["name"].Value + ".ogg"), rec.Rate);
        var (matchAt, match) = rec.BestMatch(line, voiceAt - 0.3, voiceAt + 0.3);
        double elsewhere = Math.Abs(rec.BestMatch(line, voiceAt + voiceLength + 0.5, voiceAt + voiceLength + 1.5).correlation);
        // The music is streamed to the device a buffer at a time: its opening second and a half lines up with the
        // recording where it was asked for (buffers lost, repeated or overwritten would not).
        float[] tune = Recording.Decode(Path.Combine(TestSupport.ContentRoot, music.Groups["name"].Value + ".ogg"), rec.Rate);
        var (tuneAt, tuneMatch) = rec.BestMatch(tune[..(int)(rec.Rate * 1.5)], musicAt - 0.3, musicAt + 0.3);
        _out.WriteLine($"rms: hushed {hushed:0.00000}, music {heard:0.00000}; the line matches {match:0.000} at {matchAt:0.000} s, {elsewhere:0.000} elsewhere; the music {tuneMatch:0.000} at {tuneAt:0.000} s");

        Assert.True(heard > 0.02, $"the race music is not heard (rms {heard:0.00000})");
        Assert.True(heard > 10 * hushed, $"music {heard:0.00000} is not well above the count-down's quiet {hushed:0.00000}");
        Assert.True(match > 0.25 && match > 4 * elsewhere, $"the line is not heard: it matches {match:0.000} where it was asked for and {elsewhere:0.000} elsewhere");
        Assert.InRange(matchAt, voiceAt - 0.25, voiceAt + 0.25);
        Assert.True(tuneMatch > 0.25, $"the streamed music is not what was asked for: it matches {tuneMatch:0.000}");
        Assert.InRange(tuneAt, musicAt - 0.25, musicAt + 0.25);
    }

    private static double Seconds(Match m) => double.Parse(m.Groups["t"].Value, CultureInfo.InvariantCulture);

    /// <summary>The log while the game still writes it.</summary>
    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>A WAV recording mixed down to mono, read to the end of the file (a killed writer leaves its sizes unset).</summary>
    private sealed class Recording
    {
        private readonly float[] _mono;
        public int Rate { get; }
        public double Seconds => _mono.Length / (double)Rate;

        private Recording(float[] mono, int rate) { _mono = mono; Rate = rate; }

        public static Recording Read(string path)
        {
            byte[] b = File.ReadAllBytes(path);
            Assert.True(b.Length > 44 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8), "the recording is not a WAV file");
            int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
            while (pos + 8 <= b.Length)
            {
                int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
                if (b.AsSpan(pos, 4).SequenceEqual("fmt "u8))
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 8));
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 10));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 22));
                    if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 32));
                }
                else if (b.AsSpan(pos, 4).SequenceEqual("data"u8))
                {
                    pos += 8;
                    break;
                }
                pos += 8 + size + (size & 1);
            }
            Assert.True(channels > 0 && rate > 0 && (format == 1 && bits == 16 || format == 3 && bits == 32), $"unexpected recording format {format}/{bits} bits");
            int frameBytes = channels * bits / 8, frames = (b.Length - pos) / frameBytes;
            var mono = new float[frames];
            for (int i = 0; i < frames; i++)
            {
                float sum = 0;
                for (int c = 0; c < channels; c++)
                {
                    int at = pos + i * frameBytes + c * bits / 8;
                    sum += format == 1 ? BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at)) / 32768f : BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(at));
                }
                mono[i] = sum / channels;
            }
            return new Recording(mono, rate);
        }

        private (int from, int to) Window(double from, double to) =>
            ((int)Math.Clamp(from * Rate, 0, _mono.Length), (int)Math.Clamp(to * Rate, 0, _mono.Length));

        /// <summary>A sound file decoded to mono and resampled (linearly) to <paramref name="rate"/>.</summary>
        public static float[] Decode(string oggFile, int rate)
        {
            using var reader = new NVorbis.VorbisReader(oggFile);
            var all = new List<float>();
            var buf = new float[4096 * reader.Channels];
            int n;
            while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0)
                for (int i = 0; i + reader.Channels <= n; i += reader.Channels)
                {
                    float sum = 0;
                    for (int c = 0; c < reader.Channels; c++) sum += buf[i + c];
                    all.Add(sum / reader.Channels);
                }
            double step = reader.SampleRate / (double)rate;
            var output = new float[(int)((all.Count - 1) / step)];
            for (int i = 0; i < output.Length; i++)
            {
                double x = i * step;
                int k = (int)x;
                output[i] = (float)(all[k] + (all[k + 1] - all[k]) * (x - k));
            }
            return output;
        }

        /// <summary>Where in [from, to] (seconds) the recording looks most like <paramref name="clip"/>, and how much
        /// (normalised correlation of the waveforms, every fourth sample, lags half a millisecond apart).</summary>
        public (double at, double correlation) BestMatch(float[] clip, double from, double to)
        {
            int stride = 4, lagStep = Rate / 2000 / stride * stride;
            double clipEnergy = 0;
            for (int i = 0; i < clip.Length; i += stride) clipEnergy += clip[i] * clip[i];
            (double at, double correlation) best = (from, 0);
            for (int lag = Math.Max(0, (int)(from * Rate)); lag <= (int)(to * Rate) && lag + clip.Length <= _mono.Length; lag += Math.Max(stride, lagStep))
            {
                double dot = 0, energy = 0;
                for (int i = 0; i < clip.Length; i += stride)
                {
                    float r = _mono[lag + i];
                    dot += r * clip[i];
                    energy += r * r;
                }
                double c = energy > 0 ? dot / Math.Sqrt(energy * clipEnergy) : 0;
                if (Math.Abs(c) > Math.Abs(best.correlation)) best = (lag / (double)Rate, c);
            }
            return best;
        }

        public double Rms(double from, double to)
        {
            var (a, z) = Window(from, to);
            double sum = 0;
            for (int i = a; i < z; i++) sum += _mono[i] * _mono[i];
            return z > a ? Math.Sqrt(sum / (z - a)) : 0;
        }
    }
}
