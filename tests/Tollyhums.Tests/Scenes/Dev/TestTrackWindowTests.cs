using System.Diagnostics;
using System.Globalization;
using Tollyhums.Scenes.Dev;
using Tollyhums.Tests.Window;
using Xunit.Abstractions;
using static Tollyhums.Tests.Window.WindowDriver;

namespace Tollyhums.Tests.Scenes.Dev;

/// <summary>The test track in the real window, driven by key presses sent with xdotool, captured second by second.</summary>
public sealed class TestTrackWindowTests
{
    private readonly ITestOutputHelper _out;
    public TestTrackWindowTests(ITestOutputHelper output) { _out = output; }

    [WindowFact]
    public void TheCarDrivesJumpsAndChangesLaneOnKeyPressesInTheWindow()
    {
        using var dir = new TempFolder("testtrack-window");
        string shot = Path.Combine(dir, "drive.jpg");
        using Process game = Process.Start(GameProcess.StartInfo(new[] { "--scene", TestTrackScene.Name, "--bear", "zolbin", "--frames", "100000", "--screenshot", shot }, dir))!;
        Task<string> stdout = game.StandardOutput.ReadToEndAsync(), stderr = game.StandardError.ReadToEndAsync();
        string Shot(string name) => Path.Combine(dir, $"drive-{name}.jpg");
        try
        {
            Assert.True(WaitFor(() => File.Exists(Shot("ready")) || game.HasExited, TimeSpan.FromSeconds(60)), "the drive never became ready");
            if (game.HasExited) Assert.Fail($"the game quit early: {stdout.Result}{stderr.Result}");
            // Keys go to the focused window (the game's, the only one on the display). Each is held a moment, as a
            // child's press is. The scene waits for them before it quits. A second jump press a moment later stands in
            // for a child pressing again when the first press met the car in the air (a jump needs the ground).
            Xdotool("keydown", "space", "sleep", "0.15", "keyup", "space", "sleep", "0.6", "keydown", "Up", "sleep", "0.1", "keyup", "Up",
                "sleep", "1.2", "keydown", "space", "sleep", "0.15", "keyup", "space");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the drive did not quit after its captures");
            _out.WriteLine(stdout.Result);
            Assert.Equal(0, game.ExitCode);

            var ready = Screenshot.Load(Shot("ready"));
            Assert.Equal((1280, 720), (ready.Width, ready.Height));
            Assert.True(ready.DistinctColours() > 200, "a blank frame");
            // Moving: one second apart the picture changes (the road and the scenery slide by).
            for (int i = 1; i < 6; i++)
                Assert.True(Difference(Screenshot.Load(Shot(i.ToString(CultureInfo.InvariantCulture))), Screenshot.Load(Shot((i + 1).ToString(CultureInfo.InvariantCulture)))) > 0.05,
                    $"captures {i} and {i + 1} look alike");

            int rest = CarAboveGrass(ready), jump = CarAboveGrass(Screenshot.Load(Shot("jump"))), lane = CarAboveGrass(Screenshot.Load(Shot("lane")));
            _out.WriteLine($"car bottom above the grass line: at rest {rest} px, jumping {jump} px, one lane up {lane} px");
            Assert.True(jump > rest + 40, $"no jump to see: {rest} px at rest, {jump} px in the jump");
            Assert.True(lane > rest + 12 && lane < rest + 60, $"no lane change to see: {rest} px at rest, {lane} px a lane up");
        }
        finally
        {
            GameProcess.Stop(game);
        }
    }

    /// <summary>Fraction of sampled pixels that changed clearly between two frames.</summary>
    private static double Difference(Screenshot a, Screenshot b)
    {
        int changed = 0, total = 0;
        for (int y = 0; y < a.Height; y += 7)
            for (int x = 0; x < a.Width; x += 7)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                total++;
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
            }
        return changed / (double)total;
    }

    private static bool CarRed((int r, int g, int b) c) => c.r > 170 && c.g < 125 && c.b < 115 && c.r - c.g > 80;
    private static bool Grass((int r, int g, int b) c) => c.g > 120 && c.g > c.r + 30 && c.g > c.b + 30;
    private static bool Road((int r, int g, int b) c) => c.b > c.r + 15 && c.b > c.g + 10 && Math.Abs(c.r - c.g) < 20 && c.r > 120 && c.r < 200;

    /// <summary>Pixels from the lowest red of the car's body down to the grass edge in front of the road, in the car's
    /// columns (the car sits a quarter of the way in from the left).</summary>
    private static int CarAboveGrass(Screenshot s)
    {
        var gaps = new List<int>();
        for (int x = 300; x <= 460; x += 8)
        {
            int bottom = -1;
            for (int y = 0; y < s.Height; y++) if (CarRed(s.At(x, y))) bottom = y;
            if (bottom < 0) continue;
            // The grass band in front of the road (not the green hills behind it, which a jumping car is seen against).
            bool road = false;
            for (int y = bottom + 1; y < s.Height; y++)
            {
                if (Road(s.At(x, y))) road = true;
                else if (road && Grass(s.At(x, y))) { gaps.Add(y - bottom); break; }
            }
        }
        Assert.True(gaps.Count >= 5, "the car was not found in the picture");
        gaps.Sort();
        return gaps[gaps.Count / 2];
    }
}
