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
/// <para>Long clips are decoded here, a slice at a time within <see cref="DecodeBudgetMs"/> a frame, on the main
/// thread like everything else; a channel playing one on the device keeps its own part decoded just ahead of what is
/// heard. The module also keeps the figures a benchmark needs: which clips hold data and how long audio work held up
/// a frame.</para>
/// </summary>
public sealed class AudioModule : EngineModule
{
    private readonly ActiveList<AudioSource> _sources = new();
    private AudioOutput _output = AudioOutput.Auto;
    private IAudioDevice? _device;
    private bool _resolved;
    private bool _deviceLost;
    private float _master = 1f;
    private readonly List<AudioClip> _decoding = new();
    // Room for every clip a session loads, so a line first played mid-race does not grow the list.
    private readonly List<WeakReference<AudioClip>> _resident = new(256);
    private long _frameWork, _longestWork;

    private static readonly DateTime s_processStart = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();

    /// <summary>Wall-clock seconds since the process started: the time the device-open line and the game's sound
    /// requests are logged with, so a recording of the output can be lined up with the log (frame clocks skip the
    /// time a scene takes to load).</summary>
    public static double SecondsSinceStart => (DateTime.UtcNow - s_processStart).TotalSeconds;

    /// <summary>Milliseconds of background decoding per frame.</summary>
    public const double DecodeBudgetMs = 1.0;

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

    /// <summary>Clips whose sound data is in memory (decoded or decoding). Made for checks and benchmarks: it allocates.</summary>
    public List<AudioClip> ResidentClips()
    {
        var list = new List<AudioClip>();
        _resident.RemoveAll(w => !w.TryGetTarget(out AudioClip? c) || !c.IsLoaded);
        foreach (WeakReference<AudioClip> w in _resident)
            if (w.TryGetTarget(out AudioClip? c)) list.Add(c);
        return list;
    }

    /// <summary>Clips still being decoded in the background.</summary>
    public int DecodingCount => _decoding.Count;

    /// <summary>The longest time audio work (loading, playing, releasing clips, the per-frame step) took within one frame
    /// since the last <see cref="ResetLongestFrameWork"/>, in milliseconds.</summary>
    public double LongestFrameWorkMs => System.Math.Max(_longestWork, _frameWork) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public void ResetLongestFrameWork() { _longestWork = 0; _frameWork = 0; }

    internal void AddWork(long startTimestamp) => _frameWork += System.Diagnostics.Stopwatch.GetTimestamp() - startTimestamp;

    // Each clip brings its own weak reference, so a line loaded again mid-race adds no object here.
    internal void NoteResident(AudioClip clip)
    {
        foreach (WeakReference<AudioClip> w in _resident)
            if (ReferenceEquals(w, clip.Weak)) return;
        _resident.Add(clip.Weak);
    }

    /// <summary>Decoded sound files kept after their clips let them go (see <see cref="KeptSoundBytes"/>).</summary>
    internal DecodedSounds Decoded { get; } = new();

    /// <summary>Bytes of decoded samples the module keeps so that sounds played again are not decoded again; shared
    /// with the clips holding the same samples, so only what no clip holds adds to memory.</summary>
    public long KeptSoundBytes => Decoded.Bytes;

    /// <summary>The most bytes of decoded samples kept (16 MB: both music loops and a race's voice lines); 0 keeps nothing.</summary>
    public long KeptSoundBudget
    {
        get => Decoded.Budget;
        set => Decoded.Budget = System.Math.Max(0, value);
    }

    // Files being decoded ahead of their first play (AudioClip.Prefetch), by path, with the copy decoding each.
    private readonly Dictionary<string, AudioClip> _prefetching = new(StringComparer.Ordinal);

    internal AudioClip? Prefetching(string file) => _prefetching.GetValueOrDefault(file);

    /// <summary>A copy to decode <paramref name="file"/> ahead, opened by the background work.</summary>
    internal void NotePrefetching(string file, AudioClip ahead)
    {
        _prefetching[file] = ahead;
        _toOpen.Enqueue(ahead);
    }

    private readonly Queue<AudioClip> _toOpen = new();

    internal void EndPrefetching(string file, AudioClip ahead)
    {
        if (_prefetching.TryGetValue(file, out AudioClip? c) && ReferenceEquals(c, ahead)) _prefetching.Remove(file);
    }

    /// <summary>The copy decoding <paramref name="file"/> ahead, handed over to a clip that is played meanwhile.</summary>
    internal AudioClip? TakePrefetching(string file) => _prefetching.Remove(file, out AudioClip? c) ? c : null;

