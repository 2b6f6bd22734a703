/*
 * Runs the race-end sorting scene in a headless host and checks jar counts, refused drops, bear
 * animations, the tutorial, trophies, idle reminders and the level buttons. Tests go through
 * RaceEnd, which loads Startup, sets bear and mode, fills the pickup counter and only then loads
 * the scene. The lookup helpers find objects in the live scene at the moment of the call, and Drop
 * carries one to a target with pointer input. Settings, preferences and the audio recorder are
 * reached through statics, so the helpers make sense only while a host from RaceEnd is alive, and
 * the slots are cleared around each case.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.RaceEnd;
using Tollyhums.Race;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;

using Tollyhums.Tests.Audio;

namespace Tollyhums.Tests.Menus;

/// <summary>
/// The real race-end scene after a race's counts (the real pickup counter, filled as the race fills it), sorted with
/// real finger drags; the audio controller is a recorder, so the spoken lines can be checked.
/// </summary>
public sealed class RaceEndTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case has its own folder. Two
    /// hosts within one test share it, which is how the tutorial test carries a preference from the
    /// first host to the second.
    /// </summary>
    private readonly TempFolder _data = new("race-end-data");

    /// <summary>
    /// Clearing before the case as well as after it means that a case does not depend on the
    /// previous one having cleaned up.
    /// </summary>
    public RaceEndTests() => FlowTest.ClearSlots();

    /// <summary>
    /// The using in the test method has disposed the host by the time this runs, so the folder goes
    /// only after the host that writes to it.
    /// </summary>
    public void Dispose()
    {
        FlowTest.ClearSlots();
        _data.Dispose();
    }

    /// <summary>
    /// Builds the scene as it stands after a race with the given pickups; with no counts only the
    /// special object is there to sort. The caller owns the returned host and must dispose it.
    /// </summary>
    private HeadlessHost RaceEnd(Bear_Type bear, SettingsBehaviour.RaceMode mode, params (CollectableObjectType kind, int n)[] counts)
    {
        HeadlessHost host = FlowTest.HostWithPersistentFakes(dataDir: _data.Path);
        // Startup and one frame come first, because the settings instance and its bear list are
        // dereferenced just below.
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear = s.bearPrefabsList!.GetBearDataForBearType(bear);
        s.SelectedRaceMode = mode;
        // No race is run here, so the pickup controller is instantiated by hand from its template,
        // and the step after it comes before its shared instance is used.
        SceneObject.Instantiate(Resources.Load<SceneObject>(PickupTemplates.ControllerPath)!);
        host.Step();
        // One call per pickup, as in a race: (StarYellow, 2) calls PickupObject twice with that
        // kind.
        foreach ((CollectableObjectType kind, int n) in counts)
            for (int i = 0; i < n; i++) PickupObjectsController.sharedInstance!.PickupObject(null, kind);
        // The counts must be complete before this load, because the scene's objects are made from
        // them.
        SceneManager.LoadScene(SceneNames.RaceEndScene);
        host.Step(2);
        LayApart();
        return host;
    }

    // Spawned at random, objects may lie on top of each other, and a press takes the topmost: lay them side by side
    // (as a child might push them), so each drag takes the object the test means.
    private static void LayApart()
    {
        List<DragingObjectController> all = Scattered();
        for (int i = 0; i < all.Count; i++)
        {
            RectTransform rt = RectTransform.Of(all[i].SceneObject);
            // Spreads the objects evenly over x from -200 to 200, each in the middle of its share.
            // With four objects x is -150, -50, 50 and 150, while y alternates between -390 and
            // -310; a single object lands at x 0.
            Tollyhums.Minigames.UiPlacement.SetLocalXY(rt, new Vector2(-200f + 400f * (i + 0.5f) / all.Count, i % 2 == 0 ? -390f : -310f));
            // A refused object returns to initialPosition, so it has to follow the move; otherwise
            // the object would jump back to its random spot.
            all[i].dragableUI!.initialPosition = Tollyhums.Minigames.UiPlacement.WorldPosition(rt);
        }
    }

    private static GameEndController Controller => SceneObject.FindObjectOfType<GameEndController>()!;

    /// <summary>
    /// Lists the ordinary objects still waiting to be sorted. A delivered object has its dragable
    /// part disabled and drops out, so index 0 after a delivery is the next one. A null kind takes
    /// every kind.
    /// </summary>
    private static List<DragingObjectController> Scattered(CollectableObjectType? kind = null) =>
        SceneObject.FindObjectsOfType<DragingObjectController>()
            .Where(o => !o.isSpecialObject && (kind == null || o.type == kind) && o.dragableUI!.Enabled).ToList();

    /// <summary>
    /// Has no filter on Enabled, so the special object is still found after its delivery. Single
    /// fails the test if there is not exactly one.
    /// </summary>
    private static DragingObjectController SpecialObject =>
        SceneObject.FindObjectsOfType<DragingObjectController>().Single(o => o.isSpecialObject);

    private static DragingObjectCollector JarOf(CollectableObjectType kind) =>
        SceneObject.FindObjectsOfType<DragingObjectCollector>().Single(j => !j.collectsSpecialObj && j.typeCollected == kind);

    /// <summary>
    /// Searches inactive objects too, because this jar is deactivated once it has received the
    /// special object and is still inspected afterwards.
    /// </summary>
    private static DragingObjectCollector SpecialJar =>
        SceneObject.FindObjectsOfType<DragingObjectCollector>(true).Single(j => j.collectsSpecialObj);

    /// <summary>
    /// Both centres are measured at the time of the call, so the drag starts from wherever the
    /// object lies now.
    /// </summary>
    private static void Drop(HeadlessHost host, DragingObjectController obj, Behaviour target) =>
        FlowTest.DragAndDrop(host, FlowTest.ScreenCentre(obj.SceneObject), FlowTest.ScreenCentre(target.SceneObject));

    /// <summary>
    /// Reactions play on track 1 and the idle loop on track 0. The result is null when nothing
    /// plays on the track asked for.
    /// </summary>
    private static string? BearAnimation(int track = 1) =>
        Controller.bearObject!.GetComponent<SkeletonAnimation>()!.AnimationState!.GetCurrent(track)?.Name;

    private static RecordingAudio Audio => FlowTest.Audio!;

    [Fact]
    public void AfterARaceWithNoPickupsOnlyTheSpecialObjectIsSortedAndDeliveringItAwardsTheTrophyAndGoesHome()
    {
        using HeadlessHost host = RaceEnd(Bear_Type.zolbin, SettingsBehaviour.RaceMode.rm_EasyMode);
        Assert.Empty(Scattered());
        // Zero pickups plus the special object make one.
        Assert.Equal(1, Controller.totalObjectsCount);
        // Arriving awards nothing: the trophy is the reward for sorting.
        Assert.Equal("", Preferences.GetString("zolbin_easy"));
        // Passes both when the trophy does not exist and when it exists but is inactive.
        Assert.False(SceneObject.Find("Trophy")?.ActiveInHierarchy ?? false);

        Drop(host, SpecialObject, SpecialJar);
        // Finishing is checked right after the drop, while the award is checked one frame later.
        Assert.True(Controller.IsFinishing);
        host.Step();
        Assert.Equal("won", Preferences.GetString("zolbin_easy"));
        Assert.Equal(1, Audio.Count(nameof(IMenuAudio.PlayYaySound)));
        Assert.Equal(1, Audio.Count(nameof(IMenuAudio.PlayEverythingInPlaceVO)));
        // Stops 0.2 s before the hand-over is due and then allows 0.4 s, so leaving noticeably too
        // early or too late both fail.
        host.RunSeconds(GameEndController.SecondsBeforeMainScreen - 0.2f);
        Assert.Equal(SceneNames.RaceEndScene, SceneManager.ActiveSceneName);
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 0.4f);
        // After the scene has gone no handler may remain on the static events, since it would keep
        // reacting in later scenes.
        Assert.Empty(StaticEvents.Subscribed());
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    /// <summary>
    /// The zero-based turn at which the special object is delivered among the four: first, second
    /// and last.
    /// </summary>
    public static TheoryData<int> SpecialAt => new() { 0, 1, 3 };

    [Theory]
    [MemberData(nameof(SpecialAt))]
    public void WithThreeObjectsAndTheSpecialObjectOnlyTheFourthDeliveryCompletes(int specialAt)
    {
        using HeadlessHost host = RaceEnd(Bear_Type.zolbin, SettingsBehaviour.RaceMode.rm_MediumMode,
            (CollectableObjectType.StarRed, 1), (CollectableObjectType.Cherry, 1), (CollectableObjectType.Balloon, 1));
        Assert.Equal(4, Controller.totalObjectsCount);
        List<DragingObjectController> normal = Scattered();
        Assert.Equal(3, normal.Count);
        // n moves on only when an ordinary object is dropped. With specialAt 1 the order is
        // normal[0], the special object, normal[1], normal[2].
        for (int step = 0, n = 0; step < 4; step++)
        {
            // Checked before each drop, so it covers the state after 0, 1, 2 and 3 deliveries.
            Assert.False(Controller.IsFinishing, $"finished after {step} deliveries");
            if (step == specialAt) Drop(host, SpecialObject, SpecialJar);
            else { DragingObjectController o = normal[n++]; Drop(host, o, JarOf(o.type)); }
        }
        Assert.True(Controller.IsFinishing);
        Assert.Equal(4, Controller.collectedObjectsCount);
        host.Step();
        Assert.Equal("won", Preferences.GetString("zolbin_medium"));
    }

    [Fact]
    public void TheFirstObjectIntoAJarSpeaksCountLineZeroAndTheSecondLineOneWhileTheLabelShowsOneThenTwo()
    {
        using HeadlessHost host = RaceEnd(Bear_Type.jibbetbear, SettingsBehaviour.RaceMode.rm_EasyMode, (CollectableObjectType.StarYellow, 2));
        DragingObjectCollector jar = JarOf(CollectableObjectType.StarYellow);
        Assert.Equal("0", jar.countLabel!.Value);
        Assert.False(jar.particleSystem!.emissionEnabled);
        Drop(host, Scattered(CollectableObjectType.StarYellow)[0], jar);
        Assert.Equal("1", jar.countLabel.Value);
        Assert.True(jar.particleSystem.IsPlaying);
        // Index 0 is now the other star, because the delivered one is no longer in the list.
        Drop(host, Scattered(CollectableObjectType.StarYellow)[0], jar);
        Assert.Equal("2", jar.countLabel.Value);
        Assert.Equal(2, jar.particleSystem.Played);
        var counts = Audio.Calls.Where(c => c.StartsWith(nameof(IMenuAudio.PlaySortingObjectsCountVO), StringComparison.Ordinal)).Select(c => c.Split(' ')[^1]).ToList();
        Assert.Equal(new[] { "0", "1" }, counts);
        Assert.Equal(2, Audio.Calls.Count(c => c == $"{nameof(IMenuAudio.PlayNumbersIncrementSound)} {jar.collectSoundPath}"));
        Assert.NotNull(Resources.Load<Engine.Audio.AudioClip>(jar.collectSoundPath));
        Assert.Empty(Scattered());
    }

    /// <summary>
    /// Each case pairs an object with a place that must refuse it: a jar of another kind, an
    /// ordinary jar for the special object, the special jar for an ordinary object, and a spot with
    /// no jar.
    /// </summary>
    public enum WrongDrop { RedStarOnYellowJar, SpecialObjectOnYellowJar, YellowStarOnSilhouette, OutsideEveryJar }

    [Theory]
    [InlineData(WrongDrop.RedStarOnYellowJar)]
    [InlineData(WrongDrop.SpecialObjectOnYellowJar)]
    [InlineData(WrongDrop.YellowStarOnSilhouette)]
    [InlineData(WrongDrop.OutsideEveryJar)]
    public void AnObjectDroppedWhereNoJarTakesItGoesBackToWhereItWasSpawned(WrongDrop drop)
    {
        using HeadlessHost host = RaceEnd(Bear_Type.zolbin, SettingsBehaviour.RaceMode.rm_EasyMode,
            (CollectableObjectType.StarYellow, 1), (CollectableObjectType.StarRed, 1));
        // The default arm serves both cases that drag the yellow star.
        DragingObjectController obj = drop switch
        {
            WrongDrop.RedStarOnYellowJar => Scattered(CollectableObjectType.StarRed)[0],
            WrongDrop.SpecialObjectOnYellowJar => SpecialObject,
            _ => Scattered(CollectableObjectType.StarYellow)[0],
        };
        // Measured after LayApart has moved the objects, so this is the laid-out place that
        // initialPosition was set to.
        Vector2 spawned = FlowTest.ScreenCentre(obj.SceneObject);
        Vector2 target = drop switch
        {
            WrongDrop.YellowStarOnSilhouette => FlowTest.ScreenCentre(SpecialJar.SceneObject),
            WrongDrop.OutsideEveryJar => new Vector2(640, 360),
            _ => FlowTest.ScreenCentre(JarOf(CollectableObjectType.StarYellow).SceneObject),
        };
        FlowTest.DragAndDrop(host, spawned, target);
        Assert.True(Vector2.Distance(spawned, FlowTest.ScreenCentre(obj.SceneObject)) < 0.5f, "not back where it was spawned");
        // The object must stay draggable after a refusal, or the child could never finish sorting.
        Assert.True(obj.dragableUI!.Enabled);
        Assert.False(obj.draggingImage!.SceneObject.ActiveSelf);
        Assert.Equal(0, Controller.collectedObjectsCount);
        Assert.All(SceneObject.FindObjectsOfType<DragingObjectCollector>(), j => Assert.Equal(0, j.objCount));
        Assert.False(Controller.specialObjectCollected);
    }

    /// <summary>
    /// Three shells and the special object make four, and only three of them are delivered here, so
    /// the finish does not begin while the animations are being checked.
    /// </summary>
    [Fact]
    public void TheBearReactsToTheSpecialObjectAndCheersEachJarAfterItsDelivery()
    {
        using HeadlessHost host = RaceEnd(Bear_Type.tovarine, SettingsBehaviour.RaceMode.rm_EasyMode, (CollectableObjectType.Seashell, 3));
        Assert.Equal("idle_ani", BearAnimation(0));
        // A jar before the special object: the happy-with-object reaction, then back to holding out for it.
        Drop(host, Scattered()[0], JarOf(CollectableObjectType.Seashell));
        AnimationState state = Controller.bearObject!.GetComponent<SkeletonAnimation>()!.AnimationState!;
        Assert.Equal("jar_happy_with_obj_ani", BearAnimation());
        // The reaction plays once, and the waiting animation is queued behind it on the same
        // track.
        Assert.Equal("Special_object_ani1", state.GetCurrent(1)!.Next?.Name);
        // The idle animation on track 0 has been cleared, leaving the reaction on track 1 alone.
        Assert.Null(BearAnimation(0));

        // Picking the special object up, and letting it go elsewhere.
        DragingObjectController special = SpecialObject;
        Vector2 at = FlowTest.ScreenCentre(special.SceneObject);
        // Press, move and release are sent one by one instead of through Drop, because the
        // animation has to be checked while the object is still held.
        host.PointerMove(at);
        host.PointerDown(at);
        host.Step();
        host.PointerMove(at + new Vector2(60, 40));
        host.Step();
        Assert.Equal("Special_object_ani2", BearAnimation());
        Assert.True(special.draggingImage!.SceneObject.ActiveSelf);
        host.PointerUp(at + new Vector2(60, 40));
        host.Step();
        Assert.Equal("Special_object_ani1", BearAnimation());
        Assert.True(state.GetCurrent(1)!.Loop);

        Drop(host, special, SpecialJar);
        Assert.Equal("Special_object_happy_ani3", BearAnimation());
        Assert.False(SpecialJar.SceneObject.ActiveSelf);
        Assert.True(Controller.specialObjEffectsObj!.ActiveSelf);
        // A delivered special object settles on its target transform, not where the finger let go.
        Assert.True(Vector2.Distance(FlowTest.ScreenCentre(special.SceneObject), FlowTest.ScreenCentre(Controller.specialObjTargetTransform!.SceneObject)) < 0.5f);
        // The same delivery as the first one, but with the special object already given the bear
        // plays the plain cheer, once and without a loop.
        Drop(host, Scattered()[0], JarOf(CollectableObjectType.Seashell));
        Assert.Equal("jar_happy_ani", BearAnimation());
        Assert.False(state.GetCurrent(1)!.Loop);
    }

    [Fact]
    public void TheTutorialShowsAtTheFirstRaceEndWithAYellowStarGoesWithTheFirstDropAndNeverComesBack()
    {
        // Two stars leave one unsorted after the first drop, so the scene does not finish. The
        // block ends the first host before the second opens the same data folder.
        using (HeadlessHost host = RaceEnd(Bear_Type.zolbin, SettingsBehaviour.RaceMode.rm_EasyMode, (CollectableObjectType.StarYellow, 2)))
        {
            RaceEndSceneTutorial hand = Controller.bearHand!;
            Assert.True(hand.SceneObject.ActiveInHierarchy);
            // The preference is written as soon as the hand shows, before anything has been
            // dropped.
            Assert.Equal(1, Preferences.GetInt(RaceEndSceneTutorial.PreferenceKey));
            Assert.Same(JarOf(CollectableObjectType.StarYellow).Transform, hand.target);
            // It waits 2 s, then slides to the jar over 1 s with its trail on.
            host.RunSeconds(2.5f);
            // At 2.5 s the hand is halfway through its slide, which runs from 2 s to 3 s. The
            // further 0.6 s below brings it to 3.1 s, just past the end.
            Assert.True(hand.trail!.emitting);
            Assert.True(hand.trail.VisibleDots > 0);
            host.RunSeconds(0.6f);
            Vector2 handAt = FlowTest.ScreenCentre(hand.SceneObject);
            Assert.True(Vector2.Distance(new Vector2(hand.targetPos.X, hand.targetPos.Y), new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y)) < 1f,
                $"the hand at {handAt} is not at the jar");
            // Taken before the drop, because the drop destroys the group and the test still needs
            // the reference to see that.
            SceneObject group = hand.Group;
            Drop(host, Scattered()[0], JarOf(CollectableObjectType.StarYellow));
            host.Step();
            Assert.True(group.IsDestroyed);
        }

        // Clears the static slots but keeps the data folder, so the second host starts afresh with
        // the tutorial preference already stored.
        FlowTest.ClearSlots();
        using (HeadlessHost again = RaceEnd(Bear_Type.zolbin, SettingsBehaviour.RaceMode.rm_EasyMode, (CollectableObjectType.StarYellow, 1)))
        {
            Assert.Null(SceneObject.Find("Tutorial"));
            Assert.True(again.Log.Contains("the sorting tutorial was shown before"));
        }
    }

    [Fact]
    public void AHardRaceWithPemblebearAwardsTheHardTrophyUnderItsKeyAndShowsTheLargeHardCup()
    {
        using HeadlessHost host = RaceEnd(Bear_Type.pemblebear, SettingsBehaviour.RaceMode.rm_HardMode, (CollectableObjectType.TeddyBear, 1));
        Drop(host, Scattered()[0], JarOf(CollectableObjectType.TeddyBear));
        Drop(host, SpecialObject, SpecialJar);
        host.Step();
        RaceEndTrophyScript trophy = SceneObject.FindObjectOfType<RaceEndTrophyScript>()!;
        Assert.Equal("pemblebear_hard", trophy.TrophyKey);
        Assert.Equal("won", Preferences.GetString("pemblebear_hard"));
        Assert.Equal("", Preferences.GetString("pemblebear_easy"));
        BearSelectionModel record = SettingsBehaviour.sharedInstance!.selectedBear!;
        Assert.True(record.isHardWon);
        // The trophy must show the large hard picture of the selected bear's own record, at that
        // picture's native size.
        Assert.Same(record.TrophyHardLarge, trophy.trophyImage!.Sprite);
        Assert.Equal(trophy.trophyImage.NativeSize, RectTransform.Of(trophy.SceneObject).SizeDelta);
        // Saved at once: a fresh read of the file has it.
        Assert.Contains("pemblebear_hard", File.ReadAllText(Path.Combine(_data.Path, "preferences.json")));
    }

    [Fact]
    public void TheIdleReminderComesTenSecondsAfterTheLastTouchAndEveryTenSecondsAfterThat()
    {
        using HeadlessHost host = RaceEnd(Bear_Type.mopwick, SettingsBehaviour.RaceMode.rm_EasyMode, (CollectableObjectType.Acorn, 1));
        // Both spoken lines are summed, so the count does not depend on which of them a reminder
        // uses.
        int Reminders() => Audio.Count(nameof(IMenuAudio.PlayIdleInSortingGame)) + Audio.Count(nameof(IMenuAudio.PlaySortAllObjectsVO));
        int atStart = Reminders();
        Assert.Equal(1, atStart); // the greeting
        host.RunSeconds(6f);
        host.Click(new Vector2(640, 300)); // a touch somewhere: the wait starts over
        // By now 15.5 s have passed since the start but only 9.5 s since the touch, so silence
        // here proves that the touch restarted the wait.
        host.RunSeconds(9.5f);
        Assert.Equal(atStart, Reminders());
        // Brings the time since the touch to 10.2 s, just past the first reminder. The runs below
        // reach 20.2 s and 40.2 s, which give two and four reminders.
        host.RunSeconds(0.7f);
        Assert.Equal(atStart + 1, Reminders());
        host.RunSeconds(10f);
        Assert.Equal(atStart + 2, Reminders());
        host.RunSeconds(20f);
        Assert.Equal(atStart + 4, Reminders());
    }

    /// <summary>
    /// Each row holds the button, the scene it leads to and the mode expected afterwards. RaceEnd
    /// starts the test in medium, so the garage row expects that mode unchanged.
    /// </summary>
    public static TheoryData<string, string, SettingsBehaviour.RaceMode> LevelButtons => new()
    {
        { "LevelEasy", SceneNames.RaceScene, SettingsBehaviour.RaceMode.rm_EasyMode },
        { "LevelMedium", SceneNames.RaceScene, SettingsBehaviour.RaceMode.rm_MediumMode },
        { "LevelHard", SceneNames.RaceScene, SettingsBehaviour.RaceMode.rm_HardMode },
        { "GarageButton", SceneNames.Customization, SettingsBehaviour.RaceMode.rm_MediumMode },
    };

    [Theory]
    [MemberData(nameof(LevelButtons))]
    public void TheLevelSelectSetsTheDifficultyAndRacesAtOnceOrGoesBackToTheGarage(string button, string scene, SettingsBehaviour.RaceMode mode)
    {
        using HeadlessHost host = RaceEnd(Bear_Type.snorvel, SettingsBehaviour.RaceMode.rm_MediumMode);
        FlowTest.Tap(host, button);
        FlowTest.RunUntilScene(host, scene, 0.5f);
        Assert.Equal(mode, SettingsBehaviour.sharedInstance!.SelectedRaceMode);
        Assert.Equal(Bear_Type.snorvel, SettingsBehaviour.sharedInstance.selectedBear!.bearType);
        // Leaving by a button without sorting must not award the trophy of the race just run.
        Assert.Equal("", Preferences.GetString("snorvel_medium"));
    }
}
