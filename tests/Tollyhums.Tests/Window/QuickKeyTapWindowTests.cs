using System.Diagnostics;
using Tollyhums.Race.Vehicles;
using Xunit.Abstractions;
using static Tollyhums.Tests.Window.WindowDriver;

namespace Tollyhums.Tests.Window;

/// <summary>
/// Key taps and clicks shorter than a frame in the real window: xdotool sends each press and its release back to back,
/// so the polled keyboard and mouse states never show them down; every one must still reach the race.
/// </summary>
public sealed class QuickKeyTapWindowTests
{
    private readonly ITestOutputHelper _out;
    public QuickKeyTapWindowTests(ITestOutputHelper output) { _out = output; }

    [WindowFact]
    public void EveryQuickLaneTapAndAQuickClickOnTheJumpAreaReachTheRace()
    {
        using var home = new TempFolder("quick-tap-window");
        // Easy: the villain never changes lane, so every lane line in the log is the player's. Lane lines are debug
        // lines, written out only with --verbose.
        ProcessStartInfo psi = GameProcess.StartInfo(new[] { "--scene", "RaceScene", "--bear", "zolbin", "--mode", "easy", "--frames", "100000", "--verbose" }, home);
        string prefs = Path.Combine(GameProcess.DataDirectory(home), "preferences.json");
        var game = new LoggedGame(psi);
        string Log() => game.Log();
        int Count(string line) => Log().Split('\n').Count(l => l.TrimEnd().EndsWith(line, StringComparison.Ordinal));
        try
        {
            Assert.True(WaitFor(() => Log().Contains("GameController: race started") || game.HasExited, TimeSpan.FromSeconds(60), 50), "the race never started");
            Assert.False(game.HasExited, $"the game quit early: {Log()}");
            // Up, up, down, down: each is legal from any lane the car is in after the one before.
            string[] taps = { "Up", "Up", "Down", "Down" };
            foreach (string key in taps)
            {
                Xdotool("key", "--delay", "0", key);
                Thread.Sleep(400);
            }
            Assert.True(WaitFor(() => Count(KZVehicleController.MoveUpLog) + Count(KZVehicleController.MoveDownLog) >= taps.Length, TimeSpan.FromSeconds(5), 50),
                $"only {Count(KZVehicleController.MoveUpLog)} up and {Count(KZVehicleController.MoveDownLog)} down lane changes for two quick taps of each");
            Assert.Equal(2, Count(KZVehicleController.MoveUpLog));
            Assert.Equal(2, Count(KZVehicleController.MoveDownLog));

            // A quick click on the jump area (the right half) is the first jump: it takes the tutorial away for good.
            Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains("RaceSceneTutorial"), "the tutorial was already taken away");
            Xdotool("mousemove", "--window", WindowOf(game.Process), "1000", "500");
            Thread.Sleep(200);
            Xdotool("click", "1");
            Assert.True(WaitFor(() => File.Exists(prefs) && File.ReadAllText(prefs).Contains("RaceSceneTutorial"), TimeSpan.FromSeconds(5), 50),
                "a quick click on the jump area did not jump");
        }
        finally
        {
            game.Dispose();
            _out.WriteLine(Log());
        }
    }
}
