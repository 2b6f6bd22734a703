using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;
using Xunit.Abstractions;
using static Tollyhums.Tests.Window.WindowDriver;

namespace Tollyhums.Tests.Window;

/// <summary>
/// The desktop window's habits in the real window: the race and the main screen at 4:3, 16:9 and 21:9 drawn whole and
/// answering a click on their key control; a size that is remembered and fitted; resizing and full screen; the title,
/// the icon and the pointer.
/// </summary>
public sealed class DesktopWindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    public DesktopWindowTests(ITestOutputHelper output) { _out = output; FlowTest.ClearSlots(); }
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>Where a control's middle is at a window size, in window pixels (y down), laid out by the same scene headless.</summary>
    private static (int x, int y) ControlAt(string scene, string path, int w, int h)
    {
        using HeadlessHost host = FlowTest.Enter(scene, w, h, seconds: 3f, audio: false);
        Vector2 c = FlowTest.ScreenCentre(SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"{path} is not in {scene}"));
        return ((int)c.X, h - (int)c.Y);
    }

    private static void NeedsDisplay(int w, int h)
    {
        string[] size = Xdotool("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(int.Parse(size[0]) >= w && int.Parse(size[1]) >= h, $"the display ({string.Join('x', size)}) is smaller than {w}x{h}: start Xvfb with a larger screen");
    }

    private static Screenshot Newest(TempFolder home, string prefix) =>
        TryNewest(home, prefix) ?? throw new Xunit.Sdk.XunitException($"no {prefix} picture saved");

    private static Screenshot? TryNewest(TempFolder home, string prefix)
    {
        string? file = Directory.GetFiles(home, prefix + "-*.png").OrderBy(File.GetLastWriteTimeUtc).LastOrDefault();
        if (file == null) return null;
        // The newest may still be being written: take it once its size holds still.
        long length = -1;
        WaitFor(() => { long now = new FileInfo(file!).Length; bool still = now > 0 && now == length; length = now; return still; }, TimeSpan.FromSeconds(5), 150);
        // A picture still half written on a busy machine is no picture yet.
        try { return Screenshot.Load(file!); }
        catch (Exception) { return null; }
    }

    public static TheoryData<string, string, string, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<string, string, string, int, int>();
        foreach (var (w, h) in new[] { (1024, 768), (1920, 1080), (2560, 1080) })
        {
            data.Add(SceneNames.RaceScene, "HUDCanvas/PauseButton", "GameController: paused", w, h);
            data.Add(SceneNames.MainScreen, "Cell_zolbin", "MainScreen: chose zolbin", w, h);
        }
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(ScreensAndSizes))]
    public void TheScreenFillsTheWindowAndItsKeyControlAnswersAClick(string scene, string control, string answer, int w, int h)
    {
        NeedsDisplay(w, h);
        (int x, int y) = ControlAt(scene, control, w, h);
        Assert.InRange(x, 0, w - 1);
        Assert.InRange(y, 0, h - 1);
        using var home = new TempFolder("desktop-window");
        using var game = new RunningGame(home, "--scene", scene, "--bear", "zolbin", "--mode", "easy", "--size", $"{w}x{h}", "--frames", "100000",
            "--screenshot-every", "30", "--screenshot", home.Combine("shot.png"));
        try
        {
            game.WaitForLine(scene == SceneNames.RaceScene ? "GameController: race started" : "MainScreen: opening scroll");
            string window = game.Window();
            // The control is drawn where the layout put it: the orange pause button, the zolbin's warm card and bear,
            // with their white marks, not the blue sky or the green meadow around them. The carousel gets there at the
            // end of its opening scroll, which takes longer on a busy machine.
            int reach = Math.Max(12, h / 40);
            double Warm(Screenshot s) => s.Fraction(x - reach, y - reach, x + reach, y + reach, (r, g, b) => (r > b + 20 && r >= g) || (r > 235 && g > 235 && b > 235));
            Screenshot? shot = null;
            WaitFor(() => (shot = TryNewest(home, "shot")) != null && Warm(shot) > 0.5, TimeSpan.FromSeconds(20), 250);
            Screenshot before = shot ?? Newest(home, "shot");
            double warm = Warm(before);
            Assert.True(warm > 0.5, $"{control} at ({x}, {y}) is not drawn there: {warm:P0} of its middle is warm");
            Assert.Equal((w, h), (before.Width, before.Height));
            Assert.True(before.DistinctColours() > 600, "a painted screen has many colours");
            // Nothing of the bare sky-blue clear colour shows in a strip at either edge: the world reaches both.
            foreach (int x0 in new[] { 0, w - 4 })
                Assert.True(before.Fraction(x0, 0, x0 + 4, h, (r, g, b) => Math.Abs(r - 191) < 3 && Math.Abs(g - 230) < 3 && b == 255) < 0.5, $"a bare edge at x {x0}");

            RunningGame.Click(window, x, y);
            game.WaitForLine(answer, 10);
            Assert.False(game.HasExited, game.Log());
        }
        finally
        {
            _out.WriteLine(game.Log());
        }
    }

    public static TheoryData<string, string[], int, int, bool> RememberedSizes => new()
    {
        // what the preferences hold, the arguments, the window's size, whether it matches the display's width
        { "\"WindowWidth\": 1100, \"WindowHeight\": 700", Array.Empty<string>(), 1100, 700, false },
        { "\"WindowWidth\": 90000, \"WindowHeight\": 100", Array.Empty<string>(), 0, WindowSizeMemory.MinHeight, true },
        { "\"WindowWidth\": 1100, \"WindowHeight\": 700", new[] { "--size", "1024x768" }, 1024, 768, false },
        { "\"WindowWidth\": -5, \"WindowHeight\": 700", Array.Empty<string>(), 1280, 720, false },
    };

    [WindowTheory]
    [MemberData(nameof(RememberedSizes))]
    public void TheWindowOpensAtTheRememberedSizeFittedToTheDisplayUnlessASizeIsGiven(string stored, string[] args, int w, int h, bool displayWide)
    {
        if (displayWide) w = int.Parse(Xdotool("getdisplaygeometry").Split(' ')[0]);
        using var home = new TempFolder("window-size");
        string data = GameProcess.DataDirectory(home);
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, "preferences.json");
        string text = "{\"ints\": {" + stored + "}, \"strings\": {}}";
        File.WriteAllText(prefs, text);
        string shot = home.Combine("shot.png");
        GameProcess.Result r = GameProcess.Run(args.Concat(new[] { "--scene", "MainScreen", "--frames", "30", "--screenshot", shot }), TimeSpan.FromSeconds(60), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Screenshot s = Screenshot.Load(shot);
        Assert.Equal((w, h), (s.Width, s.Height));
        // Opening is not a change of size: what was stored stays as it was.
        Assert.Contains(stored.Split(',')[0].Replace(" ", ""), File.ReadAllText(prefs).Replace(" ", "").Replace("\n", ""));
    }

    [WindowFact]
    public void AResizedWindowIsRememberedAndFullScreenComesBackToItWithTheIconTitleAndPointerSet()
    {
        using var home = new TempFolder("window-habits");
        string prefs = Path.Combine(GameProcess.DataDirectory(home), "preferences.json");
        using var game = new RunningGame(home, "--scene", "MainScreen", "--frames", "100000", "--screenshot-every", "20", "--screenshot", home.Combine("shot.png"));
        try
        {
            game.WaitForLine("MainScreen: opening scroll");
            string window = game.Window();
            Assert.Equal("Tollyhums", Xdotool("getwindowname", window).Trim());
            Assert.Contains("\"Tollyhums\"", Xprop(window, "WM_CLASS"));
            // The icon: 256 by 256, and not empty in its middle (the bear's face).
            string[] icon = Xprop(window, "_NET_WM_ICON", "32c").Split('=')[1].Split(',', StringSplitOptions.TrimEntries);
            Assert.Equal(("256", "256"), (icon[0], icon[1]));
            Assert.NotEqual("0", icon[2 + 128 * 256 + 128]);
            Assert.Contains("Window: pointer cursor.png", game.Log());

            Xdotool("windowsize", window, "1000", "800");
            Assert.True(WaitFor(() => File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"WindowWidth\": 1000") && File.ReadAllText(prefs).Contains("\"WindowHeight\": 800"),
                TimeSpan.FromSeconds(10), 100), $"the new size was not remembered: {(File.Exists(prefs) ? File.ReadAllText(prefs) : "no file")}");

            Xdotool("key", "F11");
            game.WaitForLine("Window: full screen", 10);
            string[] display = Xdotool("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(WaitFor(() => { Screenshot s = Newest(home, "shot"); return s.Width == int.Parse(display[0]) && s.Height == int.Parse(display[1]); }, TimeSpan.FromSeconds(10), 200),
                "full screen did not fill the display");
            Xdotool("key", "F11");
            game.WaitForLine("Window: windowed", 10);
            Assert.True(WaitFor(() => { Screenshot s = Newest(home, "shot"); return (s.Width, s.Height) == (1000, 800); }, TimeSpan.FromSeconds(10), 200),
                "leaving full screen did not come back to the window's size");
            // Full screen is not a window size to remember.
            Thread.Sleep(1000);
            Assert.Contains("\"WindowWidth\": 1000", File.ReadAllText(prefs));
        }
        finally
        {
            _out.WriteLine(game.Log());
        }
    }

    private static string Xprop(string window, string property, string? format = null)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in format == null ? new[] { "-id", window, property } : new[] { "-id", window, "-f", property, format, property }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi) ?? throw new InvalidOperationException("xprop could not be started (install x11-utils)");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        Assert.True(p.ExitCode == 0, $"xprop {property} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
