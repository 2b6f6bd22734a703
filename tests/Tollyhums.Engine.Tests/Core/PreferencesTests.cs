/*
 * Exercises PreferencesStore through its file alone: one instance writes, and a second built on
 * the same path must read the values back. That pattern covers a plain restart, a leftover
 * temporary file and unreadable content. xUnit builds a new test object for each case, so every
 * case gets its own folder, removed again in Dispose.
 */
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new("prefs");
    public void Dispose() => _folder.Dispose();

    private string NewPath() => _folder.Combine("preferences.json");

    [Fact]
    public void ValuesSurviveARestart()
    {
        string path = NewPath();
        var a = new PreferencesStore(path);
        a.SetInt("RaceSceneTutorial", 1);
        a.SetString("zolbin_easy", "won");
        var b = new PreferencesStore(path);
        Assert.Equal(1, b.GetInt("RaceSceneTutorial"));
        Assert.Equal("won", b.GetString("zolbin_easy"));
        Assert.Equal(7, b.GetInt("missing", 7));
        // The fallback of 7 is only returned, not stored, so asking for a missing key must not
        // create it.
        Assert.False(b.HasKey("missing"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AnInterruptedSaveLeavesThePreviousFileIntact()
    {
        string path = NewPath();
        // The store is dropped at once with no save call, so SetString itself must have put the
        // value on disk.
        new PreferencesStore(path).SetString("zolbin_hard", "won");
        // A crash mid-save leaves only a half-written temporary file behind.
        File.WriteAllText(path + ".tmp", "{\"ints\": {\"Lexi");
        var b = new PreferencesStore(path);
        Assert.Equal("won", b.GetString("zolbin_hard"));
        // Saving must still work while the stale temporary file is lying there.
        b.SetInt("Lexipup", 3);
        Assert.Equal(3, new PreferencesStore(path).GetInt("Lexipup"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"not a number\"}}")]
    [InlineData("\0\0\0garbage")]
    public void ACorruptFileIsLoggedKeptAsideAndReplacedByEmptyPreferences(string content)
    {
        string path = NewPath();
        File.WriteAllText(path, content);
        using LogCapture log = Log.Capture();
        var p = new PreferencesStore(path);
        Assert.False(p.HasKey("a"));
        Assert.True(log.Contains("unreadable", LogLevel.Error));
        string dir = Path.GetDirectoryName(path)!;
        // Single fails on zero or several matches, so exactly one copy must have been set aside,
        // with its content unchanged.
        string aside = Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        p.SetInt("a", 2);
        Assert.Equal(2, new PreferencesStore(path).GetInt("a"));
    }
}
