/*
 * Runs the game from command line to exit code. Main passes its arguments to Run, which parses
 * them, answers bad arguments and help before any log file is opened, then sets the shared launch
 * options, photo gallery and log. Control then goes to RunHeadless, which steps frames in its own
 * loop, or RunWindow, which hands the loop to WindowHost and hooks in through callbacks. Both
 * start the scene through GameStartup.Begin, save preferences at the end and return 1 if the
 * runtime counted unhandled errors.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;
using Tollyhums.Scenes;

namespace Tollyhums;

public static class Program
{
    public const string AppName = "Tollyhums";

    /// <summary>Exit codes besides 0 (all well) and 1 (an unhandled error occurred).</summary>
    public const int ExitBadArguments = 2, ExitNoDesktop = 3, ExitScreenshotNotWritten = 4;

    /// <summary>How long the end of a run waits for screenshots still being written.</summary>
    private static readonly TimeSpan ScreenshotWait = TimeSpan.FromSeconds(20);

    public static int Main(string[] args) => Run(args);

    /// <summary>The game's whole run for <paramref name="args"/>; <paramref name="adjustWindow"/> may change the window's
    /// options just before the window is made (the start-up benchmark times the game's own start through it).</summary>
    public static int Run(string[] args, Action<WindowHostOptions>? adjustWindow = null)
    {
        LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"Tollyhums: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.ScreenshotPath != null && LaunchOptions.ScreenshotProblem(options.ScreenshotPath) is string problem)
        {
            Console.Error.WriteLine($"Tollyhums: {problem}");
            return ExitBadArguments;
        }
        LaunchOptions.Current = options;
        // Set before either host starts, because the storage permission check answers denied while
        // Current is null.
        Platform.PhotoGallery.Current = Platform.PhotoGallery.ForUser();
        Log.Verbose = options.Verbose;
        string dataDir = RuntimeOptions.UserDataDirectory(AppName);
        Log.OpenFile(Path.Combine(dataDir, "log.txt"));
        var runtimeOptions = new RuntimeOptions { DataDirectory = dataDir, Seed = options.Seed };
        try
        {
            // Headless runs skip this test; a window that fails later throws
            // WindowUnavailableException and ends with the same exit code.
            if (!options.Headless && WindowHost.MissingDesktop() is string noDesktop)
            {
                Log.Error(NeedsDesktop(noDesktop));
                return ExitNoDesktop;
            }
            return options.Headless ? RunHeadless(options, runtimeOptions) : RunWindow(options, runtimeOptions, adjustWindow);
        }
        catch (WindowUnavailableException e)
        {
            Log.Error(NeedsDesktop(e.Reason));
            return ExitNoDesktop;
        }
        catch (Exception e)
        {
            Log.Error($"Fatal: {e}");
            return 1;
        }
        finally
        {
            // Runs after the catch blocks, so their errors still reach the log file before it
            // closes.
            Log.CloseFile();
        }
    }

    /// <summary>The builder's icon and pointer; the pointer's tip is this many pixels in from its picture's top left.</summary>
    public const string IconPicture = "Pictures/Desktop/icon.png", CursorPicture = "Pictures/Desktop/cursor.png";
    public const int CursorTipX = 3, CursorTipY = 2;

    /// <summary>
    /// A missing picture costs only a warning: null goes into the window options and the run
    /// continues.
    /// </summary>
    private static string? ShippedPicture(RuntimeOptions ro, string relative)
    {
        string path = Path.Combine(ro.ContentRoot, relative);
        if (File.Exists(path)) return path;
        Log.Warning($"Missing {relative}: the window keeps the system's");
        return null;
    }

    private static string NeedsDesktop(string reason) =>
        $"{AppName} needs a desktop with OpenGL to show its window, and {reason}. Start it from a desktop session, or run it with --headless.";

    private static int RunHeadless(LaunchOptions o, RuntimeOptions ro)
    {
        using var host = new HeadlessHost(ro);
        GameLaunch launch = GameStartup.Begin(o.Scene);
        // Zero or less means no limit, so only a quit request ends the loop.
        long frames = o.Frames > 0 ? o.Frames : long.MaxValue;
        // Counted from the scene asked for, as in the window.
        for (long i = 0; i < frames && !host.Runtime.QuitRequested;)
        {
            // Read before the step, since the step may end the lead-in; that frame then still goes
            // uncounted. With Frames 3 and two lead-in frames, the host steps five times.
            bool leadIn = launch.InLeadIn;
            host.Step();
            if (!leadIn) i++;
        }
        host.Runtime.Preferences.Save();
        return host.Runtime.UnhandledErrorCount > 0 ? 1 : 0;
    }

    private static int RunWindow(LaunchOptions o, RuntimeOptions ro, Action<WindowHostOptions>? adjust)
    {
        var wo = new WindowHostOptions
        {
            Title = AppName,
            Width = o.WindowWidth,
            Height = o.WindowHeight,
            RememberSize = !o.SizeGiven,
            IconPath = ShippedPicture(ro, IconPicture),
            CursorPath = ShippedPicture(ro, CursorPicture),
            CursorHotSpotX = CursorTipX,
            CursorHotSpotY = CursorTipY,
            FrameLimit = o.Frames,
            ScreenshotPath = o.ScreenshotPath,
            Prepare = GameStartup.Prepare,
        };
        GameLaunch? launch = null;
        // The launch exists only once OnStart has run; until then LeadIn sees null and reports
        // false.
        wo.OnStart = _ => launch = GameStartup.Begin(o.Scene);
        wo.LeadIn = () => launch?.InLeadIn == true;
        // Comes after the defaults so the caller's changes win, and before the host is built from
        // them.
        adjust?.Invoke(wo);
        WindowHost.NameApplication(AppName);
        using var host = new WindowHost(wo, ro);
        if (o.ScreenshotEvery > 0 && o.ScreenshotPath is { } every)
        {
            // Keeps a handler that adjust may have set, so it still runs first each frame.
            Action<EngineRuntime, double>? before = wo.OnFrameDone;
            wo.OnFrameDone = (rt, ms) =>
            {
                before?.Invoke(rt, ms);
                // With ScreenshotEvery 30, shots are requested at frames 30, 60 and so on, with
                // suffixes -30 and -60; the first test keeps frame 0 out, as 0 % 30 is also 0.
                if (host.FramesRun > 0 && host.FramesRun % o.ScreenshotEvery == 0) host.RequestScreenshot(LaunchOptions.SequenceShot(every, $"-{host.FramesRun}"));
            };
        }
        host.RunWindow();
        // A save that failed during play gets one more try.
        host.Runtime.Preferences.Save();
        // Checked before the error count, so a missing screenshot decides the exit code even when
        // unhandled errors occurred too.
        if (o.ScreenshotPath != null && !ScreenshotsWritten(o.ScreenshotPath)) return ExitScreenshotNotWritten;
        return host.Runtime.UnhandledErrorCount > 0 ? 1 : 0;
    }

    /// <summary>Whether every picture asked for was written, and at least one (the sequence or the last frame).</summary>
    private static bool ScreenshotsWritten(string path)
    {
        // False after 20 seconds with captures still pending, which counts as failure even if
        // others were saved.
        bool finished = CaptureTally.WaitForPending(ScreenshotWait);
        if (finished && CaptureTally.Failed == 0 && CaptureTally.Saved > 0) return true;
        Log.Error($"Screenshot not written: {path} ({CaptureTally.Saved} saved, {CaptureTally.Failed} failed, {CaptureTally.Pending} unfinished)");
        return false;
    }
}
