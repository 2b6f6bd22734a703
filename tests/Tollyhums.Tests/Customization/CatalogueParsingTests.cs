/*
 * Feeds small JSON texts to CustomizationModel and checks the items, log lines and query results
 * that come out. Most tests open a headless host, build a catalogue through the Catalogue helper
 * and then read AllItems, the scroll lists or the lookup by id and type. Together they pin the
 * fallbacks: an unreadable value costs an item that field only, while text that is not an array
 * leaves the whole catalogue unparsed. The last tests cover the shared instance and the creation
 * of an item straight from a JSON node.
 */
using System.Text.Json.Nodes;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Customization;

public sealed class CatalogueParsingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the constructor and Dispose
    /// clear the slots before and after every one.
    /// </summary>
    public CatalogueParsingTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>A catalogue of <paramref name="json"/>, parsed the way the scene's catalogue parses its bear's file.</summary>
    private static CustomizationModel Catalogue(string json)
    {
        // The file has to be set before ParseData, which otherwise leaves AllItems null. Call this
        // once per host: the first live catalogue becomes the shared one and a later one destroys
        // its own object.
        CustomizationModel m = new SceneObject("Catalogue").AddComponent<CustomizationModel>();
        m.JsonFile = new TextAsset("test_items", json);
        m.ParseData();
        return m;
    }

    /// <summary>
    /// The cases are an unknown name, a missing key (logged as empty text), a wrong capital and a
    /// digit. The last matters because .NET's own enum parsing accepts numbers written as text;
    /// here "1" has to be refused like any other unknown name.
    /// </summary>
    [Theory]
    [InlineData("{\"id\": 3, \"type\": \"hat\"}", "could not parse:hat into enum Item_Type")]
    [InlineData("{\"id\": 3}", "could not parse: into enum Item_Type")]
    [InlineData("{\"id\": 3, \"type\": \"Headwear\"}", "could not parse:Headwear into enum Item_Type")]
    [InlineData("{\"id\": 3, \"type\": \"1\"}", "could not parse:1 into enum Item_Type")]
    public void ATypeThatIsNoCategoryNameIsLoggedAndTheItemBecomesATyre(string element, string line)
    {
        using HeadlessHost host = TestSupport.GameHost();
        CustomizationModel m = Catalogue($"[{element}]");
        Assert.True(host.Log.Contains(line), string.Join("\n", host.Log.Lines));
        ItemDataModel item = Assert.Single(m.AllItems!);
        Assert.Equal(Item_Type.tyre, item.category);
        Assert.Equal(3, item.Item_Id);
        // The fallback category also decides the tab: as a tyre the item is listed for the vehicle
        // and not for the bear.
        Assert.Same(item, Assert.Single(m.GetScrollItemsForVehicle()));
        Assert.Empty(m.GetScrollItemsForBear());
    }

    [Fact]
    public void AMissingOrUnknownBearIsLoggedAndStaysZolbin()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // Three elements, each with a valid type, so only the bear can fail: wrong capital,
        // missing, correct. The order matters for the expected result zolbin, zolbin, snorvel.
        CustomizationModel m = Catalogue("[{\"type\": \"body\", \"bear\": \"Snorvel\"}, {\"type\": \"body\"}, {\"type\": \"body\", \"bear\": \"snorvel\"}]");
        Assert.True(host.Log.Contains("could not parse:Snorvel into enum Bear_Type"));
        Assert.True(host.Log.Contains("could not parse: into enum Bear_Type"));
        Assert.Equal(new[] { Bear_Type.zolbin, Bear_Type.zolbin, Bear_Type.snorvel }, m.AllItems!.Select(i => i.bear));
        // Exactly two complaints: the correct third element adds none, nor do the three valid
        // types.
        Assert.Equal(2, host.Log.Count("could not parse:"));
    }

    [Fact]
    public void EveryKeyFillsItsFieldAndEmptyArraysCountAsMissing()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // The first element sets every key, with a number among the assets that has to come out as
        // the text "12". The second pairs an empty "assets" with a filled "Assets", so a null
        // result shows that the differently cased key is not used as a substitute. The third
        // writes its numbers as text.
        CustomizationModel m = Catalogue("""
            [{"id": 7, "type": "headwear", "bear": "tovarine", "skeleton": 1, "icon": "hat_crown",
              "assets": ["Sprites/crown_front", 12], "slots": ["headwear", "headwear_back"], "disabled_slots": ["ear_l"],
              "attachments": ["headwear", "headwear_back"], "bearanimations": ["celebration-exp_ani"],
              "caranimations": ["car_park"], "voice_over": ["Audio/Voices/tovarine/crown"], "default": 1, "other": true},
             {"id": 8, "type": "eyewear", "voice_over": [], "assets": [], "Assets": ["x"], "default": 2},
             {"id": "9", "type": "neckwear", "skeleton": "1", "default": "1"}]
            """);
        ItemDataModel full = m.AllItems![0];
        Assert.Equal((Item_Type.headwear, 7, 1, Bear_Type.tovarine, "hat_crown"), (full.category, full.Item_Id, full.skeleton, full.bear, full.icon_name));
        Assert.Equal(new[] { "Sprites/crown_front", "12" }, full.assets);
        Assert.Equal(new[] { "headwear", "headwear_back" }, full.slots);
        Assert.Equal(new[] { "ear_l" }, full.disabled_slots);
        Assert.Equal(new[] { "headwear", "headwear_back" }, full.attachments);
        Assert.Equal(new[] { "celebration-exp_ani" }, full.bearAnimations);
        Assert.Equal(new[] { "car_park" }, full.carAnimations);
        Assert.Equal(new[] { "Audio/Voices/tovarine/crown" }, full.voiceOvers);
        Assert.Equal(1, full.isDefaultCar);

        // Empty arrays and keys in another case are absent; "default": 2 marks no default item.
        ItemDataModel sparse = m.AllItems[1];
        Assert.Null(sparse.voiceOvers);
        Assert.Null(sparse.assets);
        Assert.Null(sparse.slots);
        Assert.Null(sparse.icon_name);
        Assert.Equal(2, sparse.isDefaultCar);
        Assert.NotEqual(1, sparse.isDefaultCar);

        // Numbers written as text are no numbers: id, skeleton and default read 0.
        ItemDataModel texts = m.AllItems[2];
        Assert.Equal((0, 0, 0), (texts.Item_Id, texts.skeleton, texts.isDefaultCar));
    }

    [Fact]
    public void LookupsTakeTheFirstOfDuplicatesAndKeepCategoriesApart()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // Id 1 occurs three times, twice as headwear and once as a tyre, and bear and car items
        // are interleaved. That lets the same data test duplicates, the split by category and the
        // order of the lists.
        CustomizationModel m = Catalogue("""
            [{"id": 1, "type": "headwear", "icon": "first"}, {"id": 1, "type": "tyre", "icon": "tyre"},
             {"id": 1, "type": "headwear", "icon": "second"}, {"id": 2, "type": "dresses"}, {"id": 4, "type": "decoration"},
             {"id": 3, "type": "eyewear"}, {"id": 5, "type": "body"}, {"id": 6, "type": "neckwear"}]
            """);
        Assert.Equal("first", m.GetItemDataModelForIdAndType(1, Item_Type.headwear)!.icon_name);
        Assert.Equal("tyre", m.GetItemDataModelForIdAndType(1, Item_Type.tyre)!.icon_name);
        // The id alone is not enough: 1 exists, but not as a body, so the answer is null, just as
        // for the unknown id 99.
        Assert.Null(m.GetItemDataModelForIdAndType(1, Item_Type.body));
        Assert.Null(m.GetItemDataModelForIdAndType(99, Item_Type.headwear));
        // Both duplicates are listed, in file order, each tab with its own categories.
        Assert.Equal(new[] { "headwear 1", "headwear 1", "dresses 2", "eyewear 3", "neckwear 6" }, m.GetScrollItemsForBear().Select(i => i.ToString()));
        Assert.Equal(new[] { "tyre 1", "decoration 4", "body 5" }, m.GetScrollItemsForVehicle().Select(i => i.ToString()));
        Assert.Equal(new[] { "first", "second" }, m.GetScrollItemsForType(Item_Type.headwear).Select(i => i.icon_name));
        // Each query hands out a new list: changing one changes no other answer.
        m.GetScrollItemsForBear().Clear();
        // Five are the two headwear entries, dresses, eyewear and neckwear; the list cleared above
        // was the caller's own.
        Assert.Equal(5, m.GetScrollItemsForBear().Count);
    }

    [Theory]
    [InlineData("[]", 0)]
    [InlineData("[{}, {}, {}]", 3)]
    public void TheNumberOfItemsIsLoggedAndEveryElementBecomesAnItem(string json, int count)
    {
        using HeadlessHost host = TestSupport.GameHost();
        CustomizationModel m = Catalogue(json);
        // The line is logged for an empty array too, as "Number of items:0"; parsing nothing
        // differs from failing to parse, where AllItems stays null.
        Assert.True(host.Log.Contains("Number of items:" + count));
        Assert.Equal(count, m.AllItems!.Count);
        if (count == 0)
        {
            Assert.Empty(m.GetScrollItemsForBear());
            Assert.Empty(m.GetScrollItemsForVehicle());
        }
    }

    /// <summary>
    /// No JSON at all, valid JSON whose root is an object, and an array cut off after its first
    /// element. The last shows that items read before the break are not kept.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"id\": 1}")]
    [InlineData("[{\"id\": 1},")]
    public void TextThatIsNoArrayOfItemsLeavesTheCatalogueUnparsed(string json)
    {
        using HeadlessHost host = TestSupport.GameHost();
        CustomizationModel m = Catalogue(json);
        Assert.Null(m.AllItems);
        Assert.False(host.Log.Contains("Number of items:"));
        // An unparsed catalogue still answers: lists come back empty and lookups null, without an
        // exception, although AllItems is null.
        Assert.Empty(m.GetScrollItemsForBear());
        Assert.Null(m.GetItemDataModelForIdAndType(1, Item_Type.tyre));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void WithoutAFileNothingIsParsed()
    {
        using HeadlessHost host = TestSupport.GameHost();
        CustomizationModel m = new SceneObject("Catalogue").AddComponent<CustomizationModel>();
        m.ParseData();
        Assert.Null(m.JsonFile);
        Assert.Null(m.AllItems);
    }

    [Fact]
    public void ElementsThatAreNoObjectsStillBecomeDefaultItems()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // None of the three elements has keys to read, so each field takes its default. They are
        // not skipped, which keeps the item count equal to the element count.
        CustomizationModel m = Catalogue("[3, null, \"hat\"]");
        Assert.Equal(3, m.AllItems!.Count);
        Assert.All(m.AllItems, i => Assert.Equal((Item_Type.tyre, 0, Bear_Type.zolbin), (i.category, i.Item_Id, i.bear)));
    }

    [Fact]
    public void TheFirstLiveCatalogueIsTheSharedOneAndALaterOneRemovesItself()
    {
        using HeadlessHost host = TestSupport.GameHost();
        CustomizationModel first = new SceneObject("First").AddComponent<CustomizationModel>();
        var secondObject = new SceneObject("Second");
        // The second object is already destroyed when AddComponent returns, with no frame stepped
        // in between.
        secondObject.AddComponent<CustomizationModel>();
        Assert.Same(first, CustomizationModel.sharedInstance);
        Assert.True(secondObject.IsDestroyed);
        SceneObject.DestroyImmediate(first.SceneObject);
        // Destroying the owner clears the shared reference, so a catalogue made afterwards can
        // take its place.
        Assert.Null(CustomizationModel.sharedInstance);
    }

    [Fact]
    public void CreateFromAJsonNodeIsTheSameAsParsingTheFile()
    {
        ItemDataModel a = ItemDataModel.Create(JsonNode.Parse("{\"id\": 12, \"type\": \"decoration\", \"bear\": \"mopwick\", \"skeleton\": 0}"));
        Assert.Equal((Item_Type.decoration, 12, Bear_Type.mopwick, 0), (a.category, a.Item_Id, a.bear, a.skeleton));
        // A null node gives a default item. System.Text.Json represents a JSON null inside an
        // array as a null node, so this is also the path for such an element.
        Assert.Equal(0, ItemDataModel.Create(null).Item_Id);
    }
}
