using System.Globalization;

namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>
/// Records the spoken lines: Festival's HTS voice (the most natural of the synthesisers available here, see
/// docs/sound.md) says the words, sox shapes the speaker, and the result is trimmed, levelled and stored as OGG.
/// </summary>
public static class Voices
{
    public const int Rate = 22050;
    /// <summary>Speech level (RMS of the spoken parts) and the peak ceiling; at quality 2 the encoder overshoots by up to a dB, so
    /// decoded peaks stay 1.5 to 2 dB under full scale.</summary>
    public const double LevelDb = -20, CeilingDb = -3;

    public static void Build(string contentRoot, string scratch, IReadOnlyList<VoiceLine> lines)
    {
        Parallel.ForEach(lines, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, line =>
        {
            var pcm = Render(line.Speaker, VoiceScript.Spoken(line.Text), scratch);
            SoundFile.WriteOgg(Path.Combine(contentRoot, line.Path + ".ogg"), pcm, 2, scratch);
        });
    }

    /// <summary>Says <paramref name="text"/> in <paramref name="voice"/>: mono at <see cref="Rate"/>, levelled and faded.</summary>
    public static Pcm Render(VoiceProfile voice, string text, string scratch)
    {
        string id = Guid.NewGuid().ToString("N");
        string raw = Path.Combine(scratch, id + "_raw.wav"), shaped = Path.Combine(scratch, id + "_shaped.wav");
        try
        {
            Speak(text, voice.Tempo / voice.Speed, raw);
            SoundFile.Run("sox", ShapeArgs(voice, raw, shaped));
            var take = SoundFile.ReadWav(shaped);
            Dsp.Loudness(take, LevelDb, CeilingDb);
            // Trimmed once levelled, at a threshold low enough to keep soft onsets and trailing fricatives.
            var pcm = Dsp.Trim(take, -50, 0.05);
            Dsp.Fade(pcm, 0.01, 0.05);
            return pcm;
        }
        finally
        {
            File.Delete(raw);
            File.Delete(shaped);
        }
    }

    /// <summary>The base voice at a speaking rate (1 = its own); the text goes in on standard input, never on a command line.</summary>
    public static void Speak(string text, double rate, string wav)
    {
        string r = rate.ToString("0.000", CultureInfo.InvariantCulture);
        SoundFile.Run("text2wave", new[]
        {
            "-eval", "(voice_cmu_us_slt_arctic_hts)",
            "-eval", $"(set! hts_engine_params (append hts_engine_params (list '(\"-r\" {r}))))",
            "-o", wav,
        }, text);
    }

    /// <summary>
    /// The sox chain that turns the base voice into a speaker: rumble cut, tape speed (pitch and formants together),
    /// a pitch shift on top, a timbre tilt, a light room, then the shipped rate. -R keeps sox's dither repeatable.
    /// </summary>
    public static string[] ShapeArgs(VoiceProfile v, string input, string output)
    {
        static string F(double x) => x.ToString("0.###", CultureInfo.InvariantCulture);
        var args = new List<string> { "-R", input, "-b", "16", "-e", "signed-integer", "-t", "wavpcm", output, "highpass", "90", "speed", F(v.Speed) };
        if (v.PitchCents != 0) args.AddRange(new[] { "pitch", v.PitchCents.ToString(CultureInfo.InvariantCulture) });
        if (v.Treble != 0) args.AddRange(new[] { "treble", F(v.Treble), "3000" });
        if (v.Reverb > 0) args.AddRange(new[] { "reverb", F(v.Reverb), "50", "40", "60", "0", "-8" });
        args.AddRange(new[] { "rate", Rate.ToString(CultureInfo.InvariantCulture), "channels", "1" });
        return args.ToArray();
    }
}
