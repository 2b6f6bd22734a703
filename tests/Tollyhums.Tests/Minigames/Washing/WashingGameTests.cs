/*
 * Plays the washing game in the customization scene, by pointer through MinigameFingers or, where
 * one cell must be left out, by calling the controller directly. Open loads the scene on the
 * washing tab and returns a Wash, whose properties look the live objects up on each use. A clean
 * wash goes soap, water, dryer: soap leaves bubbles, water takes the dirt and leaves foam, the
 * dryer takes the foam. The game then ends through the Sparkle state to GameEnd. The tests check
 * that order, the ways to break it, and what remains when tabs change.
 */
using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Menus;
using Tollyhums.Minigames;
using Tollyhums.Minigames.Washing;
using Tollyhums.Race.Assembly;
using Tollyhums.Tests.Audio;
using Tollyhums.Tests.Hardening;
using Tollyhums.Tests.Menus;
using static Tollyhums.Minigames.Washing.WashingGameModel;

namespace Tollyhums.Tests.Minigames.Washing;

/// <summary>The washing game on the real "Customization" scene, headless: tools chosen through their buttons and the tool
/// dragged over the car by the pointer, with the real audio controller behind a recorder.</summary>
public sealed class WashingGameTests : IDisposable
{
    public WashingGameTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// Looks objects up afresh at each access, so a value stays right after a tab change rebuilds
    /// the grid. Keep a result in a local only to compare old with new.
    /// </summary>
    private sealed class Wash
    {
        public required HeadlessHost Host;
        public CustomizationView Screen => SceneObject.FindObjectOfType<CustomizationView>()!;
        public WashingGameController Controller => SceneObject.FindObjectOfType<WashingGameController>()!;
        public WashingGameModel Model => SceneObject.FindObjectOfType<WashingGameModel>()!;
        /// <summary>
        /// The true argument also finds inactive objects, which the view and the grid may be while
        /// another tab is open.
        /// </summary>
        public WashingGameView View => SceneObject.FindObjectOfType<WashingGameView>(true)!;
        public WashingCollidersGrid Grid => SceneObject.FindObjectOfType<WashingCollidersGrid>(true)!;
        public SkeletonAnimation Car => Screen.skeletonAnimations[0];
        public SkeletonAnimation Bear => Screen.skeletonAnimations[1];
        public WashingGameState State => Model.currentWashingState;
        public RecordingAudio Audio => RecordingAudio.Current!;

        /// <summary>
        /// Yields the cells row by row, so that Skip(24) means the two bottom rows. The grid must
        /// exist, and the cells are read lazily, at enumeration; use ToList to keep them past a
        /// rebuild.
        /// </summary>
        public IEnumerable<ReferenceGridCollider> Cells()
        {
            for (int r = 0; r < WashingCollidersGrid.Rows; r++)
                for (int c = 0; c < WashingCollidersGrid.Columns; c++)
                    yield return Grid.Cell(r, c)!;
        }

        public void Button(string name) => MinigameFingers.WashButton(Host, name);

        /// <summary>Takes the tool by the finger and sweeps it over every row of the grid, then lets go.</summary>
        public void ScrubEverything(Func<bool>? until = null) => MinigameFingers.ScrubEverything(Host, until);

        /// <summary>
        /// Not the opposite of AllShown: with some slots hidden and some shown both are false, so
        /// each test states the one it needs. A null list throws.
        /// </summary>
        public bool AllHidden(IEnumerable<string>? slots) => slots!.All(s => SkeletalUtility.IsSlotDisabled(s, Car));
        public bool AllShown(IEnumerable<string>? slots) => slots!.All(s => !SkeletalUtility.IsSlotDisabled(s, Car));
        public int Bubbles => Cells().Count(c => c.refModel!.isBubbleAttached);

        /// <summary>Soap, water and dryer over the whole car, in that order.</summary>
        public void WashInTheRightOrder() => MinigameFingers.WashInTheRightOrder(Host);
    }

