using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Audio;

/// <summary>
/// A sound: 16-bit PCM decoded from an OGG Vorbis or plain WAV file (<c>Resources.Load&lt;AudioClip&gt;("Sounds/yay")</c>
/// finds "Sounds/yay.ogg" or ".wav"), or made in code with <see cref="Create"/>. Its length stays known after
/// <see cref="UnloadAudioData"/> frees the samples; playing an unloaded clip loads it again first.
/// </summary>
public sealed class AudioClip
{
    private PcmData? _pcm;
    private readonly string? _file;
    private readonly PcmData? _generated;
    private bool _reportedReload;

    private AudioClip(string name, string? file, PcmData pcm, bool generated)
    {
        Name = name;
        _file = file;
        _pcm = pcm;
        if (generated) _generated = pcm;
        Channels = pcm.Channels;
        SampleRate = pcm.SampleRate;
        Frames = pcm.Frames;
        Length = pcm.Length;
    }

    public string Name { get; }
    /// <summary>Seconds of sound.</summary>
    public float Length { get; }
    public int Channels { get; }
    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }
    /// <summary>Samples per channel.</summary>
    public int Frames { get; }
    /// <summary>The samples are in memory.</summary>
    public bool IsLoaded => _pcm != null;

    /// <summary>The device's copy of the samples; owned by the audio back end.</summary>
    internal IDisposable? DeviceSound { get; set; }
    internal byte[]? Samples => _pcm?.Samples;

    /// <summary>A clip from interleaved 16-bit samples (1 or 2 channels, 8000 to 48000 Hz).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        if (sampleRate is < 8000 or > 48000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rates run from 8000 to 48000 Hz.");
        var bytes = new byte[(samples.Length - samples.Length % channels) * 2];
        for (int i = 0; i < bytes.Length / 2; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return new AudioClip(name, null, new PcmData(bytes, channels, sampleRate), generated: true);
    }

    /// <summary>Loads the samples again after <see cref="UnloadAudioData"/>; returns whether they are in memory.
    /// A file that has gone or broken since is logged once and the clip stays silent.</summary>
    public bool LoadAudioData()
    {
        if (_pcm != null) return true;
        if (_generated is { } g) { _pcm = g; return true; }
        if (_file == null) return false;
        PcmData? pcm = AudioDecoder.Decode(_file, out string? error);
        if (pcm == null)
        {
            if (!_reportedReload) Log.Error($"Sound unreadable: {Name} ({error})");
            _reportedReload = true;
            return false;
        }
        _pcm = pcm;
        return true;
    }

    /// <summary>Frees the samples (and the device's copy); channels playing this clip stop. Clips made in code keep a copy to reload from.</summary>
    public void UnloadAudioData()
    {
        if (_pcm == null && DeviceSound == null) return;
        EngineRuntime.CurrentOrNull?.TryGetModule<AudioModule>()?.OnClipUnloading(this);
        DeviceSound?.Dispose();
        DeviceSound = null;
        _pcm = null;
    }

    internal static void RegisterLoader(ResourceCache cache) => cache.RegisterLoader(path => Load(cache, path));

    private static AudioClip? Load(ResourceCache cache, string path)
    {
        string full = cache.FullPath(path);
        string? file = File.Exists(full + ".ogg") ? full + ".ogg" : File.Exists(full + ".wav") ? full + ".wav" : null;
        if (file == null) { cache.ReportOnce(path, $"Sound not found: {path}"); return null; }
        PcmData? pcm = AudioDecoder.Decode(file, out string? error);
        if (pcm == null) { cache.ReportOnce(path, $"Sound unreadable: {path} ({error})"); return null; }
        return new AudioClip(path, file, pcm.Value, generated: false);
    }

    public override string ToString() => Name;
}
