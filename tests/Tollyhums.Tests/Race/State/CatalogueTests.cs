/*
 * Checks the bear catalogue, from the shipped JSON file through its parser to a game started with
 * a damaged copy. WithRecordField changes one field of one record in the shipped text, so each
 * broken case differs from a good catalogue in just that place. The parser tests read such text
 * directly under a log capture, while the start-up tests write it into a temporary content folder
 * and run the host on it. Bad data must end in a log entry and a missing record, never in an
 * unhandled error.
 */
using System.Text.Json.Nodes;
using System.Text.Json;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Race;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.State;

public sealed class CatalogueTests : IDisposable
{
    public CatalogueTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Fact]
    public void TheShippedCatalogueHasOneCompleteRecordPerPlayableBearInItsOwnSlot()
    {
        using HeadlessHost host = TestSupport.GameHost();
        BearSelectionList list = BearSelectionList.Load();
        var mixes = new List<string>();
        // The enum values 0 to 5 are the playable bears; 6 is the villain, who has no record.
        for (int i = 0; i <= 5; i++)
        {
            var bear = (Bear_Type)i;
            BearSelectionModel r = list.GetBearDataForBearType(bear) ?? throw new Xunit.Sdk.XunitException($"no record for {bear}");
            // A record filed in another bear's slot would still be found, so its own type is
            // compared with the one asked for.
            Assert.Equal(bear, r.bearType);
            Assert.Equal($"Bears/{bear}_car_template", r.bearPrefabPath);
            Assert.Equal($"Bears/{bear}_stand_template", r.bearSkeletonPrefabPath);
            Assert.Equal($"Backgrounds/{bear}_bg", r.bgPrefabPath);
            Assert.Equal($"Terrain/{bear}_track", r.terrainPrefabPath);
            foreach (string p in new[] { r.specialObjRaceScenePath, r.specialObjImgPath, r.specialObjSilhouetteImgPath })
                Assert.StartsWith($"Pictures/SpecialObjects/{bear}_", p);
            Assert.Equal($"Pictures/Trophies/{bear}_medium", r.TrophyMediumPath);
            Assert.Equal($"Pictures/Trophies/{bear}_hard_large", r.TrophyHardLargePath);
            Assert.InRange(r.raceDistanceX, 40000f, 55000f);
            Assert.InRange(r.bgCameraSize, 200f, 800f);
            Assert.NotEmpty(r.collectableObjectTypes);
            Assert.False(r.isEasyWon || r.isMediumWon || r.isHardWon);
            // The types are sorted before joining, so two bears with the same collectables in a
            // different order give the same text and fail the count of six distinct mixes below.
            mixes.Add(string.Join(",", r.collectableObjectTypes.Order()));
        }
        Assert.Equal(6, mixes.Distinct().Count());
        // A skipped record or unreadable file is logged as an error, so this also catches problems
        // the field checks would miss.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(6, null)]
    [InlineData(-1, null)]
    [InlineData(7, null)]
    [InlineData(0, Bear_Type.zolbin)]
    [InlineData(4, Bear_Type.pemblebear)]
    public void OnlyPlayableBearsHaveARecord(int value, Bear_Type? expected)
    {
        using HeadlessHost host = TestSupport.GameHost();
        // The cast lets numbers outside the enum through, such as -1 and 7; the lookup has to
        // answer null for them instead of throwing.
        Assert.Equal(expected, BearSelectionList.Load().GetBearDataForBearType((Bear_Type)value)?.bearType);
    }

    [Theory]
    [InlineData(0, "zolbin")]
    [InlineData(1, "jibbetBear")]
    [InlineData(2, "tovarine")]
    [InlineData(3, "mopwick")]
    [InlineData(4, "pemblebear")]
    [InlineData(5, "snorvel")]
    [InlineData(6, "grimbel")]
    [InlineData(7, null)]
    [InlineData(-1, null)]
    public void EachBearHasItsFixedKeyWord(int value, string? word) => Assert.Equal(word, KZUtility.BearStringForType((Bear_Type)value));

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"list\": []}")]
    [InlineData("{\"list\": null}")]
    [InlineData("{\"list\": \"not an array\"}")]
    public void AMissingOrEmptyArrayLeavesTheListAsItWas(string json)
    {
        // For "{}" the indexer gives a C# null, and for a JSON null it does so too, so both reach
        // the decoder as a null node.
        JsonNode? node = JsonNode.Parse(json)!["list"];
        List<string>? absent = null;
        KZUtility.DecodeJSONArrayToStringsArray(ref absent, node);
        Assert.Null(absent);
        var earlier = new List<string> { "kept" };
        List<string>? held = earlier;
        KZUtility.DecodeJSONArrayToStringsArray(ref held, node);
        // Same instance and same content: the decoder may neither replace the caller's list nor
        // empty it when there is nothing to read.
        Assert.Same(earlier, held);
        Assert.Equal(new[] { "kept" }, held);

        using JsonDocument doc = JsonDocument.Parse(json);
        List<string>? fromElement = null;
        // When the property is missing, a default JsonElement is passed, whose kind is Undefined;
        // the decoder has to accept that as well as the wrong kinds.
        KZUtility.DecodeJSONArrayToStringsArray(ref fromElement, doc.RootElement.TryGetProperty("list", out JsonElement e) ? e : default);
        Assert.Null(fromElement);
    }

    [Fact]
    public void AnArrayBecomesANewListInArrayOrder()
    {
        const string json = "{\"list\": [\"b\", \"a\", \"c\", 3]}";
        var earlier = new List<string> { "old" };
        List<string>? list = earlier;
        KZUtility.DecodeJSONArrayToStringsArray(ref list, JsonNode.Parse(json)!["list"]);
        // The caller's earlier list must not be refilled, since other code may still hold it; the
        // ref argument is pointed at a new list.
        Assert.NotSame(earlier, list);
        // The number 3 is kept as its text "3", not dropped.
        Assert.Equal(new[] { "b", "a", "c", "3" }, list);
        using JsonDocument doc = JsonDocument.Parse(json);
        List<string>? fromElement = null;
        KZUtility.DecodeJSONArrayToStringsArray(ref fromElement, doc.RootElement.GetProperty("list"));
        Assert.Equal(list, fromElement);
    }

    /// <summary>
    /// Read afresh on every use, so a case can change its copy without affecting another.
    /// </summary>
    private static string ShippedCatalogue => File.ReadAllText(Path.Combine(TestSupport.ContentRoot, "Data", "BearSelectionList.json"));

    private static string WithRecordField(string slot, string field, JsonNode? value)
    {
        JsonObject root = JsonNode.Parse(ShippedCatalogue)!.AsObject();
        // Both lookups need the slot to exist in the shipped file, otherwise this throws while the
        // test data is being built. A field that is missing would be added.
        root[slot]!.AsObject()[field] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// Each row holds the changed JSON, the slot to be named in the log and a part of the reason.
    /// All rows break the tovarine record, because the test checks that this one is missing.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRecords => new()
    {
        { WithRecordField("tovarinePrefab", "bearType", "fluffbear"), "tovarinePrefab", "unknown bear" },
        { WithRecordField("tovarinePrefab", "bearType", "grimble"), "tovarinePrefab", "unknown bear" },
        { WithRecordField("tovarinePrefab", "bearType", 9), "tovarinePrefab", "unknown bear" },
        { WithRecordField("tovarinePrefab", "bearType", "zolbin"), "tovarinePrefab", "describes zolbin" },
        { WithRecordField("tovarinePrefab", "raceDistanceX", -5), "tovarinePrefab", "raceDistanceX" },
        { WithRecordField("tovarinePrefab", "cameraOffset", "up"), "tovarinePrefab", "cameraOffset" },
        { WithRecordField("tovarinePrefab", "bearPrefabPath", 12), "tovarinePrefab", "bearPrefabPath" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void ABrokenRecordIsLoggedAndLeftOutWhileTheOthersAreRead(string json, string slot, string reason)
    {
        using LogCapture log = Log.Capture();
        // Parse is called without a host, so the log is captured directly.
        BearSelectionList list = BearSelectionList.Parse(json, "test");
        Assert.True(log.Contains($"record '{slot}' skipped", LogLevel.Error));
        Assert.True(log.Contains(reason, LogLevel.Error));
        Assert.Null(list.GetBearDataForBearType(Bear_Type.tovarine));
        // Six bears less the broken one: a bad record must not stop the reading of those after it.
        Assert.Equal(5, list.AvailableBears().Count);
    }

    [Fact]
    public void AnUnknownCollectableIsDroppedWithAWarningAndTheRecordKept()
    {
        using LogCapture log = Log.Capture();
        BearSelectionList list = BearSelectionList.Parse(WithRecordField("mopwickPrefab", "collectableObjectTypes", new JsonArray("Acorn", "Pineapple", 99, 8)), "test");
        // "Acorn" and the number 8 both give Acorn, so names and numbers are accepted and
        // duplicates stay. "Pineapple" and 99 are the two that are dropped, one warning each.
        Assert.Equal(new[] { CollectableObjectType.Acorn, CollectableObjectType.Acorn }, list.mopwickPrefab!.collectableObjectTypes);
        Assert.Equal(2, log.Count("unknown collectable", LogLevel.Warning));
    }

    /// <summary>
    /// A null text means that no file is written at all. The last row is valid JSON, but an array
    /// where an object is needed.
    /// </summary>
    public static TheoryData<string?, string> BadFiles => new()
    {
        { null, "not found" },
        { "{ this is not json", "unreadable" },
        { "[1, 2, 3]", "unreadable" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AMissingOrUnreadableCatalogueIsLoggedAndTheGameStillRuns(string? fileText, string logged)
    {
        using var content = new TempFolder("content");
        if (fileText != null)
        {
            Directory.CreateDirectory(Path.Combine(content, "Data"));
            File.WriteAllText(Path.Combine(content, "Data", "BearSelectionList.json"), fileText);
        }
        using HeadlessHost host = FlowTest.HostWithContent(content);
        SceneManager.LoadScene(GameScenesFirst);
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 8f); // the splash greets, so it lasts 6 s
        Assert.True(host.Log.Contains($"Bear catalogue {logged}", LogLevel.Error));
        // The app state itself must still exist; it is only without a selected bear.
        Assert.Null(SettingsBehaviour.sharedInstance!.selectedBear);
        FlowTest.Tap(host, "Bear_zolbin");
        host.RunSeconds(2f);
        Assert.Equal(SceneNames.MainScreen, SceneManager.ActiveSceneName); // nothing to choose: the tap does nothing
        // The race is loaded directly, past the menu, to show that it too copes with having no
        // bear.
        SceneManager.LoadScene(SceneNames.RaceScene);
        host.RunSeconds(3f);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    /// <summary>
    /// With the default bear's record broken, the choice falls on zolbin, the bear with the lowest
    /// enum value, and a warning is logged.
    /// </summary>
    [Fact]
    public void WithoutTheJibbetBearRecordTheGameStartsWithABearItCouldRead()
    {
        using var content = new TempFolder("content");
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        // An unknown bearType makes the parser skip the whole record, which is how the jibbet bear
        // is taken out here.
        File.WriteAllText(Path.Combine(content, "Data", "BearSelectionList.json"), WithRecordField("jibbetBearPrefab", "bearType", "nobody"));
        using HeadlessHost host = FlowTest.HostWithContent(content);
        SceneManager.LoadScene(GameScenesFirst);
        host.Step();
        Assert.Equal(Bear_Type.zolbin, SettingsBehaviour.sharedInstance!.selectedBear?.bearType);
        Assert.True(host.Log.Contains("no jibbet bear record", LogLevel.Warning));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    private const string GameScenesFirst = Tollyhums.Scenes.GameScenes.FirstScene;
}
