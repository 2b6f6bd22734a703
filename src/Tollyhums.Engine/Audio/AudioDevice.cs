using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Audio;

internal enum VoiceState { Stopped, Playing, Paused }

/// <summary>One playing sound on the device.</summary>
internal interface IAudioVoice : IDisposable
{
    VoiceState State { get; }
    bool IsLooped { set; }
    float Volume { set; }
    void Play();
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>A voice fed with buffers of samples as they are decoded; it never ends by itself (its channel's clock ends it).</summary>
internal interface IAudioStreamVoice : IAudioVoice
{
    /// <summary>Buffers submitted and not yet played.</summary>
    int PendingBuffers { get; }
    /// <summary>Queues <paramref name="count"/> bytes of 16-bit PCM from <paramref name="offset"/> (copied).</summary>
    void Submit(byte[] samples, int offset, int count);
}

/// <summary>Where sounds are really played; the only audio code that touches MonoGame (and, for streaming, its OpenAL).</summary>
internal interface IAudioDevice : IDisposable
{
    /// <summary>A voice for the whole of a decoded <paramref name="clip"/>, or null when the device cannot play it (the reason is logged once per clip).</summary>
    IAudioVoice? CreateVoice(AudioClip clip);
    /// <summary>A voice to stream <paramref name="clip"/>'s samples into, or null when the device cannot play it.</summary>
    IAudioStreamVoice? CreateStreamVoice(AudioClip clip);
    /// <summary>Once a frame: lets the device see which streamed buffers have been played.</summary>
    void Update();
}

/// <summary>MonoGame's OpenAL sound effects. Creating one throws <see cref="NoAudioHardwareException"/> without a sound device.</summary>
internal sealed class MonoGameAudioDevice : IAudioDevice
{
    private readonly HashSet<AudioClip> _reported = new(ReferenceEqualityComparer.Instance);
    private readonly List<OpenAlStreamVoice> _streams = new(4);
    private readonly Stack<OpenAlSound> _sounds = new();
    private readonly Stack<OpenAlVoice> _voices = new();

    /// <summary>Whether <paramref name="e"/> says there is no sound device to play on (none opened, or the native sound
    /// library is missing).</summary>
    public static bool IsNoDevice(Exception e) => e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException;

    /// <summary>Opens the device by creating a tiny sound; throws when there is none.</summary>
    public MonoGameAudioDevice()
    {
        using var probe = new SoundEffect(new byte[64], 8000, AudioChannels.Mono);
    }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        try
        {
            if (OpenAl.Available)
            {
                if (clip.DeviceSound is not OpenAlSound sound)
                {
                    byte[]? pcm = clip.Samples;
                    int frameBytes = clip.Channels * 2;
                    if (pcm == null || pcm.Length < frameBytes) return null;
                    CheckRate(clip);
                    if (pcm.Length % frameBytes != 0) throw new ArgumentException("Ensure that the count meets the block alignment requirements for the number of channels.");
                    sound = OpenAlSound.Make(_sounds, pcm, pcm.Length, clip.Channels, clip.SampleRate);
                    clip.DeviceSound = sound;
                }
                return OpenAlVoice.Take(_voices, sound);
            }
            if (clip.DeviceSound is not SoundHandle h)
            {
                byte[]? samples = clip.Samples;
                if (samples == null || samples.Length < clip.Channels * 2) return null;
                h = new SoundHandle(new SoundEffect(samples, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));
                clip.DeviceSound = h;
            }
            return new Voice(h.Effect.CreateInstance());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InstancePlayLimitException or ObjectDisposedException)
        {
            if (_reported.Add(clip)) Log.Error($"Sound '{clip.Name}' cannot be played on the audio device: {e.Message}");
            return null;
        }
    }

    public IAudioStreamVoice? CreateStreamVoice(AudioClip clip)
    {
        try
        {
            CheckRate(clip);
            if (OpenAl.Available) return new OpenAlStreamVoice(clip.SampleRate, clip.Channels, _streams);
            return new StreamVoice(new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono), this);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InstancePlayLimitException)
        {
            if (_reported.Add(clip)) Log.Error($"Sound '{clip.Name}' cannot be streamed to the audio device: {e.Message}");
            return null;
        }
    }

