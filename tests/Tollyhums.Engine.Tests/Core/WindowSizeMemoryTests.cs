/*
 * Checks how a remembered window size is read back and written, going through real preferences
 * files in temporary folders. The theory writes the JSON by hand, opens a PreferencesStore on it
 * and compares the result of WindowSizeMemory.Read with the expected pair, or with null where the
 * row expects none. The fact reads a size stored as text, then writes one and reads it through a
 * second store on the same path.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

namespace Tollyhums.Engine.Tests.Core;

/// <summary>The remembered window size read back from a real preferences file, as the window host reads it at start.</summary>
public sealed class WindowSizeMemoryTests
{
    /// <summary>
    /// Each axis is fitted by itself: 3000 by 200 on a 2560 by 1440 display is cut to 2560 wide and
    /// raised to 480 high. A display of 0 by 0 sets no upper limit.
    /// </summary>
    public static TheoryData<string, int, int, int, int> StoredSizes => new()
    {
        // stored ints, display, expected (0, 0: no size)
        { "\"WindowWidth\": 1100, \"WindowHeight\": 700", 1920, 1080, 1100, 700 },
        { "\"WindowWidth\": 5000, \"WindowHeight\": 3000", 1920, 1080, 1920, 1080 },
        { "\"WindowWidth\": 3000, \"WindowHeight\": 200", 2560, 1440, 2560, 480 },
        { "\"WindowWidth\": 10, \"WindowHeight\": 10", 1920, 1080, 640, 480 },
        { "\"WindowWidth\": 900, \"WindowHeight\": 700", 800, 600, 800, 600 },
        { "\"WindowWidth\": 1100, \"WindowHeight\": 700", 0, 0, 1100, 700 },
        { "\"WindowWidth\": 0, \"WindowHeight\": 700", 1920, 1080, 0, 0 },
        { "\"WindowWidth\": -1280, \"WindowHeight\": -720", 1920, 1080, 0, 0 },
        { "\"WindowWidth\": 1100", 1920, 1080, 0, 0 },
        { "", 1920, 1080, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StoredSizes))]
    public void AStoredSizeIsFittedToTheDisplayAndTheMinimumAndANonsenseOneIsNone(string ints, int displayW, int displayH, int w, int h)
    {
        using var folder = new TempFolder("window-size");
        string path = folder.Combine("preferences.json");
        File.WriteAllText(path, "{\"ints\": {" + ints + "}, \"strings\": {}}");
        var store = new PreferencesStore(path);
        (int, int)? expected = w == 0 ? null : (w, h);
        Assert.Equal(expected, WindowSizeMemory.Read(store, displayW, displayH));
    }

    [Fact]
    public void TextWhereASizeBelongsIsNoSizeAndWritingOneSurvivesAReload()
    {
        using var folder = new TempFolder("window-size");
        string path = folder.Combine("preferences.json");
        File.WriteAllText(path, "{\"ints\": {\"WindowHeight\": 700}, \"strings\": {\"WindowWidth\": \"wide\"}}");
        var store = new PreferencesStore(path);
        Assert.Null(WindowSizeMemory.Read(store, 1920, 1080));

        WindowSizeMemory.Write(store, 1000, 800);
        // A width of zero must leave the stored 1000 by 800 as it was.
        WindowSizeMemory.Write(store, 0, 800);
        Assert.Equal((1000, 800), WindowSizeMemory.Read(new PreferencesStore(path), 1920, 1080));
    }
}
