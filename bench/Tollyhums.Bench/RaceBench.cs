using System.Diagnostics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes;

namespace Tollyhums.Bench;

/// <summary>Shared set-up of the race benchmarks: the app state for a bear and difficulty, then "RaceScene".</summary>
internal static class RaceBenchSetup
{
    public const Bear_Type Bear = Bear_Type.snorvel;
    public const SettingsBehaviour.RaceMode Mode = SettingsBehaviour.RaceMode.rm_HardMode;

    /// <summary>Creates the app state (through the loader of a light scene), chooses the bear and difficulty, loads the race.</summary>
    public static void EnterRace()
    {
        SceneManager.LoadScene(SceneNames.LoadingScene);
    }

    /// <summary>Whether no sound is left to decode: on the menus, their tune and the race's decoded ahead (as after the
    /// few seconds a player spends there before a race); in the race, its lines, decoded in its first frames.</summary>
    public static bool SoundsSettled()
    {
        Engine.Audio.AudioModule? audio = EngineRuntime.CurrentOrNull?.GetModule<Engine.Audio.AudioModule>();
        return audio == null || (audio.DecodingCount == 0 && audio.PrefetchingCount == 0);
    }

    public static void ChooseAndLoad()
    {
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear = s.bearPrefabsList?.GetBearDataForBearType(Bear);
        s.SelectedRaceMode = Mode;
        SceneManager.LoadScene(SceneNames.RaceScene);
    }

    /// <summary>Headless: the app state, then the race, run a second past its start; returns the race's controller.</summary>
    public static GameController? StartHeadless(HeadlessHost host)
    {
        EnterRace();
        host.Step(2);
        host.RunUntil(SoundsSettled, 60f);
        ChooseAndLoad();
        host.Step(2);
        GameController? gc = SceneObject.FindObjectOfType<GameController>();
        host.RunUntil(() => Racing(gc), 5f);
        host.RunUntil(SoundsSettled, 10f);
        host.Step(60);
        return gc;
    }

    public static bool Racing(GameController? gc) => gc != null && !gc.IsDestroyed && gc.currentGameState == GameController.GameState.Race;
}

/// <summary>
/// A whole race headless (the longest course, hard): time and allocation of each frame from the start to the finish
/// line, and how much faster than real time the race runs.
/// </summary>
public sealed class RaceBench : IBenchmark
{
    public string Name => "race";

    public string Run(string[] args)
    {
        Measure.WarmUp(() => Run(out _));
        return Run(out _);
    }

    private static string Run(out int frames)
    {
        const float dt = 1f / 60f;
        using var host = new HeadlessHost(new RuntimeOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "tollyhums-bench-race"),
            Seed = 7,
        }, dt);
        GameScenes.RegisterAll();
        GameController? gc = RaceBenchSetup.StartHeadless(host);
        // The headless host records every log line for tests, in a list that grows as lines come; the game keeps none.
        host.Log.Dispose();

        var us = new List<double>(8000);
        long allocated = 0;
        var wall = Stopwatch.StartNew();
        while (RaceBenchSetup.Racing(gc) && us.Count < 20000)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            us.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        double seconds = wall.Elapsed.TotalSeconds;
        frames = us.Count;
        double sim = frames * dt;
        return $"race frame_us_median={Measure.F(Measure.Median(us))} frame_us_p99={Measure.F(Measure.Percentile(us, 0.99))} " +
               $"alloc_bytes_per_frame={Measure.F(frames == 0 ? 0 : allocated / (double)frames)} sim_speed_x={Measure.F(seconds > 0 ? sim / seconds : 0)}";
    }
}

/// <summary>
/// The same race drawn by the window host without vertical sync, at 1280x720 and 1920x1080 (each in its own process):
/// the frame period a player sees (from one frame's end to the next, the present included), the engine's own frame call
/// beside it, frames slower than 16 ms, and what a frame allocates: on the main thread over the whole period (the
/// window's events, every module, the present), and in the whole process (worker and driver threads too). With a size
/// argument ("1920x1080") it measures that size only.
/// </summary>
public sealed class RaceWindowBench : IBenchmark
{
    public string Name => "race-window";

    public static readonly string[] Sizes = { "1280x720", "1920x1080" };

