using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

namespace Tollyhums.Engine.Tests.Audio;

/// <summary>Decoded files the audio module keeps after their clips let them go, and files decoded ahead of a play.</summary>
public sealed class KeptSoundsTests
{
    private static byte[] LongOgg => AudioTestFiles.LongOgg;

    private static byte[] Decoded(byte[] ogg) => AudioDecoder.DecodeOgg(ogg, out _)!.Value.Samples;

    /// <summary>Content with the two fixtures: "Sounds/a" (3 s) and "Sounds/b" (0.75 s).</summary>
    private static (HeadlessHost host, TempFolder root, AudioModule m) HostWithTwoSounds()
    {
        var root = new TempFolder("content");
        AudioTestFiles.Write(root, "Sounds/a.ogg", LongOgg);
        AudioTestFiles.Write(root, "Sounds/b.ogg", AudioTestFiles.ToneOgg);
        HeadlessHost host = TestSupport.Host(root);
        return (host, root, host.Runtime.GetModule<AudioModule>());
    }

    private static AudioClip LoadDecoded(HeadlessHost host, string path)
    {
        AudioClip clip = Resources.Load<AudioClip>(path)!;
        Assert.True(host.RunUntil(() => clip.IsDecoded, 10f));
        return clip;
    }

    [Theory]
    [InlineData("Sounds/a")]
    [InlineData("Sounds/b")]
    public void A_released_clip_plays_again_from_the_kept_samples_bit_for_bit_without_decoding(string path)
    {
        var (host, root, m) = HostWithTwoSounds();
        using (root)
        using (host)
        {
            byte[] expected = Decoded(path.EndsWith('a') ? LongOgg : AudioTestFiles.ToneOgg);
            AudioClip clip = LoadDecoded(host, path);
            Assert.Equal(expected, clip.Samples);
            Assert.Equal(expected.Length, m.KeptSoundBytes);
            for (int round = 0; round < 3; round++)
            {
                clip.UnloadAudioData();
                Assert.False(clip.IsLoaded);
                long before = GC.GetAllocatedBytesForCurrentThread();
                Assert.True(clip.LoadAudioData());
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(clip.IsDecoded);
                Assert.Equal(expected, clip.Samples);
                // Opening the file in the decoder alone allocates half a megabyte.
                Assert.True(allocated < 1024, $"reloading allocated {allocated} bytes");
            }
            Assert.Equal(expected.Length, m.KeptSoundBytes);
        }
    }

    [Fact]
    public void A_file_written_since_its_samples_were_kept_is_decoded_again()
    {
        var (host, root, m) = HostWithTwoSounds();
        using (root)
        using (host)
        {
            AudioClip clip = LoadDecoded(host, "Sounds/b");
            clip.UnloadAudioData();
            // Written again (the same sound, so the clip's format still matches): the kept copy is not trusted.
            File.WriteAllBytes(Path.Combine(root, "Sounds/b.ogg"), AudioTestFiles.ToneOgg);
            File.SetLastWriteTimeUtc(Path.Combine(root, "Sounds/b.ogg"), DateTime.UtcNow.AddMinutes(1));
            Assert.True(clip.LoadAudioData());
            Assert.False(clip.IsDecoded);
            Assert.True(host.RunUntil(() => clip.IsDecoded, 10f));
            Assert.Equal(Decoded(AudioTestFiles.ToneOgg), clip.Samples);

            // A file gone since: the kept copy is not played in its place.
            clip.UnloadAudioData();
            File.Delete(Path.Combine(root, "Sounds/b.ogg"));
            Assert.False(clip.LoadAudioData());
            Assert.Equal(1, host.Log.Count("Sound unreadable: Sounds/b", LogLevel.Error));
            Assert.Equal(0, m.KeptSoundBytes);
        }
    }

