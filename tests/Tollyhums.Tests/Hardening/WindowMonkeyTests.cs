using Tollyhums.Menus;

namespace Tollyhums.Tests.Hardening;

/// <summary>The monkey in the real window under a real X pointer; the 3-minute run is the "monkey-window" benchmark.</summary>
public sealed class WindowMonkeyTests
{
    [WindowFact]
    public void Twenty_seconds_of_random_play_in_the_window_end_in_a_clean_quit()
    {
        using var home = new TempFolder("window-monkey");
        WindowMonkey.Result r = WindowMonkey.Run(Path.Combine(AppContext.BaseDirectory, "Tollyhums.dll"), home, 5, TimeSpan.FromSeconds(20));
        Assert.True(r.Faults.Count == 0, string.Join("\n", r.Faults));
        Assert.True(r.Gestures > 20, $"only {r.Gestures} gestures");
        // The flow moved on by itself and under the pointer: from the first scene past the splash.
        Assert.Contains(SceneNames.MainScreen, r.ScenesLoaded);
    }
}