    public string Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "race-window error=needs_a_display (run under Xvfb with DISPLAY set)";
        if (!args.Any(a => a.Contains('x'))) return string.Join("\n", Sizes.Select(size => Measure.RunSelf(Name, size)));
        (int width, int height) = Measure.Size(args);
        // Development options: "seconds=N" measures only N seconds of the race; "cut=sky,hills,terrain,clear,cover" takes
        // those away, to see what each costs.
        double seconds = args.Select(a => Measure.Field(a, "seconds")).FirstOrDefault(v => !double.IsNaN(v), double.PositiveInfinity);
        string[] cut = args.FirstOrDefault(a => a.StartsWith("cut=", StringComparison.Ordinal))?[4..].Split(',') ?? Array.Empty<string>();
        TimeSpan cpu0 = default;
        double mainCpu0 = 0, mainCpu = 0;
        long issued = 0, submitted = 0, triangles = 0;
        var wall = new Stopwatch();
        var raceClock = new Stopwatch();
        int lateUploads = 0;
        // Room for a whole race at the fastest frame rates seen: the lists' growth would be counted as the game's.
        var periods = new List<double>(40000);
        var engine = new List<double>(40000);
        // "frames" lists the measured frames that allocated and their bytes, after the run (kept in arrays made now).
        bool listFrames = args.Contains("frames");
        var allocFrames = new int[listFrames ? 40000 : 0];
        var allocBytes = new long[allocFrames.Length];
        int allocCount = 0;
        long allocated = 0, mainBaseline = 0, process0 = 0, processBytes = 0;
        int frame = 0, chosen = 0;
        GameController? gc = null;
        FillAreas? areas = null;
        long last = 0, frameDoneAt = 0;
        int lastGcs = 0;
        bool hitches = args.Contains("hitches");
        var present = new List<double>(40000);
        var options = new WindowHostOptions
        {
            Title = "race bench",
            Width = width,
            Height = height,
            VSync = false,
            OnStart = rt =>
            {
                // Pictures put on the GPU once the race has run a second: each is a frame that may hitch.
                if (rt.Graphics is Engine.Rendering.MonoGame.MonoGameGraphics mg)
                    mg.Uploaded += t =>
                    {
                        if (!raceClock.IsRunning || raceClock.Elapsed.TotalSeconds < 1) return;
                        lateUploads++;
                        if (args.Contains("uploads")) Console.Error.WriteLine($"late upload: {t.Name} {t.Width}x{t.Height}");
                    };
                // "areas" lists the pictures that cover most of the frame (what a software renderer pays for).
                if (args.Contains("areas")) rt.Graphics = areas = new FillAreas(rt.Graphics);
                GameScenes.RegisterAll();
                RaceBenchSetup.EnterRace();
            },
            OnPresented = _ =>
            {
                if (last != 0 && frameDoneAt != 0) present.Add(Stopwatch.GetElapsedTime(frameDoneAt).TotalMilliseconds);
            },
            OnFrameDone = (rt, ms) =>
            {
                frameDoneAt = Stopwatch.GetTimestamp();
                // The main thread's bytes since the last frame ended, the bench's own work excluded (read again at the
                // end of this callback).
                long mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainBaseline;
                try { FrameDone(ms, mainBytes); }
                finally { mainBaseline = GC.GetAllocatedBytesForCurrentThread(); }
            },
        };
        void FrameDone(double ms, long mainBytes)
        {
            frame++;
            long now = Stopwatch.GetTimestamp();
            if (chosen == 0 && frame >= 3 && RaceBenchSetup.SoundsSettled()) { RaceBenchSetup.ChooseAndLoad(); chosen = frame; }
            if (chosen > 0 && frame == chosen + 2) gc = SceneObject.FindObjectOfType<GameController>();
            if (RaceBenchSetup.Racing(gc) && !raceClock.IsRunning) raceClock.Start();
            if (chosen == 0 && frame > 6000) Application.Quit();
            if (chosen == 0 || frame < chosen + 200) return;
            if (!RaceBenchSetup.Racing(gc))
            {
                if (periods.Count > 0 || frame > chosen + 2000) Application.Quit();
                return;
            }
            if (cut.Length > 0 && frame % 20 == 0) RaceCuts.Apply(cut);
            if (last == 0)
            {
                cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                mainCpu0 = Measure.ThreadCpuMs();
                process0 = GC.GetTotalAllocatedBytes(precise: true);
                wall.Start();
                areas?.Reset();
            }
            else
            {
                if (wall.Elapsed.TotalSeconds > seconds) Application.Quit();
                periods.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                // "hitches" lists each frame over 16 ms: its engine call, its present, and whether a collection ran in it.
                int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
                if (hitches && periods[^1] > 16.0)
                    Console.Error.WriteLine($"hitch at {raceClock.Elapsed.TotalSeconds:0.00} s: period {periods[^1]:0.0} ms, engine {ms:0.0}, present {(present.Count > 0 ? present[^1] : 0):0.0}, collections {gcs - lastGcs}");
                lastGcs = gcs;
                engine.Add(ms);
                allocated += mainBytes;
                if (mainBytes != 0 && allocCount < allocFrames.Length)
                {
                    allocFrames[allocCount] = periods.Count;
                    allocBytes[allocCount++] = mainBytes;
                }
                processBytes = GC.GetTotalAllocatedBytes(precise: true) - process0;
                mainCpu = Measure.ThreadCpuMs() - mainCpu0;
                if (Engine.Core.EngineRuntime.Current.Graphics is Engine.Rendering.MonoGame.MonoGameGraphics g)
                {
                    issued += g.IssuedDraws;
                    submitted += g.SubmittedDraws;
                    triangles += g.SubmittedTriangles;
                }
            }
            last = now;
        }
        var ro = new RuntimeOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "tollyhums-bench-race"),
            Seed = 7,
        };
        using (var host = new WindowHost(options, ro)) host.Run();
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        if (areas != null) Console.Error.WriteLine(areas.Report(width * (double)height));
        for (int i = 0; i < allocCount; i++) Console.Error.WriteLine($"frame {allocFrames[i]}: {allocBytes[i]} B");
        string PerFrame(double total) => Measure.F(periods.Count == 0 ? 0 : total / periods.Count);
        return $"race-window size={width}x{height} period_ms_median={Measure.F(Measure.Median(periods))} period_ms_p99={Measure.F(Measure.Percentile(periods, 0.99))} " +
               $"engine_ms_median={Measure.F(Measure.Median(engine))} present_ms_median={Measure.F(Measure.Median(present))} frames_over_16ms={periods.Count(p => p > 16.0)} " +
               $"alloc_bytes_per_frame={PerFrame(allocated)} alloc_bytes_per_frame_process={PerFrame(processBytes)} uploads_after_1s={lateUploads} frames={periods.Count} " +
               $"cpu_ms_per_frame={PerFrame(cpuMs)} main_cpu_ms_per_frame={PerFrame(mainCpu)} draws_per_frame={PerFrame(issued)} submitted_per_frame={PerFrame(submitted)} " +
               $"triangles_per_frame={PerFrame(triangles)}" + (cut.Length > 0 ? " cut=" + string.Join(",", cut) : "");
    }
}

