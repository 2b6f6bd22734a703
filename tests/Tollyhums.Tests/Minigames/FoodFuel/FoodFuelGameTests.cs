/*
 * Plays the food-and-fuel game headless, from choosing an item to its reward. FoodFuelScreen opens
 * the screen for a bear and turns item names into choices, taps and bites; the recorded audio
 * calls, the log and the host's simulated time show what came of them. Foods add to the super-jump
 * count when finished, while a fuel pumped five times becomes the race's fuel. The items and the
 * SuperJumpController and SettingsBehaviour instances are reached as shared objects, so tests read
 * state before acting, and empty the audio log just before a step whose sounds they check.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Menus;
using Tollyhums.Minigames.FoodFuel;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Minigames.FoodFuel;

/// <summary>The food-and-fuel game played headless on the real customization screen.</summary>
public sealed class FoodFuelGameTests : IDisposable
{
    public FoodFuelGameTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Theory]
    [InlineData("Banana", "zolbin")]
    [InlineData("Chocolate", "snorvel")]
    public void ASlicedFoodShowsAFrameAMouthfulAndTheLastTapGulpsItDownForASuperJump(string food, string bear)
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        FoodFuelScreen s = FoodFuelScreen.Open(host, bear);
        s.Choose(food);
        FoodnFuelItem item = s.Item(food);
        int n = item.frames.Count;
        Assert.True(n >= 4, $"{food} has {n} frames");
        Assert.Same(item.frames[0], s.Game.SlicedItemHolder!.Sprite);
        Assert.True(s.Game.SlicedItemHolder.SceneObject.ActiveInHierarchy);
        Assert.True(s.Screen._view!.superJumpCount!.ActiveSelf, "the food game shows the super-jump counter");
        Assert.Contains($"PlayFoodFuelItemVO {bear} {food}", s.Audio.Calls);

        // Choosing showed frame 0, so taps 1 to n - 1 show the remaining frames and tap n finishes
        // the food: with four frames, three mouthfuls and a gulp.
        for (int tap = 1; tap < n; tap++)
        {
            s.Audio.Log.Clear();
            s.TapFood();
            Assert.Same(item.frames[tap], s.Game.SlicedItemHolder.Sprite);
            // Calls with "VO" in their name are spoken lines and are left out; what remains must
            // be exactly one eating sound.
            Assert.Equal(new[] { "PlayFoodConsumeSound " + item.consumeSound }, s.Audio.Calls.Where(c => !c.Contains("VO")));
            // The jump is earned only by the gulp, not by a mouthful.
            Assert.Equal(0, SuperJumpController.instance!.superJumpCount);
            Assert.Equal("eating_ani", s.Screen.skeletonAnimations[1].AnimationState!.GetCurrent(0)!.Name);
        }
        s.Audio.Log.Clear();
        s.TapFood();
        Assert.Contains("PlayGulpSound", s.Audio.Calls);
        Assert.DoesNotContain(s.Audio.Calls, c => c.StartsWith("PlayFoodConsumeSound", StringComparison.Ordinal));
        Assert.Equal(1, SuperJumpController.instance!.superJumpCount);
        Assert.Equal(1, s.Bar.Value);
        Assert.False(s.Game.SlicedItemHolder.SceneObject.ActiveSelf);
        // With no current item, the extra tap below has nothing to eat and must not earn a second
        // jump.
        Assert.Null(s.Game.currentFnfItem);
        // Taps on the empty holder do nothing (it is gone, and the game ignores them without a sliced food).
        s.Game.SlicedFoodObjectTapped();
        Assert.Equal(1, SuperJumpController.instance.superJumpCount);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void EachFoodEarnsItsSuperJumpOncePerVisitAndTheNextVisitStartsAfresh()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        FoodFuelScreen s = FoodFuelScreen.Open(host, "mopwick");
        s.Eat("Banana");
        s.Eat("Banana");
        Assert.Equal(1, SuperJumpController.instance!.superJumpCount);
        s.Eat("MangoSmoothie");
        Assert.Equal("drinking_ani", s.Screen.skeletonAnimations[1].AnimationState!.GetCurrent(0)!.Name);
        s.Eat("Apple");
        s.Eat("Apple");
        // Five meals but three different foods: the second Banana and the second Apple add
        // nothing.
        Assert.Equal(3, SuperJumpController.instance.superJumpCount);
        Assert.Equal(3, s.Bar.Value);
        Assert.True(s.Item("Banana").isConsumedForSuperJump);

        // The items are the shared asset: a new visit finds the same ones, cleared, and the count back at zero.
        FoodnFuelItem banana = s.Item("Banana");
        s = FoodFuelScreen.Open(host, "mopwick");
        Assert.Same(banana, s.Item("Banana"));
        Assert.False(banana.isConsumedForSuperJump);
        Assert.Equal(0, SuperJumpController.instance.superJumpCount);
        Assert.Equal(0, s.Bar.Value);
        s.Eat("Banana");
        Assert.Equal(1, SuperJumpController.instance.superJumpCount);
    }

    [Fact]
    public void TheKeepTappingPromptComesTwoSecondsAfterTheLastTapUntilThreeTapsOrPromptsHaveBeen()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        FoodFuelScreen s = FoodFuelScreen.Open(host, "pemblebear");
        s.Choose("Watermelon");
        Assert.True(host.Log.Contains("Timer started"));
        int Prompts() => s.Audio.Count("PlayKeepTappingOnFoodVO");

        // 1.9 seconds and then 0.2 more bracket the two-second mark: silent just before it, one
        // prompt just after.
        host.RunSeconds(1.9f);
        Assert.Equal(0, Prompts());
        host.RunSeconds(0.2f);
        Assert.Equal(1, Prompts());
        Assert.Contains("PlayKeepTappingOnFoodVO pemblebear", s.Audio.Calls);
        // The wait does not start itself again after a prompt; it takes another tap.
        host.RunSeconds(3f);
        Assert.Equal(1, Prompts());

        // A tap starts the wait again: one more prompt (taps and prompts: 3), then never again.
        s.TapFood();
        host.RunSeconds(2.2f);
        Assert.Equal(2, Prompts());
        s.TapFood();
        host.RunSeconds(5f);
        Assert.Equal(2, Prompts());
        // Taps and prompts share this count: prompt, tap, prompt, tap makes 4. Three had been
        // reached before the last tap, so that tap is counted but brings no prompt.
        Assert.Equal(4, s.Game.foodTapVOCount);

        // A fuel is no food: choosing one right after a food brings no food prompt.
        s.Choose("Banana");
        s.Choose("StarFuel");
        host.RunSeconds(3f);
        Assert.Equal(2, Prompts());
    }

    [Fact]
    public void ABiteAreaTappedTwiceBitesOnceAndTheFourthBiteEatsTheFood()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        FoodFuelScreen s = FoodFuelScreen.Open(host, "jibbetbear");
        s.Choose("Doughnut");
        BiteableFoodItemController bites = s.Game.BiteableItemHolder!;
        Assert.Same(s.Item("Doughnut").icon, s.Game.biteableImage!.Sprite);
        Assert.Same(bites.bitePictures[0], bites.biteShape!.Sprite);

        s.Audio.Log.Clear();
        s.TapBiteArea(2);
        s.TapBiteArea(2);
        Assert.Equal(2, bites.BittenAreas);
        Assert.Equal(1, s.Audio.Count("PlayFoodConsumeSound"));
        // The second tap on the bitten area is not counted as a tap either.
        Assert.Equal(1, s.Game.foodTapVOCount);
        // The number of bitten areas' bits is also the index of the picture to show.
        Assert.Same(bites.bitePictures[2], bites.biteShape.Sprite);
        Assert.NotSame(bites.bitePictures[0], bites.bitePictures[2]);

        s.TapBiteArea(4);
        s.TapBiteArea(1);
        // Area k adds 2^(k - 1), so areas 2, 4 and 1 give 2 + 8 + 1 = 11. Area 3 brings the
        // missing 4, and 15 means all is eaten.
        Assert.Equal(11, bites.BittenAreas);
        Assert.Equal(0, SuperJumpController.instance!.superJumpCount);
        s.TapBiteArea(3);
        Assert.True(host.Log.Contains("BitableFoodObjectConsumed"));
        Assert.Equal(1, SuperJumpController.instance.superJumpCount);
        Assert.False(bites.SceneObject.ActiveSelf);
        Assert.Null(s.Game.biteableImage.Sprite);
        // Reset with the food, so that the next one starts unbitten.
        Assert.Equal(0, bites.BittenAreas);
        // One sound for each area and none for the repeated tap. The last bite sounds too, whereas
        // a sliced food's last tap plays only the gulp.
        Assert.Equal(4, s.Audio.Count("PlayFoodConsumeSound"));
    }

    [Fact]
    public void FivePumpTapsDingUpTheMeterTheSixthIsSilentAndTheNitroComesTwoSecondsAfterTheFifth()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        FoodFuelScreen s = FoodFuelScreen.Open(host, "zolbin");
        SettingsBehaviour app = SettingsBehaviour.sharedInstance!;
        // Read before pumping, so that the fuel found at the end is known to come from this pump.
        Assert.Equal("NitroGreen", app.currentFuelUsed);
        s.Choose("MagicDustFuel");
        FoodFuelGameController g = s.Game;
        FoodnFuelItem fuel = s.Item("MagicDustFuel");
        Assert.Contains("PlayFuelCanTapSound", s.Audio.Calls);
        Assert.False(s.Screen._view!.superJumpCount!.ActiveSelf);
        Assert.True(s.Screen._view.pipe!.ActiveInHierarchy);
        Assert.Same(fuel.pumpIcon, g.fuelIcon!.Sprite);
        Assert.NotNull(g.FuelPrefab);
        // The pump, pipe and can stand where the bear's placement says.
        PositionData place = g.pumpPositions!.For(Bear_Type.zolbin, 0)!;
        Assert.Equal(place.position, g.fuelGameSkeleton!.Transform.LocalPosition);
        Assert.Equal(place.fuelPosition, g.FuelPrefab!.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector2(place.pipePosition.X, place.pipePosition.Y), g.pipeFront!.AnchoredPosition);

        AnimationState pump = g.fuelGameSkeleton.AnimationState!;
        for (int tap = 1; tap <= 5; tap++)
        {
            s.Audio.Log.Clear();
            s.TapPump();
            // The whole log is compared, so a voice line or a second sound at a tap would fail
            // here.
            Assert.Equal(new[] { $"PlayMeterDing{tap}Sound" }, s.Audio.Calls);
            // The running tank and its level play together on separate tracks, so a new level does
            // not stop the running.
            Assert.Equal("tank_running", pump.GetCurrent(1)!.Name);
            Assert.Equal($"fuel_tank_{tap}", pump.GetCurrent(2)!.Name);
            Assert.True(g.FuelParent!.ActiveSelf);
        }
        // The wait is measured from here, not from the sixth tap.
        float fifth = Time.ElapsedTime;
        s.Audio.Log.Clear();
        s.TapPump();
        Assert.Empty(s.Audio.Calls);
        Assert.Equal("fuel_tank_5", pump.GetCurrent(2)!.Name);

        Assert.True(host.RunUntil(() => s.Audio.Count("PlayNosSound") > 0, 3f), "the nitro never came");
        // The slack around two seconds allows for whole frames and for the time the taps
        // themselves take.
        Assert.InRange(Time.ElapsedTime - fifth, 1.95f, 2.1f);
        Assert.True(g.NitroBoost!.ActiveSelf);
        Assert.Equal(fuel.nitroEffect, g.NitroBoost.GetComponent<FoodFuelNitro>()!.currentTrigger);
        Assert.Equal(fuel.nitroEffect, app.currentFuelUsed);
        Assert.False(g.fuelGameSkeleton.SceneObject.ActiveSelf);
        Assert.False(s.Screen._view.pipe.ActiveSelf);
        // Back to zero, so that the next fuel needs its own five taps.
        Assert.Equal(0, g.currentPumpTap);
        // The can is gone only after another step. The search by name then shows that the object
        // itself has left the scene, not just the controller's reference to it.
        host.Step();
        Assert.Null(g.FuelPrefab);
        Assert.Null(SceneObject.Find("FuelCan_MagicDustFuel"));
    }

    [Fact]
    public void AFuelPumpedFullStillFuelsTheRaceWhenTheChildMovesOnBeforeItsNitro()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        FoodFuelScreen s = FoodFuelScreen.Open(host, "tovarine");
        s.Choose("HeartFuel");
        for (int tap = 0; tap < 5; tap++) s.TapPump();
        // Chosen while the two-second wait for the nitro is still running.
        s.Choose("Banana");
        // Longer than the nitro's wait, so anything still pending would have happened by now.
        host.RunSeconds(3f);
        Assert.Equal("NitroPink", SettingsBehaviour.sharedInstance!.currentFuelUsed);
        // No nitro sound means the effect was dropped, while the fuel it stood for was kept.
        Assert.Equal(0, s.Audio.Count("PlayNosSound"));
        // The banana the child went on to is untouched by the fuel's end.
        Assert.True(s.Game.SlicedItemHolder!.SceneObject.ActiveSelf);

        // Pump taps without a fuel chosen do nothing; a fuel pumped only four times fuels nothing.
        s.Game.FuelPumpTapped();
        Assert.Equal(0, s.Game.currentPumpTap);
        s.Choose("StarFuel");
        // One tap short of full, so the fuel from HeartFuel must stay in place below.
        for (int tap = 0; tap < 4; tap++) s.TapPump();
        // Leaves the food game for another tab, which must also put away the pump and the item
        // list.
        s.Click("BearTab");
        host.RunSeconds(3f);
        Assert.Equal("NitroPink", SettingsBehaviour.sharedInstance.currentFuelUsed);
        Assert.False(s.Game.fuelGameSkeleton!.SceneObject.ActiveSelf);
        Assert.False(s.Game.foodnFuelScrollView!.ActiveSelf);
    }
}
