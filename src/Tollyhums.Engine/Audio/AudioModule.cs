using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Audio;

/// <summary>Where channels play.</summary>
public enum AudioOutput
{
    /// <summary>The sound device in the window host; silent simulation in the headless host (no display back end).</summary>
    Auto,
    /// <summary>The sound device, falling back to silence when the machine has none.</summary>
    Device,
    /// <summary>No sound: channels keep their state on the engine's real-time clock (deterministic in tests).</summary>
    Silent,
}

/// <summary>
/// Owns the sound device and steps every enabled <see cref="AudioSource"/> at the start of each frame on real time
/// (the time scale does not slow sound). Without a sound device it logs one line and runs silent: channels then still
/// report playing for the clip's length, then stopped (looping ones keep playing).
/// </summary>
public sealed class AudioModule : EngineModule
{
    private readonly ActiveList<AudioSource> _sources = new();
    private AudioOutput _output = AudioOutput.Auto;
    private IAudioDevice? _device;
    private bool _resolved;
    private float _master = 1f;

    /// <summary>Replaces the real device (tests): called once, when the first sound needs a device.</summary>
    internal Func<IAudioDevice>? DeviceFactory;

    public override int Order => -100;

    /// <summary>Where sounds go; changing it stops every channel.</summary>
    public AudioOutput Output
    {
        get => _output;
        set
        {
            if (_output == value) return;
            StopAll();
            ReleaseDevice();
            _output = value;
        }
    }

    /// <summary>True once it is known that sounds are not heard (silent output, headless, or no device).</summary>
    public bool IsSilent { get { Resolve(); return _device == null; } }

    /// <summary>Multiplies every channel's volume (0..1).</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : _master;
            for (int i = 0; i < _sources.Length; i++) _sources[i]?.ApplyVolume();
        }
    }

    /// <summary>Channels stepped each frame.</summary>
    public int SourceCount => _sources.Count;

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);

    /// <summary>The device when sounds are heard; null when silent.</summary>
    internal IAudioDevice? Device { get { Resolve(); return _device; } }

    private void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        bool wantDevice = _output == AudioOutput.Device || (_output == AudioOutput.Auto && !Runtime.Graphics.IsNull);
        if (!wantDevice) return;
        try
        {
            _device = DeviceFactory != null ? DeviceFactory() : new MonoGameAudioDevice();
        }
        catch (Exception e) when (MonoGameAudioDevice.IsNoDevice(e) || e is InvalidOperationException)
        {
            _device = null;
            Log.Warning($"No sound device ({e.GetType().Name}): the game runs silent");
        }
    }

    /// <summary>A voice for the clip, or null when silent; a device that fails now turns the whole output silent.</summary>
    internal IAudioVoice? CreateVoice(AudioClip clip)
    {
        IAudioDevice? d = Device;
        if (d == null) return null;
        try { return d.CreateVoice(clip); }
        catch (Exception e) when (MonoGameAudioDevice.IsNoDevice(e))
        {
            Log.Warning($"Sound device lost ({e.GetType().Name}): the game runs silent");
            ReleaseDevice();
            _resolved = true;
            return null;
        }
    }

    internal void OnClipUnloading(AudioClip clip)
    {
        // Only enabled channels hold voices: disabling one stops it and lets its voice go.
        for (int i = 0; i < _sources.Length; i++) _sources[i]?.OnClipUnloading(clip);
    }

    protected internal override void OnInput()
    {
        float dt = Runtime.Clock.UnscaledDeltaTime;
        _sources.BeginIteration();
        try
        {
            for (int i = 0; i < _sources.Length; i++)
            {
                AudioSource? s = _sources[i];
                if (s == null) continue;
                try { s.Advance(dt); }
                catch (Exception e) { Runtime.ReportException(e, s, "audio step"); }
            }
        }
        finally { _sources.EndIteration(); }
    }

    private void StopAll()
    {
        for (int i = 0; i < _sources.Length; i++) _sources[i]?.ReleaseVoice(stop: true);
    }

    private void ReleaseDevice()
    {
        _device?.Dispose();
        _device = null;
        _resolved = false;
    }

    protected internal override void Shutdown()
    {
        StopAll();
        _sources.Clear();
        ReleaseDevice();
    }
}