    /// <summary>
    /// The options have to be set before the scene loads, because the bear and the opening tab come
    /// from them. The three steps let the scene start before a test looks at it.
    /// </summary>
    private static Wash Open(HeadlessHost host, string bear)
    {
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear, "--tab", "washing" }, out _)!;
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(3);
        return new Wash { Host = host };
    }

    [Theory]
    [InlineData("zolbin")]
    [InlineData("snorvel")]
    public void WashedInTheRightOrderTheCarComesCleanTheSparklePlaysAndTheBearCelebrates(string bear)
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, bear);
        Assert.Equal(CustomizationTab.Washing, w.Screen.currentTab);
        Assert.Equal(WashingGameState.Soap, w.State);
        Assert.True(w.AllShown(w.Model.dustSlots), "the car is dirty");
        Assert.True(w.AllHidden(w.Model.sudSlots));
        Assert.Equal(40, w.Cells().Count());
        // The panel opens with no tool glowing.
        bool[] Glows() => new[] { "SoapButtonGlow", "HoseButtonGlow", "DryerButtonGlow" }.Select(g => SceneObject.Find(g)?.ActiveSelf == true).ToArray();
        Assert.Equal(new[] { false, false, false }, Glows());
        host.RunSeconds(3f); // the bear is sad about its dirty car first

        w.Button("SoapButton");
        Assert.True(w.View.SoapSprite!.ActiveSelf);
        Assert.Equal(new[] { true, false, false }, Glows());
        w.ScrubEverything();
        // Bubbles appear on exactly the cells whose record allows them, not on all 40.
        Assert.Equal(w.Cells().Count(c => c.refModel!.bubbles), w.Bubbles);
        Assert.True(w.Bubbles > 20, "soap leaves bubbles all over the car");
        Assert.True(w.AllShown(w.Model.dustSlots), "soap alone cleans nothing");

        w.Button("HoseButton");
        Assert.Equal(new[] { false, true, false }, Glows());
        // Water directly after soap is in order, and the bear answers it by playing its washing
        // animation.
        Assert.Equal("washing_ani", w.Bear.AnimationState!.GetCurrent(0)!.Name);
        Assert.False(w.View.SoapSprite.ActiveSelf);
        Assert.True(w.View.HoseObject!.SceneObject.ActiveSelf);
        w.ScrubEverything();
        Assert.Equal(0, w.Bubbles);
        Assert.True(w.AllHidden(w.Model.dustSlots), "the rinse takes the dirt");
        Assert.True(w.AllShown(w.Model.sudSlots), "and leaves foam");

        w.Button("DryerButton");
        // The sweep stops as soon as the end is logged; sweeping on could outlast the sparkle, and
        // the state below would no longer be Sparkle.
        w.ScrubEverything(until: () => host.Log.Contains("Game ended"));
        Assert.True(host.Log.Contains("Game ended"));
        Assert.Equal(WashingGameState.Sparkle, w.State);
        Assert.True(w.View.endOfGameSparkle!.ActiveSelf);
        Assert.True(w.AllHidden(w.Model.dustSlots) && w.AllHidden(w.Model.sudSlots));
        Assert.Equal("celebration-exp_ani", w.Bear.AnimationState!.GetCurrent(0)!.Name);
        Assert.Equal(1, w.Audio.Count("PlaySparklesEffectSound"));
        Assert.Equal(1, w.Audio.Count("PlayAfterWashActivityInWasingGameVO"));

        // The extra 0.2 s takes the clock safely past the sparkle's end, when it hides itself and
        // the state moves to GameEnd.
        host.RunSeconds(w.View.sparkleDuration + 0.2f);
        Assert.False(w.View.endOfGameSparkle.ActiveSelf);
        Assert.Equal(WashingGameState.GameEnd, w.State);
        Assert.True(w.Model.hasDisplayedSparkle);
        // A normal end keeps the grid and the panel.
        Assert.NotNull(w.Grid.grid);
        Assert.True(w.View.WashingGameCanvas!.ActiveSelf);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void ToolsAndTouchesAskForTheirSoundsAndLettingGoStopsThem()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        w.WashInTheRightOrder();
        List<string> calls = w.Audio.Calls;
        foreach (string voice in new[] { "PlaySoapActivityInWasingGameVO zolbin", "PlayRinseActivityInWasingGameVO zolbin", "PlayDryActivityInWasingGameVO zolbin" })
        {
            // IndexOf gives -1 when the voice was not asked for, and 0 would leave no earlier call
            // to compare, so the index must be above 0.
            int at = calls.IndexOf(voice);
            Assert.True(at > 0, voice);
            Assert.Equal("PlayScrollItemsSelectionSound", calls[at - 1]);
        }
        foreach (string touch in new[] { "PlaySoapScrubSound", "PlayRinseSound", "PlayDryerSound" })
            Assert.True(w.Audio.Count(touch) >= 20, touch);
        // Each stroke ends with the finger going up, which stops the looping washing sound it started.
        int lastTouch = calls.FindLastIndex(c => c is "PlaySoapScrubSound" or "PlayRinseSound" or "PlayDryerSound");
        Assert.Contains("StopWashingGameSounds", calls.Skip(lastTouch));
        Assert.True(w.Audio.Count("StopWashingGameSounds") >= 3);
    }

    /// <summary>
    /// Being in order depends on the step just before. Soap, water, water ends out of order because
    /// the second water follows water, yet the bear goes on washing from the first. Water, then
    /// soap is in order again, since soap begins a new sequence.
    /// </summary>
    public static TheoryData<string[], bool, bool> WrongOrders => new()
    {
        // tools in order, isCorrectOrder after the last, whether the bear washes
        { new[] { "HoseButton" }, false, false },
        { new[] { "SoapButton", "HoseButton", "HoseButton" }, false, true },
        { new[] { "SoapButton", "DryerButton" }, false, false },
        { new[] { "HoseButton", "SoapButton" }, true, false },
    };

    [Theory]
    [MemberData(nameof(WrongOrders))]
    public void ToolsCountAsInOrderOnlyRightAfterTheStepBefore(string[] tools, bool correct, bool washing)
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        // The opening animations have to run out first, so that the animation read at the end is
        // the one the tools led to.
        host.RunSeconds(3f); // the bear has gone from sad to its sad idle loop
        foreach (string t in tools) w.Button(t);
        Assert.Equal(correct, w.Controller.isCorrectOrder);
        Assert.Equal(washing, w.Bear.AnimationState!.GetCurrent(0)!.Name == "washing_ani");
    }

    [Fact]
    public void WaterFirstShowsFoamAndTakesBubblesButLeavesTheDirtAndTheWashCannotEnd()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        w.Button("HoseButton");
        Assert.False(w.Controller.isCorrectOrder);
        w.ScrubEverything();
        Assert.True(w.AllShown(w.Model.sudSlots), "foam shows");
        // Water out of order still swaps bubbles for foam but leaves the dust, which is why the
        // drying that follows cannot finish the wash.
        Assert.True(w.AllShown(w.Model.dustSlots), "the dirt stays");
        w.Button("DryerButton");
        // Order is judged against the previous tool only, so this counts as correct although soap
        // was never used. The end is still withheld, because the dust is still showing.
        Assert.True(w.Controller.isCorrectOrder, "the dryer right after water counts");
        w.ScrubEverything();
        Assert.True(w.AllShown(w.Model.dustSlots));
        Assert.False(host.Log.Contains("Game ended"));

        // Soap again starts a correct sequence without restarting the game.
        w.WashInTheRightOrder();
        Assert.True(host.Log.Contains("Game ended"));
    }

    [Fact]
    public void ABubbleTheRinseMissedBlocksTheEndUntilTheDryerPassesOverIt()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        // Any cell that can hold a bubble will do; the first in row order is taken.
        ReferenceGridCollider missed = w.Cells().First(c => c.refModel!.bubbles);
        w.Button("SoapButton");
        w.ScrubEverything();
        Assert.True(missed.refModel!.isBubbleAttached);
        w.Button("HoseButton");
        // The controller is called for each cell but one, because a dragged tool could not be kept
        // off a single cell.
        foreach (ReferenceGridCollider c in w.Cells())
            if (c != missed) w.Controller.ReferenceCollisionEnter(c);
        // The other cells' rinse reached every patch, so only the bubble is left.
        Assert.True(w.AllHidden(w.Model.dustSlots));
        w.Button("DryerButton");
        foreach (ReferenceGridCollider c in w.Cells())
            if (c != missed) w.Controller.ReferenceCollisionEnter(c);
        Assert.True(w.AllHidden(w.Model.sudSlots));
        // Dirt and foam are gone, so this one bubble is all that holds back the end.
        Assert.Equal(1, w.Bubbles);
        Assert.False(host.Log.Contains("Game ended"));
        // The dryer takes a bubble as well, and this touch both removes it and completes the wash.
        w.Controller.ReferenceCollisionEnter(missed);
        // The step comes before the check that the bubble's image is gone from the cell.
        host.Step();
        Assert.Equal(0, w.Bubbles);
        Assert.Null(missed.SceneObject.GetComponentInChildren<Engine.UI.Image>(true));
        Assert.True(host.Log.Contains("Game ended"));
    }

    [Fact]
    public void TheSparkleShowsOncePerVisitAndAWashingTabPressAfterwardsDirtiesTheCarOnTheSameGrid()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        w.WashInTheRightOrder();
        host.RunSeconds(w.View.sparkleDuration + 0.2f);
        // Copied to a list so that the old cells can be compared with those found after the tab
        // presses.
        List<ReferenceGridCollider> cells = w.Cells().ToList();

        // The tools still work on the same grid; a second clean celebrates again but shows no sparkle.
        w.WashInTheRightOrder();
        // The log counts each end, so a second clean run is a full end; the state goes to GameEnd
        // with the sparkle sound still at one.
        Assert.Equal(2, host.Log.Count("Game ended"));
        Assert.Equal(WashingGameState.GameEnd, w.State);
        Assert.False(w.View.endOfGameSparkle!.ActiveSelf);
        Assert.Equal(1, w.Audio.Count("PlaySparklesEffectSound"));
        Assert.Equal("celebration-exp_ani", w.Bear.AnimationState!.GetCurrent(0)!.Name);

        // The Washing tab again: dirty car, same cells.
        w.Button("WashingTab");
        Assert.True(w.AllShown(w.Model.dustSlots));
        Assert.Equal(WashingGameState.Soap, w.State);
        // Pressing the tab that is already open starts the game over but must keep the very same
        // cell objects.
        Assert.Equal(cells, w.Cells());

        // Another tab first: the grid goes, and the next start builds a new one, named from the records again.
        w.Button("BearTab");
        Assert.Null(w.Grid.grid);
        // A frame passes between leaving and returning, so the old cells are gone when the
        // children are counted below.
        host.Step();
        w.Button("WashingTab");
        Assert.DoesNotContain(w.Cells(), cells.Contains);
        Assert.Equal(w.Model.AllColliders!.Take(40).Select(m => "RefCollider" + m.Id), w.Cells().Select(c => c.SceneObject.Name));
        Assert.Equal(WashingCollidersGrid.Rows * WashingCollidersGrid.Columns, w.Grid.Transform.ChildCount);
    }

    [Fact]
    public void ChoosingTheCarTabDuringTheSparkleStopsItSoItNeverEndsByItself()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        w.WashInTheRightOrder();
        Assert.Equal(WashingGameState.Sparkle, w.State);
        // The tab changes while the sparkle is still running; leaving has to end the state, the
        // sparkle and the panel at once, and not when the time runs out.
        w.Button("CarTab");
        Assert.Equal(WashingGameState.GameEnd, w.State);
        Assert.False(w.View.IsSparkling);
        Assert.False(w.View.endOfGameSparkle!.ActiveSelf);
        Assert.False(w.View.WashingGameCanvas!.ActiveSelf);
        Assert.False(w.View.HoseObject!.SceneObject.ActiveSelf);
        Assert.True(w.AllHidden(w.Model.dustSlots) && w.AllHidden(w.Model.sudSlots));
        // Waits well beyond the sparkle's length. A timer that had survived the tab change would
        // have set hasDisplayedSparkle by now.
        host.RunSeconds(w.View.sparkleDuration + 0.5f);
        Assert.False(w.Model.hasDisplayedSparkle, "SparkleEnded never ran");
        Assert.Null(w.Grid.grid);
        // Nothing of the game keeps listening to the drags.
        Assert.DoesNotContain(StaticEvents.Subscribed(), e => e.Contains(nameof(DragableUI), StringComparison.Ordinal));
    }

    [Fact]
    public void TheHoseSpraysWhileTheToolIsDraggedAndTheDryerBlows()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        (string button, string animation, string shown, string hidden)[] tools =
        {
            ("HoseButton", "water", "water", "dryer"),
            ("DryerButton", "drying", "dryer", "water"),
        };
        foreach (var (button, animation, shown, hidden) in tools)
        {
            w.Button(button);
            Skeleton hose = w.View.HoseObject!.Skeleton!;
            // The pointer goes down where the tool is drawn at this moment, since the finger has
            // to land on it to pick it up.
            Vector2 at = FlowTest.ScreenCentre(w.View.moveableColliderObject!.SceneObject);
            host.PointerMove(at);
            host.PointerDown(at);
            host.Step();
            // The press gets a frame of its own before the move, so the movement is seen as a
            // drag.
            host.PointerMove(at + new Vector2(-120, 40));
            host.Step(2);
            Assert.Equal(animation, w.View.HoseObject.AnimationState!.GetCurrent(0)!.Name);
            // The two effects are slots of one skeleton and are switched by their alpha: the
            // chosen one at 1, the other at 0.
            Assert.Equal((1f, 0f), (hose.FindSlot(shown)!.Color.A, hose.FindSlot(hidden)!.Color.A));
            host.PointerUp(at + new Vector2(-120, 40));
            host.Step();
            // Letting go clears the track and hides both slots, so no spray is left hanging in the
            // air.
            Assert.Null(w.View.HoseObject.AnimationState.GetCurrent(0));
            Assert.Equal((0f, 0f), (hose.FindSlot("water")!.Color.A, hose.FindSlot("dryer")!.Color.A));
        }
        // A new tool starts where the tools wait.
        Vector3 dropped = UiPlacement.WorldPosition(w.View.moveableColliderObject!);
        w.Button("SoapButton");
        Assert.True(Vector3.Distance(dropped, UiPlacement.WorldPosition(w.View.moveableColliderObject!)) > 50f, "the dropped tool went home");
        Assert.True(Vector3.Distance(w.View.startingPosition, UiPlacement.WorldPosition(w.View.moveableColliderObject!)) < 0.5f);
    }

    [Fact]
    public void ThePuddleGetsTwoRipplesOneAndAHalfSecondsApartAlsoWhenTheTabIsLeftBetween()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        List<RipplesCreator> spots = SceneObject.FindObjectsOfType<RipplesCreator>();
        Assert.NotEmpty(spots);
        // Ripples are counted as children of the spots, so the total is one per spot at opening
        // and two per spot at the end.
        int Ripples() => spots.Sum(s => s.Transform.ChildCount);
        Assert.Equal(spots.Count, Ripples());
        w.Button("BearTab");
        // Two seconds is longer than the 1.5 s between ripples, so the second falls due while the
        // tab is hidden.
        host.RunSeconds(2f);
        Assert.Equal(spots.Count, Ripples()); // hidden, nothing spawns
        w.Button("WashingTab");
        // Just 0.2 s after the return the second ripple is there: the time spent hidden counted,
        // and only the spawning was held back.
        host.RunSeconds(0.2f);
        Assert.Equal(2 * spots.Count, Ripples());
        // Four more seconds leave room for further ripples, so the unchanged total shows that two
        // per spot is the limit.
        host.RunSeconds(4f);
        Assert.Equal(2 * spots.Count, Ripples());
        Assert.All(spots, s => Assert.Equal(2, s.currentCount));
    }

    [Fact]
    public void TheGridLiesOverTheCarOnScreen()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Wash w = Open(host, "zolbin");
        host.Step();
        // Both wheels' axles are under cells of the two bottom rows, the front one right of the back one.
        Engine.Rendering.Camera cam = Engine.Rendering.Camera.Main!;
        // A bone's WorldX and WorldY are relative to the skeleton, so the car's transform takes
        // them to the scene and the camera then to the screen, where the cells are tested.
        Vector2 Axle(string bone)
        {
            Bone b = w.Car.Skeleton!.FindBone(bone)!;
            Vector3 s = cam.WorldToScreenPoint(w.Car.Transform.TransformPoint(new Vector3(b.WorldX, b.WorldY, 0f)));
            return new Vector2(s.X, s.Y);
        }
        foreach (string wheel in new[] { "tyre_back", "tyre_front" })
        {
            Vector2 axle = Axle(wheel);
            // Three rows of 8 are skipped, which leaves cells 24 to 39, the two bottom rows; one
            // of them has to contain the axle.
            Assert.Contains(w.Cells().Skip(24), c => Engine.UI.RectTransformUtility.RectangleContainsScreenPoint(Engine.UI.RectTransform.Of(c.SceneObject), axle, null));
        }
    }
}
