/*
 * Plays the endless drive scene through a headless host and checks what a player would meet: a
 * road that keeps going, pickups that are counted, and clean ways in and out. Two tests enter
 * through DriveHost, which picks the bear by launch option and loads the scene directly; the third
 * taps the main screen's button instead. The tests then read the live scene objects by type and
 * the requests noted by the recording audio. Saved slots, launch options and scenes are static
 * state, so slots are cleared before a host is built and again after the test.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;
using Tollyhums.Tests.Audio;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race;

public sealed class EndlessDriveTests : IDisposable
{
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// Builds a running drive for one bear. The launch option is set before the host exists, and
    /// the single step after LoadScene lets the scene come up so that callers can find its objects.
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost DriveHost(string bear, float frameTime = 1f / 20f)
    {
        FlowTest.ClearSlots();
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear }, out _)!;
        HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: frameTime);
        SceneManager.LoadScene(SceneNames.EndlessDrive);
        host.Step();
        return host;
    }

    [Theory]
    [InlineData("zolbin")]
    [InlineData("snorvel")]
    public void The_drive_goes_on_past_the_bears_course_collecting_with_a_bounded_track(string bear)
    {
        using HeadlessHost host = DriveHost(bear);
        EndlessDriveController endless = SceneObject.FindObjectOfType<EndlessDriveController>()!;
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;
        RandomTerrain2D terrain = endless.terrain!;
        BearSelectionModel selected = SettingsBehaviour.sharedInstance!.selectedBear!;
        Assert.Equal(bear, KZUtility.BearStringForType(selected.bearType));
        Transform car = gc.playerTransform!;
        // A level run-up reaches left of the start line, as on the race tracks.
        Assert.True(terrain.controlPoints[0].X <= car.Position.X - 2000f);
        Assert.Equal(0f, terrain.GetPosition(car.Position.X, 0, 0).Y);

        // The bear's normal race length serves only as a yardstick here: the drive must pass it by
        // 3000 and still be in the Race state.
        float course = selected.raceDistanceX;
        // Half way, over to the lane of the bear's own things.
        Assert.True(host.RunUntil(() => car.Position.X > course / 2f, 150f), $"the car stopped at x {car.Position.X:0}");
        car.SceneObject.GetComponent<InputManager>()!.MoveLeft(); // a swipe towards the back of the road
        host.RunSeconds(1f);
        Assert.Equal(TerrainTracks.LaneDepths[2], gc.playerController!.CurrentLaneDepth);
        Assert.True(host.RunUntil(() => car.Position.X > course + 3000f, 150f), $"the car stopped at x {car.Position.X:0}");
        Assert.Equal(GameController.GameState.Race, gc.currentGameState); // no finish, however far it goes

        // Old curves went, new ones came: the track stays small and always reaches past the view.
        Assert.True(car.Position.X - terrain.controlPoints[0].X < 6000f, $"the track still starts at {terrain.controlPoints[0].X:0}");
        // The highest number of curves alive at once, not the number at this moment, so a
        // short-lived pile-up during the drive would fail too.
        Assert.InRange(endless.curvesLiveMax, 6, 30);
        Assert.True(terrain.controlPoints[^1].X > car.Position.X + 1500f);
        Assert.Equal(terrain.CurveCount, terrain.chunks.Count);
        // Every copy not yet collected hangs on a curve that is still there.
        var holders = Enumerable.Range(0, terrain.chunks.Count).Select(k => terrain.ChildOfChunk(k, Terrain2D.PrefabsName)).ToHashSet();
        foreach (RandomTerrain2D.RandomPrefab p in terrain.prefabs)
            Assert.All(p.clones.Where(c => !c.cloneObjet!.IsDestroyed), c => Assert.Contains(c.cloneObjet!.Parent, holders));

        // Things were collected and counted on the HUD; the villain's lines never came.
        var pickups = (PickupObjectsController)SharedServices.Pickups!;
        HUDObjects hud = SceneObject.FindObjectOfType<HUDObjects>()!;
        // Stars are tallied in two places, so both are added; the bear's own things are summed
        // separately with star types filtered out.
        int stars = pickups.CountOf(CollectableObjectType.StarYellow) + pickups.starsCount;
        int own = selected.collectableObjectTypes.Where(t => !PickupObjectsController.IsStar(t)).Sum(pickups.CountOf);
        Assert.True(stars > 0 && own > 0, $"collected {stars} stars and {own} of the bear's own things");
        // First cannot come up empty here: own > 0 was just asserted, so at least one non-star
        // type has a count above zero.
        CollectableObjectType counted = selected.collectableObjectTypes.First(t => !PickupObjectsController.IsStar(t) && pickups.CountOf(t) > 0);
        Assert.Equal(pickups.CountOf(counted).ToString(), hud.CountLabel(counted)!.Value);
        RecordingAudio audio = FlowTest.Audio!;
        Assert.Equal(1, audio.Count(nameof(IAudioRequests.PlayRaceSceneBackgroundMusic)));
        Assert.Equal(0, audio.Count(nameof(IAudioRequests.PlayGrimblyGettingAwayVO)) + audio.Count(nameof(IAudioRequests.PlayCatchingUpToGrimbleVO)));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void The_pause_menu_leaves_for_the_main_screen_and_nothing_stays_subscribed()
    {
        using HeadlessHost host = DriveHost("mopwick");
        host.RunSeconds(4f);
        SceneObject.FindObjectOfType<GameController>()!.PauseButtonPressed();
        // Pausing stops scaled time. Leaving by the home button has to bring it back to 1, which
        // is checked once the main screen is reached.
        Assert.Equal(0f, Time.TimeScale);
        PauseMenu menu = SceneObject.FindObjectOfType<PauseMenu>()!; // the panel is up
        menu.HomeButtonPressed();
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 5f);
        Assert.Equal(1f, Time.TimeScale);
        // An empty scene replaces the main screen, so its own subscriptions are gone as well and
        // anything still listed was left behind by a scene that has ended.
        SceneManager.Register("Nothing", () => { });
        SceneManager.LoadScene("Nothing");
        host.Step(2);
        Assert.Empty(StaticEvents.Subscribed());
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void The_road_button_on_the_main_screen_starts_a_drive_with_the_selected_bear()
    {
        // No bear is asked for on this path, so the drive must fall back to the default bear, as
        // the last assertions check.
        FlowTest.ClearSlots();
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(3);
        FlowTest.Tap(host, "EndlessDriveButton");
        FlowTest.RunUntilScene(host, SceneNames.EndlessDrive, 10f);
        host.Step(5);
        Assert.NotNull(SceneObject.FindObjectOfType<EndlessDriveController>()!.terrain);
        Assert.Equal(SettingsBehaviour.DefaultBear, SettingsBehaviour.sharedInstance!.selectedBear!.bearType);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }
}
