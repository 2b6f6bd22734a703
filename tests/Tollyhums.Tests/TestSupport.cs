using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Scenes;

// Engine and game state (the current runtime, static events) are per process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tollyhums.Tests;

internal static class TestSupport
{
    [ModuleInitializer]
    internal static void Init() => Log.ToConsole = false;

    /// <summary>The shipped content, copied beside the test assembly by the build.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A headless host on the shipped content with every scene registered and a private data folder.</summary>
    public static HeadlessHost GameHost(float frameTime = 1f / 60f, int seed = 1234, string? dataDir = null)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            ContentRoot = ContentRoot,
            DataDirectory = dataDir ?? TempDir("data"),
            Seed = seed,
            Platform = new DesktopPlatformServices { Launch = false },
        }, frameTime);
        GameScenes.RegisterAll();
        return host;
    }

    public static string TempDir(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tollyhums-tests", what + "-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>
/// A test that needs a display (the real window host). Without one it is skipped, unless TOLLYHUMS_REQUIRE_WINDOW=1
/// (set by CI), where a missing display is a failure instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { Skip = SkipWithoutDisplay(); }

    internal static string? SkipWithoutDisplay() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable("TOLLYHUMS_REQUIRE_WINDOW") != "1"
            ? "needs a display (set DISPLAY, e.g. under Xvfb)"
            : null;
}

/// <summary>A table of cases that need a display; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { Skip = WindowFactAttribute.SkipWithoutDisplay(); }
}

/// <summary>Runs the real game executable (the window host) in a child process.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Starts the game with <paramref name="args"/>, waits up to <paramref name="timeout"/>, and returns what it printed.
    /// <paramref name="environment"/> sets variables for the game (a null value removes one).</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, string? dataDir = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        bool removesDisplay = environment != null && environment.TryGetValue("DISPLAY", out string? display) && display == null;
        if (!removesDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No display: window tests need DISPLAY (run under Xvfb).");
        string dll = Path.Combine(AppContext.BaseDirectory, "Tollyhums.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["XDG_DATA_HOME"] = dataDir ?? TestSupport.TempDir("xdg");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        using Process p = Process.Start(psi)!;
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"The game did not exit within {timeout}: {so.Result}{se.Result}");
        }
        return new Result(p.ExitCode, so.Result, se.Result);
    }
}
