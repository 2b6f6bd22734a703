/*
 * Drives the race controller through count-down, race, finish and the hand-over to the race-end
 * scene, and checks state, staging, camera glides, audio requests and pausing. Most tests load a
 * small fixture scene through Enter or StartRace, place the player by hand and step the host, so
 * that a distance or a delay is met at a known frame. The seat and tutorial tests load the real
 * race scene instead. Race events, the game-ended event, settings and the current fixture are
 * static, so the constructor and Dispose reset what they touch and several tests count the
 * subscribers left over.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Menus;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Race;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenes.Flow;
using Tollyhums.Tests.Audio;
using Tollyhums.Tests.Menus;
using static Tollyhums.Race.GameController;

namespace Tollyhums.Tests.Race;

public sealed class GameControllerTests : IDisposable
{
    private const string FixtureScene = "TestRace";
    /// <summary>
    /// Counts game-ended events for one test. xUnit makes a new instance of the class for each test
    /// case, so it starts at zero.
    /// </summary>
    private int _gameEnded;

    public GameControllerTests()
    {
        FlowTest.ClearSlots();
        // The event is static and outlives this instance, so Dispose must take the handler off
        // again. Otherwise the checks that expect exactly one subscriber would also count handlers
        // of earlier tests.
        GameEndedAction += OnGameEnded;
    }

    public void Dispose()
    {
        GameEndedAction -= OnGameEnded;
        FlowTest.ClearSlots();
    }

    private void OnGameEnded() => _gameEnded++;

    /// <summary>A race scene with a scripted player: nothing moves unless the test moves it. The camera glides, the
    /// villain's skeletons and the lane depth are the real ones.</summary>
    private sealed class Fixture
    {
        public GameController gc = null!;
        public SceneObject player = null!, enemy = null!, hearts = null!, special = null!, pause = null!, tutorial = null!;
        public PanZoomCameraController pz = null!;
        public Camera cam = null!;
        public SkeletonAnimation villainCar = null!, villainRider = null!;
        public KZVehicleController playerCar = null!;
        public CameraFollow follow = null!;

        /// <summary>
        /// Build runs as a scene loader and can return nothing, so it leaves its result here for
        /// Enter to pick up. A reload of the scene replaces it, and a Fixture held from before then
        /// refers to the old scene's objects.
        /// </summary>
        public static Fixture? Current;

        /// <summary>
        /// Creates the scene's objects and then wires them into the controller by hand. It runs
        /// again whenever the fixture scene is loaded, for example by the restart button.
        /// </summary>
        public static void Build()
        {
            var f = new Fixture();
            FlowScenes.AddLoader();
            f.cam = FlowScenes.AddCamera(Color.White);
            var controllerObj = new SceneObject("GameController");
            f.pz = controllerObj.AddComponent<PanZoomCameraController>();
            f.pz.panCamera = f.cam;
            f.gc = controllerObj.AddComponent<GameController>();
            f.player = new SceneObject("Player");
            // A real vehicle controller on an inactive holder: it gives its lane depth but never drives or subscribes.
            f.playerCar = LaneOnly(f.player, 39f);
            f.follow = f.player.AddComponent<CameraFollow>();
            // The villain as the race scene builds it: the rider on its racer, the board drawn by the racer's rig.
            f.enemy = new SceneObject("Enemy");
            f.enemy.Transform.LocalPosition = new Vector3(500, 10, -39);
            f.villainCar = Rig(f.enemy, "Car", "grimble_car");
            // The rider hangs under the car's object, so the car's rig has to be made first.
            f.villainRider = Rig(f.villainCar.SceneObject, "Bear", "grimble_rider");
            RaceSkeleton rider = f.villainRider.SceneObject.AddComponent<RaceSkeleton>();
            rider.vehicleSkeleton = f.villainCar;
            f.hearts = new SceneObject("Hearts");
            // Hearts, special object and tutorial start hidden so that a test can see the
            // controller show them. The pause panel below is left active on purpose: the first
            // test checks that the controller hides it on entry.
            f.hearts.SetActive(false);
            f.special = new SceneObject("Special");
            f.special.SetActive(false);
            f.pause = new SceneObject("Pause");
            f.tutorial = new SceneObject("Tutorial");
            f.tutorial.SetActive(false);
            f.gc.playerTransform = f.player.Transform;
            f.gc.enemyTransform = f.enemy.Transform;
            f.gc.heartCelebrations = f.hearts;
            f.gc.specialObj = f.special;
            f.gc.enemySkeleton = rider;
            f.gc.playerCameraFollow = f.follow;
            f.gc.playerController = f.playerCar;
            f.gc.pausePanel = f.pause;
            f.gc.tutorial = f.tutorial;
            Current = f;
        }

        private static SkeletonAnimation Rig(SceneObject parent, string name, string rig)
        {
            var o = new SceneObject(name);
            o.SetParent(parent, false);
            SkeletonAnimation anim = o.AddComponent<SkeletonAnimation>();
            anim.SkeletonDataPath = VehicleTemplates.RigPath(rig);
            return anim;
        }

        /// <summary>
        /// Height 20 and depth 0 are fixed, so only x decides where the player is in the race. The
        /// height does enter the pan target worked out in the first test.
        /// </summary>
        public void MovePlayerTo(float x) => player.Transform.LocalPosition = new Vector3(x, 20f, 0f);

        /// <summary>The glide the camera controller is running: its target point, size and seconds left (a glide asked
        /// for in an update has made its first step of one frame by the end of that frame).</summary>
        public void AssertGlide(kPanZoomState state, Vector3 target, float zoomFactor, float seconds)
        {
            Assert.Equal(state, pz.currentState);
            // Only x and y follow the target; the camera keeps its own default depth.
            Assert.Equal(new Vector3(target.X, target.Y, pz.defaultPosition.Z), pz.targetPoint);
            // The factor divides the orthographic size, so 2.5 means a view 1/2.5 = 0.4 times the
            // default size, which is a closer picture.
            Assert.Equal(pz.defaultOrthoSize / zoomFactor, pz.targetZoom, 3);
            // The lower bound allows for one frame already spent: with 2.5 s asked for, anything
            // from 2.5 s less one frame up to 2.5 s passes, give or take the rounding margin.
            Assert.InRange(pz.panZoomTime, seconds - Time.DeltaTime - 1e-4f, seconds + 1e-4f);
        }
    }

    /// <summary>A real vehicle controller under <paramref name="parent"/>, switched off, with one lane at <paramref name="depth"/>.</summary>
    private static KZVehicleController LaneOnly(SceneObject parent, float depth)
    {
        var holder = new SceneObject("LaneController");
        // Switched off before the component is added, so that the controller never becomes active,
        // not even for a moment.
        holder.SetActive(false);
        holder.SetParent(parent, false);
        KZVehicleController c = holder.AddComponent<KZVehicleController>();
        c.LanePositionsInZ = new[] { depth };
        return c;
    }

    /// <summary>
    /// Loads the fixture scene and steps once so that its controllers are set up. The race is still
    /// in count-down afterwards, which lets a test change the fixture before the start.
    /// </summary>
    private static Fixture Enter(HeadlessHost host)
    {
        SceneManager.Register(FixtureScene, Fixture.Build);
        SceneManager.LoadScene(FixtureScene);
        host.Step();
        return Fixture.Current!;
    }

    /// <summary>
    /// Enter followed by the race-started event and one more step, for tests that have nothing to
    /// check during the count-down.
    /// </summary>
    private static Fixture StartRace(HeadlessHost host)
    {
        Fixture f = Enter(host);
        RaceEvents.RaiseRaceStarted();
        host.Step();
        return f;
    }

    [Fact]
    public void TheRaceRunsFromCountDownThroughStagingToOneGameEndAndOneRequestForTheRaceEndScene()
    {
        using HeadlessHost host = TestSupport.GameHost();
        Fixture f = Enter(host);
        float d = SettingsBehaviour.sharedInstance!.selectedBear!.raceDistanceX;
        Assert.Equal(GameState.CountDown, f.gc.currentGameState);
        Assert.Equal(d, f.gc.raceDistanceX);
        Assert.False(f.pause.ActiveSelf);
        Assert.Same(f.pz, f.gc.pzCamController);
        Assert.Equal(kPanZoomState.Idle, f.pz.currentState);

        RaceEvents.RaiseRaceStarted();
        Assert.Equal(GameState.Race, f.gc.currentGameState);

        // Within 1000 of the line but the villain still on the track: no staging yet.
        f.MovePlayerTo(d - 999f);
        host.Step(3);
        Assert.False(f.special.ActiveSelf);
        Assert.Equal(new Vector3(500, 10, -39), f.enemy.Transform.LocalPosition);
        Assert.False(SkeletalUtility.IsSlotDisabled("skateboard", f.villainCar));

        // The villain leaves the track: the finish is staged once, beyond the line, facing back.
        f.enemy.SetActive(false);
        host.Step();
        Assert.True(f.enemy.ActiveSelf);
        Assert.Equal(new Vector3(d + 300f, 50f, -39f), f.enemy.Transform.LocalPosition);
        Assert.Equal(new Vector3(-1f, 1f, 1f), f.enemy.Transform.LocalScale);
        Assert.True(f.special.ActiveSelf);
        Assert.Equal(new Vector3(d + 100f, 50f, -39f), f.special.Transform.LocalPosition);
        // The board it steps off is hidden on its racer's rig.
        Assert.True(SkeletalUtility.IsSlotDisabled("skateboard", f.villainCar));
        // Track 1 is empty before the finish, so the "angry" entry found there later must come
        // from the game end.
        Assert.Null(f.villainRider.AnimationState!.GetCurrent(1));

        // The line: RaceEnd in this frame, the game end in the next.
        f.MovePlayerTo(d);
        host.Step();
        Assert.Equal(GameState.RaceEnd, f.gc.currentGameState);
        Assert.True(f.hearts.ActiveSelf);
        Assert.Equal(0, _gameEnded);
        host.Step();
        Assert.Equal(GameState.IdleAfterRaceEnd, f.gc.currentGameState);
        Assert.Equal(1, _gameEnded);
        Assert.False(f.special.ActiveSelf);
        // The villain sulks: "angry" once, then "angry_loop" for good, on its rider's track 1.
        TrackEntry angry = f.villainRider.AnimationState!.GetCurrent(1)!;
        Assert.Equal(("angry", false), (angry.Name, angry.Loop));
        Assert.Equal(("angry_loop", true), (angry.Next!.Name, angry.Next.Loop));
        Assert.False(f.follow.Enabled);
        // The player's height of 20, less the zoom offset of 60, plus the lane depth of 39, gives
        // y = -1; x stays at the line.
        Vector3 playerTarget = f.player.Transform.Position - new Vector3(0, 60, 0) + new Vector3(0, 39, 0);
        f.AssertGlide(kPanZoomState.PanZoomToTarget, playerTarget, 2.5f, 2.5f);
        // No follow-up is set for this glide, unlike the chain started by PanToPlayer, so the
        // camera rests on the player rather than moving on to the villain.
        Assert.Null(f.pz.OnPanZoomComplete);

        // 10 s of scaled time later, and only then, the race-end scene is asked for through the loading scene.
        host.RunSeconds(9.9f);
        Assert.Equal(FixtureScene, SceneManager.ActiveSceneName);
        // The camera got there and stays.
        Assert.Equal(kPanZoomState.Idle, f.pz.currentState);
        Assert.Equal(new Vector3(playerTarget.X, playerTarget.Y, f.pz.defaultPosition.Z), f.cam.Transform.Position);
        Assert.Equal(f.pz.defaultOrthoSize / 2.5f, f.cam.OrthographicSize, 3);
        FlowTest.RunUntilScene(host, SceneNames.LoadingScene, 0.2f);
        Assert.Equal(SceneNames.RaceEndScene, SettingsBehaviour.sharedInstance!.nextSceneName);
        FlowTest.RunUntilScene(host, SceneNames.RaceEndScene, 2f);
        // Runs on well past the hand-over to show that it is not repeated: the log and event
        // counts below must still be one.
        host.RunSeconds(12f);
        Assert.Equal(1, host.Log.Count("Hand-over (race over)"));
        Assert.Equal(1, host.Log.Count($"Loading scene {SceneNames.LoadingScene}"));
        Assert.Equal(1, _gameEnded);
        Assert.Equal(0, RaceEvents.SubscriberCount);
        Assert.Equal(1, GameEndedSubscriberCount); // only this test's own handler
    }

    [Fact]
    public void CrossingTheLineBeforeTheVillainLeftEndsTheRaceWithoutStaging()
    {
        using HeadlessHost host = TestSupport.GameHost();
        Fixture f = StartRace(host);
        f.MovePlayerTo(f.gc.raceDistanceX + 5f);
        // One step for RaceEnd and one for the game end. With the villain still active, neither
        // the staging nor the hidden board may appear.
        host.Step(2);
        Assert.Equal(GameState.IdleAfterRaceEnd, f.gc.currentGameState);
        Assert.Equal(new Vector3(500, 10, -39), f.enemy.Transform.LocalPosition);
        Assert.False(f.special.ActiveSelf);
        Assert.False(SkeletalUtility.IsSlotDisabled("skateboard", f.villainCar));
        Assert.Equal(1, _gameEnded);
    }

    [Fact]
    public void StagingAndTheFinishWaitForTheRaceToStart()
    {
        using HeadlessHost host = TestSupport.GameHost();
        Fixture f = Enter(host);
        // Both staging and finish conditions are met here, but the state is still CountDown, so
        // nothing may happen until the race-started event.
        f.enemy.SetActive(false);
        f.MovePlayerTo(f.gc.raceDistanceX + 10f);
        host.Step(5);
        Assert.Equal(GameState.CountDown, f.gc.currentGameState);
        Assert.False(f.special.ActiveSelf);
        Assert.Equal(0, _gameEnded);
    }

    [Fact]
    public void AudioRequestsFollowTheTimeline()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Fixture f = Enter(host);
        RecordingAudio audio = FlowTest.Audio!;
        float d = f.gc.raceDistanceX;
        // Delays are measured on the scaled clock, the one that stops during a pause, and allow
        // two frames of lateness because timers fire on frame boundaries.
        double start = host.Runtime.Clock.ScaledTime;
        RaceEvents.RaiseRaceStarted();
        Assert.Equal(1, audio.Count(nameof(IAudioRequests.PlayRaceSceneBackgroundMusic)));
        Assert.Equal(1, audio.Count(nameof(IAudioRequests.PlayTapTheScreenToJumpPromptVO)));
        Assert.True(f.tutorial.ActiveSelf);
        host.RunSeconds(5.9f);
        Assert.Equal(0, audio.Count(nameof(IAudioRequests.PlayGrimblyGettingAwayVO)));
        host.RunSeconds(0.2f);
        Assert.InRange(audio.FirstTime(nameof(IAudioRequests.PlayGrimblyGettingAwayVO))!.Value - start, 6.0, 6.0 + 2 * host.FrameTime);

        (float toGo, int frames, int expectedTotal)[] window = { (2600f, 2, 0), (2500f, 1, 1), (2400f, 3, 4), (2250f, 1, 5), (2200f, 4, 5) };
        foreach (var (toGo, frames, expected) in window)
        {
            f.MovePlayerTo(d - toGo);
            host.Step(frames);
            Assert.Equal(expected, audio.Count(nameof(IAudioRequests.PlayCatchingUpToGrimbleVO)));
        }

        f.MovePlayerTo(d);
        host.Step();
        // Read after the step that noticed the crossing, so the 4 s for the "caught" line are
        // counted from that frame.
        double crossed = host.Runtime.Clock.ScaledTime;
        host.Step();
        Assert.Equal(1, audio.Count(nameof(IAudioRequests.PlayCelebrationSound)));
        host.RunSeconds(4.1f);
        Assert.Equal(1, audio.Count(nameof(IAudioRequests.PlayCaughtGrimbleVO)));
        Assert.InRange(audio.FirstTime(nameof(IAudioRequests.PlayCaughtGrimbleVO))!.Value - crossed, 4.0, 4.0 + 2 * host.FrameTime);
    }

    [Fact]
    public void WithoutAnAudioControllerTheRaceRunsSilentlyAndTheTutorialStillShows()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // Removed after the host is built but before the scene is loaded, so the controller meets
        // a missing audio service from its first frame.
        RecordingAudio.InstallNone();
        Fixture f = StartRace(host);
        Assert.True(f.tutorial.ActiveSelf);
        // With audio this call would be pending for 6 s after the start; without it the call must
        // not even be scheduled.
        Assert.False(f.gc.IsInvoking(nameof(GameController.PlayGrimbleGettingAwayVO)));
        f.MovePlayerTo(f.gc.raceDistanceX);
        host.RunSeconds(5f);
        Assert.Equal(GameState.IdleAfterRaceEnd, f.gc.currentGameState);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void PauseFreezesTheTimedRoutinesAndResumeLetsThemFinish()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Fixture f = StartRace(host);
        RecordingAudio audio = FlowTest.Audio!;
        host.RunSeconds(1f);
        f.gc.PauseButtonPressed();
        Assert.True(f.pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Far longer than the 6 s the voice line needs, yet only 1 s of scaled time has passed, so
        // it must stay silent.
        host.RunSeconds(20f);
        Assert.Equal(0, audio.Count(nameof(IAudioRequests.PlayGrimblyGettingAwayVO)));

        f.gc.ResumeButtonPressed();
        Assert.False(f.pause.ActiveSelf);
        f.MovePlayerTo(f.gc.raceDistanceX);
        host.Step(2);
        // About 2 s of the 10 s wait for the race-end scene pass here. The 30 s of pause add
        // nothing, and the 7.8 s after resuming bring it to about 9.8 s, just short of the
        // hand-over.
        host.RunSeconds(2f);
        f.gc.PauseButtonPressed();
        host.RunSeconds(30f);
        Assert.Equal(FixtureScene, SceneManager.ActiveSceneName);
        Assert.Equal(0, audio.Count(nameof(IAudioRequests.PlayCaughtGrimbleVO))); // due 4 s after the crossing: frozen
        f.gc.ResumeButtonPressed();
        host.RunSeconds(7.8f);
        Assert.Equal(FixtureScene, SceneManager.ActiveSceneName);
        FlowTest.RunUntilScene(host, SceneNames.LoadingScene, 0.4f);
        // The first voice line is not dropped by the early finish: its 6 s run out during the wait
        // after the race, and it is played once.
        Assert.Equal(1, audio.Count(nameof(IAudioRequests.PlayGrimblyGettingAwayVO)));
        Assert.Equal(1, audio.Count(nameof(IAudioRequests.PlayCaughtGrimbleVO)));
    }

    [Theory]
    [InlineData("restart", FixtureScene)]
    [InlineData("home", SceneNames.MainScreen)]
    public void RestartAndHomeDuringPauseRestoreNormalTimeFirst(string button, string expectedScene)
    {
        using HeadlessHost host = TestSupport.GameHost();
        Fixture f = StartRace(host);
        int cleared = 0;
        // Swaps the shared hook for a counter, to check that either way out clears the
        // animation-ended handlers exactly once.
        SharedServices.ClearAnimationEndedAction = () => cleared++;
        f.gc.PauseButtonPressed();
        host.RunSeconds(1f);
        if (button == "restart") f.gc.RestartGamePressed();
        else f.gc.HomeButtonPressed();
        Assert.Equal(1f, Time.TimeScale);
        host.Step(2);
        Assert.Equal(expectedScene, SceneManager.ActiveSceneName);
        Assert.Equal(1, cleared);
        // Going home marks the app as no longer freshly launched; a restart leaves the flag set.
        Assert.Equal(button != "home", SettingsBehaviour.sharedInstance!.isAppLaunch);
        Assert.Equal(button == "restart" ? 2 : 1, host.Log.Count($"Loading scene {FixtureScene}"));
        // A restart leaves one subscriber, the controller of the newly loaded race, since the old
        // one has unsubscribed. On the main screen there is none.
        Assert.Equal(button == "restart" ? 1 : 0, RaceEvents.SubscriberCount);
        Assert.Equal(1, GameEndedSubscriberCount);
    }

    /// <summary>
    /// Per axis the target is vehicle minus offset, and the lane is added to y only. Second row: 20
    /// - 60 + 39 = -1. Third row: 20 + 275 - 117 = 178, where a negative offset raises the target.
    /// Last row: -40 - 10 = -50 and 0 - 3 = -3.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0 }, new float[] { 0, 0, 0 }, 0f, new float[] { 0, 0, 0 })]
    [InlineData(new float[] { 100, 20, 5 }, new float[] { 0, 60, 0 }, 39f, new float[] { 100, -1, 5 })]
    [InlineData(new float[] { 100, 20, 5 }, new float[] { 0, -275, 0 }, -117f, new float[] { 100, 178, 5 })]
    [InlineData(new float[] { -40, 0, 0 }, new float[] { 10, 0, 3 }, 0f, new float[] { -50, 0, -3 })]
    public void APanTargetIsTheVehicleMinusTheOffsetRaisedByItsLane(float[] vehicle, float[] offset, float lane, float[] expected)
    {
        using HeadlessHost host = TestSupport.GameHost();
        var o = new SceneObject("V");
        o.Transform.Position = new Vector3(vehicle[0], vehicle[1], vehicle[2]);
        KZVehicleController c = LaneOnly(o, lane);
        Assert.Equal(new Vector3(expected[0], expected[1], expected[2]), PanTarget(o.Transform, c, new Vector3(offset[0], offset[1], offset[2])));
    }

    [Fact]
    public void ThePanChainGoesPlayerThenVillainThenBackToTheDefaultView()
    {
        using HeadlessHost host = TestSupport.GameHost();
        Fixture f = StartRace(host);
        Vector3 home = f.pz.defaultPosition;
        float homeSize = f.pz.defaultOrthoSize;
        f.MovePlayerTo(300f);
        f.gc.PanToPlayer();
        Assert.False(f.follow.Enabled);
        f.AssertGlide(kPanZoomState.PanZoomToTarget, PanTarget(f.player.Transform, f.playerCar, f.gc.playerZoomOffset), 2.5f, 2.5f);

        // Each glide takes its time, then hands over to the next.
        Vector3 enemyTarget = f.enemy.Transform.Position - f.gc.enemyZoomOffset;
        host.RunSeconds(2.4f);
        Assert.NotEqual(enemyTarget.X, f.pz.targetPoint.X);
        // The change of target x marks the hand-over. It is looked for between 2.4 s and 2.6 s,
        // around the 2.5 s the glide takes.
        Assert.True(host.RunUntil(() => f.pz.targetPoint.X == enemyTarget.X, 0.2f), "no glide to the villain");
        f.AssertGlide(kPanZoomState.PanZoomToTarget, enemyTarget, 2.5f, 2.5f);
        host.RunSeconds(2.4f);
        Assert.True(host.RunUntil(() => f.pz.currentState == kPanZoomState.ReturningToDefault, 0.2f), "no glide back");
        Assert.Equal(home, f.pz.targetPoint);
        Assert.Equal(1.5f, f.pz.panZoomTime, 3);
        host.RunSeconds(1.6f);
        Assert.Equal(kPanZoomState.Idle, f.pz.currentState);
        Assert.Equal(home, f.cam.Transform.Position);
        Assert.Equal(homeSize, f.cam.OrthographicSize, 3);
        // The chain ends at the default view but does not switch the player's camera follow back
        // on.
        Assert.False(f.follow.Enabled);
    }

    /// <summary>
    /// Says whether the test writes a seat position and tilt into the settings before the race.
    /// </summary>
    public enum Seat { Stored, NotStored }

    [Theory]
    [InlineData("snorvel", Seat.Stored)]
    [InlineData("snorvel", Seat.NotStored)]
    [InlineData("zolbin", Seat.Stored)]
    public void TheSnorvelBearSitsInTheRaceWhereCustomizationPlacedIt(string bear, Seat seat)
    {
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear }, out _)!;
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        // The startup scene is loaded first so that the shared settings exist and can be written
        // before the race scene reads them.
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        // As the customization screen leaves it for the race when a body is chosen.
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        var stored = new Vector3(-31f, 88f, 0f);
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        if (seat == Seat.Stored)
        {
            s.bearPosition = stored;
            s.bearRotation = tilt;
        }
        SceneManager.LoadScene(SceneNames.RaceScene);
        host.RunSeconds(1f);
        Assert.Equal(GameState.Race, SceneObject.FindObjectOfType<GameController>()!.currentGameState);

        // The bear-and-car object: the car's rig first, the bear's second.
        SceneObject car = SceneObject.FindObjectOfType<KZSelectedBearSpawner>()!.GetBearObject()!;
        List<SkeletonAnimation> rigs = car.GetComponentsInChildren<SkeletonAnimation>(true);
        Assert.Equal(VehicleTemplates.RigPath($"{bear}_car"), rigs[0].SkeletonDataPath);
        Assert.Equal(VehicleTemplates.RigPath($"{bear}_seat"), rigs[1].SkeletonDataPath);
        Vector2 seatPoint = rigs[0].Skeleton!.Data.FindPoint("seat")!.Value;
        // Stored values are used for the snorvel bear only. In the other cases the bear sits at
        // the "seat" point of its car's rig with no rotation, even when, as for zolbin, values
        // were stored.
        bool seated = bear == "snorvel" && seat == Seat.Stored;
        Assert.Equal(seated ? stored : new Vector3(seatPoint, 0f), rigs[1].Transform.LocalPosition);
        Assert.Equal(seated ? tilt : Quaternion.Identity, rigs[1].Transform.LocalRotation);
        // The car's rig is lowered by the ride height in all cases, so a stored seat does not
        // shift the car.
        Assert.Equal(new Vector3(0f, -VehicleTemplates.RideHeight, 0f), rigs[0].Transform.LocalPosition);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void TheTutorialShowsOnlyUntilTheFirstTapAcrossLaunches()
    {
        // Both hosts share this folder, which is how the second one can know about a tap made in
        // the first. It is declared outside the inner block so that it outlives both.
        using var data = new TempFolder("shared-data");
        using (HeadlessHost first = FlowTest.HostWithPersistentFakes(dataDir: data))
        {
            SceneManager.LoadScene(SceneNames.RaceScene);
            first.RunSeconds(1f);
            SceneObject? tutorial = SceneObject.Find("Tutorial");
            Assert.NotNull(tutorial);
            Assert.Equal(1, FlowTest.Audio!.Count(nameof(IAudioRequests.PlayTapTheScreenToJumpPromptVO)));
            // The tap destroys the tutorial object and writes the preference; both are checked,
            // since the preference is what keeps the tutorial away later.
            first.Click(new Vector2(640, 300));
            first.Step();
            Assert.True(tutorial!.IsDestroyed);
            Assert.Equal(1, Preferences.GetInt(TutorialKey));
            // A restart in the same run does not bring it back.
            SceneManager.LoadScene(SceneNames.RaceScene);
            first.RunSeconds(1f);
            Assert.Null(SceneObject.Find("Tutorial"));
        }
        // Clears the static slots between the two hosts, so only what was saved in the shared
        // folder can carry over, as with a new launch.
        FlowTest.ClearSlots();
        using HeadlessHost second = FlowTest.HostWithPersistentFakes(dataDir: data);
        SceneManager.LoadScene(SceneNames.RaceScene);
        second.RunSeconds(1f);
        Assert.Null(SceneObject.Find("Tutorial"));
        Assert.Equal(0, FlowTest.Audio!.Count(nameof(IAudioRequests.PlayTapTheScreenToJumpPromptVO)));
    }

    [Fact]
    public void AMissingTutorialShowsNothing()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        Fixture f = Enter(host);
        // Taken away after the scene is set up but before the race starts, because the start is
        // when the tutorial is shown and its prompt requested.
        f.gc.tutorial = null;
        RaceEvents.RaiseRaceStarted();
        host.Step();
        Assert.Equal(0, FlowTest.Audio!.Count(nameof(IAudioRequests.PlayTapTheScreenToJumpPromptVO)));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }
}
