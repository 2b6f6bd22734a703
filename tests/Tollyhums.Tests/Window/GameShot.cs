namespace Tollyhums.Tests.Window;

/// <summary>Runs the game in the real window with the given arguments and loads its screenshot (the run must succeed).</summary>
internal static class GameShot
{
    public static (Screenshot shot, GameProcess.Result run) Take(string folder, string file, TimeSpan timeout, params string[] args)
    {
        using var home = new TempFolder(folder);
        string path = home.Combine(file);
        GameProcess.Result r = GameProcess.Run(args.Concat(new[] { "--screenshot", path }), timeout, home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        return (Screenshot.Load(path), r);
    }
}
