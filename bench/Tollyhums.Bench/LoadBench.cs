using System.Diagnostics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes;

namespace Tollyhums.Bench;

/// <summary>What the window benchmarks of loading share: the game's content and a bench data folder.</summary>
internal static class BenchWindow
{
    public static RuntimeOptions Options(string name) => new()
    {
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        DataDirectory = Path.Combine(Path.GetTempPath(), "tollyhums-bench-" + name),
        Seed = 7,
    };

    public static string? NoDisplay(string name) =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? $"{name} error=needs_a_display (run under Xvfb with DISPLAY set)" : null;

    /// <summary>Hands over to <paramref name="target"/> the way the screens do, through the loading scene.</summary>
    public static void Go(string target)
    {
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear ??= s.bearPrefabsList?.GetBearDataForBearType(RaceBenchSetup.Bear);
        s.SelectedRaceMode = RaceBenchSetup.Mode;
        SceneFlow.GoThroughLoading(target, "bench");
    }
}

/// <summary>
/// Every scene entered through the loading screen in one window process, each for the first time (as a player meets
/// them): milliseconds from the start of the loading screen's first frame to the end of the scene's first drawn frame.
/// The loading screen's shortest showing time is set to zero, so what is measured is the wait, not the hold.
/// </summary>
public sealed class SceneLoadBench : IBenchmark
{
    public string Name => "scene_load";

    // Scenes that hand over by themselves come last, so their hand-overs cannot cross the next request.
    private static readonly string[] Order =
    {
        SceneNames.MainScreen, SceneNames.Customization, SceneNames.RaceScene, SceneNames.RaceEndScene,
        SceneNames.EndlessDrive, SceneNames.PlayIntroVideo, SceneNames.Splash, SceneNames.Startup,
    };

    public string Run(string[] args)
    {
        if (BenchWindow.NoDisplay(Name) is string no) return no;
        var results = new List<(string scene, double ms, double cpuMs, double builtMs)>();
        int index = -1, frame = 0, settled = 0;
        double builtMs = -1;
        long loadingStart = 0;
        TimeSpan cpuStart = default;
        using var self = Process.GetCurrentProcess();
        TimeSpan Cpu() { self.Refresh(); return self.TotalProcessorTime; }
        var options = new WindowHostOptions
        {
            Title = "scene load bench",
            // Paced as a player's window is: unpaced, the loading screen's own frames (a full screen of fill each, as
            // fast as they go) take the cores the load's workers decode on.
            VSync = !args.Contains("--unpaced"),
            OnStart = rt =>
            {
                GameScenes.RegisterAll();
                SceneManager.SceneLoaded += s =>
                {
                    if (s.Name == SceneNames.LoadingScene && SceneObject.FindObjectOfType<LoadingScreen>() is { } ls) ls.minimumShowSeconds = 0f;
                };
                RaceBenchSetup.EnterRace();
            },
            OnFrameDone = (rt, ms) =>
            {
                frame++;
                long now = Stopwatch.GetTimestamp();
                string active = SceneManager.ActiveSceneName;
                if (index < 0)
                {
                    if (frame < 3) return;
                    index = 0;
                    settled = 0;
                    BenchWindow.Go(Order[0]);
                    return;
                }
                string target = Order[index];
                if (loadingStart == 0)
                {
                    if (active == SceneNames.LoadingScene)
                    {
                        loadingStart = now - (long)(ms * Stopwatch.Frequency / 1000.0);
                        cpuStart = Cpu() - TimeSpan.FromMilliseconds(ms);
                    }
                    else if (++settled > 600) Next(-1);
                    return;
                }
                // The scene is built at the end of a frame; the frame after it is the scene's first drawn frame (its
                // starts, its pictures' uploads, its first draws), and the load is over when that frame is.
                if (active == target && results.Count == index)
                {
                    if (builtMs < 0)
                    {
                        builtMs = Stopwatch.GetElapsedTime(loadingStart, now).TotalMilliseconds;
                        return;
                    }
                    results.Add((target, Stopwatch.GetElapsedTime(loadingStart, now).TotalMilliseconds, (Cpu() - cpuStart).TotalMilliseconds, builtMs));
                    settled = 0;
                    return;
                }
                if (results.Count > index && ++settled >= 10) Next(0);
                else if (results.Count == index && ++settled > 600) Next(-1);

                void Next(double failed)
                {
                    if (results.Count == index) results.Add((target, failed, failed, failed));
                    index++;
                    loadingStart = 0;
                    builtMs = -1;
                    settled = 0;
                    if (index >= Order.Length) Application.Quit();
                    else BenchWindow.Go(Order[index]);
                }
            },
        };
        using (var host = new WindowHost(options, BenchWindow.Options("load"))) host.Run();
        // cpu_ms: the process's CPU time over the same stretch, all threads: steadier than the wall time on a busy machine.
        // built_ms: the same start to the end of the frame that built the scene, before its first frame.
        var lines = results.Select(r => $"scene_load scene={r.scene} ms={Measure.F(r.ms)} cpu_ms={Measure.F(r.cpuMs)} built_ms={Measure.F(r.builtMs)}").ToList();
        lines.Add($"scene_load ms_max={Measure.F(results.Count == 0 ? double.NaN : results.Max(r => r.ms))}");
        return string.Join("\n", lines);
    }
}

