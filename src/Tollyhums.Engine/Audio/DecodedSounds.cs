namespace Tollyhums.Engine.Audio;

/// <summary>
/// Decoded samples of sound files kept after their clips let them go, within a budget, least recently used first
/// out. The Vorbis decoder allocates several bytes of garbage for every sample it decodes and half a megabyte for
/// every file it opens, none of which can be kept between clips; a line or tune taken from here costs no decoding
/// and no allocation, however often it is replayed. A file written since its samples were kept is decoded again.
/// <para>The arrays are shared with the clips playing them and never written once kept: a clip only decodes into
/// an array it made itself.</para>
/// </summary>
internal sealed class DecodedSounds
{
    private sealed class Entry
    {
        public required byte[] Pcm;
        public required int Channels;
        public required int SampleRate;
        public required DateTime Written;
        public long LastUse;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private long _uses;

    /// <summary>The most bytes of samples kept: both music loops and a race's worth of voice lines.</summary>
    public long Budget
    {
        get => _budget;
        set
        {
            _budget = value;
            while (Bytes > _budget) DropLeastRecent();
        }
    }

    private long _budget = 16L * 1024 * 1024;

    /// <summary>Bytes of samples kept now.</summary>
    public long Bytes { get; private set; }

    public int Count => _entries.Count;

    /// <summary>Keeps <paramref name="pcm"/>, the whole of <paramref name="file"/> decoded, making room by letting
    /// the longest unused go; a sound larger than the whole budget is not kept.</summary>
    public void Keep(string file, byte[] pcm, int channels, int sampleRate)
    {
        if (pcm.LongLength > Budget) return;
        DateTime written = WrittenAt(file);
        if (written == default) return;
        if (_entries.Remove(file, out Entry? old)) Bytes -= old.Pcm.LongLength;
        while (Bytes + pcm.LongLength > Budget) DropLeastRecent();
        _entries[file] = new Entry { Pcm = pcm, Channels = channels, SampleRate = sampleRate, Written = written, LastUse = ++_uses };
        Bytes += pcm.LongLength;
    }

    /// <summary>The kept samples of <paramref name="file"/> in the given format, or null (never kept, let go, or the
    /// file was written since).</summary>
    public byte[]? Find(string file, int channels, int sampleRate) =>
        Find(file, out int c, out int r) is { } pcm && c == channels && r == sampleRate ? pcm : null;

    /// <summary>The kept samples of <paramref name="file"/> with their format, or null.</summary>
    public byte[]? Find(string file, out int channels, out int sampleRate)
    {
        channels = sampleRate = 0;
        if (!_entries.TryGetValue(file, out Entry? e)) return null;
        if (WrittenAt(file) != e.Written)
        {
            _entries.Remove(file);
            Bytes -= e.Pcm.LongLength;
            return null;
        }
        e.LastUse = ++_uses;
        channels = e.Channels;
        sampleRate = e.SampleRate;
        return e.Pcm;
    }

    /// <summary>Whether <paramref name="file"/>'s samples are kept (and still its own); counts as a use.</summary>
    public bool Touch(string file) => Find(file, out _, out _) != null;

    public void Clear()
    {
        _entries.Clear();
        Bytes = 0;
    }

    private void DropLeastRecent()
    {
        string? oldest = null;
        long least = long.MaxValue;
        foreach (KeyValuePair<string, Entry> kv in _entries)
            if (kv.Value.LastUse < least) { least = kv.Value.LastUse; oldest = kv.Key; }
        if (oldest == null) { Bytes = 0; return; }
        _entries.Remove(oldest, out Entry? e);
        Bytes -= e!.Pcm.LongLength;
    }

    /// <summary>The file's last write time, or default when it cannot be read (gone, or no access).</summary>
    private static DateTime WrittenAt(string file)
    {
        try { return File.Exists(file) ? File.GetLastWriteTimeUtc(file) : default; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }
}
