using Tollyhums.Engine.Hosting;

namespace Tollyhums.Tests.Audio;

/// <summary>A headless game host whose data folder (and any scratch content folder) is removed when the test ends.</summary>
internal sealed class AudioHost : IDisposable
{
    private readonly List<TempFolder> _dirs = new();

    public AudioHost(TempFolder? contentRoot = null)
    {
        string data = Track(new TempFolder("audio-data"));
        if (contentRoot != null) Track(contentRoot);
        Host = contentRoot == null
            ? TestSupport.GameHost(dataDir: data)
            : new HeadlessHost(new Tollyhums.Engine.Core.RuntimeOptions { ContentRoot = contentRoot, DataDirectory = data, Seed = 1234 });
    }

    public HeadlessHost Host { get; }

    private TempFolder Track(TempFolder dir)
    {
        _dirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (TempFolder d in _dirs) d.Dispose();
    }
}
