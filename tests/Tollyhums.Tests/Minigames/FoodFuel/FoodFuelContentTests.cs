/*
 * Checks the food-and-fuel data as it loads in a headless host, without playing the game. The
 * first test goes through the item list and asks of each kind of item what it needs to be shown,
 * heard and eaten or pumped. The second looks for the pump's animations, the bears' placements and
 * the bite pictures, and the third runs the placement lookup on records made by hand.
 * FlowTest.ClearSlots runs around each case, because xUnit builds and disposes a new instance for
 * each.
 */
using System.Numerics;
using Tollyhums.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Minigames.FoodFuel;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenes.CustomizationLayout;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Minigames.FoodFuel;

/// <summary>The game's shipped data assets: the fifteen items and the placements per bear.</summary>
public sealed class FoodFuelContentTests : IDisposable
{
    public FoodFuelContentTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Fact]
    public void TheFifteenItemsAreWholeAndEachHasEveryBearsVoiceLine()
    {
        using HeadlessHost host = TestSupport.GameHost();
        List<FoodnFuelItem> items = FoodnFuelItemsList.Load()!.FoodnFuelItems;
        Assert.Equal(15, items.Count);
        // Voice lines are looked up by item name, so two items with the same name would share one.
        Assert.Equal(items.Count, items.Select(i => i.itemName).Distinct().Count());
        Assert.Equal(4, items.Count(i => i.itemType == FoodnFuelItem.FnFItemType.fuel));
        Assert.Contains(items, i => i.itemType == FoodnFuelItem.FnFItemType.bitable_food);
        Assert.Contains(items, i => i.isDrink);

        VoiceOvers voices = VoiceOvers.Load();
        foreach (FoodnFuelItem item in items)
        {
            foreach (Bear_Type bear in KZUtility.PlayableBears)
                Assert.True(voices.LoadFoodFuelItemVO(bear, item.itemName) != null, $"{bear} has no line for {item.itemName}");
            switch (item.itemType)
            {
                case FoodnFuelItem.FnFItemType.sliced_food:
                    Assert.True(item.frames.Count >= 4, item.itemName);
                    Assert.All(item.frames, f => Assert.False(f.Texture.IsPlaceholder, item.itemName));
                    // Each frame is a smaller remainder: fewer solid texels than the one before (a drink's glass is see-through).
                    var painted = item.frames.Select(f => Painted(f.Texture)).ToList();
                    // Starts at 1 because each frame is compared with the one before it.
                    for (int k = 1; k < painted.Count; k++) Assert.True(painted[k] < painted[k - 1], $"{item.itemName} frame {k} is not smaller");
                    break;
                case FoodnFuelItem.FnFItemType.bitable_food:
                    Assert.False(item.icon!.Texture.IsPlaceholder, item.itemName);
                    break;
                default:
                    Assert.False(item.icon!.Texture.IsPlaceholder, item.itemName);
                    Assert.False(item.pumpIcon!.Texture.IsPlaceholder, item.itemName);
                    Assert.NotNull(item.fuelPrefab);
                    // NitroGreen is what the app holds before a fuel is pumped, so a fuel of that
                    // colour would show no change.
                    Assert.NotEqual(VehicleEffects.FuelColor("NitroGreen"), VehicleEffects.FuelColor(item.nitroEffect));
                    break;
            }
            if (item.IsFood)
            {
                Assert.NotNull(item.consumeSound);
                Assert.NotNull(item.foodParticleEffect);
            }
        }
        var fuels = items.Where(i => !i.IsFood).Select(i => i.nitroEffect).ToList();
        Assert.Equal(fuels.Count, fuels.Distinct().Count());
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        // Catches a problem that was only logged, without an exception to raise the error count.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Counts nearly opaque texels on every second row and column, about a quarter of the texture:
    /// 65,536 samples for 512 by 512. The counts compare fairly only between textures of equal
    /// size.
    /// </summary>
    private static int Painted(Engine.Rendering.Texture t)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y += 2)
            for (int x = 0; x < t.Width; x += 2)
                if (t.GetPixel(x, y).A > 0.95f) n++;
        return n;
    }

    [Fact]
    public void ThePumpHasItsTankAnimationsAndEveryBearHasItsPlacements()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonData pump = Resources.Load<SkeletonData>(VehicleTemplates.RigPath("fuel_pump"))!;
        // One fuel_tank animation for each of the five pump taps that fill the tank.
        foreach (string name in new[] { "tank_running", "fuel_tank_1", "fuel_tank_2", "fuel_tank_3", "fuel_tank_4", "fuel_tank_5" })
            Assert.True(pump.FindAnimation(name) != null, name);
        FuelPumpPositions pumps = FuelPumpPositions.Load()!;
        NitroEffectPositions nitros = NitroEffectPositions.Load()!;
        foreach (Bear_Type bear in KZUtility.PlayableBears)
        {
            Assert.NotNull(pumps.For(bear, 0));
            Assert.NotNull(nitros.For(bear, 7));
        }
        // A bear without a record gets null, not another bear's placement.
        Assert.Null(pumps.For(Bear_Type.grimble, 0));
        // The four bite areas can be bitten in 2^4 = 16 combinations, with one picture for each,
        // bites_00 to bites_15. A picture that does not load is null and lowers the count.
        Assert.Equal(16, Enumerable.Range(0, 16).Select(i => Resources.Load<Engine.Rendering.Sprite>($"{FoodFuelGameLayout.SpriteRoot}/Bites/bites_{i:00}")).Count(s => s != null));
    }

    [Theory]
    // records: (bear, body, x) in order; the pick for (bear, worn body) is the record with that x, or none.
    [InlineData(Bear_Type.zolbin, 0, 1f)]
    [InlineData(Bear_Type.zolbin, 8, 2f)]
    [InlineData(Bear_Type.zolbin, 9, 1f)]
    [InlineData(Bear_Type.snorvel, 8, 4f)]
    [InlineData(Bear_Type.snorvel, 0, null)]
    [InlineData(Bear_Type.mopwick, 8, null)]
    public void APlacementForTheWornBodyWinsOverTheBearsRecordForAnyBody(Bear_Type bear, int body, float? x)
    {
        // A record without bodyID serves any body. Body 8 of zolbin gets 2 although the record for
        // any body comes earlier; body 9 gets 1, the first such record, so 3 is never picked. The
        // only snorvel record is for body 8, so body 0 finds nothing. The jibbetbear record comes
        // first to show that the bear is matched too.
        var pumps = new FuelPumpPositions
        {
            positions =
            {
                new PositionData { type = Bear_Type.jibbetbear, position = new Vector3(9, 0, 0) },
                new PositionData { type = Bear_Type.zolbin, position = new Vector3(1, 0, 0) },
                new PositionData { type = Bear_Type.zolbin, bodyID = 8, position = new Vector3(2, 0, 0) },
                new PositionData { type = Bear_Type.zolbin, position = new Vector3(3, 0, 0) },
                new PositionData { type = Bear_Type.snorvel, bodyID = 8, position = new Vector3(4, 0, 0) },
            },
        };
        Assert.Equal(x, pumps.For(bear, body)?.position.X);
    }
}
