using System.Diagnostics;
using System.Reflection;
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

    /// <summary>A headless host on the shipped content (or <paramref name="contentRoot"/>) with every scene registered and a
    /// private data folder, deleted when the host is disposed, unless <paramref name="dataDir"/> names the caller's own.</summary>
    public static HeadlessHost GameHost(float frameTime = 1f / 60f, int seed = 1234, string? dataDir = null, string? contentRoot = null)
    {
        TempFolder? data = dataDir == null ? new TempFolder("data") : null;
        var host = new HeadlessHost(new RuntimeOptions
        {
            ContentRoot = contentRoot ?? ContentRoot,
            DataDirectory = dataDir ?? data!.Path,
            Seed = seed,
            Platform = new DesktopPlatformServices { Launch = false },
        }, frameTime);
        if (data != null) TempFolder.DeleteWith(host.Runtime, data);
        GameScenes.RegisterAll();
        return host;
    }
}

/// <summary>
/// Runs the real game executable (the window host) in a child process, in a home of its own: HOME, the XDG folders and
/// TMPDIR point into a temporary folder, so its log, preferences and caches and the runtime's own files (diagnostic
/// sockets of a killed process) all land there and go with that folder.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The game's data folder (log, preferences) when it runs in <paramref name="home"/>.</summary>
    public static string DataDirectory(TempFolder home) => home.Combine(".local", "share", Program.AppName);

    /// <summary>How to start the game with <paramref name="args"/> in <paramref name="home"/>, output redirected;
    /// <paramref name="environment"/> sets more variables for the game (a null value removes one).</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, TempFolder home, IReadOnlyDictionary<string, string?>? environment = null)
    {
        bool removesDisplay = environment != null && environment.TryGetValue("DISPLAY", out string? display) && display == null;
        if (!removesDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No display: window tests need DISPLAY (run under Xvfb).");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tollyhums.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = home.Combine(".local", "share");
        psi.Environment["XDG_CONFIG_HOME"] = home.Combine(".config");
        psi.Environment["XDG_CACHE_HOME"] = home.Combine(".cache");
        psi.Environment["XDG_STATE_HOME"] = home.Combine(".local", "state");
        string tmp = home.Combine("tmp");
        Directory.CreateDirectory(tmp);
        psi.Environment["TMPDIR"] = tmp;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        return psi;
    }

    /// <summary>Starts the game with <paramref name="args"/> in <paramref name="home"/>, waits up to <paramref name="timeout"/>,
    /// and returns what it printed.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, TempFolder home, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using Process p = Process.Start(StartInfo(args, home, environment))!;
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            Stop(p);
            throw new TimeoutException($"The game did not exit within {timeout}: {so.Result}{se.Result}");
        }
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    /// <summary>Ends the game if it still runs and waits until it is gone, so its home can be deleted.</summary>
    public static void Stop(Process p)
    {
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(10000);
    }
}
