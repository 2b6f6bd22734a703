using System.Diagnostics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Audio;

/// <summary>
/// A sound: 16-bit PCM decoded from an OGG Vorbis or plain WAV file (<c>Resources.Load&lt;AudioClip&gt;("Sounds/yay")</c>
/// finds "Sounds/yay.ogg" or ".wav"), or made in code with <see cref="Create"/>. Its length stays known after
/// <see cref="UnloadAudioData"/> frees the samples; playing an unloaded clip loads it again first.
/// <para>A short OGG clip is decoded when it loads. A longer one keeps its compressed file and is decoded a slice at
/// a time by the <see cref="AudioModule"/> at the start of each frame (and, while it plays on the device, just ahead
/// of what is heard), so loading or playing it never holds a frame up for the whole decode.</para>
/// </summary>
public sealed class AudioClip
{
    /// <summary>OGG clips of at most this many samples (all channels) are decoded at once when they load: about a
    /// third of a second of a voice line, well under a millisecond of work.</summary>
    public const int DecodeAtOnceSamples = 8192;

    private byte[]? _pcm;
    private int _decodedFrames;
    private OggStream? _stream;
    private readonly string? _file;
    private readonly byte[]? _generated;
    private bool _reportedReload;

    private AudioClip(string name, string? file, int channels, int sampleRate, int frames, byte[]? pcm, bool generated)
    {
        Name = name;
        _file = file;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        Length = sampleRate > 0 ? frames / (float)sampleRate : 0f;
        if (pcm != null) { _pcm = pcm; _decodedFrames = frames; }
        if (generated) _generated = pcm;
    }

