using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Scenes;

namespace Tollyhums;

public static class Program
{
    public const string AppName = "Tollyhums";

    public static int Main(string[] args)
    {
        LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"Tollyhums: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        LaunchOptions.Current = options;
        string dataDir = RuntimeOptions.UserDataDirectory(AppName);
        Log.OpenFile(Path.Combine(dataDir, "log.txt"));
        var runtimeOptions = new RuntimeOptions { DataDirectory = dataDir, Seed = options.Seed };
        try
        {
            return options.Headless ? RunHeadless(options, runtimeOptions) : RunWindow(options, runtimeOptions);
        }
        catch (Exception e)
        {
            Log.Error($"Fatal: {e}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static string StartScene(LaunchOptions o)
    {
        if (o.Scene != null && !SceneManager.IsRegistered(o.Scene))
            Log.Error($"Scene '{o.Scene}' is not registered; starting at {GameScenes.FirstScene}");
        return o.Scene != null && SceneManager.IsRegistered(o.Scene) ? o.Scene : GameScenes.FirstScene;
    }

    private static int RunHeadless(LaunchOptions o, RuntimeOptions ro)
    {
        if (o.ScreenshotPath != null) Log.Warning("--screenshot needs a window; ignored with --headless");
        using var host = new HeadlessHost(ro);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(StartScene(o));
        long frames = o.Frames > 0 ? o.Frames : long.MaxValue;
        for (long i = 0; i < frames && !host.Runtime.QuitRequested; i++) host.Step();
        return host.Runtime.UnhandledErrorCount > 0 ? 1 : 0;
    }

    private static int RunWindow(LaunchOptions o, RuntimeOptions ro)
    {
        var wo = new WindowHostOptions
        {
            Title = AppName,
            FrameLimit = o.Frames,
            ScreenshotPath = o.ScreenshotPath,
            OnStart = _ =>
            {
                GameScenes.RegisterAll();
                SceneManager.LoadScene(StartScene(o));
            },
        };
        using var host = new WindowHost(wo, ro);
        host.Run();
        return host.Runtime.UnhandledErrorCount > 0 ? 1 : 0;
    }
}
