using System.Globalization;

namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>
/// Measures the shipped audio, since nobody here can listen: length, loudness, peaks, clipping, untrimmed silence,
/// the jump at each loop point, each speaker's pitch and brightness, and (with a recogniser installed) whether the
/// words come back out of each voice once its shaping is undone. Returns non-zero when a clip is faulty.
/// </summary>
public static class SoundCheck
{
    public static int Run(string contentRoot, TextWriter o)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "tollyhums-soundcheck-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(scratch);
        try
        {
            int faults = 0;
            o.WriteLine("clip                                     secs   rms dB  peak dB  lead/tail s  loop jump");
            var clips = Effects.Names.Select(n => (Path: $"{Effects.Dir}/{n}", Loop: n is "soapScrub" or "rinse" or "dryer"))
                .Concat(Music.Songs.Select(s => (Path: $"{Music.Dir}/{s.Name}", Loop: true))).ToList();
            foreach (var (path, loop) in clips)
            {
                var pcm = Decode(contentRoot, path, scratch);
                faults += Report(o, path, pcm, loop);
            }

            var lines = VoiceScript.AllLines();
            var decoded = new Dictionary<string, Pcm>();
            foreach (var l in lines) decoded[l.Path] = Decode(contentRoot, l.Path, scratch);
            foreach (var l in lines) faults += Report(null, l.Path, decoded[l.Path], false);

            o.WriteLine();
            o.WriteLine("speaker      lines  mean secs  pitch Hz  centroid Hz  rms dB  peak dB");
            foreach (var g in lines.GroupBy(l => l.Speaker.Id))
            {
                var ps = g.Select(l => decoded[l.Path]).ToList();
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{g.Key,-12} {ps.Count,5}  {ps.Average(p => p.Seconds),9:0.00}  {Median(ps.Select(Pitch)),8:0}  {ps.Average(Centroid),11:0}  {ps.Average(p => Dsp.ToDb(Dsp.ActiveRms(p))),6:0.0}  {ps.Max(p => Dsp.ToDb(Dsp.Peak(p))),7:0.0}"));
            }

            if (SoundTools.EnsureRecogniser()) Intelligibility(o, lines, contentRoot, scratch);
            o.WriteLine(faults == 0 ? "no faults" : $"{faults} faults");
            return faults == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static Pcm Decode(string contentRoot, string path, string scratch)
    {
        string wav = Path.Combine(scratch, Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            SoundFile.Run("oggdec", new[] { "-Q", "-o", wav, Path.Combine(contentRoot, path + ".ogg") });
            return SoundFile.ReadWav(wav);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    /// <summary>Prints one clip's figures (when <paramref name="o"/> is given) and counts its faults: a peak within 1 dB
    /// of full scale, more than 0.25 s of near-silence at either end of a one-shot (a room's faint tail is allowed), or a
    /// step at a loop point.</summary>
    private static int Report(TextWriter? o, string path, Pcm p, bool loop)
    {
        double peak = Dsp.ToDb(Dsp.Peak(p)), rms = Dsp.ToDb(Dsp.ActiveRms(p));
        var (lead, tail) = Silence(p);
        double jump = loop ? LoopJump(p) : 0;
        var faults = new List<string>();
        if (peak > -1.0) faults.Add("peak too high");
        if (!loop && (lead > 0.25 || tail > 0.25)) faults.Add("silence not trimmed");
        if (loop && jump > 4) faults.Add("loop point steps");
        o?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path,-40} {p.Seconds,5:0.00}  {rms,6:0.0}  {peak,7:0.0}  {lead,5:0.00}/{tail,4:0.00}  {(loop ? jump.ToString("0.0", CultureInfo.InvariantCulture) : "-"),9}"));
        foreach (var f in faults) Console.WriteLine($"FAULT {path}: {f}");
        return faults.Count;
    }

    /// <summary>Near-silence (below −50 dBFS, where the builder trims) at the start and the end, in seconds.</summary>
    private static (double Lead, double Tail) Silence(Pcm p)
    {
        double th = Dsp.Db(-50);
        int first = p.Frames, last = 0;
        foreach (var c in p.Channels)
        {
            int f = Array.FindIndex(c, v => System.Math.Abs(v) >= th), l = Array.FindLastIndex(c, v => System.Math.Abs(v) >= th);
            if (f >= 0) first = System.Math.Min(first, f);
            if (l >= 0) last = System.Math.Max(last, l);
        }

        return (first / (double)p.SampleRate, (p.Frames - 1 - last) / (double)p.SampleRate);
    }

    /// <summary>The step from the last sample to the first, in multiples of the clip's typical sample-to-sample step.</summary>
    private static double LoopJump(Pcm p)
    {
        double worst = 0;
        foreach (var c in p.Channels)
        {
            double typical = 0;
            for (int i = 1; i < c.Length; i++) typical += System.Math.Abs(c[i] - c[i - 1]);
            typical /= c.Length - 1;
            worst = System.Math.Max(worst, System.Math.Abs(c[0] - c[^1]) / System.Math.Max(typical, 1e-9));
        }

        return worst;
    }

    /// <summary>Median pitch of the voiced 40 ms frames (autocorrelation between 80 and 600 Hz).</summary>
    private static double Pitch(Pcm p)
    {
        var x = p.Channels[0];
        int sr = p.SampleRate, fr = (int)(0.04 * sr), hop = (int)(0.01 * sr), lo = sr / 600, hi = sr / 80;
        var found = new List<double>();
        for (int s = 0; s + fr + hi < x.Length; s += hop)
        {
            double e = 0;
            for (int i = 0; i < fr; i++) e += x[s + i] * x[s + i];
            if (System.Math.Sqrt(e / fr) < 0.02) continue;
            double best = 0;
            int lag = 0;
            for (int k = lo; k < hi; k++)
            {
                double a = 0;
                for (int i = 0; i < fr; i++) a += x[s + i] * x[s + i + k];
                if (a > best) { best = a; lag = k; }
            }

            if (lag > 0 && best > 0.4 * e) found.Add(sr / (double)lag);
        }

        return Median(found);
    }

    /// <summary>Spectral centroid over 1024-sample blocks (a plain DFT is quick enough for a few seconds of speech).</summary>
    private static double Centroid(Pcm p)
    {
        var x = p.Channels[0];
        const int n = 512;
        double num = 0, den = 0;
        for (int s = 0; s + n <= x.Length; s += n * 4)
        {
            for (int k = 1; k < n / 2; k += 2)
            {
                double re = 0, im = 0;
                for (int i = 0; i < n; i++)
                {
                    double w = Dsp.Tau * k * i / n;
                    re += x[s + i] * System.Math.Cos(w);
                    im -= x[s + i] * System.Math.Sin(w);
                }

                double mag = System.Math.Sqrt(re * re + im * im), f = k * p.SampleRate / (double)n;
                num += mag * f;
                den += mag;
            }
        }

        return den > 0 ? num / den : 0;
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(v => v).ToArray();
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }

    /// <summary>
    /// Undoes each speaker's speed and pitch, lets the recogniser transcribe the line and scores the words it got
    /// right. The recogniser is trained on adult speech, so shifted voices are compared after shifting them back;
    /// invented names are not in its dictionary and are left out of the score.
    /// </summary>
    private static void Intelligibility(TextWriter o, List<VoiceLine> lines, string contentRoot, string scratch)
    {
        var names = VoiceScript.Bears.SelectMany(b => b.SpokenName.ToLowerInvariant().Split(' ')).Append("grimble").Append("tollyhums").ToHashSet();
        var results = new System.Collections.Concurrent.ConcurrentBag<(string Speaker, int Words, int Hits)>();
        Parallel.ForEach(lines, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, l =>
        {
            string wav = Path.Combine(scratch, Guid.NewGuid().ToString("N") + ".wav");
            try
            {
                var v = l.Speaker;
                SoundFile.Run("sox", new[]
                {
                    Path.Combine(contentRoot, l.Path + ".ogg"), "-b", "16", "-e", "signed-integer", "-t", "wavpcm", wav,
                    "pitch", (-v.PitchCents).ToString(CultureInfo.InvariantCulture), "speed", (1 / v.Speed).ToString("0.####", CultureInfo.InvariantCulture), "rate", "16000",
                });
                string heard = SoundFile.Run("pocketsphinx_continuous", new[] { "-infile", wav, "-logfn", "/dev/null" });
                var want = Words(l.Text).Where(w => !names.Contains(w)).ToArray();
                results.Add((v.Id, want.Length, Common(want, Words(heard))));
            }
            finally
            {
                File.Delete(wav);
            }
        });
        o.WriteLine();
        o.WriteLine("speaker      words recognised (shaping undone)");
        foreach (var g in results.GroupBy(r => r.Speaker).OrderBy(g => g.Key))
        {
            int words = g.Sum(r => r.Words), hits = g.Sum(r => r.Hits);
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{g.Key,-12} {hits,4}/{words,-4} {100.0 * hits / System.Math.Max(1, words),5:0}%"));
        }
    }

    /// <summary>
    /// Says one bear's lines with each synthesiser available here, unshaped, and scores what the recogniser hears:
    /// the figures behind the choice of voice in docs/sound.md.
    /// </summary>
    public static int Compare(TextWriter o)
    {
        if (!SoundTools.EnsureRecogniser()) return 1;
        string scratch = Path.Combine(Path.GetTempPath(), "tollyhums-voicecompare-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(scratch);
        try
        {
            var bear = VoiceScript.Bears[1];
            var names = new HashSet<string> { "jibbet", "bear", "grimble" };
            var texts = VoiceScript.Occasions(bear).Where(x => x.Field != "grimbleGettingAway").SelectMany(x => x.Texts).ToList();
            var engines = new (string Name, string Tool, Action<string, string> Say)[]
            {
                ("espeak-ng", "/usr/bin/espeak-ng", (t, w) => SoundFile.Run("espeak-ng", new[] { "-v", "en-us", "-w", w, "--stdin" }, t)),
                ("flite slt", "/usr/bin/flite", (t, w) => SoundFile.Run("flite", new[] { "-voice", "slt", "-t", t, "-o", w })),
                ("festival hts", "/usr/bin/text2wave", (t, w) => Voices.Speak(t, 1.0, w)),
            };
            o.WriteLine($"synthesiser    words recognised ({texts.Count} lines)");
            foreach (var e in engines)
            {
                if (!File.Exists(e.Tool)) { o.WriteLine($"{e.Name,-14} not installed"); continue; }
                int words = 0, hits = 0;
                object gate = new();
                Parallel.ForEach(texts, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, t =>
                {
                    string raw = Path.Combine(scratch, Guid.NewGuid().ToString("N") + ".wav"), wav = raw + "16k.wav";
                    try
                    {
                        e.Say(t, raw);
                        SoundFile.Run("sox", new[] { raw, "-b", "16", "-e", "signed-integer", "-t", "wavpcm", wav, "rate", "16000", "channels", "1" });
                        string heard = SoundFile.Run("pocketsphinx_continuous", new[] { "-infile", wav, "-logfn", "/dev/null" });
                        var want = Words(t).Where(w => !names.Contains(w)).ToArray();
                        int h = Common(want, Words(heard));
                        lock (gate) { words += want.Length; hits += h; }
                    }
                    finally
                    {
                        File.Delete(raw);
                        File.Delete(wav);
                    }
                });
                o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Name,-14} {hits,4}/{words,-4} {100.0 * hits / System.Math.Max(1, words),5:0}%"));
            }

            return 0;
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static string[] Words(string s) =>
        new string(s.ToLowerInvariant().Select(c => char.IsLetter(c) || c == '\'' ? c : ' ').ToArray()).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Length of the longest common subsequence of two word lists: the words heard in the right order.</summary>
    private static int Common(string[] a, string[] b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
                d[i, j] = a[i - 1] == b[j - 1] ? d[i - 1, j - 1] + 1 : System.Math.Max(d[i - 1, j], d[i, j - 1]);
        return d[a.Length, b.Length];
    }
}
