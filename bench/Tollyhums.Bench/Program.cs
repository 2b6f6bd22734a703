using System.Reflection;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenes;

namespace Tollyhums.Bench;

/// <summary>A named measurement that prints its one-line result.</summary>
public interface IBenchmark
{
    string Name { get; }
    /// <summary>Runs the measurement and returns the line to print, e.g. "core frame_us_median=12.3 alloc_bytes_per_frame=0".</summary>
    string Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        Log.ToConsole = false;
        // A start-up child times the game's own start from the process's: nothing of the bench's may run before it.
        if (args.Length == 2 && args[0] == StartupBench.BenchName)
        {
            Console.WriteLine(StartupBench.Child(args[1]));
            return 0;
        }
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || all.All(b => b.Name != args[0]))
        {
            Console.Error.WriteLine("usage: Tollyhums.Bench <" + string.Join("|", all.Select(b => b.Name)) + ">");
            return 2;
        }
        IBenchmark bench = all.First(b => b.Name == args[0]);
        Console.WriteLine(bench.Run(args[1..]));
        // A benchmark that also checks (the monkey, the soak) sets a failing exit code when its check failed.
        return Environment.ExitCode;
    }
}

/// <summary>Options of a benchmark's command line, as <c>--name value</c>.</summary>
public static class BenchArgs
{
    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static double Number(string[] args, string name, double fallback) =>
        double.TryParse(Text(args, name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : fallback;
}

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    public static double Median(List<double> xs) => Percentile(xs, 0.5);

    public static double Percentile(List<double> xs, double p)
    {
        if (xs.Count == 0) return 0;
        var s = xs.OrderBy(x => x).ToList();
        double idx = p * (s.Count - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return s[lo] + (s[hi] - s[lo]) * (idx - lo);
    }

    /// <summary>Runs <paramref name="once"/> until at least <paramref name="seconds"/> of wall time have passed (at
    /// least twice). The runtime compiles hot code again, optimised, only after it has run for a while in wall time:
    /// a warm-up counted in simulated seconds ends long before that when the simulation runs 100 times faster than
    /// real time, and the measurement then times mostly unoptimised code.</summary>
    public static void WarmUp(Action once, double seconds = 3.0)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int runs = 0;
        while (runs < 2 || wall.Elapsed.TotalSeconds < seconds)
        {
            once();
            runs++;
        }
    }

    /// <summary>CPU time the calling thread has used, in milliseconds: with a software renderer the main thread's share
    /// of a frame is what the frame waits for in series with the renderer's threads.</summary>
    public static double ThreadCpuMs()
    {
        clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out TimeSpec t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    public static string F(double v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs this bench program again with <paramref name="args"/> and returns its last line of output. A window
    /// can be opened once per process, and a cold start is only cold in a fresh one.</summary>
    public static string RunSelf(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started through the dotnet host, the program's own path is the dll to hand back to it.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        System.Threading.Tasks.Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        return p.ExitCode == 0 && last.Length > 0 ? last : $"{args[0]} error=exit_{p.ExitCode} {err.Result.Split('\n').FirstOrDefault()}";
    }

    /// <summary>The value of <c>key=</c> in a bench line, or NaN.</summary>
    public static double Field(string line, string key)
    {
        foreach (string part in line.Split(' '))
            if (part.StartsWith(key + "=", StringComparison.Ordinal)
                && double.TryParse(part.AsSpan(key.Length + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v))
                return v;
        return double.NaN;
    }

    /// <summary>The bench line of the run whose <paramref name="key"/> is the median of <paramref name="lines"/>.</summary>
    public static string MedianLine(IReadOnlyList<string> lines, string key)
    {
        var ok = lines.Where(l => !double.IsNaN(Field(l, key))).OrderBy(l => Field(l, key)).ToList();
        return ok.Count == 0 ? lines[^1] : ok[(ok.Count - 1) / 2];
    }

    /// <summary>A window-size argument "WxH", or the default.</summary>
    public static (int w, int h) Size(string[] args, int w = 1280, int h = 720)
    {
        string? a = args.FirstOrDefault(x => x.Contains('x'));
        if (a == null) return (w, h);
        string[] p = a.Split('x');
        return (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>What the driving benchmarks share: a headless game host on the shipped content, and the chores of a driver.</summary>
public static class BenchDriving
{
    public static HeadlessHost GameHost(float frameTime)
    {
        var ro = new RuntimeOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "tollyhums-bench"),
            Seed = 1,
        };
        var host = new HeadlessHost(ro, frameTime);
        GameScenes.RegisterAll();
        return host;
    }

    /// <summary>A jump every 2.3 s and a lane change every 3.1 s, sweeping from the front lane to the back and back again.</summary>
    public sealed class Chores
    {
        private float _nextJump = 1f, _nextLane = 1.5f;
        private int _up = 1;

        public void Do(KZVehicleController car, float t)
        {
            if (t >= _nextJump) { _nextJump += 2.3f; car.StartJumping(); car.StopJumping(); }
            if (t < _nextLane) return;
            _nextLane += 3.1f;
            if (car.LaneIndex == car.LanePositionsInZ.Length - 1) _up = -1;
            if (car.LaneIndex == 0) _up = 1;
            if (_up > 0) car.HandleLeftSwipeAction(); else car.HandleRightSwipeAction();
        }
    }
}
