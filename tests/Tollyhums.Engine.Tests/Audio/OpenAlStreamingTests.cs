using Tollyhums.Engine.Audio;

namespace Tollyhums.Engine.Tests.Audio;

/// <summary>Streamed sound fed straight to MonoGame's OpenAL, on the real (silent, real-time) device: the buffers
/// really play and come back, pausing holds them, and feeding a voice allocates nothing once its buffers exist.</summary>
public sealed class OpenAlStreamingTests
{
    private const int Rate = 22050;

    // A twentieth of a second of 16-bit mono tone, fed from an offset into a longer array as the feeder does.
    private static readonly short[] Tone = AudioTestFiles.Tone(0.5f, Rate, 1);
    private static readonly byte[] Samples = System.Runtime.InteropServices.MemoryMarshal.AsBytes(Tone.AsSpan()).ToArray();
    private const int Chunk = Rate / 20 * 2;

    private static (MonoGameAudioDevice device, OpenAlStreamVoice voice) Open()
    {
        AudioTestFiles.UseSilentDevice();
        var device = new MonoGameAudioDevice();
        Assert.Null(OpenAl.Missing());
        IAudioStreamVoice? voice = device.CreateStreamVoice(AudioClip.Create("stream", Tone, 1, Rate));
        return (device, Assert.IsType<OpenAlStreamVoice>(voice));
    }

    private static void Feed(IAudioStreamVoice voice, int buffers)
    {
        for (int i = 0; i < buffers; i++) voice.Submit(Samples, (i % 8) * Chunk, Chunk);
    }

    private static bool DrainsWithin(MonoGameAudioDevice device, IAudioStreamVoice voice, int ms)
    {
        // Timestamps rather than a stopwatch object: the allocation check runs through this.
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + ms * System.Diagnostics.Stopwatch.Frequency / 1000;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < end)
        {
            device.Update();
            if (voice.PendingBuffers == 0) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    [WindowFact]
    public void Buffers_play_and_come_back_a_starved_voice_restarts_and_pausing_holds_the_queue()
    {
        var (device, voice) = Open();
        using (device)
        using (voice)
        {
            Feed(voice, 3);
            Assert.Equal(3, voice.PendingBuffers);
            voice.Volume = 0.5f;
            voice.Play();
            Assert.True(DrainsWithin(device, voice, 3000), $"{voice.PendingBuffers} buffers still queued");
            // Run dry, it still says it plays; what comes next is heard without another Play.
            Assert.Equal(VoiceState.Playing, voice.State);
            Feed(voice, 2);
            Assert.True(DrainsWithin(device, voice, 3000), "a starved voice did not start again when fed");

            Feed(voice, 2);
            voice.Pause();
            Assert.Equal(VoiceState.Paused, voice.State);
            Thread.Sleep(300);
            device.Update();
            Assert.Equal(2, voice.PendingBuffers);
            voice.Resume();
            Assert.True(DrainsWithin(device, voice, 3000), "the queue did not play on after resuming");

            Feed(voice, 3);
            voice.Stop();
            Assert.Equal(VoiceState.Stopped, voice.State);
            Assert.Equal(0, voice.PendingBuffers);
        }
        Assert.Equal(VoiceState.Stopped, voice.State);
        Assert.Equal(0, voice.PendingBuffers);
    }

    [WindowFact]
    public void Feeding_a_playing_voice_allocates_nothing_once_its_buffers_exist()
    {
        var (device, voice) = Open();
        using (device)
        using (voice)
        {
            Feed(voice, 3);
            voice.Play();
            Assert.True(DrainsWithin(device, voice, 3000));
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int round = 0; round < 4; round++)
            {
                Feed(voice, 3);
                Assert.True(DrainsWithin(device, voice, 3000));
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    /// <summary>MonoGame's pool holds every source the context has: a voice that kept its source would soon leave
    /// none for any sound.</summary>
    [WindowFact]
    public void A_voice_let_go_gives_its_source_back()
    {
        AudioTestFiles.UseSilentDevice();
        using var device = new MonoGameAudioDevice();
        var clip = AudioClip.Create("stream", Tone, 1, Rate);
        for (int i = 0; i < 300; i++)
        {
            IAudioStreamVoice voice = device.CreateStreamVoice(clip)!;
            Feed(voice, 2);
            voice.Play();
            voice.Dispose();
        }
        using IAudioVoice? effect = device.CreateVoice(clip);
        Assert.NotNull(effect);
        effect.Play();
        Assert.Equal(VoiceState.Playing, effect.State);
    }
}

/// <summary>Whole clips played straight through MonoGame's OpenAL: a line played again after its clip let go of it
/// sounds again, and the device's copy and voice made again allocate nothing.</summary>
public sealed class OpenAlVoiceTests
{
    private static bool PlaysThenEnds(IAudioVoice voice)
    {
        voice.Play();
        if (voice.State != VoiceState.Playing) return false;
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + 3 * System.Diagnostics.Stopwatch.Frequency;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < end)
        {
            if (voice.State == VoiceState.Stopped) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_line_let_go_and_played_again_sounds_again_and_allocates_nothing(int channels)
    {
        AudioTestFiles.UseSilentDevice();
        using var device = new MonoGameAudioDevice();
        Assert.Null(OpenAl.Missing());
        var clip = AudioClip.Create("line", AudioTestFiles.Tone(0.1f, 22050, channels), channels, 22050);
        long before = 0;
        for (int round = 0; round < 3; round++)
        {
            // The second round on is what a race does: the controller let the line go, and it is asked for again.
            if (round == 1) before = GC.GetAllocatedBytesForCurrentThread();
            IAudioVoice voice = device.CreateVoice(clip)!;
            if (voice is not OpenAlVoice) Assert.Fail(voice.GetType().Name);
            voice.Volume = 0.8f;
            // (Messages made only on failure: the check counts this loop's bytes.)
            if (!PlaysThenEnds(voice)) Assert.Fail($"round {round}: the line did not play to its end");
            // Played again on the same voice: it starts over.
            if (!PlaysThenEnds(voice)) Assert.Fail($"round {round}: the line did not play a second time");
            voice.Dispose();
            clip.DeviceSound!.Dispose();
            clip.DeviceSound = null;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [WindowFact]
    public void Pausing_holds_a_line_and_stopping_gives_its_source_back()
    {
        AudioTestFiles.UseSilentDevice();
        using var device = new MonoGameAudioDevice();
        var clip = AudioClip.Create("line", AudioTestFiles.Tone(0.3f, 22050, 1), 1, 22050);
        IAudioVoice held = device.CreateVoice(clip)!;
        held.Play();
        held.Pause();
        Thread.Sleep(500);
        Assert.Equal(VoiceState.Paused, held.State);
        held.Resume();
        Assert.Equal(VoiceState.Playing, held.State);
        held.Stop();
        Assert.Equal(VoiceState.Stopped, held.State);
        // Started and stopped more times than the context has sources: each stop gave its source back.
        for (int i = 0; i < 300; i++)
        {
            held.Play();
            held.Stop();
        }
        held.Play();
        Assert.Equal(VoiceState.Playing, held.State);
        held.Dispose();
    }
}
