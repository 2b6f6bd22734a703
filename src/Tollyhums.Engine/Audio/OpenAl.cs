using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Tollyhums.Engine.Audio;

/// <summary>
/// The OpenAL library MonoGame opened, called directly to play sound without allocating. MonoGame's own streamed
/// voice makes a 40-byte record for every buffer submitted and a 32-byte array each time played buffers come off the
/// queue (about 0.6 KB a second for as long as music plays); a sound played again after its clip let go of it was a
/// new MonoGame sound (a copy of the samples) and a new instance (160 bytes). The context is MonoGame's (made current
/// when it opened the device); sources are taken from MonoGame's pool, which holds every source the context has
/// (OpenAL refuses one more), and go back to it. Found once, against the pinned MonoGame (3.8.6); when the library or
/// the pool cannot be found, <see cref="Available"/> is false and voices are MonoGame's own, as before
/// (<see cref="Missing"/> lets a test catch that).
/// </summary>
internal static unsafe class OpenAl
{
    internal const int Buffer = 0x1009, Looping = 0x1007, SourceRelative = 0x202, Position = 0x1004, Pitch = 0x1003, Gain = 0x100A;
    internal const int SourceState = 0x1010, Playing = 0x1012, Paused = 0x1013, BuffersProcessed = 0x1016, BuffersQueued = 0x1015;
    internal const int FormatMono16 = 0x1101, FormatStereo16 = 0x1103;

    private static bool _resolved;
    private static string? _missing;
    private static Func<int>? _reserve;
    private static Action<int>? _recycle;

    internal static delegate* unmanaged<int> GetError;
    internal static delegate* unmanaged<int, uint*, void> GenBuffers;
    internal static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    internal static delegate* unmanaged<uint, int, void*, int, int, void> BufferData;
    internal static delegate* unmanaged<uint, int, uint*, void> QueueBuffers;
    internal static delegate* unmanaged<uint, int, uint*, void> UnqueueBuffers;
    internal static delegate* unmanaged<uint, int, int, void> Sourcei;
    internal static delegate* unmanaged<uint, int, float, void> Sourcef;
    internal static delegate* unmanaged<uint, int, float, float, float, void> Source3f;
    internal static delegate* unmanaged<uint, int, int*, void> GetSourcei;
    internal static delegate* unmanaged<uint, void> SourcePlay;
    internal static delegate* unmanaged<uint, void> SourcePause;
    internal static delegate* unmanaged<uint, void> SourceStop;

    /// <summary>True once the library and MonoGame's source pool are found. Ask only after MonoGame has opened the
    /// device: the library is the one it loaded, so it must be loaded already.</summary>
    public static bool Available
    {
        get
        {
            Resolve();
            return _missing == null;
        }
    }

    /// <summary>What could not be found (null when streaming goes straight to OpenAL).</summary>
    public static string? Missing()
    {
        Resolve();
        return _missing;
    }

    /// <summary>A source from MonoGame's pool; throws <see cref="InstancePlayLimitException"/> when none is free.</summary>
    internal static uint ReserveSource() => (uint)_reserve!();

    internal static void RecycleSource(uint source) => _recycle!((int)source);

    /// <summary>An OpenAL buffer holding <paramref name="count"/> bytes of 16-bit PCM (copied); throws when OpenAL refuses.</summary>
    internal static uint MakeBuffer(byte[] samples, int offset, int count, int channels, int rate)
    {
        uint buffer;
        GetError();
        GenBuffers(1, &buffer);
        Check("making a sound buffer");
        fixed (byte* p = samples) BufferData(buffer, channels == 2 ? FormatStereo16 : FormatMono16, p + offset, count, rate);
        int e = GetError();
        if (e == 0) return buffer;
        DeleteBuffers(1, &buffer);
        GetError();
        throw new InvalidOperationException($"OpenAL error 0x{e:X} in filling a sound buffer");
    }

    /// <summary>Sets a source as MonoGame sets a voice's with no pan: at the listener, or just in front of it for one
    /// channel; pitch 1.</summary>
    internal static void PlaceSource(uint source, int channels)
    {
        Sourcei(source, SourceRelative, 1);
        Source3f(source, Position, 0f, 0f, channels == 2 ? 0f : -1f);
        Sourcef(source, Pitch, 1f);
    }

    /// <summary>Throws when OpenAL reports an error since the last call: the guard in front of the device then takes it as lost.</summary>
    internal static void Check(string what)
    {
        int e = GetError();
        if (e != 0) throw new InvalidOperationException($"OpenAL error 0x{e:X} in {what}");
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        _missing = Find();
    }

