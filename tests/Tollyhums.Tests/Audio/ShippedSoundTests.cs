/*
 * Decodes the shipped Ogg files and measures their samples, so a sound that is too loud, too quiet
 * or badly cut for looping fails the test run. Decode turns a file into interleaved samples, and
 * Db turns a linear level into decibels, with 1.0 as 0 dB. The two level tests gather faults and
 * assert once at the end, so one run names each offending file, while the loop test works through
 * a fixed list of sounds.
 */
namespace Tollyhums.Tests.Audio;

/// <summary>The shipped sounds as a listener would meet them: never clipped, never silent, voices at speech level,
/// and music long enough not to grate, looping without a step.</summary>
public sealed class ShippedSoundTests
{
    private static string AudioRoot => Path.Combine(TestSupport.ContentRoot, "Audio");

    /// <summary>
    /// Samples come back interleaved: frame i of channel c sits at i * channels + c. A read may
    /// fill only part of buf, hence the slice to n.
    /// </summary>
    private static float[] Decode(string file, out int channels, out int rate)
    {
        using var r = new NVorbis.VorbisReader(file);
        channels = r.Channels;
        rate = r.SampleRate;
        var all = new List<float>();
        var buf = new float[4096];
        int n;
        while ((n = r.ReadSamples(buf, 0, buf.Length)) > 0) all.AddRange(buf.AsSpan(0, n).ToArray());
        return all.ToArray();
    }

    /// <summary>
    /// The floor of 1e-9 turns digital silence into -180 dB instead of minus infinity.
    /// </summary>
    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-9));

    [Fact]
    public void EverySoundHasHeadroomAndIsAudible()
    {
        var faults = new List<string>();
        var files = Directory.GetFiles(AudioRoot, "*.ogg", SearchOption.AllDirectories);
        Assert.True(files.Length > 450, $"only {files.Length} sounds shipped");
        foreach (string f in files)
        {
            float[] s = Decode(f, out _, out _);
            double peak = s.Max(Math.Abs), rms = Math.Sqrt(s.Average(v => (double)v * v));
            string name = Path.GetRelativePath(AudioRoot, f);
            // A peak of -1 dB is about 0.89 of full scale, and the RMS limit of -40 dB below is
            // 0.01.
            if (Db(peak) > -1.0) faults.Add($"{name}: peak {Db(peak):0.0} dB");
            if (Db(rms) < -40) faults.Add($"{name}: nearly silent ({Db(rms):0.0} dB)");
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void VoicesAreMonoAtTwentyTwoKilohertzNearSpeechLevel()
    {
        var faults = new List<string>();
        foreach (string f in Directory.GetFiles(Path.Combine(AudioRoot, "Voices"), "*.ogg", SearchOption.AllDirectories))
        {
            float[] s = Decode(f, out int ch, out int rate);
            double rms = Db(Math.Sqrt(s.Average(v => (double)v * v)));
            if (ch != 1 || rate != 22050) faults.Add($"{f}: {ch} channels at {rate} Hz");
            // Measured over the whole clip (pauses included), so a little under the level of the spoken parts.
            if (rms is < -27 or > -18) faults.Add($"{f}: {rms:0.0} dB RMS");
        }

        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("Music/mainScreenMusic.ogg")]
    [InlineData("Music/raceSceneMusic.ogg")]
    [InlineData("Effects/soapScrub.ogg")]
    [InlineData("Effects/rinse.ogg")]
    [InlineData("Effects/dryer.ogg")]
    public void LoopsRunOnAcrossTheirEndWithoutAStep(string file)
    {
        float[] s = Decode(Path.Combine(AudioRoot, file), out int ch, out int rate);
        int frames = s.Length / ch;
        if (file.StartsWith("Music/")) Assert.True(frames / (double)rate >= 30, $"{file} repeats after {frames / (double)rate:0.0} s");
        // The jump from the last frame back to the first is held against the channel's mean step
        // between neighbouring frames. With 2 channels and 100 frames, channel 1 compares s[1]
        // with s[199]; a mean step of 0.01 allows a jump just under 0.06.
        for (int c = 0; c < ch; c++)
        {
            double typical = 0;
            for (int i = 1; i < frames; i++) typical += Math.Abs(s[i * ch + c] - s[(i - 1) * ch + c]);
            typical /= frames - 1;
            double seam = Math.Abs(s[c] - s[(frames - 1) * ch + c]);
            Assert.True(seam < 6 * typical, $"{file} channel {c}: step of {seam:0.0000} at the loop point (typical {typical:0.0000})");
        }
    }
}