/// <summary>
/// From the process's start to the first frame presented, for the game's first scene and the scenes one may start in,
/// each in a fresh process (three runs, the median): <c>startup first_frame_ms=…</c> is the slowest of them. The child
/// runs the game's own start (<see cref="Tollyhums.Program.Run"/>), so published with ReadyToRun it measures the release
/// build (<c>build=</c> says which). The first frame is read back and its share of pure black pixels reported: a frame
/// drawn into a corner of the window shows as mostly black.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public const string BenchName = "startup";
    public string Name => BenchName;

    private static readonly string[] Scenes = { GameScenes.FirstScene, SceneNames.MainScreen, SceneNames.RaceScene };

    public string Run(string[] args)
    {
        if (BenchWindow.NoDisplay(Name) is string no) return no;
        var lines = new List<string>();
        foreach (string scene in Scenes)
            lines.Add(Measure.MedianLine(Enumerable.Range(0, 3).Select(_ => Measure.RunSelf(Name, scene)).ToList(), "first_frame_ms"));
        double max = lines.Max(l => Measure.Field(l, "first_frame_ms"));
        double black = lines.Max(l => Measure.Field(l, "black_pct"));
        string build = lines.Select(l => l.Split(' ').FirstOrDefault(p => p.StartsWith("build=", StringComparison.Ordinal))).FirstOrDefault(b => b != null) ?? "build=unknown";
        lines.Add($"startup first_frame_ms={Measure.F(max)} black_pct_max={Measure.F(black)} {build}");
        return string.Join("\n", lines);
    }

    /// <summary>One fresh process's start in <paramref name="scene"/>: its bench line.</summary>
    public static string Child(string scene)
    {
        DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double firstMs = double.NaN, cpuMs = double.NaN, blackPct = double.NaN;
        int frame = 0, width = 0, height = 0;
        Task? counting = null;
        // The game's own start (its log file, icon and pointer included), in a data folder of the bench's, at a fixed size.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Path.GetTempPath(), "tollyhums-bench-startup"));
        string[] args = scene == GameScenes.FirstScene ? new[] { "--size", "1280x720" } : new[] { "--scene", scene, "--size", "1280x720" };
        int exit = Tollyhums.Program.Run(args, wo =>
        {
            Action<EngineRuntime>? start = wo.OnStart;
            wo.OnStart = rt =>
            {
                start?.Invoke(rt);
                // Counted on a worker: the game does not read its frames back, so the count is kept off the time measured.
                rt.Graphics.RequestCapture(new FrameCapture(null, (w, h, px) => counting = Task.Run(() =>
                {
                    int black = 0;
                    for (int i = 0; i < px.Length; i += 4)
                        if (px[i] == 0 && px[i + 1] == 0 && px[i + 2] == 0) black++;
                    blackPct = 100.0 * black / (w * h);
                    width = w;
                    height = h;
                })));
            };
            wo.OnPresented = rt =>
            {
                if (++frame != 1) return;
                firstMs = (DateTime.UtcNow - started).TotalMilliseconds;
                // The CPU the process spent getting there, all threads: steadier than the wall time on a busy machine.
                cpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                Application.Quit();
            };
        });
        counting?.Wait();
        string build = BuildKind(typeof(Tollyhums.Program).Assembly.Location);
        if (exit != 0) return $"startup scene={scene} error=exit_{exit}";
        return $"startup scene={scene} first_frame_ms={Measure.F(firstMs)} cpu_ms={Measure.F(cpuMs)} frame={width}x{height} black_pct={Measure.F(blackPct)} build={build}";
    }

    // How the game's code was compiled: ahead of time (published with ReadyToRun), such an assembly carries a native
    // code header beside its IL; compiled together with the runtime's libraries, their code is in one composite image
    // (*.r2r.dll) beside them.
    private static string BuildKind(string assembly)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(assembly));
        if (pe.PEHeaders.CorHeader is not { ManagedNativeHeaderDirectory.Size: > 0 }) return "jit";
        string folder = Path.GetDirectoryName(assembly) ?? ".";
        return Directory.EnumerateFiles(folder, "*.r2r.dll").Any() ? "ready_to_run_composite" : "ready_to_run";
    }
}