    private static string? Find()
    {
        Type? controller = typeof(SoundEffect).Assembly.GetType("Microsoft.Xna.Framework.Audio.OpenALSoundController");
        if (controller == null) return "MonoGame's OpenALSoundController";
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic;
        object? instance = controller.GetProperty("Instance", any | BindingFlags.Static)?.GetValue(null);
        MethodInfo? reserve = controller.GetMethod("ReserveSource", any | BindingFlags.Instance, Type.EmptyTypes);
        MethodInfo? recycle = controller.GetMethod("RecycleSource", any | BindingFlags.Instance, new[] { typeof(int) });
        if (instance == null || reserve?.ReturnType != typeof(int) || recycle == null) return "MonoGame's source pool (Instance, ReserveSource, RecycleSource)";

        string? path = LoadedLibrary();
        if (path == null || !NativeLibrary.TryLoad(path, out IntPtr lib)) return "the OpenAL library MonoGame loaded";
        IntPtr Export(string name) => NativeLibrary.TryGetExport(lib, name, out IntPtr p) ? p : IntPtr.Zero;
        IntPtr[] entries =
        {
            Export("alGetError"), Export("alGenBuffers"), Export("alDeleteBuffers"), Export("alBufferData"),
            Export("alSourceQueueBuffers"), Export("alSourceUnqueueBuffers"), Export("alSourcei"), Export("alSourcef"),
            Export("alSource3f"), Export("alGetSourcei"), Export("alSourcePlay"), Export("alSourcePause"), Export("alSourceStop"),
        };
        if (Array.IndexOf(entries, IntPtr.Zero) >= 0) return "an OpenAL entry point";
        GetError = (delegate* unmanaged<int>)entries[0];
        GenBuffers = (delegate* unmanaged<int, uint*, void>)entries[1];
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)entries[2];
        BufferData = (delegate* unmanaged<uint, int, void*, int, int, void>)entries[3];
        QueueBuffers = (delegate* unmanaged<uint, int, uint*, void>)entries[4];
        UnqueueBuffers = (delegate* unmanaged<uint, int, uint*, void>)entries[5];
        Sourcei = (delegate* unmanaged<uint, int, int, void>)entries[6];
        Sourcef = (delegate* unmanaged<uint, int, float, void>)entries[7];
        Source3f = (delegate* unmanaged<uint, int, float, float, float, void>)entries[8];
        GetSourcei = (delegate* unmanaged<uint, int, int*, void>)entries[9];
        SourcePlay = (delegate* unmanaged<uint, void>)entries[10];
        SourcePause = (delegate* unmanaged<uint, void>)entries[11];
        SourceStop = (delegate* unmanaged<uint, void>)entries[12];
        _reserve = reserve.CreateDelegate<Func<int>>(instance);
        _recycle = recycle.CreateDelegate<Action<int>>(instance);
        return null;
    }

    /// <summary>The file of the OpenAL library mapped into this process (loading it again by that path hands back the
    /// same library, so the calls go to MonoGame's context). Only Linux says which files are mapped; elsewhere null.</summary>
    private static string? LoadedLibrary()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                string path = line[slash..];
                if (Path.GetFileName(path).StartsWith("libopenal", StringComparison.Ordinal)) return path;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}

/// <summary>
/// A streamed voice on a source of MonoGame's pool, fed through OpenAL buffers made once and reused: a buffer played
/// goes back to the voice's free list at the device's update, as MonoGame moves its own off a queue then. Behaves as
/// MonoGame's streamed voice did: its state is its own (a starved voice still says it plays, and a buffer submitted
/// to it restarts the source), looping is the feeder's business, and its gain is the volume times MonoGame's master
/// volume. All calls come from the main thread.
/// </summary>
internal sealed unsafe class OpenAlStreamVoice : IAudioStreamVoice
{
    private readonly List<OpenAlStreamVoice> _live;
    private readonly uint _source;
    private readonly int _format, _rate;
    private uint[] _free = new uint[8], _made = new uint[8];
    private int _freeCount, _madeCount, _queued;
    private VoiceState _state = VoiceState.Stopped;
    private bool _disposed;