    // The rates MonoGame's voices take, so a file it refused is still refused the same way when OpenAL is called directly.
    private static void CheckRate(AudioClip clip)
    {
        if (clip.SampleRate is < 8000 or > 48000)
            throw new ArgumentOutOfRangeException(nameof(clip), $"sample rate {clip.SampleRate} Hz is outside 8000 to 48000");
    }

    // MonoGame moves played buffers off a streamed voice's queue only in its dispatcher's update; the window's game loop
    // runs it too, and running it twice in a frame is harmless. Voices streamed straight to OpenAL are reclaimed here,
    // at the same point.
    public void Update()
    {
        FrameworkDispatcher.Update();
        for (int i = 0; i < _streams.Count; i++) _streams[i].Reclaim();
    }

    public void Dispose() { }

    // Looping is the feeder's business (it wraps to the start of the samples), and a starved streamed voice still says
    // it plays: the channel's clock decides when it has ended.
    // Without OpenAL reached directly, MonoGame's own streamed voice: it copies a buffer submitted from an offset into a new array, and a streamed sound is fed as slices of its
    // one decoded array: about 20 KB of garbage every buffer, for as long as music plays. A slice goes through this
    // array from its start instead, which OpenAL copies at once, so one serves every streamed voice (all fed on the
    // main thread). A buffer of 48 kHz stereo (an eighth of a second) fits from the first.
    private byte[] _slice = new byte[32_768];

    private byte[] Slice(byte[] samples, int offset, int count)
    {
        if (_slice.Length < count) _slice = new byte[count];
        Buffer.BlockCopy(samples, offset, _slice, 0, count);
        return _slice;
    }

    private sealed class StreamVoice : Voice, IAudioStreamVoice
    {
        private readonly DynamicSoundEffectInstance _d;
        private readonly MonoGameAudioDevice _device;
        public StreamVoice(DynamicSoundEffectInstance d, MonoGameAudioDevice device) : base(d) { _d = d; _device = device; }

        public int PendingBuffers => _d.IsDisposed ? 0 : _d.PendingBufferCount;
        public override bool IsLooped { set { } }

        public void Submit(byte[] samples, int offset, int count)
        {
            if (_d.IsDisposed) return;
            if (offset != 0) _d.SubmitBuffer(_device.Slice(samples, offset, count), 0, count);
            else _d.SubmitBuffer(samples, 0, count);
        }
    }

    private sealed class SoundHandle : IDisposable
    {
        public SoundHandle(SoundEffect effect) { Effect = effect; }
        public SoundEffect Effect { get; }
        public void Dispose() => Effect.Dispose();
    }

    private class Voice : IAudioVoice
    {
        private readonly SoundEffectInstance _i;
        public Voice(SoundEffectInstance i) { _i = i; }

        public VoiceState State => _i.IsDisposed ? VoiceState.Stopped : _i.State switch
        {
            SoundState.Playing => VoiceState.Playing,
            SoundState.Paused => VoiceState.Paused,
            _ => VoiceState.Stopped,
        };

        public virtual bool IsLooped { set { if (!_i.IsDisposed) _i.IsLooped = value; } }
        public float Volume { set { if (!_i.IsDisposed) _i.Volume = System.Math.Clamp(value, 0f, 1f); } }
        public void Play() { if (!_i.IsDisposed) _i.Play(); }
        public void Pause() { if (!_i.IsDisposed) _i.Pause(); }
        public void Resume() { if (!_i.IsDisposed) _i.Resume(); }
        public void Stop() { if (!_i.IsDisposed) _i.Stop(); }
        public void Dispose() => _i.Dispose();
    }
}

/// <summary>
/// Stands between the module and the real device: the first call of the device or of one of its voices that throws
/// (the sound card unplugged, the sound server gone) marks the device lost and tells <c>onLost</c> once. From then on
/// every call is a harmless no-op that answers with what was last known, so a channel in the middle of a call is never
/// thrown out of it; the module then lets every voice go at its next safe point and plays on silently.
/// </summary>
internal sealed class GuardedAudioDevice : IAudioDevice
{
    private readonly IAudioDevice _inner;
    private readonly Action<Exception> _onLost;

    public GuardedAudioDevice(IAudioDevice inner, Action<Exception> onLost)
    {
        _inner = inner;
        _onLost = onLost;
    }

    public bool Lost { get; private set; }