/// <summary>
/// Resident and managed memory over a scripted play-through in the window: the main screen, the dressing screen, a
/// whole race, the race end, and all of it once more; sampled every frame, the peaks reported.
/// </summary>
public sealed class MemoryBench : IBenchmark
{
    public string Name => "memory";

    private static readonly string[] Script =
    {
        SceneNames.MainScreen, SceneNames.Customization, SceneNames.RaceScene, SceneNames.RaceEndScene,
        SceneNames.MainScreen, SceneNames.Customization, SceneNames.RaceScene, SceneNames.RaceEndScene,
    };

    public string Run(string[] args)
    {
        if (BenchWindow.NoDisplay(Name) is string no) return no;
        double rssPeak = 0, managedPeak = 0, rssEnd = 0, brokenDownAt = 0;
        int step = -1, frame = 0, inStep = 0, inTarget = 0;
        string peakBreakdown = "";
        // "maps": the largest mappings at the peak too.
        bool maps = args.Contains("maps");
        // "trace": every loading frame and the next scene's first frames taken apart too, to see the build's peak form.
        bool trace = args.Contains("trace");
        int sinceLoading = 1000;
        long TextureBytes(EngineRuntime rt) => (rt.Graphics as Tollyhums.Engine.Rendering.MonoGame.MonoGameGraphics)?.TextureBytes ?? 0;
        using var self = Process.GetCurrentProcess();
        var options = new WindowHostOptions
        {
            Title = "memory bench",
            VSync = true, // as a child plays
            OnStart = _ =>
            {
                GameScenes.RegisterAll();
                RaceBenchSetup.EnterRace();
            },
            OnFrameDone = (rt, _) =>
            {
                frame++;
                self.Refresh();
                rssPeak = Math.Max(rssPeak, self.WorkingSet64 / 1048576.0);
                // Taken apart again whenever the peak has grown by a few megabytes: what the peak is made of.
                if (rssPeak >= brokenDownAt + 2)
                {
                    brokenDownAt = rssPeak;
                    peakBreakdown = $"frame {frame} {SceneManager.ActiveSceneName} rss_mb={Measure.F(rssPeak)} {MemoryBreakdown.Line(TextureBytes(rt))}";
                    if (maps) peakBreakdown += "\n" + MemoryBreakdown.LargestMappings(40);
                }
                managedPeak = Math.Max(managedPeak, GC.GetTotalMemory(false) / 1048576.0);
                if (frame < 3) return;
                string active = SceneManager.ActiveSceneName;
                sinceLoading = active == SceneNames.LoadingScene ? 0 : Math.Min(sinceLoading + 1, 1000);
                if (trace && sinceLoading < 4)
                    Console.Error.WriteLine($"memory: trace frame {frame} {active} rss_mb={Measure.F(self.WorkingSet64 / 1048576.0)} {MemoryBreakdown.Line(TextureBytes(rt))}");
                inStep++;
                bool done = step < 0 || inStep > 20000;
                if (step >= 0)
                {
                    string target = Script[step];
                    if (active == target) inTarget++;
                    // A race is over when it has handed over (to the race end, through the loading scene).
                    done |= target == SceneNames.RaceScene ? inTarget > 0 && active != target
                        : inTarget > (target == SceneNames.RaceEndScene ? 300 : 150);
                }
                if (!done) return;
                step++;
                inStep = inTarget = 0;
                Console.Error.WriteLine($"memory: frame {frame} {active} rss_mb={Measure.F(self.WorkingSet64 / 1048576.0)} managed_mb={Measure.F(GC.GetTotalMemory(false) / 1048576.0)} {MemoryBreakdown.Line(TextureBytes(rt))}");
                if (step >= Script.Length)
                {
                    self.Refresh();
                    rssEnd = self.WorkingSet64 / 1048576.0;
                    Application.Quit();
                    return;
                }
                // The race end is reached by the race itself.
                if (Script[step] != SceneNames.RaceEndScene) BenchWindow.Go(Script[step]);
            },
        };
        using (var host = new WindowHost(options, BenchWindow.Options("memory"))) host.Run();
        Console.Error.WriteLine($"memory: peak at {peakBreakdown}");
        return $"memory rss_mb_peak={Measure.F(rssPeak)} managed_mb_peak={Measure.F(managedPeak)} rss_mb_end={Measure.F(rssEnd)} frames={frame}";
    }
}
