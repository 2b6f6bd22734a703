/*
 * Checks that sound decoded and streamed piece by piece reaches the device as exactly the bytes of
 * a whole decode, also when looped, paused, stopped or played beside another clip. Tests run a
 * headless host over a temporary content folder and put a fake device behind the audio module. Its
 * voices log the bytes submitted to them and use up a buffer when PlayOne is called. A test
 * therefore drives both sides in turn, PlayOne and then host.Step, in which the module feeds more,
 * and at the end compares the log with the expected samples.
 */
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

namespace Tollyhums.Engine.Tests.Audio;

/// <summary>Long clips decode a slice per frame and stream to the device from what is decoded.</summary>
public sealed class StreamingTests
{
    private static byte[] LongOgg => AudioTestFiles.LongOgg;

    /// <summary>
    /// The caller owns both and disposes the host before the folder, so the content files outlive
    /// whatever reads them. At 0.05 s a frame, the 3 s clip lasts 60 frames.
    /// </summary>
    private static (HeadlessHost host, TempFolder root) HostWithLongClip()
    {
        var root = new TempFolder("content");
        AudioTestFiles.Write(root, "Music/long.ogg", LongOgg);
        return (TestSupport.Host(root, frameTime: 0.05f), root);
    }

    /// <summary>A channel holding the long clip, on a recording device.</summary>
    private static (StreamingDevice device, AudioSource channel) StreamingChannel(HeadlessHost host)
    {
        AudioModule m = host.Runtime.GetModule<AudioModule>();
        var device = new StreamingDevice();
        // The factory is in place before the output is switched to Device, so the module's device
        // is this instance and the test can look into its voices.
        m.DeviceFactory = () => device;
        m.Output = AudioOutput.Device;
        AudioSource ch = new SceneObject("music").AddComponent<AudioSource>();
        ch.Clip = Resources.Load<AudioClip>("Music/long")!;
        return (device, ch);
    }

