using System.Globalization;

namespace Tollyhums;

/// <summary>
/// Command-line choices for development and tests. They pick where the game starts and what a child would have chosen
/// before that screen; they never change the game's rules.
/// </summary>
public sealed class LaunchOptions
{
    public string? Scene { get; private set; }
    /// <summary>A bear's name as the child would have picked it (zolbin, jibbetbear, ...).</summary>
    public string? Bear { get; private set; }
    /// <summary>0 easy, 1 medium, 2 hard.</summary>
    public int? Mode { get; private set; }
    public long Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    public int? Seed { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>Development: the race scene hurries through its opening and puts the car just before the finish; with
    /// <see cref="ScreenshotPath"/> it saves the finish view (as JPEG) and quits.</summary>
    public bool RaceFinish { get; private set; }

    public const string Usage =
        "usage: Tollyhums [--scene NAME] [--bear NAME] [--mode easy|medium|hard] [--frames N] [--screenshot PATH] [--headless] [--seed N] [--race-finish]";

    /// <summary>The options given at start-up (read by the app state once it exists).</summary>
    public static LaunchOptions Current { get; internal set; } = new();

    /// <summary>Parses arguments; returns null and an error message for anything it does not understand.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--scene": o.Scene = Value(); if (o.Scene == null) return Fail(out error, "--scene needs a scene name"); break;
                case "--bear": o.Bear = Value(); if (o.Bear == null) return Fail(out error, "--bear needs a bear name"); break;
                case "--mode":
                    o.Mode = Value() switch { "easy" => 0, "medium" => 1, "hard" => 2, _ => -1 };
                    if (o.Mode < 0) return Fail(out error, "--mode must be easy, medium or hard");
                    break;
                case "--frames":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f <= 0)
                        return Fail(out error, "--frames needs a positive number");
                    o.Frames = f;
                    break;
                case "--screenshot": o.ScreenshotPath = Value(); if (o.ScreenshotPath == null) return Fail(out error, "--screenshot needs a file path"); break;
                case "--headless": o.Headless = true; break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = s;
                    break;
                case "--race-finish": o.RaceFinish = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                default: return Fail(out error, $"unknown argument '{a}'");
            }
        }
        return o;
    }

    private static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
