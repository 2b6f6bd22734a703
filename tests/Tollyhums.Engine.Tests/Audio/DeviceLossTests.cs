using Microsoft.Xna.Framework.Audio;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

namespace Tollyhums.Engine.Tests.Audio;

/// <summary>A sound device that goes away in the middle of a game: one warning, then silent play on the clock.</summary>
public sealed class DeviceLossTests
{
    /// <summary>Where the device first fails: its frame update, a voice's state, a new voice, a streamed buffer.</summary>
    public enum FailPoint { Update, State, NewVoice, Submit }

    [Theory]
    [InlineData(FailPoint.Update)]
    [InlineData(FailPoint.State)]
    [InlineData(FailPoint.NewVoice)]
    [InlineData(FailPoint.Submit)]
    public void A_device_lost_mid_game_is_one_warning_and_every_channel_plays_on_silently(FailPoint point)
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.1f);
        AudioModule m = host.Runtime.GetModule<AudioModule>();
        var device = new VanishingDevice();
        m.DeviceFactory = () => device;
        m.Output = AudioOutput.Device;
        AudioSource music = Channel(AudioTestFiles.Clip(9f)), sfx = Channel(AudioTestFiles.Clip(0.5f)), late = Channel(AudioTestFiles.Clip(0.5f));
        music.Loop = true;
        music.Play(); // longer than 8 s: streamed
        sfx.Play();
        host.Step(2);
        Assert.False(m.IsSilent);
        Assert.Equal(2, device.Voices);

        device.FailOn = point;
        if (point == FailPoint.NewVoice) late.Play();
        host.Step(3);
        Assert.Equal(1, device.Failures);
        if (point == FailPoint.NewVoice) Assert.True(late.IsPlaying); // the sound whose voice failed plays on, silent
        int callsAtLoss = device.Calls;
        AudioSource fresh = Channel(AudioTestFiles.Clip(0.5f));
        fresh.Play();
        host.Step(3);

        Assert.True(m.IsSilent);
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Sound device lost", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        // Nothing asks the lost device again, nor opens another: no frame waits on a dead sound card.
        Assert.Equal(callsAtLoss, device.Calls);
        Assert.Equal(1, device.Opened);
        // The channels keep their time: the loop plays on, the short sounds end at their length.
        Assert.True(music.IsPlaying);
        Assert.True(fresh.IsPlaying);
        host.Step(6);
        Assert.True(music.IsPlaying);
        Assert.False(fresh.IsPlaying);
        Assert.False(late.IsPlaying);
        Assert.False(sfx.IsPlaying);
    }

    /// <summary>A playing channel asks its voice for its state every frame and a streamed one for its queue: through
    /// the guard these calls allocate nothing, or every frame of sound would.</summary>
    [Fact]
    public void Guarded_calls_made_every_frame_allocate_nothing()
    {
        var inner = new VanishingDevice();
        var guarded = new GuardedAudioDevice(inner, _ => { });
        AudioClip clip = AudioClip.Create("beep", new short[256], 1, 22050);
        IAudioStreamVoice voice = guarded.CreateStreamVoice(clip)!;
        var pcm = new byte[64];
        voice.Play();
        for (int warm = 0; warm < 2; warm++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                guarded.Update();
                _ = voice.State;
                _ = voice.PendingBuffers;
                voice.Volume = 0.5f;
                voice.IsLooped = false;
                voice.Submit(pcm, 0, pcm.Length);
            }
            if (warm == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(VoiceState.Playing, voice.State);
        Assert.True(inner.Calls > 6000);
    }

    private static AudioSource Channel(AudioClip clip)
    {
        AudioSource s = new SceneObject("channel").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>Plays nothing, counts every call, and from <see cref="FailOn"/> on throws as a vanished OpenAL device does.</summary>
    private sealed class VanishingDevice : IAudioDevice
    {
        public FailPoint? FailOn;
        public int Calls, Failures, Voices, Opened = 1;

        private void Call(FailPoint point)
        {
            Calls++;
            if (FailOn is not { } f) return;
            // Once the device is gone every call fails; the first failure is at the chosen point.
            if (Failures == 0 && f != point) return;
            Failures++;
            throw new NoAudioHardwareException("the audio device went away");
        }

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            Call(FailPoint.NewVoice);
            Voices++;
            return new Voice(this);
        }

        public IAudioStreamVoice CreateStreamVoice(AudioClip clip)
        {
            Call(FailPoint.NewVoice);
            Voices++;
            return new Voice(this);
        }

        public void Update() => Call(FailPoint.Update);
        public void Dispose() { }

        private sealed class Voice : IAudioStreamVoice
        {
            private readonly VanishingDevice _d;
            private VoiceState _state;
            public Voice(VanishingDevice d) { _d = d; }

            public VoiceState State { get { _d.Call(FailPoint.State); return _state; } }
            // Never drained: one top-up fills it and later frames submit nothing, so a failing Submit is the first one.
            public int PendingBuffers { get { _d.Calls++; return _d.FailOn == FailPoint.Submit && _d.Failures == 0 ? 0 : 8; } }
            public bool IsLooped { set => _d.Calls++; }
            public float Volume { set => _d.Calls++; }
            public void Submit(byte[] samples, int offset, int count) => _d.Call(FailPoint.Submit);
            public void Play() { _d.Calls++; _state = VoiceState.Playing; }
            public void Pause() { _d.Calls++; _state = VoiceState.Paused; }
            public void Resume() { _d.Calls++; _state = VoiceState.Playing; }
            public void Stop() { _d.Calls++; _state = VoiceState.Stopped; }
            public void Dispose() { }
        }
    }
}