    /// <summary>Files being decoded ahead of their first play.</summary>
    public int PrefetchingCount => _prefetching.Count;

    private float[] _scratch = Array.Empty<float>();

    /// <summary>The decoder's float buffer, shared by every clip this module decodes (one slice at a time, all on the main thread).</summary>
    internal float[] DecodeScratch(int length)
    {
        if (_scratch.Length < length) _scratch = new float[length];
        return _scratch;
    }

    internal void QueueDecode(AudioClip clip)
    {
        if (!_decoding.Contains(clip)) _decoding.Add(clip);
    }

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
            _device = new GuardedAudioDevice(DeviceFactory != null ? DeviceFactory() : new MonoGameAudioDevice(), OnDeviceLost);
            Log.Info($"Sound device open at {SecondsSinceStart:0.000} s");
        }
        catch (Exception e) when (MonoGameAudioDevice.IsNoDevice(e) || e is InvalidOperationException)
        {
            _device = null;
            Log.Warning($"No sound device ({e.GetType().Name}): the game runs silent");
        }
    }

    /// <summary>A voice for the whole decoded clip, or null when silent; a device that fails now turns the whole output silent.</summary>
    internal IAudioVoice? CreateVoice(AudioClip clip) => WithDevice(clip, static (d, c) => d.CreateVoice(c));

    /// <summary>A voice to stream the clip into, or null when silent.</summary>
    internal IAudioStreamVoice? CreateStreamVoice(AudioClip clip) => WithDevice(clip, static (d, c) => d.CreateStreamVoice(c));

    // Called from inside whichever device call failed: only note it here, and let the voices go at a safe point.
    private void OnDeviceLost(Exception e)
    {
        _deviceLost = true;
        Log.Warning($"Sound device lost ({e.GetType().Name}: {e.Message}): the game runs silent");
    }

    /// <summary>After the device was lost: every channel lets its voice go and plays on, silent, on the clock; the
    /// device is not tried again in this run (opening one can hold a frame up).</summary>
    private void DropLostDevice()
    {
        if (!_deviceLost) return;
        _deviceLost = false;
        for (int i = 0; i < _sources.Length; i++) _sources[i]?.ReleaseVoice(stop: false);
        ReleaseDevice();
        _resolved = true;
    }

    private T? WithDevice<T>(AudioClip clip, Func<IAudioDevice, AudioClip, T?> create) where T : class
    {
        DropLostDevice();
        IAudioDevice? d = Device;
        if (d == null) return null;
        try { return create(d, clip); }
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
        if (_frameWork > _longestWork) _longestWork = _frameWork;
        _frameWork = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Step(); }
        finally { AddWork(start); }
    }

    private void Step()
    {
        DropLostDevice();
        _device?.Update();
        DropLostDevice();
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
        DecodeInBackground();
    }

    protected internal override void OnFrameEnd()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _sources.BeginIteration();
        try
        {
            for (int i = 0; i < _sources.Length; i++)
            {
                AudioSource? s = _sources[i];
                if (s == null) continue;
                try { s.StartIfPending(); }
                catch (Exception e) { Runtime.ReportException(e, s, "audio start"); }
            }
        }
        finally
        {
            _sources.EndIteration();
            DropLostDevice();
            AddWork(start);
        }
    }

    private void DecodeInBackground()
    {
        if (_decoding.Count == 0 && _toOpen.Count == 0) return;
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(DecodeBudgetMs * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        while (true)
        {
            // Oldest first: the clip asked for first is usually the one playing.
            while (_decoding.Count > 0)
            {
                AudioClip c = _decoding[0];
                if (c.IsLoaded && !c.IsDecoded && !c.DecodeUntil(c.Frames, until)) return;
                _decoding.RemoveAt(0);
            }
            // Then the next file asked for ahead, unless a play took it over meanwhile.
            if (_toOpen.Count == 0 || System.Diagnostics.Stopwatch.GetTimestamp() > until) return;
            AudioClip ahead = _toOpen.Dequeue();
            if (ahead.FileName is not { } file || !ReferenceEquals(Prefetching(file), ahead)) continue;
            if (!ahead.OpenAhead()) _prefetching.Remove(file);
        }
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
        _decoding.Clear();
        _prefetching.Clear();
        _toOpen.Clear();
        Decoded.Clear();
        StopAll();
        _sources.Clear();
        ReleaseDevice();
    }
}
