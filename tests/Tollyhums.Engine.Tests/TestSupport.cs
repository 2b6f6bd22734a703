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

    /// <summary>A headless host with a private data folder and content folder.</summary>
    public static HeadlessHost Host(string? contentRoot = null, float frameTime = 1f / 60f) =>
        new(new RuntimeOptions { ContentRoot = contentRoot ?? TempDir("content"), DataDirectory = TempDir("data") }, frameTime);

    public static string TempDir(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tollyhums-tests", what + "-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
