/*
 * Runs the customization scene in a headless host and checks what the player would see: dressed
 * skeletons, icon glows, tabs, seat position, sound and timers. Open sets the launch options,
 * loads the scene and returns a Screen, whose properties find the live controller, view and cells.
 * Tests then act through simulated clicks or direct calls on the cells and view, step the host so
 * the effects land, and read slot pictures through ReferenceTests. Several go on to the race scene
 * and back to check that the choices kept in SettingsBehaviour survive the change of scene.
 */
using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Race.Assembly;

namespace Tollyhums.Tests.Customization;

/// <summary>The customization screen driven headless through its real scene, taps going through its buttons.</summary>
public sealed class CustomizationScreenTests : IDisposable
{
    public CustomizationScreenTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// Holds no scene objects, only the host. Each property searches the scene again on every
    /// access, so it never returns a cell or view from before a tab or scene change.
    /// </summary>
    private sealed class Screen
    {
        public required HeadlessHost Host;
        public CustomizationController Controller => SceneObject.FindObjectOfType<CustomizationController>()!;
        public CustomizationView View => SceneObject.FindObjectOfType<CustomizationView>()!;
        /// <summary>
        /// The view keeps the car at index 0 and the bear at index 1; the race spawner's
        /// GetBearSkeletons is read in the same order below.
        /// </summary>
        public SkeletonAnimation Car => View.skeletonAnimations[0];
        public SkeletonAnimation Bear => View.skeletonAnimations[1];
        public List<ScrollViewItem> Cells => SceneObject.FindObjectsOfType<ScrollViewItem>();
        /// <summary>
        /// Single throws when no cell or more than one matches. Cells exist only for the open tab,
        /// so switch tabs and step the host before asking for an item of the other one.
        /// </summary>
        public ScrollViewItem Cell(int id, Item_Type type) => Cells.Single(c => c.Id == id && c.category == type);

        /// <summary>Taps an icon where it is on the screen.</summary>
        public void Tap(int id, Item_Type type)
        {
            // The click goes to a screen position, so an icon that is covered or out of place
            // makes the test fail. Tests that call ItemSelected directly skip this and check only
            // what the choice does.
            Host.Click(FlowTest.ScreenCentre(Cell(id, type).SceneObject));
            Host.Step();
        }

        public bool Glows(int id, Item_Type type) => Cell(id, type).glow!.ActiveSelf;
    }