    /// <summary>Takes a source from MonoGame's pool and sets it as MonoGame sets a streamed voice's (at the listener,
    /// not looping, pitch 1); <paramref name="live"/> is the device's list of voices to reclaim buffers for.</summary>
    public OpenAlStreamVoice(int sampleRate, int channels, List<OpenAlStreamVoice> live)
    {
        _live = live;
        _rate = sampleRate;
        _format = channels == 2 ? OpenAl.FormatStereo16 : OpenAl.FormatMono16;
        OpenAl.GetError();
        _source = OpenAl.ReserveSource();
        OpenAl.Sourcei(_source, OpenAl.Buffer, 0);
        OpenAl.Sourcei(_source, OpenAl.Looping, 0);
        OpenAl.Sourcei(_source, OpenAl.SourceRelative, 0);
        OpenAl.Source3f(_source, OpenAl.Position, 0f, 0f, 0f);
        OpenAl.Sourcef(_source, OpenAl.Pitch, 1f);
        OpenAl.Sourcef(_source, OpenAl.Gain, SoundEffect.MasterVolume);
        try { OpenAl.Check("a streamed voice's source"); }
        catch
        {
            OpenAl.RecycleSource(_source);
            throw;
        }
        live.Add(this);
    }

    public VoiceState State => _disposed ? VoiceState.Stopped : _state;

    public int PendingBuffers => _disposed ? 0 : _queued;

    public bool IsLooped { set { } }

    public float Volume
    {
        set
        {
            if (_disposed) return;
            OpenAl.Sourcef(_source, OpenAl.Gain, System.Math.Clamp(value, 0f, 1f) * SoundEffect.MasterVolume);
            OpenAl.Check("a streamed voice's volume");
        }
    }

    public void Submit(byte[] samples, int offset, int count)
    {
        if (_disposed || count <= 0) return;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset + count, samples.Length);
        OpenAl.GetError();
        uint buffer;
        if (_freeCount > 0) buffer = _free[--_freeCount];
        else
        {
            OpenAl.GenBuffers(1, &buffer);
            OpenAl.Check("making a stream buffer");
            if (_madeCount == _made.Length) Array.Resize(ref _made, _made.Length * 2);
            _made[_madeCount++] = buffer;
        }
        fixed (byte* p = samples) OpenAl.BufferData(buffer, _format, p + offset, count, _rate);
        OpenAl.QueueBuffers(_source, 1, &buffer);
        int e = OpenAl.GetError();
        if (e != 0)
        {
            Free(buffer);
            throw new InvalidOperationException($"OpenAL error 0x{e:X} in queueing a stream buffer");
        }
        _queued++;
        // A voice that ran dry stopped its source; what comes now starts it again.
        if (_state == VoiceState.Playing && SourceStateNow() != OpenAl.Playing) OpenAl.SourcePlay(_source);
        OpenAl.Check("restarting a streamed voice");
    }

    public void Play() => Move(true, OpenAl.SourcePlay, VoiceState.Playing, "playing");

    public void Pause() => Move(_state == VoiceState.Playing, OpenAl.SourcePause, VoiceState.Paused, "pausing");

    public void Resume() => Move(_state == VoiceState.Paused, OpenAl.SourcePlay, VoiceState.Playing, "resuming");

    private void Move(bool allowed, delegate* unmanaged<uint, void> call, VoiceState to, string what)
    {
        if (_disposed || !allowed) return;
        OpenAl.GetError();
        call(_source);
        OpenAl.Check(what);
        _state = to;
    }

    /// <summary>Stops and empties the queue: every buffer is free again.</summary>
    public void Stop()
    {
        if (_disposed) return;
        OpenAl.GetError();
        OpenAl.SourceStop(_source);
        Reclaim();
        OpenAl.Check("stopping a streamed voice");
        _state = VoiceState.Stopped;
    }

    /// <summary>Takes the buffers played off the queue onto the free list (the device's update, once a frame).</summary>
    internal void Reclaim()
    {
        if (_disposed || _queued == 0) return;
        int processed;
        OpenAl.GetSourcei(_source, OpenAl.BuffersProcessed, &processed);
        uint* done = stackalloc uint[16];
        while (processed > 0)
        {
            int n = System.Math.Min(processed, 16);
            OpenAl.UnqueueBuffers(_source, n, done);
            if (OpenAl.GetError() != 0) break;
            for (int i = 0; i < n; i++) Free(done[i]);
            _queued = System.Math.Max(0, _queued - n);
            processed -= n;
        }
    }

    private void Free(uint buffer)
    {
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = buffer;
    }

    private int SourceStateNow()
    {
        int state;
        OpenAl.GetSourcei(_source, OpenAl.SourceState, &state);
        return state;
    }

    /// <summary>Stops the source, deletes every buffer and gives the source back to MonoGame's pool.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _live.Remove(this);
        OpenAl.GetError();
        OpenAl.SourceStop(_source);
        // Detaching the queue frees every buffer, played or not, for deleting.
        OpenAl.Sourcei(_source, OpenAl.Buffer, 0);
        _disposed = true;
        fixed (uint* p = _made) OpenAl.DeleteBuffers(_madeCount, p);
        _madeCount = _freeCount = 0;
        _queued = 0;
        OpenAl.GetError();
        OpenAl.RecycleSource(_source);
    }
}

