using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Scenes;
using Tollyhums.Tests.Hardening;

namespace Tollyhums.Bench;

/// <summary>
/// The long monkey: seeded random play over every registered scene in turn, a fresh game for each burst, for
/// <c>--minutes</c> of game time (30 by default). Prints every fault with the command that repeats its burst, and
/// exits with 1 when there was one.
/// <para>Options: <c>--minutes M</c>, <c>--seed S</c>, <c>--burst SECONDS</c> (60: play per scene before the next),
/// <c>--scene NAME</c> (only that scene).</para>
/// </summary>
public sealed class MonkeyBench : IBenchmark
{
    public string Name => "monkey";

    public string Run(string[] args)
    {
        float minutes = (float)BenchArgs.Number(args, "--minutes", 30), burst = (float)BenchArgs.Number(args, "--burst", 60);
        int seed = (int)BenchArgs.Number(args, "--seed", 1);
        string? only = BenchArgs.Text(args, "--scene");
        string data = Path.Combine(Path.GetTempPath(), $"tollyhums-monkey-{Environment.ProcessId}");
        HeadlessHost MakeHost()
        {
            Directory.CreateDirectory(data);
            var host = new HeadlessHost(new RuntimeOptions
            {
                ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
                DataDirectory = data,
                Seed = seed,
                // Taps may reach a link for parents: nothing opens a browser here.
                Platform = new DesktopPlatformServices { Launch = false },
            });
            GameScenes.RegisterAll();
            return host;
        }

        var options = new MonkeyOptions { SecondsPerScene = burst, LeavesWithin = MonkeyScenes.LeavesWithin };
        List<string> scenes = only != null ? new List<string> { only } : MonkeyRun.Scenes(MakeHost);
        var all = new MonkeyReport();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int runs = 0;
        try
        {
            for (int round = 0; all.Frames * options.FrameTime < minutes * 60f; round++)
                foreach (string scene in scenes)
                {
                    if (all.Frames * options.FrameTime >= minutes * 60f) break;
                    MonkeyReport r = MonkeyRun.RunScene(MakeHost, scene, MonkeyRun.SceneSeed(seed + round, scene), options);
                    runs++;
                    foreach (MonkeyFault f in r.Faults)
                        Console.Error.WriteLine($"{f}\n  again: dotnet run -c Release --project bench/Tollyhums.Bench -- monkey --scene {scene} --seed {seed + round} --minutes {burst / 60f:0.###} --burst {burst:0.###}");
                    all.Add(r);
                }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        if (all.Faults.Count > 0) Environment.ExitCode = 1;
        return $"monkey seed={seed} minutes={Measure.F(all.Frames * options.FrameTime / 60f)} scenes={scenes.Count} visited={all.ScenesVisited.Count} " +
               $"runs={runs} gestures={all.Gestures} faults={all.Faults.Count} wall_s={Measure.F(wall.Elapsed.TotalSeconds)}";
    }
}
