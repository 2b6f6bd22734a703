/*
 * Drives the shipped car through VehicleFixture and checks how its controller changes between
 * behaviours: standing, normal running, tar, ramp, boost, high jump and the race's end. Changes
 * are set off as in the game, by raising race and track events, or by calling the controller's
 * commands, and are then read from currentVehicleBehaviour and currentVehicleMode. StartRace has
 * to come before anything that needs a running car. Timed behaviours report their end through
 * static events, which EndEvent counts and times. Frames last 0.02 s, and the expected counts and
 * tolerances follow from that.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Race;
using Tollyhums.Race.Vehicles;
using static Tollyhums.Race.Vehicles.KZVehicleController;

namespace Tollyhums.Tests.Race.Vehicles;

public sealed class VehicleControllerTests
{
    [Fact]
    public void EveryDrivingBehaviourOfTheShippedCarsStartsDisabledAndTheRaceStartSwitchesToNormalRunning()
    {
        using var f = new VehicleFixture();
        // A behaviour that is already enabled cannot be switched to, so each one except standing
        // must start disabled.
        foreach (Behaviour b in f.Car.SceneObject.GetComponents<Behaviour>())
            if (b is IVehicleBehaviourInterface && b is not StandingVehicleBehaviour)
                Assert.False(b.Enabled, $"{b.GetType().Name} starts enabled");
        Assert.True(f.Car.standingVB!.Enabled);
        Assert.Equal(VehicleMode.race_start, f.Car.currentVehicleMode);

        f.StartRace();
        Assert.Same(f.Car.normalRunningVB, f.Car.currentVehicleBehaviour);
        Assert.Equal(VehicleMode.running, f.Car.currentVehicleMode);
        Assert.False(f.Car.standingVB.Enabled);
        Assert.True(f.Car.normalRunningVB!.Enabled);
        Assert.False(f.Car.standingVB.SmokeParticles1!.ActiveSelf);
    }

    [Fact]
    public void ARaceStartHeardBeforeTheFirstFrameIsKept()
    {
        using var host = TestSupport.GameHost(VehicleFixture.FrameTime);
        VehicleFixture.Road();
        SceneObject car = SceneObject.Instantiate(Resources.Load<SceneObject>("Bears/zolbin_car_template")!);
        KZVehicleController c = car.GetComponent<KZVehicleController>()!;
        // Raised after the car is created but before any frame has run, so the controller has to
        // listen from its creation and its later start-up must not reset the mode.
        RaceEvents.RaiseRaceStarted();
        host.Step(3);
        Assert.Equal(VehicleMode.running, c.currentVehicleMode);
        Assert.Same(c.normalRunningVB, c.currentVehicleBehaviour);
        Assert.False(c.standingVB!.Enabled);
    }

    [Fact]
    public void ABehaviourLeftEnabledInTheTemplateBlocksTheSwitchToIt()
    {
        // The fixture leaves normal running enabled on purpose, to show that the switch is refused
        // in that state.
        using var f = new VehicleFixture(leaveNormalRunningEnabled: true);
        f.StartRace();
        // Standing was switched off, but normal running never became current: the car stays in its starting mode.
        Assert.Equal(VehicleMode.race_start, f.Car.currentVehicleMode);
        Assert.Same(f.Car.standingVB, f.Car.currentVehicleBehaviour);
        Assert.False(f.Car.standingVB!.Enabled);
    }

    [Fact]
    public void TheLaneMoveRunsAtLaneSwitchSpeedAndLandsExactlyOnTheLane()
    {
        using var f = new VehicleFixture();
        f.StartRace();
        // Lanes 80 apart and a speed of 200 are set here so that the expected positions do not
        // depend on the shipped track.
        f.Car.LanePositionsInZ = new[] { 40f, 120f, 200f, 280f };
        f.Car.LaneIndex = 1;
        f.Car.laneSwitchSpeed = 200f;
        // One step places the car on lane 1 before the move begins, so the timing below starts
        // from exactly 120.
        f.Host.Step();
        Assert.Equal(120f, f.Car.Transform.LocalPosition.Z);

        // A left swipe raises the lane index, and with it Z; a right swipe lowers it.
        f.Car.HandleLeftSwipeAction();
        Assert.Equal(2, f.Car.LaneIndex);
        var zs = new List<float>();
        for (int i = 0; i < 25; i++)
        {
            f.Host.Step();
            zs.Add(f.Car.Transform.LocalPosition.Z);
        }
        // 80 units at 200 per second: 4 units a frame of 0.02 s, there after 20 frames, exactly, never beyond.
        Assert.Equal(124f, zs[0], 3);
        Assert.Equal(160f, zs[9], 3);
        // After 19 frames the car is at about 196, so it is still moving; the 20th frame must give
        // exactly 200, compared without tolerance.
        Assert.True(zs[18] < 200f);
        Assert.Equal(200f, zs[19]);
        Assert.All(zs.Skip(19), z => Assert.Equal(200f, z));
    }

    /// <summary>
    /// There are four lanes, 0 to 3. At 3 a further move up and at 0 a further move down leave the
    /// index alone.
    /// </summary>
    [Theory]
    [InlineData(3, true, 3)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 2)]
    [InlineData(1, false, 0)]
    public void LaneCommandsStopAtTheOutermostLanesAndStillLog(int start, bool up, int expected)
    {
        using var f = new VehicleFixture();
        f.StartRace();
        f.Car.LaneIndex = start;
        if (up) f.Car.HandleLeftSwipeAction(); else f.Car.HandleRightSwipeAction();
        Assert.Equal(expected, f.Car.LaneIndex);
        // The command is logged once even when the car is already on the outermost lane.
        Assert.Equal(1, f.Host.Log.Count(up ? MoveUpLog : MoveDownLog));
    }

    public enum LaneState { BeforeStart, Running, Tar, Ramp, AfterEnd }

    [Theory]
    [InlineData(LaneState.BeforeStart, false)]
    [InlineData(LaneState.Running, true)]
    [InlineData(LaneState.Tar, false)]
    [InlineData(LaneState.Ramp, true)]
    [InlineData(LaneState.AfterEnd, false)]
    public void LaneCommandsAreIgnoredInTarBeforeTheStartAndAfterTheEnd(LaneState state, bool changes)
    {
        using var f = new VehicleFixture();
        // Before the start the car is still standing, so that case sends its commands without
        // StartRace.
        if (state != LaneState.BeforeStart) f.StartRace();
        switch (state)
        {
            case LaneState.Tar: TrackEvents.RaiseHitSpilledTar(); break;
            case LaneState.Ramp: TrackEvents.RaiseRampTriggerEnter(f.Car.SceneObject); break;
            case LaneState.AfterEnd: f.Car.GameController_GameEnded(); break;
        }
        int lane = f.Car.LaneIndex;
        f.Car.HandleLeftSwipeAction();
        f.Car.HandleRightSwipeAction();
        // One up and two down give lane - 1 in total, so the result differs from the start
        // whenever commands are obeyed. This needs a starting lane with room on both sides; on
        // lane 0 the last command would be stopped.
        f.Car.HandleRightSwipeAction();
        Assert.Equal(changes ? lane - 1 : lane, f.Car.LaneIndex);
        // Ignored commands are not logged either, unlike those stopped at an outermost lane.
        Assert.Equal(changes ? 2 : 0, f.Host.Log.Count(MoveDownLog));
    }

    [Fact]
    public void TarIsEnteredOnlyOutsideTheRampAndItsExitAlwaysReturnsToNormalRunning()
    {
        using var f = new VehicleFixture();
        f.StartRace();
        TrackEvents.RaiseHitSpilledTar();
        Assert.Same(f.Car.tarVB, f.Car.currentVehicleBehaviour);
        Assert.Equal(VehicleMode.tar, f.Car.currentVehicleMode);
        // Driving on does not leave the tar.
        f.Car.MoveForward(true, 1f);
        Assert.Same(f.Car.tarVB, f.Car.currentVehicleBehaviour);
        TrackEvents.RaiseExitSpilledTar();
        Assert.Same(f.Car.normalRunningVB, f.Car.currentVehicleBehaviour);

        TrackEvents.RaiseRampTriggerEnter(f.Car.SceneObject);
        Assert.Equal(VehicleMode.big_boost, f.Car.currentVehicleMode);
        // The car is on the ramp here, so the report of tar must be passed over.
        TrackEvents.RaiseHitSpilledTar();
        Assert.Same(f.Car.rampVB, f.Car.currentVehicleBehaviour);
        // The exit is obeyed although tar was never entered: it ends the ramp and goes back to
        // normal running.
        TrackEvents.RaiseExitSpilledTar();
        Assert.Same(f.Car.normalRunningVB, f.Car.currentVehicleBehaviour);
        Assert.Equal(VehicleMode.running, f.Car.currentVehicleMode);
    }

    [Fact]
    public void OnlyThePlayersOwnRampTouchAndOnlyThePlayerHearsTarReports()
    {
        using var f = new VehicleFixture();
        SceneObject villain = SceneObject.Instantiate(Resources.Load<SceneObject>(VehicleTemplates.VillainTemplatePath)!);
        KZVehicleController enemy = villain.GetComponent<KZVehicleController>()!;
        // Gives the villain a frame to start up before events are raised.
        f.Host.Step();
        f.StartRace();
        // The ramp event carries the object that touched it, and each car compares that with
        // itself. Tar reports carry none, so there the player's car alone reacts.
        TrackEvents.RaiseRampTriggerEnter(villain);
        Assert.Same(enemy.rampVB, enemy.currentVehicleBehaviour);
        Assert.Same(f.Car.normalRunningVB, f.Car.currentVehicleBehaviour);
        TrackEvents.RaiseHitSpilledTar();
        Assert.Same(f.Car.tarVB, f.Car.currentVehicleBehaviour);
        Assert.NotSame(enemy.tarVB, enemy.currentVehicleBehaviour);
    }

    [Fact]
    public void AfterTheGameEndDriveCommandsSetTheInputToZeroAndNoForceActs()
    {
        using var f = new VehicleFixture(ground: false);
        // Without gravity and ground, any later movement could only come from the controller or
        // its behaviours.
        f.Body.UseGravity = false;
        f.StartRace();
        f.Car.MoveForward(true, 1f);
        f.Host.Step(10);
        // The car must really be moving first, or the zero velocity after the end would prove
        // nothing.
        Assert.True(f.Body.Velocity.X > 100f);

        f.Car.GameController_GameEnded();
        Assert.Equal(VehicleMode.race_end, f.Car.currentVehicleMode);
        Assert.Null(f.Car.currentVehicleBehaviour);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        // The position is kept and compared exactly after 30 frames, so even a small push would
        // show.
        Vector3 at = f.Car.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            // The commands are repeated every frame, as a player still holding the controls would
            // send them.
            f.Car.MoveForward(true, 1f);
            f.Car.StartJumping();
            f.Car.SuperJump();
            f.Host.Step();
            Assert.Equal(0f, f.Car.horizontalInputValue);
        }
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(at, f.Car.Transform.Position);
        // Unsubscribed: a late race start changes nothing.
        RaceEvents.RaiseRaceStarted();
        Assert.Null(f.Car.currentVehicleBehaviour);
        // At the end of the game the car must have let go of the track events too; the count
        // covers all listeners, so no other may be subscribed here.
        Assert.Equal(0, TrackEvents.SubscriberCount);
    }

    /// <summary>Hears a timed behaviour's static end event: how often it came and when it last came, in seconds after this
    /// was made. Unsubscribes on Dispose, also when the test fails.</summary>
    private sealed class EndEvent : IDisposable
    {
        /// <summary>
        /// Kept as a delegate because the events are static members of different classes and cannot
        /// be passed as values.
        /// </summary>
        private readonly Action<Action> _unsubscribe;
        /// <summary>
        /// Taken when the listener is made, so it has to be created right before the behaviour is
        /// enabled for At to measure its duration.
        /// </summary>
        private readonly float _t0 = Time.ElapsedTime;

        private EndEvent(Action<Action> subscribe, Action<Action> unsubscribe)
        {
            _unsubscribe = unsubscribe;
            subscribe(Ended);
        }

        public int Count { get; private set; }
        /// <summary>
        /// Stays at -1 until the first event, so an event that never comes fails the range checks.
        /// </summary>
        public float At { get; private set; } = -1f;

        public static EndEvent Of(string behaviour) => behaviour switch
        {
            "ramp" => new(h => RampVehicleBehaviour.RampBehaviourEnded += h, h => RampVehicleBehaviour.RampBehaviourEnded -= h),
            "boost" => new(h => BigBoostVehicleBehaviour.BigBoostCompleted += h, h => BigBoostVehicleBehaviour.BigBoostCompleted -= h),
            "high jump" => new(h => HighJumpVehicleBehaviour.HighJumpBehaviourEnded += h, h => HighJumpVehicleBehaviour.HighJumpBehaviourEnded -= h),
            _ => throw new ArgumentException($"no timed behaviour {behaviour}", nameof(behaviour)),
        };

        private void Ended()
        {
            Count++;
            At = Time.ElapsedTime - _t0;
        }

        /// <summary>
        /// The events are static and would otherwise go on holding this listener after its test.
        /// </summary>
        public void Dispose() => _unsubscribe(Ended);
    }

    [Theory]
    // ramp: replaced at the next drive command; boost: switched back to normal running a few frames in. Neither timer
    // stops when its behaviour is left.
    [InlineData("ramp")]
    [InlineData("boost")]
    public void TheEndEventComesOneDurationAfterEnablingEvenWhenTheBehaviourIsLeftEarly(string behaviour)
    {
        using var f = new VehicleFixture();
        f.StartRace();
        using EndEvent ended = EndEvent.Of(behaviour);
        float duration;
        if (behaviour == "ramp")
        {
            TrackEvents.RaiseRampTriggerEnter(f.Car.SceneObject);
            Assert.Same(f.Car.rampVB, f.Car.currentVehicleBehaviour);
            // The drive command replaces the ramp at once, while its timer keeps running.
            f.Car.MoveForward(true, 1f);
            Assert.Same(f.Car.normalRunningVB, f.Car.currentVehicleBehaviour);
            Assert.False(f.Car.rampVB!.Enabled);
            // A tar pool entered later is ended early by the ramp's end event.
            f.Host.Step(10);
            TrackEvents.RaiseHitSpilledTar();
            duration = f.Car.rampVB.rampBehaviourDuration;
        }
        else
        {
            BigBoostVehicleBehaviour boost = f.Car.bigBoostVB!;
            f.Car.SetCurrentVehicleBehaviour(boost, VehicleMode.big_boost);
            Assert.True(boost.isBoostActive && boost.BoostTrail1!.ActiveSelf);
            // Five frames are 0.1 s, so the boost is left well before its time.
            f.Host.Step(5);
            f.Car.SetCurrentVehicleBehaviour(f.Car.normalRunningVB, VehicleMode.running);
            // Leaving the boost must put out the trail at once, even though its end event is still
            // to come.
            Assert.False(boost.isBoostActive || boost.BoostTrail1!.ActiveSelf);
            duration = boost.BoostDurationInSeconds;
        }
        // The wait gives up after 5 s; At is then still -1 and the next check fails.
        f.Host.RunUntil(() => ended.Count > 0, 5f);
        // Two waits of half the duration, each resuming on a frame: up to one frame late each.
        Assert.InRange(ended.At, duration - 0.001f, duration + 2 * VehicleFixture.FrameTime + 0.001f);
        // For the ramp this shows that its late end event took the car out of the tar; for the
        // boost the car was already running normally.
        Assert.Same(f.Car.normalRunningVB, f.Car.currentVehicleBehaviour);
    }

    [Fact]
    public void AHighJumpOfATenthOfASecondKicksOnceOnTheFirstStepAndEndsATenthLater()
    {
        using var f = new VehicleFixture(ground: false);
        f.StartRace();
        // A falling car, so that the first step shows whether the fall speed is cleared before the
        // kick.
        f.Body.Velocity = new Vector3(300f, -120f, 0f);
        // A pad hit on the ground gives a jump of 0.1 s and a nitro scale of 25. It is set by
        // hand, as there is no road in this fixture.
        f.Car.isGrounded = true;
        using EndEvent ended = EndEvent.Of("high jump");
        SceneObject pad = new("HighJump");
        f.Car.HighJumpTriggered(pad);
        Assert.Equal(0.1f, f.Car.highJumpVB!.jumpDuration);
        Assert.Equal(new Vector3(0, 0, 25), pad.Transform.LocalPosition);
        Assert.Equal(new Vector3(25, 25, 1), f.Car.nitroObj!.Transform.LocalScale);

        // g is the upward speed lost in one frame, and kick is the jump force divided by the mass.
        float g = -Physics.Gravity.Y * VehicleFixture.FrameTime, kick = f.Car.highJumpVB.jumpForce.Y / f.Body.Mass;
        var vy = new List<float>();
        // Stops after 20 frames, or 0.4 s, should the end event not come; the check of the end
        // time then fails.
        while (ended.Count == 0 && vy.Count < 20)
        {
            f.Host.Step();
            vy.Add(f.Body.Velocity.Y);
        }
        // The fall speed was cleared and one kick given on the first step; later steps only feel gravity.
        Assert.Equal(kick - g, vy[0], 1);
        for (int i = 1; i < vy.Count; i++) Assert.Equal(vy[i - 1] - g, vy[i], 1);
        // The end falls on a frame, so it may be off by one frame of 0.02 s and a little rounding.
        Assert.Equal(0.1f, ended.At, 0.021f);
        Assert.Same(f.Car.normalRunningVB, f.Car.currentVehicleBehaviour);
        Assert.Equal(new Vector3(15, 15, 1), f.Car.nitroObj.Transform.LocalScale);
        // Cleared at the end, since a flag left set would hold back the kick of the next high
        // jump.
        Assert.False(f.Car.highJumpVB.boostGiven);
    }

    [Fact]
    public void ASecondPadDuringAHighJumpGivesNoSecondKickAndKeepsTheRunningTimer()
    {
        using var f = new VehicleFixture(ground: false);
        f.StartRace();
        f.Car.isGrounded = true;
        using EndEvent ended = EndEvent.Of("high jump");
        f.Car.HighJumpTriggered(new SceneObject("Pad1"));
        f.Host.Step(2);
        float vy = f.Body.Velocity.Y;
        // In the air a pad asks for 0.4 s and a nitro scale of 35. These values are taken over,
        // but the timer already running still ends the jump after 0.1 s.
        f.Car.isGrounded = false;
        f.Car.HighJumpTriggered(new SceneObject("Pad2"));
        Assert.Equal(0.4f, f.Car.highJumpVB!.jumpDuration);
        Assert.Equal(new Vector3(35, 35, 1), f.Car.nitroObj!.Transform.LocalScale);
        f.Host.Step();
        // Gravity alone lowers the upward speed in this step, whereas a second kick would raise
        // it.
        Assert.True(f.Body.Velocity.Y < vy, "a second kick was given");
        // Long enough for an end after 0.4 s to arrive as well, so a count of one shows that no
        // second timer was started.
        f.Host.RunSeconds(1f);
        Assert.Equal(1, ended.Count);
        Assert.Equal(0.1f, ended.At, 0.021f);
    }

    [Fact]
    public void AHighJumpCutShortStillKicksOnTheNextPad()
    {
        using var f = new VehicleFixture(ground: false);
        f.StartRace();
        f.Car.isGrounded = true;
        f.Car.HighJumpTriggered(new SceneObject("Pad1"));
        f.Host.Step();
        // Entering and leaving tar takes the car out of the high jump before its timer ends, by
        // another way than its normal end.
        TrackEvents.RaiseHitSpilledTar();
        TrackEvents.RaiseExitSpilledTar();
        // Clears what is left of the first kick, so a speed above 500 can only come from the
        // second pad.
        f.Body.Velocity = Vector3.Zero;
        f.Car.HighJumpTriggered(new SceneObject("Pad2"));
        f.Host.Step();
        Assert.True(f.Body.Velocity.Y > 500f, $"no kick on the second pad (vy {f.Body.Velocity.Y:0})");
    }

    [Fact]
    public void TheFirstJumpTapWritesTheTutorialKeyAndRemovesTheOverlayOnce()
    {
        using var f = new VehicleFixture();
        f.StartRace();
        var tutorial = new SceneObject("Tutorial");
        f.Car.tutorial = tutorial;
        Assert.Equal(0, Preferences.GetInt(GameController.TutorialKey));
        f.Car.StartJumping();
        f.Car.StopJumping();
        f.Host.Step();
        Assert.Equal(1, Preferences.GetInt(GameController.TutorialKey));
        // Destruction is checked after a frame, while the saved key is in place by then as well.
        Assert.True(tutorial.IsDestroyed);
        // The value 7 is a marker: if a later tap wrote the key again, it would become 1.
        Preferences.SetInt(GameController.TutorialKey, 7);
        f.Car.StartJumping();
        Assert.Equal(7, Preferences.GetInt(GameController.TutorialKey));
    }

    /// <summary>
    /// A kick is counted when the upward speed rises past 400 from one frame to the next, so one
    /// jump counts once however long it stays above that. The test relies on the car landing within
    /// 0.75 s, because jumps are given only on the ground.
    /// </summary>
    [Fact]
    public void HoldingTheJumpAreaJumpsEveryThreeQuartersOfASecondWhileOnTheGround()
    {
        using var f = new VehicleFixture();
        f.StartRace();
        f.Car.MoveForward(true, 1f);
        int kicks = 0;
        float last = f.Body.Velocity.Y;
        f.Car.StartJumping();
        // 100 frames of 0.02 s make the 2 s of holding.
        for (int i = 0; i < 100; i++)
        {
            f.Host.Step();
            float vy = f.Body.Velocity.Y;
            if (vy > 400f && last <= 400f) kicks++;
            last = vy;
            f.Car.MoveForward(true, 1f);
        }
        f.Car.StopJumping();
        // Another 2 s after the release, long enough for two further jumps if the repeat had not
        // stopped.
        for (int i = 0; i < 100; i++)
        {
            f.Host.Step();
            float vy = f.Body.Velocity.Y;
            if (vy > 400f && last <= 400f) kicks++;
            last = vy;
        }
        // Jumps at 0, 0.75 and 1.5 s of the 2 s held (the first comes at once); none after the release.
        Assert.Equal(3, kicks);
    }
}
