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
        }
    }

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
        if (!_clip.LoadAudioData()) { Stop(); return; }
        AudioModule m = EngineRuntime.Current.GetModule<AudioModule>();
        _voice?.Stop();
        if (_voice == null || !ReferenceEquals(_voiceClip, _clip))
        {
            ReleaseVoice(stop: true);
            _voice = m.CreateVoice(_clip);
            _voiceClip = _voice != null ? _clip : null;
        }
        _state = PlayState.Playing;
        _time = 0f;
        if (_voice != null)
        {
            _voice.IsLooped = _loop;
            _voice.Volume = _volume * m.MasterVolume;
            _voice.Play();
        }
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _state = PlayState.Paused;
        _voice?.Pause();
    }

    /// <summary>Resumes a paused clip where it was; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        _voice?.Resume();
    }

    public void Stop()
    {
        _state = PlayState.Stopped;
        _time = 0f;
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
        float len = _clip.Length;
        _time += dt;
        if (_time < len) return;
        if (_loop && len > 0f) _time %= len;
        else if (_voice == null) Stop();
        else _time = len; // the device ends it; until it says so, hold at the end
    }

    /// <summary>A device voice that finished on its own ends the channel.</summary>
    private void SyncWithVoice()
    {
        if (_voice != null && _state == PlayState.Playing && _voice.State == VoiceState.Stopped) { _state = PlayState.Stopped; _time = 0f; }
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
        if (stop && _state != PlayState.Stopped) { _state = PlayState.Stopped; _time = 0f; }
    }
}
