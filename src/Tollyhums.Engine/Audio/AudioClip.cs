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
/// <para>A file's decoded samples outlive the clip's release: the module keeps them (within a budget) and loading
/// the file again takes them without decoding, which is what keeps a race free of allocation.</para>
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
    // A copy made only to decode the file ahead (Prefetch): its samples go to the module's kept sounds, and it
    // counts as no clip in memory.
    private bool _prefetchOnly;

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
        Weak = new WeakReference<AudioClip>(this);
    }

    /// <summary>The module's note of this clip in memory (see <see cref="AudioModule.ResidentClips"/>).</summary>
    internal WeakReference<AudioClip> Weak { get; }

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

    /// <summary>The sound file behind the clip; null for a clip made in code.</summary>
    internal string? FileName => _file;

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

    /// <summary>Decodes the sound at <paramref name="path"/> (as <see cref="Resources.Load{T}"/> finds it) in the
    /// background, so that its first play finds it decoded, without making a clip hold the samples: they go to the
    /// module's kept sounds. Asking costs only a read of the file: opening it in the decoder is background work too.
    /// Nothing happens for a sound already kept or being decoded ahead; a file that cannot be read is reported when it
    /// is played, not here.</summary>
    public static void Prefetch(string path)
    {
        if (Module() is not { } m) return;
        string full = Resources.ContentPath(path);
        string? file = File.Exists(full + ".ogg") ? full + ".ogg" : File.Exists(full + ".wav") ? full + ".wav" : null;
        if (file == null || m.Decoded.Touch(file) || m.Prefetching(file) != null) return;
        long start = Stopwatch.GetTimestamp();
        try
        {
            if (file.EndsWith(".wav", StringComparison.Ordinal))
            {
                if (AudioDecoder.Decode(file, out _) is { } pcm) m.Decoded.Keep(file, pcm.Samples, pcm.Channels, pcm.SampleRate);
                return;
            }
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            if (!OggStream.TryReadFormat(bytes, out int channels, out int rate, out int frames)) return;
            m.NotePrefetching(file, new AudioClip(path, file, channels, rate, frames, null, generated: false) { _prefetchOnly = true, _aheadBytes = bytes });
        }
        finally { m.AddWork(start); }
    }

    // The file read when it was asked for ahead, opened in the decoder by the module's background work.
    private byte[]? _aheadBytes;

    /// <summary>Background work for a copy decoding ahead: opens the file read when it was asked for and starts
    /// decoding it. False when the file does not decode after all (its play reports that).</summary>
    internal bool OpenAhead()
    {
        if (_aheadBytes is not { } bytes) return false;
        _aheadBytes = null;
        OggStream? s = OggStream.Open(bytes, out _);
        if (s == null || s.Channels != Channels || s.SampleRate != SampleRate || s.Frames != Frames)
        {
            s?.Dispose();
            return false;
        }
        _stream = s;
        StartDecoding();
        return true;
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
        AudioModule? m = Module();
        int n;
        try { n = _stream.Decode(_pcm, _decodedFrames, System.Math.Min(SliceFrames, Frames - _decodedFrames), m?.DecodeScratch(SliceFrames * Channels)); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NVorbis reports broken streams with assorted exception types: what was decoded plays, the rest is silence.
            if (!_reportedReload) Log.Error($"Sound unreadable after {_decodedFrames / (float)SampleRate:0.00} s: {Name} ({e.GetType().Name}: {e.Message})");
            _reportedReload = true;
            n = 0;
        }
        _decodedFrames += n;
        if (n > 0 && _decodedFrames < Frames) return;
        // Only a stream that gave every frame it promised is kept: a broken one is decoded (and reported) again.
        bool whole = n > 0;
        // The end of the stream, or a stream shorter than its pages said: silence for the rest.
        Array.Clear(_pcm, _decodedFrames * Channels * 2, (Frames - _decodedFrames) * Channels * 2);
        _decodedFrames = Frames;
        _stream.Dispose();
        _stream = null;
        if (whole && _file != null) m?.Decoded.Keep(_file, _pcm, Channels, SampleRate);
        if (!_prefetchOnly) return;
        _pcm = null;
        if (_file != null) m?.EndPrefetching(_file, this);
    }

    private bool Open(string file, out string? error)
    {
        AudioModule? m = Module();
        if (m?.Decoded.Find(file, Channels, SampleRate) is { } kept && kept.Length == Frames * Channels * 2)
        {
            error = null;
            _pcm = kept;
            _decodedFrames = Frames;
            m.NoteResident(this);
            return true;
        }
        if (!file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            PcmData? pcm = AudioDecoder.Decode(file, out error);
            if (pcm == null) return false;
            _pcm = pcm.Value.Samples;
            _decodedFrames = Frames;
            m?.Decoded.Keep(file, _pcm, Channels, SampleRate);
            if (!_prefetchOnly) m?.NoteResident(this);
            return true;
        }
        // A play while the file is being decoded ahead carries on from there.
        if (!_prefetchOnly && m?.TakePrefetching(file) is { } ahead && ahead._stream != null
            && ahead.Channels == Channels && ahead.SampleRate == SampleRate && ahead.Frames == Frames)
        {
            error = null;
            _stream = ahead._stream;
            _pcm = ahead._pcm;
            _decodedFrames = ahead._decodedFrames;
            ahead._stream = null;
            ahead._pcm = null;
            StartDecoding();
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
        if (!_prefetchOnly) m?.NoteResident(this);
        if (Frames * Channels <= DecodeAtOnceSamples || m == null) DecodeUntil(Frames);
        else m.QueueDecode(this);
    }

    private static AudioModule? Module() => EngineRuntime.CurrentOrNull?.GetModule<AudioModule>();

    // OGG files being opened in the decoder on worker threads, by file: taken (and removed) by their first load, which
    // waits for a worker that has begun on its file, or opens the file itself if none has.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<(OggStream? stream, string? error)>> s_openingAhead =
        new(StringComparer.Ordinal);

    /// <summary>Files opened ahead and not yet taken by a load (for tests).</summary>
    internal static int OpeningAheadCount => s_openingAhead.Count;

    /// <summary>Starts opening the OGG files of the sounds at <paramref name="paths"/> (as <see cref="Resources.Load{T}"/>
    /// finds them) in the decoder on worker threads, and returns at once: loads of many short clips one after the other
    /// (the decoder's set-up is most of such a clip's load) then find them opened. Decoding and everything else about a
    /// load is unchanged; a file that does not open is reported by its load, as ever. Disposing the result forgets the
    /// files no load has taken (a clip already loaded never asks for its file).</summary>
    public static IDisposable OpenAhead(IEnumerable<string> paths) => new OpeningAhead(paths);

    private sealed class OpeningAhead : IDisposable
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<Lazy<(OggStream?, string?)>> _queue = new();
        private readonly List<KeyValuePair<string, Lazy<(OggStream? stream, string? error)>>> _added = new();

        public OpeningAhead(IEnumerable<string> paths)
        {
            foreach (string path in paths)
            {
                string file = Resources.ContentPath(path) + ".ogg";
                if (!File.Exists(file)) continue;
                var opening = new Lazy<(OggStream?, string?)>(() => (OpenOgg(file, out string? error), error));
                if (!s_openingAhead.TryAdd(file, opening)) continue;
                _added.Add(KeyValuePair.Create(file, opening));
                _queue.Enqueue(opening);
            }
            int workers = System.Math.Min(_queue.Count, System.Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
            for (int i = 0; i < workers; i++)
                Task.Run(() =>
                {
                    while (_queue.TryDequeue(out var opening)) _ = opening.Value;
                });
        }

        public void Dispose()
        {
            _queue.Clear();
            // Only this call's own entries, and only while no load has taken them.
            foreach (var entry in _added) s_openingAhead.TryRemove(entry);
            _added.Clear();
        }
    }

    private static OggStream? TakeOpenedAhead(string file, out string? error)
    {
        error = null;
        if (!s_openingAhead.TryRemove(file, out var opening)) return null;
        (OggStream? stream, error) = opening.Value;
        return stream;
    }

    internal static void RegisterLoader(ResourceCache cache) => cache.RegisterLoader(path => Load(cache, path));

    private static AudioClip? Load(ResourceCache cache, string path)
    {
        string full = cache.FullPath(path);
        string? file = File.Exists(full + ".ogg") ? full + ".ogg" : File.Exists(full + ".wav") ? full + ".wav" : null;
        if (file == null) { cache.ReportOnce(path, $"Sound not found: {path}"); return null; }
        long start = Stopwatch.GetTimestamp();
        AudioModule? m = Module();
        try
        {
            // The same file loaded again after its clip was dropped (the loading screen unloads unused resources).
            if (m?.Decoded.Find(file, out int keptChannels, out int keptRate) is { } kept)
            {
                var again = new AudioClip(path, file, keptChannels, keptRate, kept.Length / (2 * keptChannels), kept, generated: false);
                m.NoteResident(again);
                return again;
            }
            // Being decoded ahead: a clip without samples yet, which takes them over when it is first played.
            if (m?.Prefetching(file) is { } ahead)
                return new AudioClip(path, file, ahead.Channels, ahead.SampleRate, ahead.Frames, null, generated: false);
            if (file.EndsWith(".wav", StringComparison.Ordinal))
            {
                PcmData? pcm = AudioDecoder.Decode(file, out string? wavError);
                if (pcm == null) { cache.ReportOnce(path, $"Sound unreadable: {path} ({wavError})"); return null; }
                var wav = new AudioClip(path, file, pcm.Value.Channels, pcm.Value.SampleRate, pcm.Value.Frames, pcm.Value.Samples, generated: false);
                m?.Decoded.Keep(file, pcm.Value.Samples, wav.Channels, wav.SampleRate);
                m?.NoteResident(wav);
                return wav;
            }
            OggStream? s = TakeOpenedAhead(file, out string? error) ?? OpenOgg(file, out error);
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
