using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Audio;

/// <summary>
/// An audio channel: plays one clip at a time. <see cref="Play"/> starts the clip from its beginning, cutting whatever
/// played; <see cref="Pause"/>/<see cref="UnPause"/> hold and resume it; <see cref="Stop"/> ends it. State and
/// <see cref="Time"/> follow real time whether sound is heard or not, so game rules that wait for a clip behave the same
/// on a machine without a sound device. Disabling the channel (or its object) stops it.
/// </summary>
public sealed class AudioSource : Component, IActiveListItem
{
    private enum PlayState { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private PlayState _state;
    private float _time;
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    // Streaming: the next frame of the clip to queue on the voice, and whether a clip that does not loop is all queued.
    private int _feedFrame;
    private bool _fedToEnd;
    // A streamed voice starts at the end of the frame, so a play that a scene's set-up cuts or pauses before then (the
    // race start pauses the music the controller started) is never heard, and asking for the sound decodes nothing.
    private bool _startPending;
    private int _listIndex = -1;
    int IActiveListItem.ListIndex { get => _listIndex; set => _listIndex = value; }

    /// <summary>Start playing whenever the channel becomes active and enabled.</summary>
    public bool PlayOnAwake;

    /// <summary>The clip played; changing it stops the channel.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            ReleaseVoice(stop: true);
            _clip = value;
        }
    }

    /// <summary>Start again at the end; may change while playing.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null) _voice.IsLooped = value;
            if (value && _fedToEnd) { _fedToEnd = false; _feedFrame = 0; }
        }
    }

    /// <summary>Clips longer than this stream to the device from their decoded samples (never copied whole into one
    /// device buffer); shorter ones do too until they are decoded.</summary>
    public const float StreamAbove = 8f;

    // Four buffers of an eighth of a second keep half a second queued, enough to ride out a slow frame such as a scene load.
    private const int StreamBuffers = 4;
    // The start queues only two buffers, so it costs little; the frames after it fill the queue.
    private const int StartBuffers = 2;
    private const float StreamBufferSeconds = 0.125f;

    /// <summary>0..1, times the module's master volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : _volume;
            ApplyVolume();
        }
    }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            SyncWithVoice();
            return _state == PlayState.Playing;
        }
    }

    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>Seconds into the clip (wraps when looping; 0 when stopped).</summary>
    public float Time => _state == PlayState.Stopped ? 0f : _time;

    /// <summary>Plays the clip from its start, cutting what plays. Nothing happens without a clip or when the clip
    /// cannot be loaded (already logged); a disabled channel does not play.</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!IsActiveAndEnabled) { Log.Warning($"Audio channel on '{SceneObject.Name}' is disabled; '{_clip.Name}' not played"); return; }
        AudioModule m = EngineRuntime.Current.GetModule<AudioModule>();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { PlayNow(m); }
        finally { m.AddWork(start); }
    }

    private void PlayNow(AudioModule m)
    {
        if (!_clip!.LoadAudioData()) { Stop(); return; }
        _voice?.Stop();
        bool stream = !_clip.IsDecoded || _clip.Length > StreamAbove;
        if (_voice == null || !ReferenceEquals(_voiceClip, _clip) || (_voice is IAudioStreamVoice) != stream)
        {
            ReleaseVoice(stop: true);
            _voice = stream ? m.CreateStreamVoice(_clip) : m.CreateVoice(_clip);
            _voiceClip = _voice != null ? _clip : null;
        }
        _state = PlayState.Playing;
        _time = 0f;
        _feedFrame = 0;
        _fedToEnd = false;
        _startPending = false;
        if (_voice != null)
        {
            _voice.IsLooped = _loop;
            _voice.Volume = _volume * m.MasterVolume;
            if (_voice is IAudioStreamVoice) _startPending = true;
            else _voice.Play();
        }
    }

    /// <summary>Tops up a streamed voice's queue to <paramref name="buffers"/> from the clip's samples, decoding just
    /// ahead where needed.</summary>
    private void Feed(int buffers = StreamBuffers)
    {
        if (_voice is not IAudioStreamVoice v || _clip is not { } clip || _fedToEnd) return;
        int chunk = System.Math.Max(256, (int)(clip.SampleRate * StreamBufferSeconds));
        int frameBytes = clip.Channels * 2;
        while (v.PendingBuffers < buffers)
        {
            if (_feedFrame >= clip.Frames)
            {
                if (!_loop || clip.Frames == 0) { _fedToEnd = true; return; }
                _feedFrame = 0;
            }
            int frames = System.Math.Min(chunk, clip.Frames - _feedFrame);
            clip.DecodeUntil(_feedFrame + frames);
            if (clip.Samples is not { } pcm) return;
            v.Submit(pcm, _feedFrame * frameBytes, frames * frameBytes);
            _feedFrame += frames;
        }
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _state = PlayState.Paused;
        if (!_startPending) _voice?.Pause();
    }

    /// <summary>Resumes a paused clip where it was; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        if (!_startPending) _voice?.Resume();
    }

    public void Stop()
    {
        _state = PlayState.Stopped;
        _time = 0f;
        _startPending = false;
        _voice?.Stop();
    }

    protected internal override void OnEnable()
    {
        EngineRuntime.Current.GetModule<AudioModule>().Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        ReleaseVoice(stop: true);
        EngineRuntime.CurrentOrNull?.TryGetModule<AudioModule>()?.Remove(this);
    }

    protected internal override void OnCloned(Component original)
    {
        _state = PlayState.Stopped;
        _time = 0f;
        _voice = null;
        _voiceClip = null;
        _feedFrame = 0;
        _fedToEnd = false;
        _startPending = false;
        _listIndex = -1;
    }

    internal void ApplyVolume()
    {
        if (_voice == null) return;
        float master = EngineRuntime.CurrentOrNull?.TryGetModule<AudioModule>()?.MasterVolume ?? 1f;
        _voice.Volume = _volume * master;
    }

    /// <summary>Frame start: moves the play position on by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        SyncWithVoice();
        if (_state != PlayState.Playing || _clip == null) return;
        if (!_startPending) Feed();
        float len = _clip.Length;
        _time += dt;
        if (_time < len) return;
        if (_loop && len > 0f) _time %= len;
        else if (_voice == null || _voice is IAudioStreamVoice) Stop();
        else _time = len; // the device ends it; until it says so, hold at the end
    }

    /// <summary>Frame end: a streamed voice asked for this frame (or the last) and still wanted starts now.</summary>
    internal void StartIfPending()
    {
        if (!_startPending || _state != PlayState.Playing || _voice == null) return;
        _startPending = false;
        Feed(StartBuffers);
        _voice.Play();
    }

    /// <summary>A device voice that finished on its own ends the channel.</summary>
    private void SyncWithVoice()
    {
        if (_voice != null && !_startPending && _state == PlayState.Playing && _voice.State == VoiceState.Stopped) { _state = PlayState.Stopped; _time = 0f; }
    }

    internal void OnClipUnloading(AudioClip clip)
    {
        if (!ReferenceEquals(_clip, clip) && !ReferenceEquals(_voiceClip, clip)) return;
        Stop();
        ReleaseVoice(stop: true);
    }

    internal void ReleaseVoice(bool stop)
    {
        if (_voice == null) return;
        if (stop) _voice.Stop();
        _voice.Dispose();
        _voice = null;
        _voiceClip = null;
        _startPending = false;
        if (stop && _state != PlayState.Stopped) { _state = PlayState.Stopped; _time = 0f; }
    }
}
