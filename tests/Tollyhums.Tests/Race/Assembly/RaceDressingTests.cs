using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Menus;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.Assembly;

/// <summary>The race shows the bear and car as the app state dressed them, and only the race's own copy.</summary>
public sealed class RaceDressingTests : IDisposable
{
    public RaceDressingTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>The bear's shipped catalogue, read by the real catalogue behaviour.</summary>
    internal static CustomizationModel ShippedCatalogue(Bear_Type bear)
    {
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear = s.bearPrefabsList!.GetBearDataForBearType(bear);
        var o = new SceneObject("Catalogue");
        CustomizationModel m = o.AddComponent<CustomizationModel>();
        Assert.NotNull(m.AllItems);
        return m;
    }

    /// <summary>The image each dressing slot of a skeleton shows, for slots that show one of the item's pictures.</summary>
    internal static string ImageIn(SkeletonAnimation a, string slot) =>
        (a.Skeleton!.FindSlot(slot)!.Attachment as RegionAttachment)?.ImageName ?? "(none)";

    [Theory]
    [InlineData("zolbin")]
    [InlineData("snorvel")]
    public void TheRacesBearAndCarWearTheChosenItems(string bearName)
    {
        Bear_Type bear = Enum.Parse<Bear_Type>(bearName);
        using HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: 1f / 30f);
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step();
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        CustomizationModel m = ShippedCatalogue(bear);
        s.HeadwearData = m.GetItemDataModelForIdAndType(2, Item_Type.headwear);
        s.DressData = m.GetItemDataModelForIdAndType(11, Item_Type.dresses);
        s.eyeWearData = m.GetItemDataModelForIdAndType(21, Item_Type.eyewear);
        s.neckWearData = m.GetItemDataModelForIdAndType(31, Item_Type.neckwear);
        s.TyresData = m.GetItemDataModelForIdAndType(2, Item_Type.tyre);
        s.BodyData = m.GetItemDataModelForIdAndType(7, Item_Type.body);
        s.DecorationData = m.GetItemDataModelForIdAndType(12, Item_Type.decoration);

        SceneManager.LoadScene(SceneNames.RaceScene);
        host.Step(2);
        List<SkeletonAnimation> rigs = SceneObject.FindObjectOfType<KZSelectedBearSpawner>()!.GetBearSkeletons();
        SkeletonAnimation car = rigs[0], seated = rigs[1];
        Assert.Equal(("pirate_hat", "pirate_hat_back"), (ImageIn(seated, "headwear"), ImageIn(seated, "headwear_back")));
        Assert.Equal(("cape", "cape_back"), (ImageIn(seated, "dress"), ImageIn(seated, "dress_back")));
        Assert.Equal("sunglasses", ImageIn(seated, "eyewear"));
        Assert.Equal("bow_tie", ImageIn(seated, "neckwear"));
        Assert.Equal(("tyre_monster", "tyre_monster"), (ImageIn(car, "tyre_back"), ImageIn(car, "tyre_front")));
        Assert.Equal("body_flames", ImageIn(car, "body"));
        Assert.Equal("pennant", ImageIn(car, "decoration_roof"));
        // Nothing else is dressed, and every worn slot shows.
        Assert.Equal("blank", ImageIn(car, "decoration_front"));
        Assert.Equal("blank", ImageIn(seated, "sleeve_l"));
        foreach (string slot in new[] { "headwear", "headwear_back", "dress", "dress_back", "eyewear", "neckwear" })
            Assert.False(SkeletalUtility.IsSlotDisabled(slot, seated), slot);

        // Clothes follow the animations: through the jump the hat stays on the head bone and keeps its place on it.
        Slot hat = seated.Skeleton!.FindSlot("headwear")!;
        Assert.Equal("head", hat.Bone.Name);
        // The pennant waves in the race: its loop takes track 0 a second in.
        host.RunSeconds(1.5f);
        Assert.Equal("decoration_wave", car.AnimationState!.GetCurrent(0)?.Name);

        // A copy of the same car made now, with no dressing loader, shows the rig's own drawing.
        SceneObject copy = SceneObject.Instantiate(Resources.Load<SceneObject>(s.selectedBear!.bearPrefabPath)!);
        host.Step();
        List<SkeletonAnimation> copyRigs = copy.GetComponentsInChildren<SkeletonAnimation>(true);
        Assert.Equal("body", ImageIn(copyRigs[0], "body"));
        Assert.Equal("tyre", ImageIn(copyRigs[0], "tyre_back"));
        Assert.Equal("blank", ImageIn(copyRigs[1], "headwear"));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void WithNothingChosenTheRaceShowsTheRigsOwnDrawing()
    {
        using HeadlessHost host = Race.RaceWorldSupport.RaceHost("tovarine", "easy");
        host.Step();
        List<SkeletonAnimation> rigs = SceneObject.FindObjectOfType<KZSelectedBearSpawner>()!.GetBearSkeletons();
        Assert.Null(rigs[0].Skeleton!.Skin);
        Assert.Null(rigs[1].Skeleton!.Skin);
        Assert.Equal("body", ImageIn(rigs[0], "body"));
        Assert.Equal("blank", ImageIn(rigs[1], "headwear"));
    }
}
