using System.Diagnostics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Scenes;
using Tollyhums.Tests.Hardening;

namespace Tollyhums.Bench;

/// <summary>
/// The soak: the whole play-through (main screen → dressing → wash → food → race → race end → main screen) over and
/// over in one headless game, <c>--cycles N</c> times (200 by default) with <c>--bear NAME</c> (mopwick). After each
/// cycle it takes the process's resident memory, the managed heap after a full collection and the mean wall time of a
/// frame; it prints the first and the last cycle's. One cycle before the first is a warm-up (start-up and the first
/// compilation of everything are not the soak's business). Exits with 1 when an error was logged.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";

    public string Run(string[] args)
    {
        int cycles = System.Math.Max(1, (int)BenchArgs.Number(args, "--cycles", 200));
        string bear = BenchArgs.Text(args, "--bear") ?? "mopwick";

        string data = Path.Combine(Path.GetTempPath(), $"tollyhums-soak-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions
            {
                ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
                DataDirectory = data,
                Seed = 1,
                Platform = new DesktopPlatformServices { Launch = false },
            }, 1f / 30f);
            GameScenes.RegisterAll();
            SceneManager.LoadScene(SceneNames.MainScreen);
            host.Step(2);
            PlayThrough.Cycle(host, bear);
            // The host keeps every log line it sees: over 200 cycles that alone would grow the heap.
            host.Log.Dispose();
            int errorsBefore = Log.ErrorCount;

            var rows = new List<(double rss, double managed, double frameUs)>();
            using var self = Process.GetCurrentProcess();
            for (int c = 0; c < cycles; c++)
            {
                long frames = host.Frames;
                var wall = Stopwatch.StartNew();
                PlayThrough.Cycle(host, bear);
                double frameUs = wall.Elapsed.TotalMilliseconds * 1000.0 / (host.Frames - frames);
                double managed = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                self.Refresh();
                rows.Add((self.WorkingSet64 / 1048576.0, managed, frameUs));
                if (cycles >= 20 && (c + 1) % (cycles / 10) == 0)
                    Console.Error.WriteLine($"soak cycle {c + 1}: rss_mb={Measure.F(rows[^1].rss)} managed_mb={Measure.F(managed)} frame_us={Measure.F(frameUs)}");
            }
            int errors = Log.ErrorCount - errorsBefore;
            if (errors > 0 || host.Runtime.UnhandledErrorCount > 0) Environment.ExitCode = 1;
            var (first, tenth, last) = (rows[0], rows[(rows.Count - 1) / 10], rows[^1]);
            // The resident size also holds what the runtime keeps once it grew (compiled code, heap room): the tenth
            // cycle's shows where it settles, the last whether it grows after that.
            return $"soak cycles={cycles} rss_mb_first={Measure.F(first.rss)} rss_mb_last={Measure.F(last.rss)} " +
                   $"managed_mb_first={Measure.F(first.managed)} managed_mb_last={Measure.F(last.managed)} " +
                   $"frame_us_first={Measure.F(first.frameUs)} frame_us_last={Measure.F(last.frameUs)} rss_mb_tenth={Measure.F(tenth.rss)} errors={errors}";
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
