using Tollyhums.Scenes.Dev;
using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Scenes.Dev;

public sealed class DrawPathsWindowTests
{
    [WindowFact]
    public void OversizedMeshAndInsetViewportClearDrawWholeInTheRealWindow()
    {
        using var home = new TempFolder("drawpaths-window");
        string shot = home.Combine("drawpaths.png");
        // Several frames, so the reused arrays of the oversized draw are filled again after their first use.
        var result = GameProcess.Run(new[] { "--scene", DrawPathsScene.Name, "--frames", "12", "--screenshot", shot }, TimeSpan.FromSeconds(90), home);
        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        Screenshot s = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (s.Width, s.Height));

        // Each quarter of the screen is one colour, up to its seams: the mesh's last rows and columns are the top and the
        // middle, so a draw cut short at any batch or array size leaves dark blue there.
        (string what, int x0, int y0, int x1, int y1, Func<int, int, int, bool> colour)[] quarters =
        {
            ("mesh, upper half (green)", 2, 2, 636, 356, (r, g, b) => g > 170 && r < 90 && b < 110),
            ("mesh, lower half (yellow)", 2, 364, 636, 718, (r, g, b) => r > 210 && g > 200 && b < 90),
            ("main camera's clear (dark blue)", 644, 2, 1278, 356, (r, g, b) => b > 55 && b < 110 && r < 40 && g < 45),
            ("inset camera's clear (orange)", 644, 364, 1278, 718, (r, g, b) => r > 220 && g > 110 && g < 170 && b < 70),
        };
        foreach (var q in quarters)
            Assert.True(s.Fraction(q.x0, q.y0, q.x1, q.y1, q.colour) > 0.995, $"{q.what}: {s.At((q.x0 + q.x1) / 2, (q.y0 + q.y1) / 2)}");
    }
}
