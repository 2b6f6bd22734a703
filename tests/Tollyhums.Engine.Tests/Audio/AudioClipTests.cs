/*
 * Checks how sound files in a content folder become clips: WAV and OGG decoding, damaged or
 * missing files, releasing and reloading, and opening files ahead of their load. The tests write
 * fixture bytes into a temporary folder, start a headless host on it and load by path without
 * extension. The host must exist before the load, and stepping it drives OGG decoding, so tests
 * wait for decoding to finish before they compare samples. Failures are judged by the null clip
 * and by the number of log lines.
 */
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

namespace Tollyhums.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// The length is compared to three decimals because a file holds whole frames. For 0.3 s at
    /// 11025 Hz, 3307.5 frames become 3308, which is 0.30005 s and still rounds to 0.300.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 22050, 1, 16, 1, false)]
    [InlineData(1.25f, 44100, 2, 16, 1, false)]
    [InlineData(0.3f, 11025, 1, 8, 1, false)]
    [InlineData(0.4f, 48000, 2, 24, 1, false)]
    [InlineData(0.2f, 32000, 1, 32, 3, false)]
    [InlineData(0.6f, 22050, 2, 16, 1, true)] // the 'extensible' layout sox writes by default
    public void Wav_clips_load_with_their_length_and_format(float seconds, int rate, int channels, int bits, int format, bool extensible)
    {
        using var root = new TempFolder("content");
        AudioTestFiles.Write(root, "Sounds/beep.wav", AudioTestFiles.Wav(seconds, rate, channels, bits, format, extensible));
        using HeadlessHost host = TestSupport.Host(root);
        AudioClip? clip = Resources.Load<AudioClip>("Sounds/beep");
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.True(clip.IsLoaded);
        // A repeated load must hand back the same instance, not a second decoded copy.
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/beep"));
    }

    [Fact]
    public void Ogg_clip_decodes_to_its_encoded_length_and_can_be_released_and_reloaded()
    {
        using var root = new TempFolder("content");
        AudioTestFiles.Write(root, "Music/tone.ogg", AudioTestFiles.ToneOgg);
        using HeadlessHost host = TestSupport.Host(root);
        AudioClip clip = Resources.Load<AudioClip>("Music/tone")!;
        // 0.75 s at 22050 Hz is 16537.5 frames, held as 16538. That is 0.75002 s, within the three
        // decimals checked next.
        Assert.Equal(16538, clip.Frames);
        Assert.Equal(0.75f, clip.Length, 3);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // Releasing drops only the sample data. The clip object stays usable, so it can be loaded
        // again below.
        clip.UnloadAudioData();
        Assert.False(clip.IsLoaded);
        Assert.Null(clip.Samples);
        Assert.Equal(0.75f, clip.Length, 3); // the length is still known
        // A true result means the load was accepted, not that the samples are complete; the host
        // has to run frames before the buffer can be measured.
        Assert.True(clip.LoadAudioData());
        Assert.True(host.RunUntil(() => clip.IsDecoded, 1f)); // decoded over the next frames
        // Samples are counted in bytes: 16538 mono frames of 16 bits make 33076.
        Assert.Equal(16538 * 2, clip.Samples!.Length);
    }

    /// <summary>
    /// Each row gives a file name and its bytes. The stem is x in each one, because the test loads
    /// Sounds/x whatever the extension.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        byte[] ogg = AudioTestFiles.ToneOgg;
        var garbageOgg = new byte[3000];
        // The fixed seed repeats the same noise on each run, so a failure can be reproduced.
        new Random(5).NextBytes(garbageOgg);
        "OggS"u8.CopyTo(garbageOgg);
        byte[] wav = AudioTestFiles.Wav(0.2f, 22050, 1, 16);
        // Well formed apart from its channel count, so the refusal must come from the count and
        // not from damage.
        byte[] sixChannels = AudioTestFiles.Wav(0.1f, 22050, 6, 16);
        byte[] hugeRate = AudioTestFiles.Wav(0.1f, 22050, 1, 16);
        // Byte 24 of a WAV header is the sample rate. Only that field changes, from 22050 to
        // 1,000,000.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(hugeRate.AsSpan(24), 1_000_000);
        return new TheoryData<string, byte[]>
        {
            { "x.ogg", ogg[..60] },                 // cut inside the first header
            { "x.ogg", garbageOgg },                // a page signature, then noise
            { "x.ogg", System.Text.Encoding.ASCII.GetBytes("not a sound at all") },
            { "x.wav", wav[..30] },                 // cut inside the format chunk
            { "x.wav", sixChannels },
            { "x.wav", hugeRate },
            { "x.ogg", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_sound_files_are_logged_once_and_give_no_clip(string file, byte[] bytes)
    {
        using var root = new TempFolder("content");
        AudioTestFiles.Write(root, "Sounds/" + file, bytes);
        using HeadlessHost host = TestSupport.Host(root);
        Assert.Null(Resources.Load<AudioClip>("Sounds/x"));
        // The second attempt must also give null but add no second log line, so a sound requested
        // repeatedly cannot flood the log.
        Assert.Null(Resources.Load<AudioClip>("Sounds/x"));
        Assert.Equal(1, host.Log.Count("Sound unreadable: Sounds/x", LogLevel.Error));
        // A few frames give work left over from the failed load a chance to throw inside the
        // runtime, where the next check would count it.
        host.Step(3);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    /// <summary>
    /// Rows pair a file stem with its bytes. Null bytes mean that no file is written, which differs
    /// from the empty file in the row above it.
    /// </summary>
    public static TheoryData<string, byte[]?> OpenedAheadFiles()
    {
        byte[] ogg = AudioTestFiles.ToneOgg;
        return new TheoryData<string, byte[]?>
        {
            { "short", ogg },
            { "long", AudioTestFiles.LongOgg },
            { "cut", ogg[..(ogg.Length / 2)] },
            { "headerless", ogg[..60] },
            { "empty", Array.Empty<byte>() },
            { "missing", null },
        };
    }

    /// <summary>What a load gives, decoded to the end: compared between a plain load and one whose file was opened ahead.</summary>
    private static (bool loaded, int frames, int channels, int rate, byte[]? samples, int errors, int warnings) LoadWhole(string root, string path, bool openAhead)
    {
        using HeadlessHost host = TestSupport.Host(root);
        AudioClip? clip;
        // The path is listed twice on purpose, so a duplicate request is covered too. For a plain
        // load the resource is null, which a using statement accepts and ignores.
        using (openAhead ? AudioClip.OpenAhead(new[] { path, path }) : null)
        {
            clip = Resources.Load<AudioClip>(path);
            // The repeat load falls inside the scope, where the cache has to answer. For a bad
            // file both results are null, which also passes.
            Assert.Same(clip, Resources.Load<AudioClip>(path));
        }
        // Leaving the scope must leave nothing pending, whether the load took the stream, failed
        // or never had one.
        Assert.Equal(0, AudioClip.OpeningAheadCount);
        if (clip != null) Assert.True(host.RunUntil(() => clip.IsDecoded, 5f));
        // Without a clip the numbers become 0 and the samples null, so failed loads can be
        // compared like successful ones. Log lines are counted by path, which keeps other messages
        // out.
        return (clip != null, clip?.Frames ?? 0, clip?.Channels ?? 0, clip?.SampleRate ?? 0, clip?.Samples?.ToArray(),
            host.Log.Count(path, LogLevel.Error), host.Log.Count(path, LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(OpenedAheadFiles))]
    public void A_sound_opened_ahead_loads_exactly_as_one_opened_by_its_load(string name, byte[]? bytes)
    {
        using var root = new TempFolder("content");
        if (bytes != null) AudioTestFiles.Write(root, $"Sounds/{name}.ogg", bytes);
        // The plain load is the reference. Each run builds its own host, so its log counts start
        // afresh.
        var plain = LoadWhole(root, $"Sounds/{name}", openAhead: false);
        // Twice: a stream opened ahead serves one load only, and the next run opens the file afresh.
        var ahead = LoadWhole(root, $"Sounds/{name}", openAhead: true);
        var again = LoadWhole(root, $"Sounds/{name}", openAhead: true);
        foreach (var run in new[] { ahead, again })
        {
            Assert.Equal(plain.loaded, run.loaded);
            Assert.Equal((plain.frames, plain.channels, plain.rate), (run.frames, run.channels, run.rate));
            Assert.Equal(plain.samples, run.samples);
            Assert.Equal((plain.errors, plain.warnings), (run.errors, run.warnings));
        }
        // Equal buffers could both be silent, so the intact files must also contain a sample byte
        // other than zero.
        if (name is "short" or "long") Assert.True(ahead.loaded && ahead.samples!.Any(b => b != 0));
        // These three must fail with exactly one error. The cut file is left out because the test
        // only asks that it behave the same both ways.
        if (name is "headerless" or "empty" or "missing") Assert.Equal((false, 1), (ahead.loaded, ahead.errors));
    }

    [Fact]
    public void Files_opened_ahead_that_no_load_takes_are_forgotten()
    {
        using var root = new TempFolder("content");
        AudioTestFiles.Write(root, "Sounds/a.ogg", AudioTestFiles.ToneOgg);
        AudioTestFiles.Write(root, "Sounds/b.ogg", AudioTestFiles.ToneOgg);
        using HeadlessHost host = TestSupport.Host(root);
        // Loaded before the scope opens, so the file opened ahead for this path has no load to
        // take it.
        AudioClip cached = Resources.Load<AudioClip>("Sounds/a")!;
        using (AudioClip.OpenAhead(new[] { "Sounds/a", "Sounds/b" }))
        {
            // Both paths count, including the one already in the cache.
            Assert.Equal(2, AudioClip.OpeningAheadCount);
            // Already loaded: the cache answers and the file is never asked for.
            Assert.Same(cached, Resources.Load<AudioClip>("Sounds/a"));
        }
        Assert.Equal(0, AudioClip.OpeningAheadCount);
        // The forgotten file must still load normally after the scope. Both files hold the same
        // bytes, so the frame counts must agree.
        AudioClip b = Resources.Load<AudioClip>("Sounds/b")!;
        Assert.True(host.RunUntil(() => b.IsDecoded, 5f));
        Assert.Equal(cached.Frames, b.Frames);
    }

    /// <summary>
    /// Half a file may give a shorter clip or none, and the test accepts either. What it fixes is
    /// that a clip is no longer than the full 0.75 s, that no clip means one error, and that the
    /// channel ends up stopped.
    /// </summary>
    [Fact]
    public void Truncated_ogg_never_crashes_and_plays_what_it_has_or_nothing()
    {
        using var root = new TempFolder("content");
        byte[] ogg = AudioTestFiles.ToneOgg;
        AudioTestFiles.Write(root, "Sounds/half.ogg", ogg[..(ogg.Length / 2)]);
        using HeadlessHost host = TestSupport.Host(root);
        AudioClip? clip = Resources.Load<AudioClip>("Sounds/half");
        var ch = new SceneObject("sfx").AddComponent<AudioSource>();
        ch.Clip = clip;
        // The clip may be null here; playing must then do nothing rather than throw.
        ch.Play();
        host.Step(60);
        if (clip != null) Assert.InRange(clip.Length, 0.01f, 0.75f);
        else Assert.Equal(1, host.Log.Count("Sound unreadable", LogLevel.Error));
        Assert.False(ch.IsPlaying);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void Missing_sound_is_logged_once_and_a_channel_without_a_clip_plays_nothing()
    {
        using HeadlessHost host = TestSupport.Host();
        var ch = new SceneObject("music").AddComponent<AudioSource>();
        // Loading, assigning and playing three times imitates a game that asks again each frame;
        // the missing file must still be logged only once.
        for (int i = 0; i < 3; i++)
        {
            ch.Clip = Resources.Load<AudioClip>("Music/none");
            ch.Play();
            host.Step();
        }
        Assert.Equal(1, host.Log.Count("Sound not found: Music/none", LogLevel.Error));
        Assert.False(ch.IsPlaying);
    }

    [Fact]
    public void A_released_clip_whose_file_broke_stays_silent_with_one_error()
    {
        using var root = new TempFolder("content");
        AudioTestFiles.Write(root, "Sounds/vo.wav", AudioTestFiles.Wav(0.3f, 22050, 1, 16));
        using HeadlessHost host = TestSupport.Host(root);
        AudioClip clip = Resources.Load<AudioClip>("Sounds/vo")!;
        // The samples must be gone before the file is damaged. Otherwise playing would use the
        // data in memory and never reach the broken file.
        clip.UnloadAudioData();
        // Ten bytes are fewer than the 12 that open a RIFF WAVE file, so the reload cannot get
        // past the header.
        File.WriteAllBytes(Path.Combine(root, "Sounds/vo.wav"), new byte[10]);
        var ch = new SceneObject("vo").AddComponent<AudioSource>();
        ch.Clip = clip;
        ch.Play();
        // The second attempt checks that a failed reload is not reported again.
        ch.Play();
        Assert.False(ch.IsPlaying);
        Assert.Equal(1, host.Log.Count("Sound unreadable: Sounds/vo", LogLevel.Error));
    }
}
