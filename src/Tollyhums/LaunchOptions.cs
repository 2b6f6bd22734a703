using System.Globalization;
using Tollyhums.Engine.UI;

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
    /// <summary>Where to save screenshots: PNG for ".png", JPEG for ".jpg"/".jpeg"; the folder must exist.</summary>
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    public int? Seed { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>Also write debug lines (per-gesture chatter such as lane changes) to the console and the log file.</summary>
    public bool Verbose { get; private set; }
    /// <summary>Development: the race scene hurries through its opening and puts the car just before the finish; with
    /// <see cref="ScreenshotPath"/> it saves the finish view and quits.</summary>
    public bool RaceFinish { get; private set; }
    /// <summary>Development: with <see cref="ScreenshotPath"/> the race scene saves its opening, PATH-ready just before the
    /// race starts and PATH-go as "GO!" pops, and quits.</summary>
    public bool RaceStart { get; private set; }
    /// <summary>The window's size in pixels (1280x720 when not given).</summary>
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>The size came from --size: it holds for this run, and the remembered size is neither used nor changed.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>With <see cref="ScreenshotPath"/>: also save every this many frames, as PATH-&lt;frame&gt; (0: never).</summary>
    public int ScreenshotEvery { get; private set; }
    /// <summary>Shows the words of every spoken line while it plays (until the settings screen has its switch).</summary>
    public bool Captions { get; private set; }

    public const string Usage =
        "usage: Tollyhums [--scene NAME] [--bear NAME] [--mode easy|medium|hard] [--frames N] [--screenshot PATH] [--headless] [--seed N] [--race-finish] [--race-start] [--captions] [--size WxH] [--screenshot-every N] [--dress TYPE:ID,...] [--tab bear|car|washing|food] [--meal ITEM[:TAPS]] [--photo BACKGROUND] [--photo-save] [--verbose]";
    /// <summary>Development: items the bear and car wear as if chosen on the customization screen, as "type:id" pairs
    /// separated by commas (for example "headwear:2,tyre:3").</summary>
    public string? Dress { get; private set; }
    /// <summary>Development: the customization screen opens on this tab (0 bear, 1 car, 2 washing, 3 food and fuel).</summary>
    public int? Tab { get; private set; }
    /// <summary>Development: on the customization screen's FoodAndFuel tab the child has chosen this food or fuel (its
    /// item name) and tapped it, or the pump, <see cref="MealTaps"/> times.</summary>
    public string? Meal { get; private set; }
    public int MealTaps { get; private set; }
    /// <summary>Development: the customization screen opens its photo screen on this background (Beach, Meadow, ...).</summary>
    public string? Photo { get; private set; }
    /// <summary>Development: with <see cref="Photo"/>, the photo is taken once the screen is open, and the game quits when it is stored (or not).</summary>
    public bool PhotoSave { get; private set; }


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
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (o.ScreenshotPath == null) return Fail(out error, "--screenshot needs a file path");
                    if (ScreenCapture.FormatOf(o.ScreenshotPath) == null) return Fail(out error, "--screenshot needs a file name ending in .png, .jpg or .jpeg");
                    break;
                case "--headless": o.Headless = true; break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = s;
                    break;
                case "--race-finish": o.RaceFinish = true; break;
                case "--race-start": o.RaceStart = true; break;
                case "--size":
                    if (!TryParseSize(Value(), out int w, out int h)) return Fail(out error, "--size needs a window size such as 1280x720 (320x240 to 7680x4320)");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.SizeGiven = true;
                    break;
                case "--screenshot-every":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int every) || every <= 0)
                        return Fail(out error, "--screenshot-every needs a positive number of frames");
                    o.ScreenshotEvery = every;
                    break;
                case "--dress": o.Dress = Value(); if (o.Dress == null) return Fail(out error, "--dress needs items such as headwear:2,tyre:3"); break;
                case "--meal":
                {
                    string? v = Value();
                    string[] parts = v?.Split(':') ?? Array.Empty<string>();
                    int taps = 0;
                    if (parts.Length is < 1 or > 2 || parts[0].Length == 0
                        || (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out taps) || taps > 99)))
                        return Fail(out error, "--meal needs an item name and a number of taps, such as Banana:2");
                    o.Meal = parts[0];
                    o.MealTaps = taps;
                    break;
                }
                case "--tab":
                    o.Tab = Value() switch { "bear" => 0, "car" => 1, "washing" => 2, "food" => 3, _ => -1 };
                    if (o.Tab < 0) return Fail(out error, "--tab must be bear, car, washing or food");
                    break;
                case "--photo":
                    o.Photo = Value();
                    if (o.Photo == null || o.Photo.Length == 0 || !o.Photo.All(char.IsAsciiLetterOrDigit)) return Fail(out error, "--photo needs a background name such as Beach");
                    break;
                case "--photo-save": o.PhotoSave = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--captions": o.Captions = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                default: return Fail(out error, $"unknown argument '{a}'");
            }
        }
        if (o.Headless && o.ScreenshotPath != null) return Fail(out error, "--screenshot needs the window; it cannot be used with --headless");
        if (o.PhotoSave && o.Photo == null) return Fail(out error, "--photo-save needs --photo BACKGROUND");
        if (o.ScreenshotEvery > 0 && o.ScreenshotPath == null) return Fail(out error, "--screenshot-every needs --screenshot PATH to name the pictures after");
        return o;
    }

    /// <summary>Why the screenshot cannot be saved where it was asked for (its folder does not exist), or null.</summary>
    public static string? ScreenshotProblem(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        return dir == null || Directory.Exists(dir) ? null : $"--screenshot: the folder {dir} does not exist";
    }

    /// <summary>
    /// The name of one picture of a capture sequence beside <paramref name="screenshotPath"/>, in its format:
    /// "shots/drive.png" with "-ready" gives "shots/drive-ready.png".
    /// </summary>
    public static string SequenceShot(string screenshotPath, string suffix)
    {
        string full = Path.GetFullPath(screenshotPath);
        return Path.Combine(Path.GetDirectoryName(full) ?? ".", Path.GetFileNameWithoutExtension(full) + suffix + Path.GetExtension(full));
    }

    private static bool TryParseSize(string? value, out int width, out int height)
    {
        width = height = 0;
        string[] parts = (value ?? "").Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    private static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
