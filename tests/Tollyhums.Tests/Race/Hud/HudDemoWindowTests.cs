/*
 * Plays the HUD demo twice: first headless, to learn where the interface elements lie, then as a
 * separate process with a real window, to check the pixels there. The first pass must use the same
 * scene and screen size, because its rectangles and pause position are reused on the screenshots
 * and for the mouse click. The process signals its progress through files: a ready capture
 * appears, the test clicks pause, and a paused capture follows before the process exits. Frac then
 * measures how much of each rectangle has the expected colours.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Scenes.Dev;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Window;
using static Tollyhums.Tests.Window.WindowDriver;

namespace Tollyhums.Tests.Race.Hud;

/// <summary>The HUD demo in the real window: counters, bar and rev meter drawn over the race, then the pause panel
/// opened by a click on the pause button.</summary>
public sealed class HudDemoWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;

    public HudDemoWindowTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>A UI object's rectangle in screenshot pixels (x right, y down).</summary>
    private static (int x0, int y0, int x1, int y1) Box(string path)
    {
        SceneObject o = SceneObject.Find(path) ?? throw new InvalidOperationException($"no {path}");
        Span<Vector3> c = stackalloc Vector3[4];
        // Corner 0 is the bottom left and corner 2 the top right, with y growing upwards, so both
        // y values are flipped and swap roles: a box from (100, 600) to (300, 700) becomes (100,
        // 20, 300, 120) at height 720.
        RectTransform.Of(o).GetWorldCorners(c);
        return ((int)c[0].X, Height - (int)c[2].Y, (int)c[2].X, Height - (int)c[0].Y);
    }

    [WindowFact]
    public void TheHudIsDrawnOverTheRaceAndAClickOnPauseOpensThePanel()
    {
        Vector2 pause;
        (int, int, int, int) star, bar, meter, board;
        using (var host = TestSupport.GameHost())
        {
            host.Runtime.SetScreenSize(Width, Height);
            SceneManager.LoadScene(HudDemoScene.Name);
            host.Step(3);
            pause = HudDemoScene.ScreenCenterOf("HUDCanvas/PauseButton");
            star = Box("HUDCanvas/Counters/CounterStar");
            bar = Box("HUDCanvas/SuperJumpBar/SuperJumpSlider");
            meter = Box("HUDCanvas/RevMeter");
            // The board is measured only after the panel has been opened and a frame has run.
            SceneObject.FindObjectOfType<Tollyhums.Race.GameController>()!.PauseButtonPressed();
            host.Step();
            board = Box("PausePanel/Board");
        }

        using var dir = new TempFolder("huddemo-window");
        string shot = Path.Combine(dir, "hud.jpg");
        using Process game = Process.Start(GameProcess.StartInfo(new[] { "--scene", HudDemoScene.Name, "--bear", "tovarine", "--frames", "100000", "--screenshot", shot }, dir))!;
        // Both pipes are read from the start, since a child that fills an unread pipe would block
        // and never finish.
        Task<string> stdout = game.StandardOutput.ReadToEndAsync(), stderr = game.StandardError.ReadToEndAsync();
        try
        {
            string ready = Path.Combine(dir, "hud-ready.jpg"), paused = Path.Combine(dir, "hud-paused.jpg");
            // The output is read only if the process has exited; on a running one, Result would
            // wait for the streams to close and hang the test.
            Assert.True(WaitFor(() => File.Exists(ready) && !game.HasExited, TimeSpan.FromSeconds(60)), $"the demo never became ready: {(game.HasExited ? stdout.Result + stderr.Result : "")}");
            Thread.Sleep(300);
            string window = Xdotool("search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
            // The pause position counts y from the bottom, while the mouse position in the window
            // counts from the top.
            string x = ((int)pause.X).ToString(CultureInfo.InvariantCulture), y = ((int)(Height - pause.Y)).ToString(CultureInfo.InvariantCulture);
            Xdotool("mousemove", "--window", window, x, y, "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the demo did not quit after its capture");
            Assert.True(File.Exists(paused), $"no capture after the click: {stdout.Result}{stderr.Result}");
            Assert.Equal(0, game.ExitCode);

            Screenshot a = Screenshot.Load(ready), b = Screenshot.Load(paused);
            // The boxes were computed for this size, so they would select the wrong pixels in a
            // capture of any other.
            Assert.Equal((Width, Height), (a.Width, a.Height));
            // The star counter: a cream pill with a gold star on it.
            Assert.True(Frac(a, star, (r, g, bl) => r > 235 && g > 230 && bl > 200) > 0.2, "no counter pill");
            Assert.True(Frac(a, star, (r, g, bl) => r > 200 && g > 150 && bl < 90) > 0.05, "no star on the counter");
            // The super-jump bar's pink fill (six super jumps of ten).
            Assert.True(Frac(a, bar, (r, g, bl) => r > 200 && g < 160 && bl > 110) > 0.15, "no bar fill");
            // The rev meter's dark panel at the bottom.
            Assert.True(Frac(a, meter, (r, g, bl) => bl > r + 20 && bl > g + 20 && r < 120) > 0.3, "no rev meter");
            Assert.True(a.DistinctColours() > 400, "the race frame looks blank");

            // Paused: the board in the middle, and the sky dimmed around it.
            Assert.True(Frac(b, board, (r, g, bl) => bl > 180 && r < 140) > 0.08, "no blue board frame");
            Assert.True(Frac(b, board, (r, g, bl) => r > 235 && g > 225 && bl > 200) > 0.2, "no cream board");
            (int r, int g, int b) skyBefore = a.At(Width / 2, 170), skyAfter = b.At(30, Height / 2);
            // Compares the same pixel at the left edge in both captures: red plus green must drop
            // by more than 60, so 350 before the pause needs less than 290 after it.
            Assert.True(b.At(30, Height / 2).r + b.At(30, Height / 2).g < a.At(30, Height / 2).r + a.At(30, Height / 2).g - 60,
                $"the view behind the panel is not dimmed: {skyBefore} {skyAfter}");
        }
        finally
        {
            // Covers a failed assertion too, which would otherwise leave the game window running.
            GameProcess.Stop(game);
        }
    }

    /// <summary>
    /// The box is clipped to the screenshot first, so an element that reaches past the edge is
    /// measured by its visible part.
    /// </summary>
    private static double Frac(Screenshot s, (int x0, int y0, int x1, int y1) r, Func<int, int, int, bool> match) =>
        s.Fraction(Math.Max(0, r.x0), Math.Max(0, r.y0), Math.Min(s.Width, r.x1), Math.Min(s.Height, r.y1), match);
}
