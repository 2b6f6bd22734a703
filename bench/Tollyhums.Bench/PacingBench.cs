using System.Diagnostics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race;
using Tollyhums.Scenes;

namespace Tollyhums.Bench;

/// <summary>
/// A drawn race as a player runs it (vertical sync asked for, so paced to the refresh where the driver ignores it):
/// frames a second, how many cores the process keeps busy (its CPU time over wall time, the renderer's threads
/// included) and the 99th percentile of the frame period. Ten seconds of racing after the start.
/// </summary>
public sealed class PacingBench : IBenchmark
{
    public string Name => "pacing";

    public string Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "pacing error=needs_a_display (run under Xvfb with DISPLAY set)";
        const double Seconds = 10;
        var periods = new List<double>(1200);
        var wall = new Stopwatch();
        var period = new Stopwatch();
        TimeSpan cpu0 = default, cpu1 = default;
        int frame = 0;
        GameController? gc = null;
        var options = new WindowHostOptions
        {
            Title = "pacing bench",
            Width = 1280,
            Height = 720,
            VSync = true,
            OnStart = _ =>
            {
                GameScenes.RegisterAll();
                RaceBenchSetup.EnterRace();
            },
            OnFrameDone = (_, _) =>
            {
                frame++;
                if (frame == 3) RaceBenchSetup.ChooseAndLoad();
                if (frame == 5) gc = SceneObject.FindObjectOfType<GameController>();
                if (frame < 120 || !RaceBenchSetup.Racing(gc)) return;
                if (!wall.IsRunning)
                {
                    wall.Start();
                    period.Start();
                    cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                    return;
                }
                periods.Add(period.Elapsed.TotalMilliseconds);
                period.Restart();
                if (wall.Elapsed.TotalSeconds < Seconds) return;
                wall.Stop();
                cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
                Application.Quit();
            },
        };
        var ro = new RuntimeOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "tollyhums-bench-pacing"),
            Seed = 7,
        };
        using (var host = new WindowHost(options, ro)) host.Run();
        double seconds = wall.Elapsed.TotalSeconds;
        double busy = seconds > 0 ? (cpu1 - cpu0).TotalSeconds / seconds : 0;
        return $"pacing fps={Measure.F(seconds > 0 ? periods.Count / seconds : 0)} cpu_cores_busy={Measure.F(busy)} period_ms_p99={Measure.F(Measure.Percentile(periods, 0.99))}";
    }
}