/// <summary>Takes parts of the drawn race away, to measure what each costs by its absence.</summary>
internal static class RaceCuts
{
    public static void Apply(string[] cut)
    {
        // "cover": draws everything whole, as if nothing were known to be covered.
        Engine.Core.EngineRuntime.Current.RenderPipeline.UseCover = !cut.Contains("cover");
        foreach (Engine.Rendering.Camera cam in SceneObject.FindObjectsOfType<Engine.Rendering.Camera>())
            if (cut.Contains("clear") && cam.SceneObject.Name == "BackgroundCamera") cam.ClearFlags = Engine.Rendering.CameraClear.Nothing;
        foreach (Engine.Rendering.SpriteRenderer r in SceneObject.FindObjectsOfType<Engine.Rendering.SpriteRenderer>())
        {
            string n = r.SceneObject.Name;
            if (cut.Contains("sky") && n == "Sky") r.Enabled = false;
            if (cut.Contains("hills") && (n.StartsWith("FarTile") || n.StartsWith("MidTile") || n.StartsWith("NearTile"))) r.Enabled = false;
        }
        if (cut.Contains("terrain"))
            foreach (Terrain.EditableTerrain2D t in SceneObject.FindObjectsOfType<Terrain.EditableTerrain2D>())
                foreach (Engine.Rendering.MeshRenderer m in t.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true))
                    m.Enabled = false;
    }
}
