using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tollyhums.Engine.Core;

// Free of the test framework: the benchmarks compile this file too (the 3-minute window run).
namespace Tollyhums.Tests.Hardening;

/// <summary>
/// The monkey in the real window: the game started as a child starts it, in a home of its own, and the same seeded
/// gestures played on its window with xdotool (a real X pointer and keyboard). Afterwards the game must still run, quit
/// cleanly when its frames are done and have logged no error. It runs on a virtual display of its own, so its pointer and keys reach
/// no other window (tests running beside it open theirs on the shared display).
/// </summary>
internal static class WindowMonkey
{
    private const double QuitMarginSeconds = 6;
    private static string s_display = "";
    private static string? s_xdoError;

    public sealed record Result(List<string> Faults, List<string> ScenesLoaded, int Gestures);

    /// <param name="gameDll">The game's Tollyhums.dll.</param>
    /// <param name="home">An empty folder for the game's home (its log, preferences, temporary files).</param>
    public static Result Run(string gameDll, string home, int seed, TimeSpan length)
    {
        using Process xvfb = StartDisplay(out s_display);
        try { return RunOn(gameDll, home, seed, length); }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }

    /// <summary>Starts Xvfb on a free display number (it picks one and tells it on a pipe).</summary>
    private static Process StartDisplay(out string display)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || line.Result is not { Length: > 0 } n)
        {
            if (!p.HasExited) p.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        display = ":" + n.Trim();
        return p;
    }

    private static Result RunOn(string gameDll, string home, int seed, TimeSpan length)
    {
        var faults = new List<string>();
        s_xdoError = null;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = s_display;
        psi.ArgumentList.Add(gameDll);
        // Escape never quits (a child would leave by accident), so the game is told how long to run: a few seconds past
        // the monkey at the 60 frames a second the window is paced to, and it then quits the way it quits on --frames.
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(((int)((length.TotalSeconds + QuitMarginSeconds) * 60)).ToString(CultureInfo.InvariantCulture));
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, ".cache");
        string tmp = Path.Combine(home, "tmp");
        Directory.CreateDirectory(tmp);
        psi.Environment["TMPDIR"] = tmp;

        using Process game = Process.Start(psi)!;
        Task<string> stdout = game.StandardOutput.ReadToEndAsync(), stderr = game.StandardError.ReadToEndAsync();
        int gestures = 0;
        try
        {
            string window = FindWindow(game) ?? throw new InvalidOperationException("the game's window did not appear");
            // Keys go by the X test extension to the focused window (events sent to a window are ignored by many programs).
            Xdo("windowfocus", window);
            // F11 would take the window to full screen and move every point under the pointer: the headless monkey covers it.
            var input = new MonkeyInput(seed, new Vector2(1280, 720), Key.F11);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < length && !game.HasExited)
            {
                Play(window, input.Next());
                gestures++;
            }
            if (s_xdoError != null) faults.Add(s_xdoError + " (at the first failure; log:\n  " + string.Join("\n  ", LogLines(home).TakeLast(12)) + ")");
            if (game.HasExited) faults.Add($"the game stopped during the monkey, exit code {game.ExitCode}");
            else
            {
                // A slow machine draws fewer frames a second than the pacing allows, so the wait is generous.
                if (!game.WaitForExit(TimeSpan.FromSeconds(QuitMarginSeconds + 10 + length.TotalSeconds)))
                    faults.Add("the game did not quit when its frames were done; its log ends:\n  " + string.Join("\n  ", LogLines(home).TakeLast(12)));
                else if (game.ExitCode != 0) faults.Add($"the game quit with exit code {game.ExitCode}");
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10000);
        }

        string[] lines = LogLines(home);
        if (lines.Length == 0) faults.Add("the game wrote no log");
        faults.AddRange(lines.Where(l => l.Contains("error:", StringComparison.Ordinal)).Distinct().Select(l => "error logged: " + l));
        List<string> scenes = lines.Where(l => l.Contains("Loading scene ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("Loading scene ", StringComparison.Ordinal) + 14)..]).Distinct().ToList();
        _ = stdout.Result + stderr.Result;
        return new Result(faults, scenes, gestures);
    }

    private static string[] LogLines(string home)
    {
        string log = Path.Combine(home, ".local", "share", Program.AppName, "log.txt");
        try { return File.Exists(log) ? File.ReadAllLines(log) : Array.Empty<string>(); }
        catch (IOException) { return Array.Empty<string>(); }
    }

    private static string? FindWindow(Process game)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            string found = Xdo("search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Trim();
            if (found.Length > 0) return found.Split('\n')[^1];
            Thread.Sleep(200);
        }
        return null;
    }

    /// <summary>One gesture as X events: frames become 1/60 s, and every press lasts at least 60 ms (a shorter one
    /// can fall between two frames' reads of the mouse).</summary>
    private static void Play(string window, Gesture g)
    {
        static string S(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
        double frame = 1.0 / 60.0;
        switch (g.Kind)
        {
            case GestureKind.Idle:
                Thread.Sleep(TimeSpan.FromSeconds(g.Frames * frame));
                return;
            case GestureKind.Key:
                Xdo("keydown", KeyName(g.Key), "sleep", S(Math.Max(0.06, g.Frames * frame)), "keyup", KeyName(g.Key));
                return;
        }
        var args = new List<string>();
        void MoveTo(Vector2 p) => args.AddRange(new[] { "mousemove", "--window", window, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)(719 - p.Y)).ToString(CultureInfo.InvariantCulture) });
        MoveTo(g.From);
        args.AddRange(new[] { "mousedown", "1", "sleep", "0.06" });
        int steps = g.Kind is GestureKind.Tap or GestureKind.Hold ? 1 : Math.Min(g.Frames, 12);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(g.From, g.To, i / (float)steps));
            args.AddRange(new[] { "sleep", S(Math.Max(0.016, g.Frames * frame / steps)) });
        }
        args.AddRange(new[] { "mouseup", "1" });
        Xdo(args.ToArray());
    }

    private static string KeyName(Key k) => k switch
    {
        >= Key.A and <= Key.Z => ((char)('a' + (k - Key.A))).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (1 + (k - Key.F1)).ToString(CultureInfo.InvariantCulture),
        Key.Space => "space",
        Key.Enter => "Return",
        Key.Backspace => "BackSpace",
        Key.LeftShift => "Shift_L",
        Key.RightShift => "Shift_R",
        Key.LeftControl => "Control_L",
        Key.RightControl => "Control_R",
        _ => k.ToString(), // Tab, Up, Down, Left, Right: X calls them the same
    };

    private static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = s_display;
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A search that finds nothing yet fails, and so does focusing a window not yet shown; any other failure means
        // the window went away under the pointer.
        if (p.ExitCode != 0 && args[0] is not ("search" or "windowfocus") && s_xdoError == null) s_xdoError = $"xdotool {string.Join(' ', args.Take(4))} failed: {error.Trim()}";
        return output;
    }
}
