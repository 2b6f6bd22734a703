using System.Diagnostics;
using System.Text;
using static Tollyhums.Tests.Window.WindowDriver;

namespace Tollyhums.Tests.Window;

/// <summary>The real game running in its window in a home of its own, its output collected, until disposed.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _game;
    private readonly StringBuilder _log = new();

    public RunningGame(TempFolder home, params string[] args)
    {
        Home = home;
        _game = new Process { StartInfo = GameProcess.StartInfo(args, home) };
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _game.Start();
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    public TempFolder Home { get; }
    public bool HasExited => _game.HasExited;

    public string Log() { lock (_log) return _log.ToString(); }

    /// <summary>Waits until a log line contains <paramref name="text"/>; fails when the game quits or time runs out.</summary>
    public void WaitForLine(string text, int seconds = 60)
    {
        Assert.True(WaitFor(() => Log().Contains(text, StringComparison.Ordinal) || _game.HasExited, TimeSpan.FromSeconds(seconds), 50),
            $"no \"{text}\" within {seconds} s: {Log()}");
        Assert.True(Log().Contains(text, StringComparison.Ordinal), $"the game quit before \"{text}\": {Log()}");
    }

    /// <summary>The game's window (its title is the game's name), focused so keys reach it.</summary>
    public string Window()
    {
        string id = "";
        Assert.True(WaitFor(() => (id = FindWindow()) != "", TimeSpan.FromSeconds(30)), "no window titled Tollyhums");
        Xdotool("windowfocus", "--sync", id);
        return id;
    }

    private static string FindWindow()
    {
        var psi = new ProcessStartInfo("xdotool", "search --name ^Tollyhums$") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "";
    }

    /// <summary>A press held long enough for the polled mouse to see it, at pixels of <paramref name="window"/> (x right, y down).</summary>
    public static void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
    }

    /// <summary>Waits for the game to end by itself and returns its exit code.</summary>
    public int WaitForExit(int seconds = 60)
    {
        Assert.True(_game.WaitForExit(seconds * 1000), $"the game did not end within {seconds} s: {Log()}");
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Dispose()
    {
        GameProcess.Stop(_game);
        _game.Dispose();
    }
}
