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

    public static void ChooseAndLoad()
    {
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear = s.bearPrefabsList?.GetBearDataForBearType(Bear);
        s.SelectedRaceMode = Mode;
        SceneManager.LoadScene(SceneNames.RaceScene);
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
        RaceBenchSetup.EnterRace();
        host.Step(2);
        RaceBenchSetup.ChooseAndLoad();
        host.Step(2);
        GameController? gc = SceneObject.FindObjectOfType<GameController>();
        host.RunUntil(() => RaceBenchSetup.Racing(gc), 5f);
        host.Step(60);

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

/// <summary>The same race drawn by the window host at 1280x720 (no vertical sync): frame time with drawing.</summary>
public sealed class RaceWindowBench : IBenchmark
{
    public string Name => "race-window";

    private sealed class Alloc : EngineModule
    {
        private long _a0;
        public long Bytes { get; private set; }
        public override int Order => int.MaxValue;
        protected internal override void OnInput() => _a0 = GC.GetAllocatedBytesForCurrentThread();
        protected internal override void OnFrameEnd() => Bytes = GC.GetAllocatedBytesForCurrentThread() - _a0;
    }

    public string Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "race-window error=needs_a_display (run under Xvfb with DISPLAY set)";
        var us = new List<double>(8000);
        long allocated = 0;
        double simulated = 0;
        int frame = 0;
        GameController? gc = null;
        Alloc? alloc = null;
        WindowHost? host = null;
        var wall = new Stopwatch();
        var options = new WindowHostOptions
        {
            Title = "race bench",
            Width = 1280,
            Height = 720,
            VSync = false,
            OnStart = rt =>
            {
                alloc = rt.GetModule<Alloc>();
                GameScenes.RegisterAll();
                RaceBenchSetup.EnterRace();
            },
            OnFrameDone = (rt, ms) =>
            {
                frame++;
                if (frame == 3) RaceBenchSetup.ChooseAndLoad();
                if (frame == 5) gc = SceneObject.FindObjectOfType<GameController>();
                if (frame < 200) return;
                if (!RaceBenchSetup.Racing(gc))
                {
                    if (us.Count > 0 || frame > 2000) Application.Quit();
                    return;
                }
                if (!wall.IsRunning) wall.Start();
                us.Add(ms * 1000.0);
                allocated += alloc!.Bytes;
                simulated += Time.DeltaTime;
            },
        };
        var ro = new RuntimeOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "tollyhums-bench-race"),
            Seed = 7,
        };
        host = new WindowHost(options, ro);
        using (host) host.Run();
        double seconds = wall.Elapsed.TotalSeconds;
        return $"race-window frame_us_median={Measure.F(Measure.Median(us))} frame_us_p99={Measure.F(Measure.Percentile(us, 0.99))} " +
               $"alloc_bytes_per_frame={Measure.F(us.Count == 0 ? 0 : allocated / (double)us.Count)} sim_speed_x={Measure.F(seconds > 0 ? simulated / seconds : 0)}";
    }
}