    [Fact]
    public void A_long_clip_loads_at_once_and_decodes_over_frames_to_the_same_samples_as_a_whole_decode()
    {
        var (host, root) = HostWithLongClip();
        using (root)
        using (host)
        {
            AudioModule m = host.Runtime.GetModule<AudioModule>();
            AudioClip clip = Resources.Load<AudioClip>("Music/long")!;
            // The length is known before a single frame is decoded, so it cannot come from
            // counting decoded samples.
            Assert.Equal(3f, clip.Length, 2);
            Assert.True(clip.IsLoaded);
            Assert.False(clip.IsDecoded);
            Assert.Equal(0, clip.DecodedFrames);
            Assert.Equal(LongOgg.Length, clip.ResidentBytes); // only the compressed file so far
            Assert.Contains(clip, m.ResidentClips());

            int frames = 0;
            // Nothing plays the clip here, so stepping the host alone must finish the decode. The
            // cap of 1000 turns a stalled decode into a failed assert instead of an endless loop.
            while (!clip.IsDecoded && frames < 1000) { host.Step(); frames++; }
            Assert.True(clip.IsDecoded);
            Assert.Equal(0, m.DecodingCount);
            // Two bytes a frame: the fixture is 16-bit mono.
            Assert.Equal(clip.Frames * 2L, clip.ResidentBytes); // the compressed file is dropped once decoded

            PcmData whole = AudioDecoder.DecodeOgg(LongOgg, out string? error)!.Value;
            Assert.Null(error);
            Assert.Equal(whole.Frames, clip.Frames);
            Assert.True(whole.Samples.AsSpan().SequenceEqual(clip.Samples));

            clip.UnloadAudioData();
            // Unloading takes the clip off the resident list at once, even though the module may
            // still hold its samples; those count as kept sounds, not as the clip's own bytes.
            Assert.DoesNotContain(clip, m.ResidentClips());
            Assert.Equal(0, clip.ResidentBytes);
            Assert.True(clip.LoadAudioData()); // the module kept the decoded samples: nothing to decode
            Assert.True(clip.IsDecoded);
            Assert.True(whole.Samples.AsSpan().SequenceEqual(clip.Samples));
            Assert.Contains(clip, m.ResidentClips());

            clip.UnloadAudioData();
            m.KeptSoundBudget = 0; // nothing kept: decodes again in the background
            Assert.Equal(0, m.KeptSoundBytes);
            // True here means that loading succeeded, not that samples are ready: with nothing
            // kept, the clip is loaded and undecoded again, as after its first load.
            Assert.True(clip.LoadAudioData());
            Assert.False(clip.IsDecoded);
            Assert.Contains(clip, m.ResidentClips());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_still_decoding_streams_to_the_device_seamlessly_and_the_channel_clock_ends_it(bool loop)
    {
        var (host, root) = HostWithLongClip();
        using (root)
        using (host)
        {
            var (device, ch) = StreamingChannel(host);
            ch.Loop = loop;
            ch.Play();
            // The voice exists as soon as Play returns, before any frame has run.
            StreamingDevice.Voice v = Assert.Single(device.Voices);
            Assert.False(v.Playing); // it starts with the next frame's audio step
            host.Step();
            Assert.True(v.Playing);
            Assert.True(v.Pending > 0, "the start is queued, decoded just ahead");

            // The device plays a buffer every frame (faster than real time): the feed keeps up and decodes what it needs.
            for (int i = 0; i < 70; i++)
            {
                // Playing a buffer before the step leaves room in the queue, which the step's feed
                // then fills.
                v.PlayOne();
                host.Step();
            }

            byte[] pcm = AudioDecoder.DecodeOgg(LongOgg, out _)!.Value.Samples;
            byte[] queued = v.Queued.ToArray();
            if (loop)
            {
                Assert.True(ch.IsPlaying);
                // The 71 steps cover about 3.55 s, so a looping 3 s clip must have queued part of
                // a second pass.
                Assert.True(queued.Length > pcm.Length, "the loop went round");
                Assert.True(queued.AsSpan(0, pcm.Length).SequenceEqual(pcm));
                // Compares at most one further pass. If 1.2 clips were queued, the last 0.2 is
                // checked against the clip's first 0.2.
                int again = System.Math.Min(pcm.Length, queued.Length - pcm.Length);
                Assert.True(queued.AsSpan(pcm.Length, again).SequenceEqual(pcm.AsSpan(0, again)), "the loop's seam is the clip's start");
            }
            else
            {
                Assert.Equal(pcm, queued); // every sample once, in order
                Assert.False(ch.IsPlaying); // 70 frames of 0.05 s: past its 3 s
                // The fake voice does not stop by itself when its queue runs out, so this shows
                // that the channel stopped it.
                Assert.False(v.Playing);
            }
            Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);
        }
    }

    [Fact]
    public void Pausing_a_streamed_clip_holds_its_feed_and_releasing_the_clip_stops_it()
    {
        var (host, root) = HostWithLongClip();
        using (root)
        using (host)
        {
            var (device, ch) = StreamingChannel(host);
            ch.Play();
            ch.Pause(); // within the same frame: nothing is heard
            host.Step();
            StreamingDevice.Voice v = device.Voices[0];
            Assert.False(v.Playing);
            // The log is empty, so the pause came before the first feed and not merely before the
            // first sound.
            Assert.Empty(v.Queued);
            ch.UnPause();
            host.Step();
            Assert.True(v.Playing);
            ch.Pause();
            // No step in between: pausing the channel reaches the voice directly.
            Assert.True(v.Paused);
            int queued = v.Queued.Count;
            // PlayOne does nothing on a paused voice, and the byte log must not grow in five
            // frames.
            for (int i = 0; i < 5; i++) { v.PlayOne(); host.Step(); }
            Assert.Equal(queued, v.Queued.Count);
            ch.UnPause();
            v.PlayOne();
            host.Step();
            Assert.True(v.Queued.Count > queued);
            // Unloading a clip in use ends its channel and disposes the voice within the call,
            // again without a step.
            ch.Clip!.UnloadAudioData();
            Assert.False(ch.IsPlaying);
            Assert.True(v.Disposed);
        }
    }

    /// <summary>Every decode shares the module's one float buffer: two clips decoded a slice at a time, turn about,
    /// must each still queue exactly their own file's samples.</summary>
    [Fact]
    public void Two_clips_streaming_at_once_each_queue_their_own_samples()
    {
        var (host, root) = HostWithLongClip();
        using (root)
        using (host)
        {
            AudioTestFiles.Write(root, "Sounds/tone.ogg", AudioTestFiles.ToneOgg);
            var (device, music) = StreamingChannel(host);
            AudioSource tone = new SceneObject("tone").AddComponent<AudioSource>();
            tone.Clip = Resources.Load<AudioClip>("Sounds/tone")!;
            // A precondition: were the clip already decoded, the module could ask for a plain
            // voice, and this device throws on that.
            Assert.False(tone.Clip.IsDecoded);
            music.Play();
            tone.Play();
            host.Step();
            Assert.Equal(2, device.Voices.Count);
            for (int i = 0; i < 70; i++)
            {
                // Both voices use up a buffer before the shared step, so both clips need feeding,
                // and so decoding, in the same frames.
                foreach (StreamingDevice.Voice v in device.Voices) v.PlayOne();
                host.Step();
            }
            // Voices are listed in the order they were created, and the music was played first.
            // The log survives the end of play, so the shorter tone can be compared here too.
            Assert.Equal(AudioDecoder.DecodeOgg(LongOgg, out _)!.Value.Samples, device.Voices[0].Queued.ToArray());
            Assert.Equal(AudioDecoder.DecodeOgg(AudioTestFiles.ToneOgg, out _)!.Value.Samples, device.Voices[1].Queued.ToArray());
        }
    }

    /// <summary>Stopped part-way and played again, a streamed clip starts over from its first sample, whether its
    /// samples were decoded for it or came from the module's kept sounds.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_stopped_mid_way_and_played_again_starts_from_its_first_sample(bool kept)
    {
        var (host, root) = HostWithLongClip();
        using (root)
        using (host)
        {
            // Longer than the 8 s above which even a decoded clip streams.
            AudioTestFiles.Write(root, "Music/nine.wav", AudioTestFiles.Wav(9f, 8000, 1, 16));
            var (device, ch) = StreamingChannel(host);
            ch.Clip = Resources.Load<AudioClip>("Music/nine")!;
            // A copy taken before the clip may be unloaded, so the expected bytes do not depend on
            // what the clip holds later.
            byte[] pcm = ch.Clip.Samples!.ToArray();
            if (kept)
            {
                ch.Clip.UnloadAudioData();
                Assert.True(ch.Clip.LoadAudioData());
                Assert.True(ch.Clip.IsDecoded);
                Assert.Equal(pcm, ch.Clip.Samples);
            }
            ch.Play();
            // 12 frames are 0.6 s of a 9 s clip, far from its end.
            for (int i = 0; i < 12; i++)
            {
                foreach (StreamingDevice.Voice v in device.Voices) v.PlayOne();
                host.Step();
            }
            Assert.True(ch.IsPlaying);
            ch.Stop();
            // Summed over the voices, so the count holds whether the second Play reuses the voice
            // or creates another.
            int before = device.Voices.Sum(v => v.Queued.Count);
            // At least something was heard, and at most half the clip was queued, which leaves the
            // second play room to get further than the first.
            Assert.InRange(before, 1, pcm.Length / 2);
            ch.Play();
            for (int i = 0; i < 60; i++)
            {
                foreach (StreamingDevice.Voice v in device.Voices) v.PlayOne();
                host.Step();
            }
            Assert.True(ch.IsPlaying);
            // Voices come in creation order, so skipping the first play's bytes leaves those
            // queued since the second Play.
            byte[] again = device.Voices.SelectMany(v => v.Queued).Skip(before).ToArray();
            // The 60 frames must carry the second play past the point the first one reached,
            // without going beyond one pass of the clip.
            Assert.InRange(again.Length, before + 1, pcm.Length);
            Assert.Equal(pcm.AsSpan(0, again.Length).ToArray(), again);
        }
    }

    /// <summary>A device whose streamed voices record what they are given and play a buffer when told to.</summary>
    private sealed class StreamingDevice : IAudioDevice
    {
        public readonly List<Voice> Voices = new();

        /// <summary>
        /// Throwing makes a test fail if a clip is handed over whole instead of streamed.
        /// </summary>
        public IAudioVoice? CreateVoice(AudioClip clip) => throw new InvalidOperationException("a clip that is not decoded must stream");

        public IAudioStreamVoice CreateStreamVoice(AudioClip clip)
        {
            var v = new Voice();
            Voices.Add(v);
            return v;
        }

        public void Update() { }
        public void Dispose() { }

        public sealed class Voice : IAudioStreamVoice
        {
            /// <summary>
            /// Holds all bytes ever submitted, in order; neither PlayOne nor Stop removes any, so
            /// tests can compare the whole stream afterwards.
            /// </summary>
            public readonly List<byte> Queued = new();
            public int Pending;
            public bool Playing, Paused, Disposed;

            public VoiceState State => Playing ? VoiceState.Playing : Paused ? VoiceState.Paused : VoiceState.Stopped;
            public int PendingBuffers => Pending;
            public bool IsLooped { set { } }
            public float Volume { set { } }

            public void Submit(byte[] samples, int offset, int count)
            {
                // Copies the slice out, since the submitted array belongs to the caller and may be
                // reused.
                Queued.AddRange(samples.AsSpan(offset, count).ToArray());
                Pending++;
            }

            public void PlayOne()
            {
                // Uses up one buffer, and only while playing, so a paused or stopped voice keeps
                // its count and Pending cannot fall below zero.
                if (Playing && Pending > 0) Pending--;
            }

            public void Play() { Playing = true; Paused = false; }
            public void Pause() { Playing = false; Paused = true; }
            public void Resume() { Playing = true; Paused = false; }
            /// <summary>
            /// Drops the pending buffers as a real queue would, but keeps the byte log.
            /// </summary>
            public void Stop() { Playing = false; Paused = false; Pending = 0; }
            public void Dispose() => Disposed = true;
        }
    }
}
