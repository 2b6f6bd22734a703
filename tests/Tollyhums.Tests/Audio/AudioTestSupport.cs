using Tollyhums.Engine.Hosting;

namespace Tollyhums.Tests.Audio;

/// <summary>A headless game host whose data folder (and any scratch content folder) is removed when the test ends.</summary>
internal sealed class AudioHost : IDisposable
{
    private readonly List<string> _dirs = new();

    public AudioHost(string? contentRoot = null)
    {
        string data = Track(TestSupport.TempDir("audio-data"));
        Host = contentRoot == null
            ? TestSupport.GameHost(dataDir: data)
            : new HeadlessHost(new Tollyhums.Engine.Core.RuntimeOptions { ContentRoot = contentRoot, DataDirectory = data, Seed = 1234 });
    }

    public HeadlessHost Host { get; }

    public string Track(string dir)
    {
        _dirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var d in _dirs)
            if (Directory.Exists(d)) Directory.Delete(d, true);
    }
}
