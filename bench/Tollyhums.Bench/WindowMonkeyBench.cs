using Tollyhums.Tests.Hardening;

namespace Tollyhums.Bench;

/// <summary>
/// The monkey in the real window (needs a display and xdotool): the game from its first scene, <c>--seconds</c> (180)
/// of seeded random gestures (<c>--seed</c>, 1) through the X pointer and keyboard, then lets the game finish its frames. Prints the faults and
/// exits with 1 when there was one.
/// </summary>
public sealed class WindowMonkeyBench : IBenchmark
{
    public string Name => "monkey-window";

    public string Run(string[] args)
    {
        double seconds = BenchArgs.Number(args, "--seconds", 180);
        int seed = (int)BenchArgs.Number(args, "--seed", 1);
        string home = Path.Combine(Path.GetTempPath(), $"tollyhums-window-monkey-{Environment.ProcessId}");
        Directory.CreateDirectory(home);
        try
        {
            WindowMonkey.Result r = WindowMonkey.Run(Path.Combine(AppContext.BaseDirectory, "Tollyhums.dll"), home, seed, TimeSpan.FromSeconds(seconds));
            foreach (string f in r.Faults) Console.Error.WriteLine(f);
            if (r.Faults.Count > 0) Environment.ExitCode = 1;
            return $"monkey-window seed={seed} seconds={Measure.F(seconds)} gestures={r.Gestures} scenes={string.Join(",", r.ScenesLoaded)} faults={r.Faults.Count}";
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
