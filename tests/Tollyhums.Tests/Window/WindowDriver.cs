using System.Diagnostics;

namespace Tollyhums.Tests.Window;

/// <summary>Waiting on a running game window and driving it with xdotool.</summary>
internal static class WindowDriver
{
    public static bool WaitFor(Func<bool> condition, TimeSpan timeout, int pollMs = 100)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(pollMs);
        }
        return condition();
    }

    /// <summary>Runs xdotool with the given arguments, fails the test when it fails, and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool could not be started (install the xdotool package)");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        Xunit.Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }

    /// <summary>The window of a running game process. Clicks go to pixels of it, never to screen pixels: the display
    /// may be larger than the window, which then is not at its corner.</summary>
    public static string WindowOf(Process game)
    {
        string id = "";
        WaitFor(() =>
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim() ?? "";
            p.WaitForExit(10000);
            return id != "";
        }, TimeSpan.FromSeconds(30));
        Xunit.Assert.True(id != "", "the game's window was not found");
        return id;
    }
}