/// <summary>A clip's samples in an OpenAL buffer (the clip's <see cref="AudioClip.DeviceSound"/>). Let go, its buffer
/// is deleted and the holder goes back to the device's pool for the next clip: the clip drops it as it lets it go.</summary>
internal sealed unsafe class OpenAlSound : IDisposable
{
    private readonly Stack<OpenAlSound> _pool;
    public uint Buffer { get; private set; }
    public int Channels { get; private set; }

    private OpenAlSound(Stack<OpenAlSound> pool) { _pool = pool; }

    public static OpenAlSound Make(Stack<OpenAlSound> pool, byte[] samples, int count, int channels, int rate)
    {
        uint buffer = OpenAl.MakeBuffer(samples, 0, count, channels, rate);
        OpenAlSound s = pool.Count > 0 ? pool.Pop() : new OpenAlSound(pool);
        s.Buffer = buffer;
        s.Channels = channels;
        return s;
    }

    public void Dispose()
    {
        if (Buffer == 0) return;
        uint b = Buffer;
        Buffer = 0;
        OpenAl.GetError();
        OpenAl.DeleteBuffers(1, &b);
        OpenAl.GetError();
        _pool.Push(this);
    }
}

/// <summary>
/// A whole clip played on a source of MonoGame's pool, as MonoGame's own instance plays it: the source is taken when
/// it plays and given back when it is stopped or let go (one that ended by itself keeps it until then), looping and
/// the volume are applied as it starts and the volume also while it plays, its state is the source's. Let go, the
/// voice goes back to the device's pool: its holder drops it as it lets it go.
/// </summary>
internal sealed unsafe class OpenAlVoice : IAudioVoice
{
    private readonly Stack<OpenAlVoice> _pool;
    private OpenAlSound? _sound;
    private uint _source;
    private bool _hasSource, _looped;
    private float _volume = 1f;

    private OpenAlVoice(Stack<OpenAlVoice> pool) { _pool = pool; }

    public static OpenAlVoice Take(Stack<OpenAlVoice> pool, OpenAlSound sound)
    {
        OpenAlVoice v = pool.Count > 0 ? pool.Pop() : new OpenAlVoice(pool);
        v._sound = sound;
        v._looped = false;
        v._volume = 1f;
        return v;
    }

    public VoiceState State
    {
        get
        {
            if (!_hasSource) return VoiceState.Stopped;
            int state;
            OpenAl.GetSourcei(_source, OpenAl.SourceState, &state);
            return state switch { OpenAl.Playing => VoiceState.Playing, OpenAl.Paused => VoiceState.Paused, _ => VoiceState.Stopped };
        }
    }

    public bool IsLooped { set => _looped = value; }

    public float Volume
    {
        set
        {
            _volume = System.Math.Clamp(value, 0f, 1f);
            if (!_hasSource) return;
            OpenAl.GetError();
            OpenAl.Sourcef(_source, OpenAl.Gain, _volume * SoundEffect.MasterVolume);
            OpenAl.Check("a voice's volume");
        }
    }

    public void Play()
    {
        if (_sound is not { Buffer: not 0 } sound || State == VoiceState.Playing) return;
        OpenAl.GetError();
        if (!_hasSource)
        {
            _source = OpenAl.ReserveSource();
            _hasSource = true;
            OpenAl.PlaceSource(_source, sound.Channels);
            OpenAl.Sourcei(_source, OpenAl.Buffer, (int)sound.Buffer);
        }
        OpenAl.Sourcei(_source, OpenAl.Looping, _looped ? 1 : 0);
        OpenAl.Sourcef(_source, OpenAl.Gain, _volume * SoundEffect.MasterVolume);
        OpenAl.SourcePlay(_source);
        OpenAl.Check("playing a sound");
    }

    public void Pause()
    {
        if (State != VoiceState.Playing) return;
        OpenAl.GetError();
        OpenAl.SourcePause(_source);
        OpenAl.Check("pausing a sound");
    }

    public void Resume()
    {
        if (State != VoiceState.Paused) return;
        OpenAl.GetError();
        OpenAl.SourcePlay(_source);
        OpenAl.Check("resuming a sound");
    }

    public void Stop()
    {
        if (!_hasSource) return;
        _hasSource = false;
        OpenAl.GetError();
        OpenAl.SourceStop(_source);
        OpenAl.Sourcei(_source, OpenAl.Buffer, 0);
        OpenAl.GetError();
        OpenAl.RecycleSource(_source);
    }

    public void Dispose()
    {
        if (_sound == null) return;
        Stop();
        _sound = null;
        _pool.Push(this);
    }
}
