using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Race;

/// <summary>The race drawn by the real window host: a race in progress for two bears and two difficulties, and the finish.</summary>
public sealed class RaceWindowTests
{
    private static Screenshot Shoot(string name, params string[] args)
    {
        using var home = new TempFolder("race-window");
        string shot = home.Combine(name);
        GameProcess.Result r = GameProcess.Run(args.Concat(new[] { "--screenshot", shot }), TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        return Screenshot.Load(shot);
    }

    private static bool Bluish(int r, int g, int b) => b > r + 25 && b > 150;
    private static bool Warm(int r, int g, int b) => r > b + 10 && r > 170;

    [WindowFact]
    public void ARaceInProgressShowsBackgroundTrackCarPickupsAndHud()
    {
        Screenshot morning = Shoot("zolbin-easy.png", "--scene", "RaceScene", "--bear", "zolbin", "--mode", "easy", "--frames", "300");
        Screenshot sunset = Shoot("snorvel-hard.png", "--scene", "RaceScene", "--bear", "snorvel", "--mode", "hard", "--frames", "300");
        foreach (Screenshot s in new[] { morning, sunset })
        {
            int w = s.Width, h = s.Height;
            Assert.True(s.DistinctColours() > 600, "a painted scene has many colours");
            // The orange pause button at the top left.
            Assert.True(s.Fraction(w * 2 / 100, h * 4 / 100, w * 9 / 100, h * 15 / 100, (r, g, b) => r > 220 && g > 90 && g < 200 && b < 110) > 0.3);
            // Yellow stars of the star counter next to it.
            Assert.True(s.Fraction(w * 11 / 100, h * 3 / 100, w * 17 / 100, h * 13 / 100, (r, g, b) => r > 220 && g > 170 && b < 120) > 0.1);
            // The rev meter's dark housing at the bottom centre.
            Assert.True(s.Fraction(w * 40 / 100, h * 88 / 100, w * 60 / 100, h * 96 / 100, (r, g, b) => r < 120 && g < 110 && b > 70) > 0.3);
        }
        // Morning is a blue sky; sunset a warm one (above the hills, below the HUD).
        double morningBlue = morning.Fraction(0, morning.Height * 16 / 100, morning.Width, morning.Height * 24 / 100, Bluish);
        double sunsetBlue = sunset.Fraction(0, sunset.Height * 16 / 100, sunset.Width, sunset.Height * 24 / 100, Bluish);
        Assert.True(morningBlue > 0.3, $"morning sky: {morningBlue:P0} blue");
        Assert.True(sunsetBlue < morningBlue / 2, $"sunset sky: {sunsetBlue:P0} blue against {morningBlue:P0} in the morning");
        Assert.True(sunset.Fraction(0, 0, sunset.Width, sunset.Height / 3, Warm) > 0.05);
    }

    [WindowFact]
    public void TheFinishShowsTheCelebrationWithTheVillainCaught()
    {
        Screenshot s = Shoot("finish.jpg", "--scene", "RaceScene", "--bear", "jibbetbear", "--mode", "medium", "--race-finish");
        int w = s.Width, h = s.Height;
        Assert.True(s.DistinctColours() > 600);
        // Hearts all over the picture.
        Assert.True(s.Fraction(0, 0, w, h, (r, g, b) => r > 220 && g < 120 && b > 110 && b < 190) > 0.015);
        // The villain's lilac fur right of the middle (the beach has none of that colour).
        Assert.True(s.Fraction(w * 55 / 100, h * 25 / 100, w, h * 80 / 100, (r, g, b) => b > 150 && r > 110 && r < 200 && g < 150 && b > r) > 0.025);
    }
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void TheRaceOpensOnAFinishedPictureAtReadyAndAtGo(int width, int height)
    {
        using var home = new TempFolder("race-start-window");
        string shot = home.Combine("start.png");
        GameProcess.Result r = GameProcess.Run(new[] { "--scene", "RaceScene", "--bear", "jibbetbear", "--mode", "easy", "--size", $"{width}x{height}",
            "--race-start", "--screenshot", shot }, TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        foreach (string moment in new[] { "ready", "go" })
        {
            Screenshot s = Screenshot.Load(home.Combine($"start-{moment}.png"));
            Assert.Equal((width, height), (s.Width, s.Height));
            int w = s.Width, h = s.Height;
            // The world reaches the left edge: the ground there is the ground further in, not the background below its end.
            (double r, double g, double b) edge = s.Mean(0, h * 80 / 100, w * 2 / 100, h * 98 / 100);
            (double r, double g, double b) ground = s.Mean(w * 10 / 100, h * 80 / 100, w * 30 / 100, h * 98 / 100);
            double apart = Math.Abs(edge.r - ground.r) + Math.Abs(edge.g - ground.g) + Math.Abs(edge.b - ground.b);
            Assert.True(apart < 45, $"{moment}: the left edge's ground {edge} is not the ground {ground}");
            // No strip of the flat-coloured curtain at the right edge: sky, road and ground show there.
            Assert.True(s.CommonestColourShare(w * 98 / 100, 0, w, h) < 0.5, $"{moment}: one flat colour covers the right edge");
        }
    }

    [WindowFact]
    public void DrawnRaceFramesShowNoSeamsInTheGround()
    {
        using var home = new TempFolder("race-seams-window");
        string shot = home.Combine("seam.png");
        GameProcess.Result r = GameProcess.Run(new[] { "--scene", "RaceScene", "--bear", "tovarine", "--mode", "easy", "--size", "800x450",
            "--frames", "700", "--screenshot-every", "2", "--screenshot", shot }, TimeSpan.FromSeconds(120), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        string[] frames = Directory.GetFiles(home, "seam-*.png");
        Assert.True(frames.Length > 300, $"only {frames.Length} frames were saved");
        var seams = new List<string>();
        foreach (string f in frames)
        {
            Screenshot s = Screenshot.Load(f);
            // The ground's side, below the road and clear of the rev meter at the bottom centre.
            int x = s.VerticalHairline(s.Height * 76 / 100, s.Height, s.Width * 35 / 100, s.Width * 65 / 100);
            if (x >= 0) seams.Add($"{Path.GetFileName(f)} at x {x}");
        }
        Assert.True(seams.Count == 0, "seams: " + string.Join(", ", seams));
    }
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void TheFirstFrameFillsTheWholeWindow(int width, int height)
    {
        // The race's first frame is its curtain: one soft colour edge to edge, no black corner left undrawn.
        using var home = new TempFolder("first-frame-window");
        string shot = home.Combine("first.png");
        GameProcess.Result r = GameProcess.Run(new[] { "--scene", "RaceScene", "--bear", "zolbin", "--size", $"{width}x{height}",
            "--frames", "1", "--screenshot", shot }, TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Screenshot s = Screenshot.Load(shot);
        Assert.Equal((width, height), (s.Width, s.Height));
        double black = s.Fraction(0, 0, s.Width, s.Height, (red, g, b) => red < 8 && g < 8 && b < 8);
        Assert.True(black < 0.01, $"{black:P0} of the first frame is black");
    }
}
