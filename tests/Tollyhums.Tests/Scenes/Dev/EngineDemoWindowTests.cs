using Tollyhums.Engine.Rendering;
using Tollyhums.Scenes.Dev;
using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Scenes.Dev;

public sealed class EngineDemoWindowTests
{
    [WindowFact]
    public void DemoSceneDrawsSkyHillsAndSpritesInTheRealWindow()
    {
        using var home = new TempFolder("demo-window");
        string shot = home.Combine("demo.png");
        var result = GameProcess.Run(new[] { "--scene", EngineDemoScene.Name, "--frames", "30", "--screenshot", shot }, TimeSpan.FromSeconds(90), home);
        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        Screenshot s = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (s.Width, s.Height));
        // Sky from the background camera at the top, blue and brighter than it is red.
        var (r, g, b) = s.At(640, 5);
        Assert.True(b > 200 && r < 160, $"sky colour {(r, g, b)}");
        // The tiled hill mesh fills the bottom with two shades of green.
        Assert.True(s.Fraction(0, 650, 1280, 720, (r, g, b) => g > 150 && r < 130 && b < 110) > 0.95);
        // The four balls: orange, pink, purple and teal pixels above the hills.
        Assert.True(s.Fraction(100, 250, 300, 520, (r, g, b) => r > 200 && g > 110 && g < 190 && b < 110) > 0.05, "orange ball");
        Assert.True(s.Fraction(700, 200, 900, 500, (r, g, b) => b > 170 && r > 110 && g < 140) > 0.05, "purple ball");
    }

    [Fact]
    public void DemoSceneRunsHeadlessAndSubmitsItsDraws()
    {
        using var host = TestSupport.GameHost();
        Engine.Core.SceneManager.LoadScene(EngineDemoScene.Name);
        host.Step(10);
        var g = (NullGraphics)host.Runtime.Graphics;
        Assert.Equal(6, host.Runtime.RenderPipeline.DrawnRenderers); // sky, ground, four balls
        Assert.Equal(6, g.SubmittedDraws);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }
}
