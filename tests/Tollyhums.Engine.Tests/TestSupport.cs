using System.Runtime.CompilerServices;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

// Engine state is per process (one current runtime), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tollyhums.Engine.Tests;

internal static class TestSupport
{
    [ModuleInitializer]
    internal static void Init() => Log.ToConsole = false;

    /// <summary>A headless host with a private data folder and, unless given one, an empty content folder; the folders it
    /// made are deleted when the host is disposed.</summary>
    public static HeadlessHost Host(string? contentRoot = null, float frameTime = 1f / 60f)
    {
        var data = new TempFolder("data");
        TempFolder? content = contentRoot == null ? new TempFolder("content") : null;
        var host = new HeadlessHost(new RuntimeOptions { ContentRoot = contentRoot ?? content!.Path, DataDirectory = data.Path }, frameTime);
        TempFolder.DeleteWith(host.Runtime, data);
        if (content != null) TempFolder.DeleteWith(host.Runtime, content);
        return host;
    }
}