    [Fact]
    public void The_kept_samples_stay_within_the_budget_letting_the_longest_unused_go()
    {
        var (host, root, m) = HostWithTwoSounds();
        using (root)
        using (host)
        {
            AudioClip a = LoadDecoded(host, "Sounds/a"), b = LoadDecoded(host, "Sounds/b");
            long aBytes = a.Samples!.Length, bBytes = b.Samples!.Length;
            Assert.Equal(aBytes + bBytes, m.KeptSoundBytes);
            a.UnloadAudioData();
            b.UnloadAudioData();
            Assert.True(b.LoadAudioData()); // b is now the more recently used
            b.UnloadAudioData();
            m.KeptSoundBudget = bBytes;
            Assert.Equal(bBytes, m.KeptSoundBytes);
            Assert.True(a.LoadAudioData());
            Assert.False(a.IsDecoded); // let go: decoded again
            Assert.True(host.RunUntil(() => a.IsDecoded, 10f));
            Assert.Equal(Decoded(LongOgg), a.Samples);
            Assert.True(m.KeptSoundBytes <= bBytes, "a sound larger than the budget is not kept");
        }
    }

    /// <summary>A file asked for ahead gets its clip's format from its first and last pages, read without the
    /// decoder: the same format the decoder finds, and nothing for a file that is not a playable Vorbis stream.</summary>
    [Fact]
    public void The_format_read_ahead_is_the_decoders_and_bad_files_give_none()
    {
        foreach (byte[] ogg in new[] { LongOgg, AudioTestFiles.ToneOgg })
        {
            using OggStream s = OggStream.Open(ogg, out _)!;
            Assert.True(OggStream.TryReadFormat(ogg, out int channels, out int rate, out int frames));
            Assert.Equal((s.Channels, s.SampleRate, s.Frames), (channels, rate, frames));
        }
        byte[] noise = new byte[3000];
        new Random(5).NextBytes(noise);
        "OggS"u8.CopyTo(noise);
        foreach (byte[] bad in new[] { AudioTestFiles.ToneOgg[..40], noise, Array.Empty<byte>(), AudioTestFiles.Wav(0.2f, 22050, 1, 16) })
            Assert.False(OggStream.TryReadFormat(bad, out _, out _, out _));
    }

    [Fact]
    public void A_prefetched_file_is_decoded_without_a_clip_holding_it_and_then_plays_decoded()
    {
        var (host, root, m) = HostWithTwoSounds();
        using (root)
        using (host)
        {
            AudioClip.Prefetch("Sounds/a");
            AudioClip.Prefetch("Sounds/a"); // once is enough
            AudioClip.Prefetch("Sounds/none"); // nothing there: nothing happens, nothing is logged
            Assert.Equal(1, m.PrefetchingCount);
            Assert.Empty(m.ResidentClips());
            // Asked for ahead, a clip exists at once, holding nothing, with the file's format.
            AudioClip early = Resources.Load<AudioClip>("Sounds/a")!;
            Assert.False(early.IsLoaded);
            Assert.Equal(3f, early.Length, 2);
            Assert.True(host.RunUntil(() => m.PrefetchingCount == 0, 10f));
            Assert.Empty(m.ResidentClips());
            byte[] expected = Decoded(LongOgg);
            Assert.Equal(expected.Length, m.KeptSoundBytes);

            Assert.True(early.LoadAudioData());
            Assert.True(early.IsDecoded);
            Assert.Equal(expected, early.Samples);
            Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);
        }
    }

    [Fact]
    public void A_clip_played_while_its_file_is_decoded_ahead_carries_on_from_there()
    {
        var (host, root, m) = HostWithTwoSounds();
        using (root)
        using (host)
        {
            AudioClip.Prefetch("Sounds/a");
            host.Step(); // opened, and decoding began, in this frame's background work
            AudioClip clip = Resources.Load<AudioClip>("Sounds/a")!;
            Assert.False(clip.IsLoaded); // no samples of its own yet
            var ch = new SceneObject("music").AddComponent<AudioSource>();
            ch.Clip = clip;
            ch.Play();
            Assert.True(ch.IsPlaying);
            Assert.Equal(0, m.PrefetchingCount);
            Assert.InRange(clip.DecodedFrames, 0, clip.Frames - 1); // taken over part-decoded
            Assert.True(clip.IsLoaded);
            Assert.True(host.RunUntil(() => clip.IsDecoded, 10f));
            Assert.Equal(Decoded(LongOgg), clip.Samples);
            Assert.Equal(clip.Samples!.Length, m.KeptSoundBytes);
        }
    }
}