    private static Screen Open(HeadlessHost host, string bear)
    {
        // The options have to be in place before the scene loads, since the bear is chosen from
        // them as it starts. The two steps afterwards let the scene load and set itself up before
        // anything is read.
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear }, out _)!;
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(2);
        return new Screen { Host = host };
    }

    [Fact]
    public void TheScreenOpensOnTheBearTabWithTheBearsItemsAndItsCarAtRest()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Screen s = Open(host, "tovarine");
        Assert.Equal(CustomizationTab.Bear, s.View.currentTab);
        CustomizationModel model = CustomizationModel.sharedInstance!;
        // Compares sequences, so the icons have to follow the catalogue's order as well as its
        // contents.
        Assert.Equal(model.GetScrollItemsForBear().Select(i => (i.Item_Id, i.category)), s.Cells.Select(c => (c.Id, c.category)));
        Assert.All(s.Cells, c => Assert.False(c.ImageComponent!.Sprite!.Texture.IsPlaceholder, $"icon of {c.category} {c.Id}"));
        // The folder stands on both sides, so what is compared is the sprite's name, which has to
        // end in the chosen bear.
        Assert.Equal("Sprites/Customisation/ChaseButtons/KZ_ChaseButtons_tovarine", "Sprites/Customisation/ChaseButtons/" + s.Controller.chaseButton!.Sprite!.Name);
        // Each skeleton dresses in a skin of its own; the car stands still.
        Assert.All(s.View.skeletonAnimations.Take(2), a => Assert.Equal(SkeletalUtility.CustomSkinName, a.Skeleton!.Skin!.Name));
        // Only the race car's look is built: no body or collider to make and step, its driving behaviours off.
        SceneObject car = s.View.bearObject!;
        Assert.Null(car.GetComponent<Tollyhums.Engine.Physics.Rigidbody>());
        Assert.Empty(car.GetComponentsInChildren<Tollyhums.Engine.Physics.Collider>(true));
        Assert.All(car.GetComponents<Behaviour>(), b => Assert.False(b.Enabled, b.GetType().Name));
        Assert.Equal(s.View.SceneObject.GetComponent<KZSelectedBearSpawner>()!.bearParent, car.Transform.Parent);
        // The position is taken before a full second is run and compared exactly afterwards, so
        // even a slow drift would show.
        Vector3 at = car.Transform.Position;
        host.RunSeconds(1f);
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal("idle_ani", s.Bear.AnimationState!.GetCurrent(0)!.Name);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void AHatTappedThreeTimesGoesOnComesOffAndGoesOnAgain()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Screen s = Open(host, "zolbin");
        // The crown is one item that fills two slots, front and back; both have to follow each
        // tap.
        s.Tap(1, Item_Type.headwear);
        Assert.Equal("crown", ReferenceTests.Image(s.Bear, "headwear"));
        Assert.Equal("crown_back", ReferenceTests.Image(s.Bear, "headwear_back"));
        Assert.Equal(1, s.Controller.headWearData!.Item_Id);
        Assert.True(host.Log.Contains("Selected Item with Id:1 and item_type:headwear"));

        s.Tap(1, Item_Type.headwear);
        Assert.Null(s.Controller.headWearData);
        // Taking a hat off disables its slots and clears headWearData but leaves the pictures
        // attached.
        Assert.True(SkeletalUtility.IsSlotDisabled("headwear", s.Bear));
        Assert.True(SkeletalUtility.IsSlotDisabled("headwear_back", s.Bear));
        Assert.Equal("crown", ReferenceTests.Image(s.Bear, "headwear")); // hidden, not taken out
        // The glow stays on the tapped icon even though the hat is now off, so it cannot be read
        // as a sign that the item is worn.
        Assert.True(s.Glows(1, Item_Type.headwear));

        s.Tap(1, Item_Type.headwear);
        Assert.False(SkeletalUtility.IsSlotDisabled("headwear", s.Bear));
        Assert.Equal(1, s.Controller.headWearData!.Item_Id);

        // Another hat replaces it: the crown's back piece goes, the party hat has none.
        s.Tap(4, Item_Type.headwear);
        // An item without a picture for a slot its predecessor used leaves "blank" there;
        // otherwise the crown's back would show behind the party hat.
        Assert.Equal(("party_hat", "blank"), (ReferenceTests.Image(s.Bear, "headwear"), ReferenceTests.Image(s.Bear, "headwear_back")));
        Assert.False(s.Glows(1, Item_Type.headwear));
        Assert.True(s.Glows(4, Item_Type.headwear));
        // Putting clothes on plays the bear's animation once, over the idle loop.
        Assert.Equal("celebration-exp_ani", s.Bear.AnimationState!.GetCurrent(1)!.Name);
    }

    [Fact]
    public void ReTappingTheCurrentCarItemChangesNothingButTheGlowComesBack()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Screen s = Open(host, "zolbin");
        // Opens the car tab first: the tyre and decoration cells do not exist while the bear tab
        // is shown.
        s.View.BodyIconSelected();
        host.Step();
        s.Cell(2, Item_Type.tyre).ItemSelected();
        host.Step();
        Assert.Equal(("tyre_monster", "tyre_monster"), (ReferenceTests.Image(s.Car, "tyre_back"), ReferenceTests.Image(s.Car, "tyre_front")));
        // A baseline for the second tap. The choice is logged each time it is made, even when it
        // changes nothing, so the count must grow by exactly one.
        int applied = host.Log.Count("Selected Item with Id:2 and item_type:tyre");
        // Kept as an object and not by name: a restarted animation would have the same name but a
        // new TrackEntry, which the reference comparison below detects.
        TrackEntry park = s.Car.AnimationState!.GetCurrent(0)!;

        s.Cell(2, Item_Type.tyre).ItemSelected();
        host.Step();
        Assert.Equal(applied + 1, host.Log.Count("Selected Item with Id:2 and item_type:tyre"));
        Assert.Same(park, s.Car.AnimationState!.GetCurrent(0)); // the car's tracks were not restarted
        Assert.True(s.Glows(2, Item_Type.tyre));
        Assert.Equal("tyre_monster", ReferenceTests.Image(s.Car, "tyre_back"));

        // The default tyres give the rig's own tyres back.
        s.Cell(1, Item_Type.tyre).ItemSelected();
        host.Step();
        Assert.Equal(("tyre", "tyre"), (ReferenceTests.Image(s.Car, "tyre_back"), ReferenceTests.Image(s.Car, "tyre_front")));
        // A decoration plays its animation once on the car.
        s.Cell(13, Item_Type.decoration).ItemSelected();
        host.Step();
        Assert.Equal("star_spring", ReferenceTests.Image(s.Car, "decoration_front"));
        // Track 1 lies over the car's track 0 and does not loop, so the decoration's animation
        // ends by itself.
        Assert.Equal("decoration_boing", s.Car.AnimationState!.GetCurrent(1)!.Name);
        Assert.False(s.Car.AnimationState.GetCurrent(1)!.Loop);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void ItemsOfDifferentCategoriesWithOneIdGlowTogether()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Screen s = Open(host, "mopwick");
        CustomizationModel model = CustomizationModel.sharedInstance!;
        // Replaces the file of the live shared catalogue. ParseData swaps the items, but the icons
        // follow only when the tab is selected again below.
        model.JsonFile = new TextAsset("twins", """
            [{"id": 7, "type": "headwear", "bear": "mopwick", "skeleton": 1, "icon": "mopwick_crown"},
             {"id": 7, "type": "eyewear", "bear": "mopwick", "skeleton": 1, "icon": "mopwick_sunglasses"},
             {"id": 8, "type": "neckwear", "bear": "mopwick", "skeleton": 1, "icon": "mopwick_scarf"}]
            """);
        model.ParseData();
        s.View.BearIconSelected();
        host.Step();
        s.Tap(7, Item_Type.eyewear);
        // Glow goes by id alone: tapping eyewear 7 lights headwear 7 too, while neckwear 8 stays
        // dark.
        Assert.True(s.Glows(7, Item_Type.eyewear));
        Assert.True(s.Glows(7, Item_Type.headwear));
        Assert.False(s.Glows(8, Item_Type.neckwear));
        Assert.Equal(ScrollViewItem.GlowSize, Engine.UI.RectTransform.Of(s.Cell(7, Item_Type.headwear).SceneObject).SizeDelta);
        // An icon the catalogue does not know puts every glow out and changes nothing else.
        s.Controller.SelectedScrollItem(99, Item_Type.headwear);
        Assert.DoesNotContain(s.Cells, c => c.glow!.ActiveSelf);
        // The eyewear chosen before the unknown id is still the current choice.
        Assert.NotNull(s.Controller.eyeData);
    }

    [Fact]
    public void TwelveItemsSetTheListsWidthAndANewTabStartsItAgain()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Screen s = Open(host, "pemblebear");
        CustomizationModel model = CustomizationModel.sharedInstance!;
        // All twelve are tyres, so the same data gives a full car tab and an empty bear tab.
        string twelve = string.Join(",", Enumerable.Range(1, 12).Select(i => $"{{\"id\": {i}, \"type\": \"tyre\", \"bear\": \"pemblebear\", \"icon\": \"tyre_star\"}}"));
        model.JsonFile = new TextAsset("twelve", "[" + twelve + "]");
        model.ParseData();
        Engine.UI.RectTransform content = Engine.UI.RectTransform.Of(s.View.ScrollController!.SceneObject);
        // Scrolls the list away from its start first; without this the later check for 0 would
        // pass even if the tab never reset the position.
        content.AnchoredPosition = new Vector2(-300f, content.AnchoredPosition.Y);
        s.View.BodyIconSelected();
        host.Step();
        float cell = s.View.ScrollController.gridLayout!.CellSize.X;
        Assert.Equal(12, s.Cells.Count);
        // The width is 200 plus a quarter of a cell per item, so twelve items add three cells:
        // with cells 100 wide it would be 200 + 300 = 500.
        Assert.Equal(200f + 12 * 0.25f * cell, content.SizeDelta.X, 3);
        Assert.Equal(0f, content.AnchoredPosition.X);
        s.View.BearIconSelected();
        host.Step();
        Assert.Empty(s.Cells);
        // With no items only the fixed 200 remains.
        Assert.Equal(200f, content.SizeDelta.X);
    }

    [Fact]
    public void TheSnorvelBearsSeatFollowsTheBodyIntoTheAppStateTheRaceSeatsItFrom()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: 1f / 30f);
        Screen s = Open(host, "snorvel");
        SnorvelBearPlacementList seats = SnorvelBearPlacementList.Load()!;
        // Before any choice the bear sits where body 6 puts it, so 6 is the seat to compare
        // against.
        Assert.Equal(seats.GetBearPositionFromBodyID(6), s.Bear.Transform.LocalPosition);
        s.View.BodyIconSelected();
        host.Step();
        s.Cell(9, Item_Type.body).ItemSelected();
        Vector3 racing = seats.GetBearPositionFromBodyID(9);
        Quaternion lean = seats.GetBearRotationFromBodyID(9);
        // Guards the test itself: if bodies 6 and 9 shared a seat, or 9 had no lean, the
        // comparisons below would pass without the bear having moved.
        Assert.NotEqual(seats.GetBearPositionFromBodyID(6), racing);
        Assert.NotEqual(Quaternion.Identity, lean);
        // No step is run after ItemSelected, so the seat has to move within that call.
        Assert.Equal(racing, s.Bear.Transform.LocalPosition);
        Assert.Equal(lean, s.Bear.Transform.LocalRotation);

        FlowTest.Tap(host, "RaceButton");
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 3f);
        host.Step(2);
        SettingsBehaviour app = SettingsBehaviour.sharedInstance!;
        // Position and rotation travel through the app state, as the customization scene's own
        // objects do not reach the race.
        Assert.Equal((racing, lean), (app.bearPosition, app.bearRotation));
        Assert.Equal(9, app.BodyData!.Item_Id);
        Assert.Equal("body_racing", ReferenceTests.Image(SceneObject.FindObjectOfType<KZSelectedBearSpawner>()!.GetBearSkeletons()[0], "body"));

        // Coming back, the bear sits where its worn body seats it, not on the first body's seat.
        SceneFlow.GoThroughLoading(SceneNames.Customization, "test");
        FlowTest.RunUntilScene(host, SceneNames.Customization, 3f);
        host.Step(2);
        // Nothing has been tapped since the return, so this seat can only come from the remembered
        // body 9.
        Assert.Equal(racing, new Screen { Host = host }.Bear.Transform.LocalPosition);
    }

    [Fact]
    public void AnotherBearsBodyNeverMovesItsSeatAndAMissingBodyIsLogged()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Screen s = Open(host, "zolbin");
        // Taken before the body changes. For a bear other than snorvel the seat list is not
        // applied, so choosing body 8 has to leave this value as it is.
        Vector3 seat = s.Bear.Transform.LocalPosition;
        s.View.BodyIconSelected();
        host.Step();
        s.Cell(8, Item_Type.body).ItemSelected();
        Assert.Equal(seat, s.Bear.Transform.LocalPosition);
        // An id absent from the list gives a zero position and an error in the log, not an
        // exception.
        Assert.Equal(Vector3.Zero, SnorvelBearPlacementList.Load()!.GetBearPositionFromBodyID(42));
        Assert.True(host.Log.Contains(SnorvelBearPlacementList.NotFound, LogLevel.Error));
    }

    [Fact]
    public void TheDressingReachesTheRaceAndIsStillWornOnTheNextVisit()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: 1f / 30f);
        Screen s = Open(host, "jibbetbear");
        // Choices are made tab by tab: bear items first, then car items once their cells exist.
        // Neckwear and body are left alone on purpose of comparison, so AssertDressed can check
        // untouched slots too.
        s.Tap(2, Item_Type.headwear);
        s.Cell(13, Item_Type.dresses).ItemSelected();
        s.Cell(23, Item_Type.eyewear).ItemSelected();
        s.View.BodyIconSelected();
        host.Step();
        s.Cell(5, Item_Type.tyre).ItemSelected();
        s.Cell(15, Item_Type.decoration).ItemSelected();
        FlowTest.Tap(host, "RaceButton");
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 3f);
        host.Step(2);

        // Applied three times with the same expectations: in the race, back on the screen and in a
        // second race. The dress also fills the sleeve slot, neckwear must stay "blank" and the
        // body must keep the rig's own picture.
        void AssertDressed(SkeletonAnimation car, SkeletonAnimation bear)
        {
            Assert.Equal(("pirate_hat", "princess", "princess_sleeve_l", "star_glasses"),
                (ReferenceTests.Image(bear, "headwear"), ReferenceTests.Image(bear, "dress"), ReferenceTests.Image(bear, "sleeve_l"), ReferenceTests.Image(bear, "eyewear")));
            Assert.Equal("blank", ReferenceTests.Image(bear, "neckwear"));
            Assert.Equal(("tyre_star", "unicorn_horn", "body"),
                (ReferenceTests.Image(car, "tyre_front"), ReferenceTests.Image(car, "decoration_front"), ReferenceTests.Image(car, "body")));
        }

        List<SkeletonAnimation> race = SceneObject.FindObjectOfType<KZSelectedBearSpawner>()!.GetBearSkeletons();
        AssertDressed(race[0], race[1]);

        // Back to the screen: the loader dresses the new copy, the worn items are the current choices and glow.
        SceneFlow.GoThroughLoading(SceneNames.Customization, "test");
        FlowTest.RunUntilScene(host, SceneNames.Customization, 3f);
        host.Step(2);
        // A new scene has been loaded, so the skeletons and the controller checked from here on
        // are new objects, dressed from the remembered items.
        s = new Screen { Host = host };
        AssertDressed(s.Car, s.Bear);
        Assert.True(s.Glows(2, Item_Type.headwear));
        Assert.Equal(13, s.Controller.dressData!.Item_Id);
        // Racing again without touching anything keeps every item.
        FlowTest.Tap(host, "RaceButton");
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 3f);
        host.Step(2);
        race = SceneObject.FindObjectOfType<KZSelectedBearSpawner>()!.GetBearSkeletons();
        AssertDressed(race[0], race[1]);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    /// <summary>
    /// Records the calls in order and turns the interrupted flag into a word, so one list
    /// comparison checks the number, order and argument of the calls.
    /// </summary>
    private sealed class FakeWashing : IWashingGame
    {
        public readonly List<string> Calls = new();
        public void WashingGameStarted() => Calls.Add("started");
        public void WashingGameEnded(bool interrupted) => Calls.Add(interrupted ? "interrupted" : "ended");
    }

    [Fact]
    public void TabsShowTheirPanelsAndTheBearTabEndsTheWashAsInterrupted()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: 1f / 30f);
        Screen s = Open(host, "zolbin");
        var washing = new FakeWashing();
        // Set before the tab is tapped, since the start call is made as the tab opens.
        s.Controller.washingController = washing;

        FlowTest.Tap(host, "WashingTab");
        host.Step();
        Assert.Equal(CustomizationTab.Washing, s.View.currentTab);
        Assert.True(s.View.WashingGameView!.ActiveSelf);
        Assert.False(s.View.ScrollView!.ActiveSelf);
        // The sad animation is looked for only after 0.6 seconds, not straight after the tap.
        host.RunSeconds(0.6f);
        Assert.Equal("sad_exp_ani", s.Bear.AnimationState!.GetCurrent(0)!.Name);

        FlowTest.Tap(host, "BearTab");
        host.Step();
        // Leaving by the bear tab has to report an interruption; "ended" here would mean the wash
        // had been played to its end.
        Assert.Equal(new[] { "started", "interrupted" }, washing.Calls);
        Assert.False(s.View.WashingGameView.ActiveSelf);
        Assert.True(s.View.ScrollView.ActiveSelf);

        FlowTest.Tap(host, "FoodAndFuelTab");
        host.Step();
        Assert.True(s.View.FoodnFuelGameView!.ActiveSelf);
        // The marker stands at the open tab's height.
        Assert.Equal(s.View.foodGameTransform!.AnchoredPosition.Y, s.View.selectedItemIconTransform!.AnchoredPosition.Y);
    }

    [Fact]
    public void AnIconSpeaksItsItemsLineAndTheIdleTimerRunsUntilATouch()
    {
        using HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        // The real audio controller, as the loader spawns it once its template is registered.
        Templates.Register(Tollyhums.Scenes.Flow.FlowScenes.AudioTemplatePath, Tollyhums.Audio.AudioControllerTemplate.Build);
        Screen s = Open(host, "tovarine");
        Tollyhums.Audio.KZAudioController audio = Tollyhums.Audio.KZAudioController.sharedInstance!;
        s.Tap(3, Item_Type.headwear);
        string spoken = audio.voiceOverSource!.Clip!.Name;
        Assert.EndsWith("tovarine/item_flower_garland", spoken, StringComparison.Ordinal);
        // Ties the sound to the catalogue: the clip played is the first entry of the item's
        // voice-over list.
        Assert.Equal(CustomizationModel.sharedInstance!.GetItemDataModelForIdAndType(3, Item_Type.headwear)!.voiceOvers![0], spoken);

        host.RunSeconds(6f);
        // The tap on the icon restarted the timer, so six seconds later it reads about 6; the band
        // of half a second either way absorbs the frame steps.
        Assert.InRange(s.View.timeElapsed, 5.5f, 6.5f);
        host.Click(new Vector2(5f, 5f)); // a touch on nothing still counts as the child playing
        host.Step();
        Assert.True(s.View.timeElapsed < 0.1f);
        // Runs half a second past the delay. A timer that kept counting would read more than
        // delayTime; one that restarted reads about 0.5, under the limit of 1.
        host.RunSeconds(s.View.delayTime + 0.5f);
        // Past the delay the idle request is made and the timer starts again.
        Assert.True(s.View.timeElapsed < 1f, $"{s.View.timeElapsed}");
    }

    [Fact]
    public void EnteringZeroesTheSuperJumpsAndTheFuel()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // The main screen comes first so that the super-jump controller and the settings exist and
        // can be given values unlike those expected after entry; otherwise the reset could not be
        // told from a fresh start.
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step();
        SuperJumpController.instance!.superJumpCount = 7;
        SettingsBehaviour.sharedInstance!.currentFuelUsed = "NitroRed";
        Screen s = Open(host, "zolbin");
        Assert.Equal(0, SuperJumpController.instance!.superJumpCount);
        // The bar is checked as well as the count, so the display has to follow the reset.
        Assert.Equal(0f, s.Controller.superJumpBar!.Value);
        Assert.Equal("NitroGreen", SettingsBehaviour.sharedInstance!.currentFuelUsed);
    }

    [Fact]
    public void LeavingTheScreenLeavesNoListenerAndALevelCupRacesDirectly()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: 1f / 30f);
        Screen s = Open(host, "zolbin");
        s.Tap(3, Item_Type.headwear);
        // A level cup skips the race button: it sets the mode and goes straight to the race, which
        // the hand-over line in the log confirms.
        FlowTest.Tap(host, "LevelHard");
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 2f);
        Assert.Equal(SettingsBehaviour.RaceMode.rm_HardMode, SettingsBehaviour.sharedInstance!.SelectedRaceMode);
        Assert.Equal(3, SettingsBehaviour.sharedInstance.HeadwearData!.Item_Id);
        Assert.True(host.Log.Contains("Hand-over (level rm_HardMode): Customization -> RaceScene"));
        // Static events outlive a scene, so a handler left subscribed would keep the old screen
        // reachable and run on it later. The check searches the subscriber list by name.
        Assert.DoesNotContain(StaticEvents.Subscribed(), e => e.Contains("Customization", StringComparison.Ordinal));
        Assert.Null(CustomizationModel.sharedInstance);
    }
}

/// <summary>What a slot of a skeleton shows.</summary>
internal static class ReferenceTests
{
    /// <summary>
    /// Forwards to the helper of the race dressing tests, so the screen and the race are judged by
    /// the same reading of a slot.
    /// </summary>
    public static string Image(SkeletonAnimation a, string slot) => RaceDressingTests.ImageIn(a, slot);
}
