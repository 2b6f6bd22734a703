/*
 * Runs PreferencesStore against real files in a temporary folder, one folder for each test case.
 * Setting or deleting a key saves before the call returns, so most tests check the result by
 * opening a fresh store on the same path, which can only know what reached the disk. Damage is
 * made by writing the file directly, either before a store opens it or behind the back of one
 * already running. Several stores on one path stand for several running games, and folders or
 * files put in the way make saves fail.
 */
using System.Globalization;
using Tollyhums.Engine.Core;
using Tollyhums.Testing;

namespace Tollyhums.Engine.Tests.Core;

/// <summary>
/// The preferences file under faults: entries of the wrong type, repeated corruption, two stores (two copies of the
/// game) on one file, and saves that cannot be written. Trophies are what must never be lost.
/// </summary>
public sealed class PreferencesFileTests : IDisposable
{
    private readonly TempFolder _temp = new("prefs-file");
    private string PrefsPath => _temp.Combine("preferences.json");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Finds the copies made of unreadable files, in whatever order the file system lists them, so
    /// callers sort or search the result. An empty result means the store accepted the file as it
    /// was.
    /// </summary>
    private string[] AsideCopies() => Directory.GetFiles(_temp.Path, "preferences.json.corrupt-*");

    // ---------------- entries of the wrong type ----------------

