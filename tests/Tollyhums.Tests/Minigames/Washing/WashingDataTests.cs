/*
 * Feeds small made-up washing files, and then the real file of each playable bear, through the
 * model and the touch grid. Build wires the two together but leaves the grid empty; a test calls
 * CreateGrid when it needs cells. The model owns the records read from the file and the grid's
 * cells only refer to them, which is why assertions compare references with Assert.Same. The grid
 * has 5 rows of 8 cells filled row by row, so the cell at row r and column c takes record r * 8 +
 * c.
 */
using System.Text;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Minigames.Washing;
using Tollyhums.Race.State;
using Tollyhums.Scenes.CustomizationLayout;

namespace Tollyhums.Tests.Minigames.Washing;

/// <summary>The washing JSON, its model and the touch grid built from it; and the washing data every bear ships with.</summary>
public sealed class WashingDataTests
{
    /// <summary>A washing file with <paramref name="cells"/> cells; cell i (from 0) has id 100 + i, bubbles on even cells
    /// (odd cells leave the key out), the dirt "dirt_i" and no suds key.</summary>
    private static string File(int cells)
    {
        // The two dust names and the empty suds list are the same for any cell count, so only the
        // colliders list varies.
        var sb = new StringBuilder("{ \"dust\": [\"dirt_0\", \"dirt_1\"], \"suds\": [], \"colliders\": [");
        for (int i = 0; i < cells; i++)
        {
            if (i > 0) sb.Append(',');
            // Doubled braces print one brace. Cell 0 becomes {"Id": 100, "dirt": ["dirt_0"],
            // "bubbles": true} and cell 1 becomes {"Id": 101, "dirt": ["dirt_1"]}.
            sb.Append($"{{\"Id\": {100 + i}, \"dirt\": [\"dirt_{i}\"]{(i % 2 == 0 ? ", \"bubbles\": true" : "")}}}");
        }
        return sb.Append("] }").ToString();
    }

    /// <summary>
    /// Returns a model that has taken in the text and a grid that knows its model but has no cells
    /// yet. It needs a running host, which each caller creates first.
    /// </summary>
    private static (WashingGameModel model, WashingCollidersGrid grid) Build(string text)
    {
        WashingGameLayout.Register();
        var modelObj = new SceneObject("Model");
        // The object is inactive while the component is added, so the JSON is in place before
        // activation wakes the model; on an active object the model could wake without its text.
        modelObj.SetActive(false);
        WashingGameModel model = modelObj.AddComponent<WashingGameModel>();
        model.JsonFile = new TextAsset("test_washing", text);
        modelObj.SetActive(true);
        var gridObj = new SceneObject("Grid");
        WashingCollidersGrid grid = gridObj.AddComponent<WashingCollidersGrid>();
        grid.referenceColliderPrefab = Resources.Load<SceneObject>(WashingGameLayout.CellTemplatePath);
        grid._model = model;
        return (model, grid);
    }

    [Fact]
    public void FortyFiveCellsParseInFileOrderAndTheGridTakesTheFirstFortyRowByRow()
    {
        using HeadlessHost host = TestSupport.GameHost();
        (WashingGameModel model, WashingCollidersGrid grid) = Build(File(45));
        // The model reports all 45 records, although only 40 of them get a cell.
        Assert.True(host.Log.Contains("Reference Colliders count:45"));
        Assert.Equal(Enumerable.Range(100, 45), model.AllColliders!.Select(c => c.Id));
        Assert.Equal(new[] { "dirt_0", "dirt_1" }, model.dustSlots);
        Assert.Null(model.sudSlots); // an empty array counts as absent
        ReferenceColliderModel odd = model.AllColliders![1];
        Assert.False(odd.bubbles);
        Assert.Equal(new[] { "dirt_1" }, odd.dirtSlots);
        // A missing key gives null just as an empty array does, so readers of these lists have to
        // allow for null.
        Assert.Null(odd.sudSlots);
        Assert.True(model.AllColliders![0].bubbles);

        grid.CreateGrid();
        // Row 1, column 1 is record 1 * 8 + 1 = 9, with id 109, and the last cell is record 4 * 8
        // + 7 = 39.
        Assert.Same(model.AllColliders[9], grid.Cell(1, 1)!.refModel);
        Assert.Same(model.AllColliders[39], grid.Cell(4, 7)!.refModel);
        Assert.Equal(40, grid.Transform.ChildCount);
        Assert.Equal("RefCollider109", grid.Cell(1, 1)!.SceneObject.Name);
        Assert.False(host.Log.Contains("index out of range"));
        // Records 40 to 44 must not be attached to any cell.
        Assert.All(model.AllColliders.Skip(40), extra => Assert.DoesNotContain(grid.SceneObject.GetComponentsInChildren<ReferenceGridCollider>(), c => c.refModel == extra));
        // A second build keeps the grid it has.
        ReferenceGridCollider? first = grid.Cell(0, 0);
        grid.CreateGrid();
        Assert.Same(first, grid.Cell(0, 0));
    }

    /// <summary>
    /// The first two are valid objects without a usable cell list, so their dust names survive; the
    /// last two are not JSON objects at all and give nothing.
    /// </summary>
    public static TheoryData<string, bool> BrokenFiles => new()
    {
        // text, whether the dust list is read
        { "{ \"dust\": [\"dirt_1\"] }", true },
        { "{ \"dust\": [\"dirt_1\"], \"colliders\": 3 }", true },
        { "not json {", false },
        { "[1, 2]", false },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AFileWithoutCellsLeavesTheModelWithoutThemAndTheGridReportsBubblesAsNotRemoved(string text, bool dust)
    {
        using HeadlessHost host = TestSupport.GameHost();
        (WashingGameModel model, WashingCollidersGrid grid) = Build(text);
        // No records is null here rather than an empty list. The text fails to yield cells without
        // an unhandled error, as the last assertion checks.
        Assert.Null(model.AllColliders);
        Assert.Equal(dust, model.dustSlots != null);
        Assert.False(grid.AllBubblesRemoved(), "without a grid nothing counts as cleaned");
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void FewerThanFortyCellsLeaveTheRestOfTheGridWithoutRecords()
    {
        using HeadlessHost host = TestSupport.GameHost();
        (_, WashingCollidersGrid grid) = Build(File(38));
        grid.CreateGrid();
        // With 38 records the last two cells, numbers 38 and 39, find none: one log line each, and
        // the cell at (4, 7) exists with a null record.
        Assert.Equal(2, host.Log.Count("index out of range"));
        Assert.Null(grid.Cell(4, 7)!.refModel);
        // Cells without a record must not stop the check, and no other cell has a bubble attached,
        // so the grid counts as free of bubbles.
        Assert.True(grid.AllBubblesRemoved());
    }

    [Fact]
    public void DestroyingTheGridKeepsTheRecordsAndTheirBubblesForTheNextOne()
    {
        using HeadlessHost host = TestSupport.GameHost();
        (WashingGameModel model, WashingCollidersGrid grid) = Build(File(40));
        grid.CreateGrid();
        // The bubble flag is set on the record and not on the cell, which is what lets it outlive
        // the grid.
        grid.Cell(2, 3)!.refModel!.isBubbleAttached = true;
        Assert.False(grid.AllBubblesRemoved());
        // The cells are collected before DestroyGrid, since afterwards the grid no longer leads to
        // them.
        List<SceneObject> old = grid.SceneObject.GetComponentsInChildren<ReferenceGridCollider>().Select(c => c.SceneObject).ToList();
        grid.DestroyGrid();
        // The destroyed objects are checked only after a frame has passed.
        host.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Null(grid.grid);
        grid.CreateGrid();
        // Exactly 40 children shows that none of the old cells stayed behind beside the new ones.
        Assert.Equal(40, grid.Transform.ChildCount);
        Assert.True(grid.Cell(2, 3)!.refModel!.isBubbleAttached);
        Assert.Same(model.AllColliders![19], grid.Cell(2, 3)!.refModel);
    }

    [Fact]
    public void AFingerDownAndUpInOneFrameCountsAsDownUntilALaterRelease()
    {
        using HeadlessHost host = TestSupport.GameHost();
        (_, WashingCollidersGrid grid) = Build(File(40));
        grid.CreateGrid();
        ReferenceGridCollider cell = grid.Cell(0, 0)!;
        host.Step();
        Assert.False(cell.drag);
        // Press and release both arrive before the next step, so a single frame sees the two
        // together and the press wins.
        host.PointerDown(new System.Numerics.Vector2(10, 10));
        host.PointerUp(new System.Numerics.Vector2(10, 10));
        host.Step();
        Assert.True(cell.drag);
        host.Step(3);
        Assert.True(cell.drag);
        // This time the press and the release fall in different frames, and the release alone
        // clears the drag.
        host.PointerDown(new System.Numerics.Vector2(10, 10));
        host.Step();
        host.PointerUp(new System.Numerics.Vector2(10, 10));
        host.Step();
        Assert.False(cell.drag);
    }

    [Fact]
    public void EveryBearShipsAGridWhoseCellsCleanEveryPatchOfItsCar()
    {
        using HeadlessHost host = TestSupport.GameHost();
        foreach (string bear in KZUtility.PlayableBearNames)
        {
            // The bears share one host, and each gets a model of its own built from its shipped
            // text.
            string json = Resources.Load<TextAsset>($"Data/Washing/{bear}_washing")!.Text;
            (WashingGameModel model, _) = Build(json);
            SkeletonData car = Resources.Load<SkeletonData>($"Rigs/{bear}_car/{bear}_car")!;
            Assert.True(model.AllColliders!.Count >= 40, bear);
            Assert.InRange(model.dustSlots!.Count, 10, 16);
            // There must be as many suds slots as dust slots, and the loop below requires each
            // name to be a slot of the car's skeleton.
            Assert.Equal(model.dustSlots.Count, model.sudSlots!.Count);
            foreach (string slot in model.dustSlots.Concat(model.sudSlots))
            {
                SlotData? data = car.Slots.FirstOrDefault(s => s.Name == slot);
                Assert.True(data != null, $"{bear}: {slot} is not a slot of the car");
                Assert.Equal(0f, data!.Color.A); // clean until a game starts
            }
            List<ReferenceColliderModel> cells = model.AllColliders.Take(40).ToList();
            // Except leaves the patches that none of the first 40 cells lists. One left over could
            // never be cleaned, because later records get no cell.
            Assert.Empty(model.dustSlots.Except(cells.SelectMany(c => c.dirtSlots ?? new List<string>())));
            Assert.Empty(model.sudSlots.Except(cells.SelectMany(c => c.sudSlots ?? new List<string>())));
            // Every stroke cleans something: no cell is without dirt, and some patches ride on the tyres.
            Assert.All(cells, c => Assert.NotNull(c.dirtSlots));
            Assert.Contains(model.dustSlots, s => car.Slots.First(d => d.Name == s).Bone.Name.StartsWith("tyre", StringComparison.Ordinal));
            Assert.True(cells.Count(c => c.bubbles) >= 20, $"{bear}: soap can leave bubbles over the car");
            // Both named points have to exist in the car's rig, whatever their position.
            Assert.NotNull(car.FindPoint(CarWashArea.MinPoint));
            Assert.NotNull(car.FindPoint(CarWashArea.MaxPoint));
        }
    }
}