    // The calls take their target as an argument and are static lambdas, so guarding a call made every frame (a
    // voice's state, the device's update) allocates no delegate.
    internal bool Try<TState>(TState state, Action<TState> call)
    {
        if (Lost) return false;
        try
        {
            call(state);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
            return false;
        }
    }

    internal bool Try<TState, TResult>(TState state, Func<TState, TResult> call, out TResult result)
    {
        result = default!;
        if (Lost) return false;
        try
        {
            result = call(state);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
            return false;
        }
    }

    private void Fail(Exception e)
    {
        if (Lost) return;
        Lost = true;
        _onLost(e);
    }

    // The wrappers are reused once let go (a line played again, the music switched): their one holder, a channel,
    // drops its wrapper as it lets it go.
    private readonly Stack<Voice> _voices = new();
    private readonly Stack<StreamVoice> _streams = new();

    public IAudioVoice? CreateVoice(AudioClip clip) =>
        Try((_inner, clip), static s => s._inner.CreateVoice(s.clip), out IAudioVoice? v) && v != null ? Voice.Wrap(_voices, v, this) : null;

    public IAudioStreamVoice? CreateStreamVoice(AudioClip clip) =>
        Try((_inner, clip), static s => s._inner.CreateStreamVoice(s.clip), out IAudioStreamVoice? v) && v != null ? StreamVoice.Wrap(_streams, v, this) : null;

    public void Update() => Try(_inner, static d => d.Update());

    public void Dispose()
    {
        // A lost device may throw even while closing: it is being let go either way.
        try { _inner.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    private class Voice : IAudioVoice
    {
        private IAudioVoice? _v;
        protected readonly GuardedAudioDevice Device;
        private VoiceState _last = VoiceState.Stopped;

        protected Voice(GuardedAudioDevice device) { Device = device; }

        public static Voice Wrap(Stack<Voice> pool, IAudioVoice v, GuardedAudioDevice device)
        {
            Voice w = pool.Count > 0 ? pool.Pop() : new Voice(device);
            w.Reset(v);
            return w;
        }

        protected void Reset(IAudioVoice v)
        {
            _v = v;
            _last = VoiceState.Stopped;
        }

        public VoiceState State
        {
            get
            {
                if (_v != null && Device.Try(_v, static v => v.State, out VoiceState now)) _last = now;
                return _last;
            }
        }

        public bool IsLooped { set { if (_v != null) Device.Try((_v, value), static s => s._v.IsLooped = s.value); } }
        public float Volume { set { if (_v != null) Device.Try((_v, value), static s => s._v.Volume = s.value); } }
        public void Play() { if (_v != null && Device.Try(_v, static v => v.Play())) _last = VoiceState.Playing; }
        public void Pause() { if (_v != null && Device.Try(_v, static v => v.Pause())) _last = VoiceState.Paused; }
        public void Resume() { if (_v != null && Device.Try(_v, static v => v.Resume())) _last = VoiceState.Playing; }
        public void Stop() { if (_v != null && Device.Try(_v, static v => v.Stop())) _last = VoiceState.Stopped; }

        public void Dispose()
        {
            if (_v is not { } v) return;
            _v = null;
            _last = VoiceState.Stopped;
            try { v.Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
            Return();
        }

        protected virtual void Return() => Device._voices.Push(this);
    }

    private sealed class StreamVoice : Voice, IAudioStreamVoice
    {
        private IAudioStreamVoice? _s;
        private int _pending;

        private StreamVoice(GuardedAudioDevice device) : base(device) { }

        public static StreamVoice Wrap(Stack<StreamVoice> pool, IAudioStreamVoice s, GuardedAudioDevice device)
        {
            StreamVoice w = pool.Count > 0 ? pool.Pop() : new StreamVoice(device);
            w.Reset(s);
            w._s = s;
            w._pending = 0;
            return w;
        }

        // A lost device has nothing queued: the feeder stops topping it up.
        public int PendingBuffers
        {
            get
            {
                if (_s == null) return 0;
                _pending = Device.Try(_s, static s => s.PendingBuffers, out int pending) ? pending : int.MaxValue;
                return _pending;
            }
        }

        public void Submit(byte[] samples, int offset, int count)
        {
            if (_s != null) Device.Try((_s, samples, offset, count), static a => a._s.Submit(a.samples, a.offset, a.count));
        }

        protected override void Return()
        {
            _s = null;
            Device._streams.Push(this);
        }
    }
}