    [Theory]
    [InlineData("\"zolbin_hard\": 1.5", "zolbin_hard")]
    [InlineData("\"zolbin_hard\": \"1\"", "zolbin_hard")]
    [InlineData("\"zolbin_hard\": 99999999999", "zolbin_hard")]
    [InlineData("\"zolbin_hard\": null", "zolbin_hard")]
    [InlineData("\"zolbin_hard\": {\"x\": 1}", "zolbin_hard")]
    public void OneBadWholeNumberAmongGoodEntriesKeepsTheGoodOnes(string badEntry, string badKey)
    {
        // The bad entry sits between two good numbers and ahead of the strings, so a reader that
        // gave up at the first fault would lose PartnerCounter and both trophies.
        File.WriteAllText(PrefsPath,
            "{\"ints\": {\"RaceSceneTutorial\": 1, " + badEntry + ", \"PartnerCounter\": -3},\n" +
            " \"strings\": {\"zolbin_easy\": \"won\", \"tovarine_medium\": \"won\"}}");
        using LogCapture log = Log.Capture();
        var p = new PreferencesStore(PrefsPath);

        Assert.Equal(1, p.GetInt("RaceSceneTutorial"));
        Assert.Equal(-3, p.GetInt("PartnerCounter"));
        Assert.Equal("won", p.GetString("zolbin_easy"));
        Assert.Equal("won", p.GetString("tovarine_medium"));
        // Nothing is converted to fit: 1.5 is not rounded, the text "1" is not parsed, and
        // 99999999999, beyond the int limit of 2147483647, is not clipped. The key is simply
        // absent.
        Assert.False(p.HasKey(badKey));
        Assert.Equal(1, log.Count($"'{badKey}'", LogLevel.Warning));
        Assert.Empty(AsideCopies());

        // The next trophy is saved beside the old ones, not instead of them.
        p.SetString("mopwick_hard", "won");
        // Saving rewrites the file, so a fresh store shows whether the good entries were carried
        // over.
        var again = new PreferencesStore(PrefsPath);
        Assert.Equal("won", again.GetString("zolbin_easy"));
        Assert.Equal("won", again.GetString("tovarine_medium"));
        Assert.Equal("won", again.GetString("mopwick_hard"));
        Assert.Equal(1, again.GetInt("RaceSceneTutorial"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"a\": 2}, \"strings\": {\"zolbin_easy\": 5, \"b\": \"won\"}}")]
    [InlineData("{\"ints\": {\"a\": 2}, \"strings\": {\"zolbin_easy\": true, \"b\": \"won\"}}")]
    [InlineData("{\"ints\": {\"a\": 2, \"zolbin_easy\": \"x\"}, \"strings\": {\"b\": \"won\"}}")]
    [InlineData("{\"ints\": {\"a\": 2}, \"strings\": {\"b\": \"won\", \"zolbin_easy\": [\"won\"]}}")]
    public void AWrongTypeInEitherSectionDropsOnlyThatEntry(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using LogCapture log = Log.Capture();
        var p = new PreferencesStore(PrefsPath);
        Assert.Equal(2, p.GetInt("a"));
        Assert.Equal("won", p.GetString("b"));
        // HasKey looks in both sections, so this holds whether the bad entry stood under ints, as
        // in the third case, or under strings.
        Assert.False(p.HasKey("zolbin_easy"));
        Assert.True(log.Contains("'zolbin_easy'", LogLevel.Warning));
        // A bad entry earns a warning only; the "unreadable" error and the copy set aside are for
        // a file that cannot be used as a whole.
        Assert.False(log.Contains("unreadable", LogLevel.Error));
        Assert.Empty(AsideCopies());
    }

    [Fact]
    public void ASectionThatIsNotAnObjectLeavesTheOtherSection()
    {
        File.WriteAllText(PrefsPath, "{\"ints\": 5, \"strings\": {\"zolbin_easy\": \"won\"}}");
        var p = new PreferencesStore(PrefsPath);
        Assert.Equal("won", p.GetString("zolbin_easy"));
        Assert.Empty(AsideCopies());
    }

    [Fact]
    public void AnEmptyButWellFormedFileIsNotCorrupt()
    {
        File.WriteAllText(PrefsPath, "{}");
        var p = new PreferencesStore(PrefsPath);
        Assert.False(p.HasKey("zolbin_easy"));
        Assert.Empty(AsideCopies());
        Assert.True(File.Exists(PrefsPath));
    }

    // ---------------- set-aside copies ----------------

    [Fact]
    public void TwoCorruptionsInOneSecondKeepTwoCopies()
    {
        File.WriteAllText(PrefsPath, "first broken file");
        // Opening sets the broken file aside, and the save then puts a good file in its place,
        // which the next line breaks again.
        new PreferencesStore(PrefsPath).SetString("zolbin_easy", "won");
        File.WriteAllText(PrefsPath, "second broken file");
        // Opening is enough to set the file aside; this store never saves anything.
        new PreferencesStore(PrefsPath);

        string[] copies = AsideCopies();
        Assert.Equal(2, copies.Length);
        // Sorted by content, since the listing order is not fixed.
        Assert.Equal(new[] { "first broken file", "second broken file" }, copies.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ACopyAlreadyUnderTheSameSecondsNameIsNeverOverwritten()
    {
        // Copies named for this second and the next already exist, so the new copy cannot help meeting one of them.
        DateTime now = DateTime.UtcNow;
        // The names carry the time in whole UTC seconds, in the same pattern the store uses, so
        // that a clash is possible.
        string[] taken = new[] { now, now.AddSeconds(1) }
            .Select(t => PrefsPath + ".corrupt-" + t.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)).ToArray();
        // Each older copy holds its own name, so an overwritten or swapped one is noticed.
        foreach (string t in taken) File.WriteAllText(t, "older copy " + Path.GetFileName(t));

        // Well-formed JSON, but the root is an array and not an object, so it is treated like any
        // corrupt file.
        File.WriteAllText(PrefsPath, "[1, 2, 3]");
        using LogCapture log = Log.Capture();
        new PreferencesStore(PrefsPath);

        foreach (string t in taken) Assert.Equal("older copy " + Path.GetFileName(t), File.ReadAllText(t));
        string[] copies = AsideCopies();
        Assert.Equal(3, copies.Length);
        Assert.Single(copies, c => File.ReadAllText(c) == "[1, 2, 3]");
        Assert.True(log.Contains("kept aside as", LogLevel.Error));
    }

    [Fact]
    public void AFileBrokenWhileTheGameRunsIsSetAsideAndEverythingKnownIsWrittenAgain()
    {
        var p = new PreferencesStore(PrefsPath);
        p.SetString("zolbin_easy", "won");
        p.SetInt("RaceSceneTutorial", 1);
        // The running store still holds both earlier values in memory; on disk they are now gone.
        File.WriteAllText(PrefsPath, "\0\0garbage");

        // The save looks at the file before replacing it. It finds garbage, sets that aside, and
        // writes the new trophy together with all the values held in memory.
        p.SetString("snorvel_hard", "won");

        var again = new PreferencesStore(PrefsPath);
        Assert.Equal("won", again.GetString("zolbin_easy"));
        Assert.Equal("won", again.GetString("snorvel_hard"));
        Assert.Equal(1, again.GetInt("RaceSceneTutorial"));
        Assert.Equal("\0\0garbage", File.ReadAllText(Assert.Single(AsideCopies())));
    }

    // ---------------- two copies of the game on one file ----------------

    [Fact]
    public void TwoStoresOnOneFileLoseNoTrophy()
    {
        new PreferencesStore(PrefsPath).SetString("zolbin_easy", "won");
        // Both copies start before either wins anything.
        var first = new PreferencesStore(PrefsPath);
        // Both stores now know only zolbin_easy. If a save wrote out just the saver's own memory,
        // the second one's save below would wipe tovarine_medium, so saving has to merge with what
        // is on disk.
        var second = new PreferencesStore(PrefsPath);

        first.SetString("tovarine_medium", "won");
        second.SetString("mopwick_hard", "won");
        first.SetInt("RaceSceneTutorial", 1);

        var fresh = new PreferencesStore(PrefsPath);
        Assert.Equal("won", fresh.GetString("zolbin_easy"));
        Assert.Equal("won", fresh.GetString("tovarine_medium"));
        Assert.Equal("won", fresh.GetString("mopwick_hard"));
        Assert.Equal(1, fresh.GetInt("RaceSceneTutorial"));
        // Each copy also sees the other's trophy once it has saved after it.
        Assert.Equal("won", first.GetString("mopwick_hard"));
    }

    [Fact]
    public void ADeletionByOneStoreIsNotUndoneByTheOther()
    {
        var seed = new PreferencesStore(PrefsPath);
        seed.SetInt("PartnerCounter", 4);
        seed.SetString("zolbin_easy", "won");
        var first = new PreferencesStore(PrefsPath);
        // Both have read PartnerCounter as 4, so the second holds a stale value that its next save
        // must not write back.
        var second = new PreferencesStore(PrefsPath);

        first.DeleteKey("PartnerCounter");
        second.SetString("jibbetbear_easy", "won");

        var fresh = new PreferencesStore(PrefsPath);
        Assert.False(fresh.HasKey("PartnerCounter"));
        Assert.Equal("won", fresh.GetString("zolbin_easy"));
        Assert.Equal("won", fresh.GetString("jibbetbear_easy"));
    }

    [Fact]
    public void DeleteAllClearsWhatEitherStoreSavedBeforeButKeepsWhatComesAfter()
    {
        var first = new PreferencesStore(PrefsPath);
        var second = new PreferencesStore(PrefsPath);
        first.SetString("zolbin_easy", "won");
        second.SetString("tovarine_easy", "won");

        // The first store opened before tovarine_easy was saved, so the reset has to clear the
        // file's entries and not just the keys this store has read.
        first.DeleteAll();
        Assert.False(new PreferencesStore(PrefsPath).HasKey("tovarine_easy"));

        // The other copy wins a new trophy: that one is kept, the one it saved before the reset does not come back.
        second.SetString("pemblebear_hard", "won");
        var fresh = new PreferencesStore(PrefsPath);
        Assert.Equal("won", fresh.GetString("pemblebear_hard"));
        Assert.False(fresh.HasKey("tovarine_easy"));
        Assert.False(fresh.HasKey("zolbin_easy"));
        Assert.False(first.HasKey("zolbin_easy"));
    }

    [Fact]
    public void TwoStoresSavingAtTheSameTimeLoseNothing()
    {
        const int perStore = 40;
        var stores = new[] { new PreferencesStore(PrefsPath), new PreferencesStore(PrefsPath) };
        // Holds both threads until each is ready, so their saves really overlap.
        using var go = new Barrier(stores.Length);
        Thread[] writers = stores.Select((store, n) => new Thread(() =>
        {
            go.SignalAndWait();
            // Every SetInt is a save of its own, which makes 80 competing ones. The stores use
            // different key names, so no key may be missing afterwards.
            for (int i = 0; i < perStore; i++) store.SetInt($"store{n}_key{i}", i);
        })).ToArray();
        foreach (Thread t in writers) t.Start();
        // The time limit turns a deadlock between the two stores into a failed test, not a hung
        // run.
        foreach (Thread t in writers) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a writer did not finish");

        // The fallback of -1 below tells a lost key from key0, whose stored value is 0.
        var fresh = new PreferencesStore(PrefsPath);
        for (int n = 0; n < stores.Length; n++)
            for (int i = 0; i < perStore; i++)
                Assert.True(fresh.GetInt($"store{n}_key{i}", -1) == i, $"store {n} lost key {i}");
    }

    // ---------------- saves that fail ----------------

    public static TheoryData<string> Obstacles => new() { "temporary file is a folder", "preferences file is a folder", "data folder is a file" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void AFailedSaveKeepsTheOldFileLogsOnceAndHoldsTheTrophyForThisLaunch(string obstacle)
    {
        string dataDir = Path.Combine(_temp.Path, "data");
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, "preferences.json");
        var store = new PreferencesStore(path);
        store.SetString("zolbin_easy", "won");
        byte[] before = File.ReadAllBytes(path);

        // Each case sets this to the action that undoes its own obstacle, run once the failures
        // have been checked.
        Action clear;
        switch (obstacle)
        {
            case "temporary file is a folder":
                // A folder stands where the temporary file would be written. The folder inside it
                // keeps it from being removed as an empty one.
                Directory.CreateDirectory(Path.Combine(path + ".tmp", "blocker"));
                clear = () => Directory.Delete(path + ".tmp", true);
                break;
            case "preferences file is a folder":
                File.Delete(path);
                // The old file had to go to make room for the obstacle, so an empty array switches
                // off the unchanged-file check further down.
                before = Array.Empty<byte>();
                Directory.CreateDirectory(Path.Combine(path, "blocker"));
                clear = () => Directory.Delete(path, true);
                break;
            default:
                // Here the parent folder itself becomes a plain file, so nothing can be created
                // beneath it. Clearing must therefore bring the folder back as well.
                Directory.Delete(dataDir, true);
                File.WriteAllText(dataDir, "not a folder");
                before = Array.Empty<byte>();
                clear = () => { File.Delete(dataDir); Directory.CreateDirectory(dataDir); };
                break;
        }

        using (LogCapture log = Log.Capture())
        {
            store.SetString("tovarine_hard", "won");
            store.SetInt("RaceSceneTutorial", 1);
            // Two saves failed in a row, yet the error is logged once, so a lasting obstacle does
            // not flood the log.
            Assert.Equal(1, log.Count("Preferences not saved", LogLevel.Error));
        }
        Assert.Equal("won", store.GetString("tovarine_hard"));
        Assert.Equal(1, store.GetInt("RaceSceneTutorial"));
        Assert.True(store.HasUnsavedChanges);
        if (before.Length > 0) Assert.Equal(before, File.ReadAllBytes(path));
        // File.Exists is false for a folder, so this also holds in the case where a folder blocks
        // that name; what it rules out is a leftover temporary file.
        Assert.False(File.Exists(path + ".tmp"));

        // Once the way is clear the next save brings everything held so far.
        clear();
        store.SetString("mopwick_easy", "won");
        Assert.False(store.HasUnsavedChanges);
        var fresh = new PreferencesStore(path);
        Assert.Equal("won", fresh.GetString("tovarine_hard"));
        Assert.Equal("won", fresh.GetString("mopwick_easy"));
        Assert.Equal(1, fresh.GetInt("RaceSceneTutorial"));
        // In two of the cases the file holding this trophy was deleted, so it can only have come
        // back from the store's memory.
        Assert.Equal("won", fresh.GetString("zolbin_easy"));
    }
}