    public string Name { get; }
    /// <summary>Seconds of sound.</summary>
    public float Length { get; }
    public int Channels { get; }
    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }
    /// <summary>Samples per channel.</summary>
    public int Frames { get; }
    /// <summary>The sound's data is in memory (decoded, or its file still being decoded).</summary>
    public bool IsLoaded => _pcm != null || _stream != null;
    /// <summary>Every sample is decoded.</summary>
    public bool IsDecoded => _pcm != null && _stream == null;
    /// <summary>Samples per channel decoded so far (from the start).</summary>
    public int DecodedFrames => IsLoaded ? _decodedFrames : 0;
    /// <summary>Bytes this clip holds in memory: its samples, and its compressed file while it is being decoded.</summary>
    public long ResidentBytes => (_pcm?.LongLength ?? 0) + (_stream?.EncodedBytes ?? 0);

    /// <summary>The device's copy of the samples; owned by the audio back end.</summary>
    internal IDisposable? DeviceSound { get; set; }
    /// <summary>The samples decoded so far (the buffer is the clip's full size; see <see cref="DecodedFrames"/>).</summary>
    internal byte[]? Samples => _pcm;

    /// <summary>A clip from interleaved 16-bit samples (1 or 2 channels, 8000 to 48000 Hz).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        if (sampleRate is < 8000 or > 48000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rates run from 8000 to 48000 Hz.");
        var bytes = new byte[(samples.Length - samples.Length % channels) * 2];
        for (int i = 0; i < bytes.Length / 2; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        var clip = new AudioClip(name, null, channels, sampleRate, bytes.Length / (2 * channels), bytes, generated: true);
        Module()?.NoteResident(clip);
        return clip;
    }

    /// <summary>Loads the samples again after <see cref="UnloadAudioData"/>; returns whether they are in memory (a long
    /// clip is then decoding). A file that has gone or broken since is logged once and the clip stays silent.</summary>
    public bool LoadAudioData()
    {
        if (IsLoaded) return true;
        if (_generated is { } g) { _pcm = g; _decodedFrames = Frames; Module()?.NoteResident(this); return true; }
        if (_file == null) return false;
        long start = Stopwatch.GetTimestamp();
        bool ok = Open(_file, out string? error);
        Module()?.AddWork(start);
        if (ok) return true;
        if (!_reportedReload) Log.Error($"Sound unreadable: {Name} ({error})");
        _reportedReload = true;
        return false;
    }

    /// <summary>Frees the samples (and the device's copy); channels playing this clip stop. Clips made in code keep a copy to reload from.</summary>
    public void UnloadAudioData()
    {
        if (!IsLoaded && DeviceSound == null) return;
        Module()?.OnClipUnloading(this);
        DeviceSound?.Dispose();
        DeviceSound = null;
        _stream?.Dispose();
        _stream = null;
        _pcm = null;
        _decodedFrames = 0;
    }

    /// <summary>Decodes until at least <paramref name="frames"/> frames (or the whole clip) are decoded, or
    /// <paramref name="untilTimestamp"/> (a <see cref="Stopwatch"/> timestamp) has passed; returns whether it got there.</summary>
    internal bool DecodeUntil(int frames, long untilTimestamp = long.MaxValue)
    {
        frames = System.Math.Min(frames, Frames);
        while (_stream != null && _decodedFrames < frames)
        {
            if (Stopwatch.GetTimestamp() > untilTimestamp) return false;
            DecodeSlice();
        }
        return _decodedFrames >= frames || _stream == null;
    }

    /// <summary>About a twentieth of a second of sound per slice: well under a millisecond of decoding.</summary>
    private const int SliceFrames = 2048;

    private void DecodeSlice()
    {
        if (_stream == null) return;
        _pcm ??= GC.AllocateUninitializedArray<byte>(Frames * Channels * 2);
        int n;
        try { n = _stream.Decode(_pcm, _decodedFrames, System.Math.Min(SliceFrames, Frames - _decodedFrames)); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NVorbis reports broken streams with assorted exception types: what was decoded plays, the rest is silence.
            if (!_reportedReload) Log.Error($"Sound unreadable after {_decodedFrames / (float)SampleRate:0.00} s: {Name} ({e.GetType().Name}: {e.Message})");
            _reportedReload = true;
            n = 0;
        }
        _decodedFrames += n;
        if (n > 0 && _decodedFrames < Frames) return;
        // The end of the stream, or a stream shorter than its pages said: silence for the rest.
        Array.Clear(_pcm, _decodedFrames * Channels * 2, (Frames - _decodedFrames) * Channels * 2);
        _decodedFrames = Frames;
        _stream.Dispose();
        _stream = null;
    }

    private bool Open(string file, out string? error)
    {
        if (!file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            PcmData? pcm = AudioDecoder.Decode(file, out error);
            if (pcm == null) return false;
            _pcm = pcm.Value.Samples;
            _decodedFrames = Frames;
            Module()?.NoteResident(this);
            return true;
        }
        OggStream? s = OpenOgg(file, out error);
        if (s == null) return false;
        if (s.Channels != Channels || s.SampleRate != SampleRate)
        {
            s.Dispose();
            error = "the file changed its format since it was first loaded";
            return false;
        }
        _stream = s;
        _decodedFrames = 0;
        StartDecoding();
        return true;
    }

    private static OggStream? OpenOgg(string file, out string? error)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; return null; }
        return OggStream.Open(bytes, out error);
    }

    /// <summary>Short clips decode now; long ones are handed to the audio module, which decodes a slice per frame.</summary>
    private void StartDecoding()
    {
        AudioModule? m = Module();
        m?.NoteResident(this);
        if (Frames * Channels <= DecodeAtOnceSamples || m == null) DecodeUntil(Frames);
        else m.QueueDecode(this);
    }

    private static AudioModule? Module() => EngineRuntime.CurrentOrNull?.GetModule<AudioModule>();

    internal static void RegisterLoader(ResourceCache cache) => cache.RegisterLoader(path => Load(cache, path));

    private static AudioClip? Load(ResourceCache cache, string path)
    {
        string full = cache.FullPath(path);
        string? file = File.Exists(full + ".ogg") ? full + ".ogg" : File.Exists(full + ".wav") ? full + ".wav" : null;
        if (file == null) { cache.ReportOnce(path, $"Sound not found: {path}"); return null; }
        long start = Stopwatch.GetTimestamp();
        try
        {
            if (file.EndsWith(".wav", StringComparison.Ordinal))
            {
                PcmData? pcm = AudioDecoder.Decode(file, out string? wavError);
                if (pcm == null) { cache.ReportOnce(path, $"Sound unreadable: {path} ({wavError})"); return null; }
                var wav = new AudioClip(path, file, pcm.Value.Channels, pcm.Value.SampleRate, pcm.Value.Frames, pcm.Value.Samples, generated: false);
                Module()?.NoteResident(wav);
                return wav;
            }
            OggStream? s = OpenOgg(file, out string? error);
            if (s == null) { cache.ReportOnce(path, $"Sound unreadable: {path} ({error})"); return null; }
            if (s.CutShort) cache.WarnOnce($"Sound cut short: {path} (the file ends early; what is there plays)");
            var clip = new AudioClip(path, file, s.Channels, s.SampleRate, s.Frames, null, generated: false) { _stream = s };
            clip.StartDecoding();
            return clip;
        }
        finally { Module()?.AddWork(start); }
    }

    public override string ToString() => Name;
}
