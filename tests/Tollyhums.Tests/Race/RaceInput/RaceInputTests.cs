/*
 * Runs the test-track scene without a window and checks how pointer, key and gamepad input become
 * lane changes, jumps and drive commands. Each test builds a Track, which loads the scene and
 * waits until the car is running, then injects input, steps frames and reads the car's lane,
 * velocity or height. Swipe tests call BeginDrag and then MoveTo, because travel counts from the
 * detector's own fingerStart and not from the press. The swipe actions and HoldDownScript's OnHold
 * and touch are static, so Track.Dispose and the finally blocks must undo what a test set, or it
 * would leak into the next one.
 */
using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.Vehicles;
using Tollyhums.Tests.Scenes.Dev;

namespace Tollyhums.Tests.Race.RaceInput;

/// <summary>Gestures on the test track's input areas (left: swipe area, right: jump area) and the keyboard, driven
/// through the real pointer events.</summary>
public sealed class RaceInputTests
{
    /// <summary>
    /// Owns the host, so a test must dispose it, which the using declarations do even when an
    /// assertion throws.
    /// </summary>
    private sealed class Track : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly KZVehicleController Car;
        public readonly SceneObject SwipeArea;
        /// <summary>
        /// Shared by both detectors' counters. On PlayerSwipeController an upward swipe raises
        /// LeftSwipeAction and a downward one RightSwipeAction, so there Left counts ups and Right
        /// counts downs.
        /// </summary>
        public int Left, Right;

        public Track()
        {
            Host = TestTrackDriveTests.LoadTestTrack("zolbin");
            // Gives the car time to reach the running mode; the assertion at the end of the
            // constructor stops a test early if it has not.
            Host.RunSeconds(0.7f);
            Car = SceneObject.Find("TestTrack")!.GetComponent<TestTrackDirector>()!.vehicle!;
            SwipeArea = SceneObject.Find("SwipeArea")!;
            Assert.Equal(KZVehicleController.VehicleMode.running, Car.currentVehicleMode);
        }

        /// <summary>
        /// Call before the gesture, as earlier swipes are not counted. Dispose removes the
        /// handlers.
        /// </summary>
        public void CountPlayerSwipes()
        {
            PlayerSwipeController.LeftSwipeAction += OnLeft;
            PlayerSwipeController.RightSwipeAction += OnRight;
        }

        /// <summary>
        /// Feeds the same two counters from the steering detector, so a test should call only one
        /// of the two Count methods.
        /// </summary>
        public void CountSteerSwipes()
        {
            SteerSwipeController.LeftSwipeAction += OnLeft;
            SteerSwipeController.RightSwipeAction += OnRight;
        }

        private void OnLeft() => Left++;
        private void OnRight() => Right++;

        /// <summary>Presses in the swipe area and moves until a drag has begun; returns where the detector's drag starts.</summary>
        public Vector2 BeginDrag(Func<Vector2> fingerStart)
        {
            // A point inside the left swipe area.
            var p = new Vector2(250f, 300f);
            Host.PointerMove(p);
            Host.PointerDown(p);
            Host.Step();
            // The press alone is not enough: this 12 px move is what makes the detector begin its
            // drag and record fingerStart.
            Host.PointerMove(p + new Vector2(0f, 12f));
            Host.Step();
            // Read through a delegate because each detector has its own fingerStart, and only now,
            // after the drag has begun. Zero is the value for no drag, so it would make every
            // later offset meaningless.
            Vector2 start = fingerStart();
            Assert.NotEqual(Vector2.Zero, start);
            return start;
        }

        public void MoveTo(Vector2 p)
        {
            Host.PointerMove(p);
            Host.Step();
        }

        public void Dispose()
        {
            // Removing a handler that was never added does nothing, so all four can go whichever
            // Count method ran, if any.
            PlayerSwipeController.LeftSwipeAction -= OnLeft;
            PlayerSwipeController.RightSwipeAction -= OnRight;
            SteerSwipeController.LeftSwipeAction -= OnLeft;
            SteerSwipeController.RightSwipeAction -= OnRight;
            Host.Dispose();
        }
    }

    /// <summary>
    /// The tolerance of 35 is exclusive: 35 px does nothing and 36 px changes lane. Sideways travel
    /// is ignored here, so (300, 20) does nothing, while (-200, -80) still goes one lane down.
    /// </summary>
    [Theory]
    [InlineData(0f, 35f, 0, 0, 0)]
    [InlineData(0f, 36f, 1, 1, 0)]
    [InlineData(0f, -35f, 0, 0, 0)]
    [InlineData(0f, -36f, -1, 0, 1)]
    [InlineData(300f, 20f, 0, 0, 0)]
    [InlineData(-200f, -80f, -1, 0, 1)]
    public void AVerticalSwipeOfMoreThanTheToleranceChangesLane(float dx, float dy, int laneChange, int upEvents, int downEvents)
    {
        using var t = new Track();
        t.CountPlayerSwipes();
        PlayerSwipeController swiper = t.SwipeArea.GetComponent<PlayerSwipeController>()!;
        // The cases above are built around this number; if the scene's tolerance changes, they
        // must change too.
        Assert.Equal(35f, swiper.tolerance);
        int lane = t.Car.LaneIndex;
        Vector2 start = t.BeginDrag(() => swiper.fingerStart);
        t.MoveTo(start + new Vector2(dx, dy));
        Assert.Equal(lane + laneChange, t.Car.LaneIndex);
        Assert.Equal(laneChange != 0, swiper.swiped);
        Assert.Equal((upEvents, downEvents), (t.Left, t.Right));
        // The log is checked as well as the events: one line for each swipe, and none for a drag
        // that stays within the tolerance.
        Assert.Equal(upEvents, t.Host.Log.Count("Upward Swipe"));
        Assert.Equal(downEvents, t.Host.Log.Count("Downward Swipe"));
    }

    [Fact]
    public void AfterASwipeTheAreaRestsHalfASecondThenSwipesAgainFromWhereTheFingerIs()
    {
        using var t = new Track();
        PlayerSwipeController swiper = t.SwipeArea.GetComponent<PlayerSwipeController>()!;
        // Starting in lane 0 leaves room for the two upward changes.
        t.Car.LaneIndex = 0;
        Vector2 start = t.BeginDrag(() => swiper.fingerStart);
        t.MoveTo(start + new Vector2(0f, 40f));
        Assert.Equal(1, t.Car.LaneIndex);
        // Still locked: further travel does nothing.
        t.MoveTo(start + new Vector2(0f, 160f));
        // With the single steps around it this makes about 0.43 s since the swipe, still inside
        // the half-second rest.
        t.Host.RunSeconds(0.4f);
        t.MoveTo(start + new Vector2(0f, 260f));
        Assert.Equal(1, t.Car.LaneIndex);
        // Takes the total to about 0.58 s, past the rest, so the detector is unlocked again.
        t.Host.RunSeconds(0.15f);
        Assert.False(swiper.swiped);
        // The 260 px travelled so far no longer count: the drag restarts at the finger's present
        // place, and the 35 and 36 px limits below are measured from there.
        Vector2 here = start + new Vector2(0f, 260f);
        Assert.Equal(here, swiper.fingerStart);
        t.MoveTo(here + new Vector2(0f, 35f));
        Assert.Equal(1, t.Car.LaneIndex);
        t.MoveTo(here + new Vector2(0f, 36f));
        Assert.Equal(2, t.Car.LaneIndex);
        // Lifting the finger clears the drag.
        t.Host.PointerUp(here + new Vector2(0f, 36f));
        t.Host.Step();
        Assert.Equal(Vector2.Zero, swiper.fingerStart);
        Assert.False(swiper.swiped);
    }

    /// <summary>
    /// The tolerance is 20, exclusive, and the larger axis decides. At (-41, 40) sideways wins by
    /// one pixel and the lane goes up; at (30, 30) the tie counts as vertical, which only logs a
    /// line and leaves the lane alone.
    /// </summary>
    [Theory]
    [InlineData(21f, 0f, -1, 0, 1, "")]
    [InlineData(-21f, 0f, 1, 1, 0, "")]
    [InlineData(20f, 0f, 0, 0, 0, "")]
    [InlineData(30f, 30f, 0, 0, 0, "Upward Swipe")]
    [InlineData(-40f, -40f, 0, 0, 0, "Downward Swipe")]
    [InlineData(-41f, 40f, 1, 1, 0, "")]
    public void OnASteeringAreaRightIsALowerLaneLeftAHigherAndEqualTravelCountsAsVertical(float dx, float dy, int laneChange, int left, int right, string logged)
    {
        using var t = new Track();
        t.CountSteerSwipes();
        // The scene's own detector goes first, so that only the steering one answers the drag.
        Component.DestroyImmediate(t.SwipeArea.GetComponent<PlayerSwipeController>());
        SteerSwipeController steer = t.SwipeArea.AddComponent<SteerSwipeController>();
        // The component is added in code, so its link to the car's input has to be set by hand.
        steer.inputManager = t.Car.GetComponent<InputManager>();
        int lane = t.Car.LaneIndex;
        Vector2 start = t.BeginDrag(() => steer.fingerStart);
        t.MoveTo(start + new Vector2(dx, dy));
        Assert.Equal(lane + laneChange, t.Car.LaneIndex);
        Assert.Equal((left, right), (t.Left, t.Right));
        // An empty text means that no swipe line at all may appear in the log.
        if (logged.Length > 0) Assert.Equal(1, t.Host.Log.Count(logged));
        else Assert.False(t.Host.Log.Contains("Swipe"));
    }

    [Fact]
    public void OneLongSteeringDragChangesLaneAgainAfterEveryFurtherTolerance()
    {
        using var t = new Track();
        Component.DestroyImmediate(t.SwipeArea.GetComponent<PlayerSwipeController>());
        SteerSwipeController steer = t.SwipeArea.AddComponent<SteerSwipeController>();
        steer.inputManager = t.Car.GetComponent<InputManager>();
        t.Car.LaneIndex = 0;
        Vector2 start = t.BeginDrag(() => steer.fingerStart);
        // One entry per move. Unlike the vertical detector, this one has no rest between changes:
        // three fit into six consecutive frames.
        var lanes = new List<int>();
        for (int i = 1; i <= 6; i++)
        {
            t.MoveTo(start - new Vector2(12f * i, 0f));
            lanes.Add(t.Car.LaneIndex);
        }
        // Changes at 24 and 48 px (each more than 20 past the last change), then at 72 the top lane is reached.
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3 }, lanes);
    }

    [Fact]
    public void ReleasingTheHoldAreaSendsOneDriveCommandOfZeroAndTheCarCoasts()
    {
        using var t = new Track();
        InputManager input = t.Car.GetComponent<InputManager>()!;
        // Turned off so that the drive value checked below comes from the hold area.
        input.autoMove = false;
        HoldDownScript hold = new SceneObject("HoldArea").AddComponent<HoldDownScript>();
        hold.inputManager = input;
        int held = 0, released = 0;
        // True arrives once for each held frame and false once on the release, so the two counts
        // tell a repeated command from a single one.
        void OnHold(bool h) { if (h) held++; else released++; }
        HoldDownScript.OnHold += OnHold;
        try
        {
            t.Host.Step();
            // Cleared just before the touch, so the 1 read later can only come from holding.
            t.Car.horizontalInputValue = 0f;
            // Called directly, past the pointer events; the test after this one covers the real
            // route.
            hold.TouchEnter(null);
            t.Host.Step(30);
            Assert.Equal(30, held);
            Assert.Equal(1f, t.Car.horizontalInputValue);
            hold.TouchExit(null);
            // No frame is stepped after TouchExit, so the release and the zero drive value must be
            // sent within the call itself.
            Assert.Equal(1, released);
            Assert.Equal(0f, t.Car.horizontalInputValue);
            Assert.False(t.Car.isTapButtonPressed);
            float v = t.Car.charRigidBody!.Velocity.X;
            // Without real speed the coasting check below would also pass for a car standing
            // still.
            Assert.True(v > 200f);
            t.Host.Step(20);
            Assert.Equal(30, held);
            Assert.Equal(1, released);
            Assert.Equal(0f, t.Car.horizontalInputValue);
            // Precision 0 compares the speeds rounded to whole units, which leaves room for tiny
            // drift.
            Assert.Equal(v, t.Car.charRigidBody.Velocity.X, 0);
        }
        finally
        {
            HoldDownScript.OnHold -= OnHold;
            // Static, so a failed assertion between enter and exit would otherwise leave the next
            // test with a held touch.
            HoldDownScript.touch = false;
        }
    }

    [Fact]
    public void TheHoldAreaHoldsOnlyWhilePressedNotWhileAMouseHoversOverIt()
    {
        using var t = new Track();
        Canvas canvas = Ui.CreateCanvas("HoldCanvas", null, 10);
        RectTransform area = Ui.Create("HoldArea", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        area.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The image has zero alpha: nothing shows, yet the press below still reaches the area.
        Ui.AddImage(area, null, new Color(1f, 1f, 1f, 0f));
        area.SceneObject.AddComponent<HoldDownScript>().inputManager = t.Car.GetComponent<InputManager>();
        int held = 0, released = 0;
        void OnHold(bool h) { if (h) held++; else released++; }
        HoldDownScript.OnHold += OnHold;
        try
        {
            var p = new Vector2(640f, 360f);
            // Two moves with no button down, the second within the area: hovering must send
            // neither a hold nor a release.
            t.Host.PointerMove(p);
            t.Host.Step(5);
            t.Host.PointerMove(p + new Vector2(30f, 0f));
            t.Host.Step(5);
            Assert.Equal((0, 0), (held, released));

            t.Host.PointerDown(p);
            t.Host.Step(10);
            // Nine of the ten frames are enough, as the press may take one frame to arrive.
            Assert.True(held >= 9, $"held {held}");
            t.Host.PointerUp(p);
            t.Host.Step(5);
            // Taken five frames after the release; five more must add nothing.
            int afterRelease = held;
            t.Host.Step(5);
            Assert.Equal(afterRelease, held);
            Assert.Equal(1, released);
        }
        finally
        {
            HoldDownScript.OnHold -= OnHold;
            HoldDownScript.touch = false;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheKeyboardOrAGamepadJumpsWhileSpaceOrAIsHeldAndChangesLaneWithUpAndDown(bool gamepad)
    {
        using var t = new Track();
        // The lane is read right after this with no step in between, so the host's press calls run
        // the frames they need.
        void Press(Key key, GamepadButton button) { if (gamepad) t.Host.PressButton(button); else t.Host.PressKey(key); }
        int lane = t.Car.LaneIndex;
        // One up and two downs end one lane below the start, so the car must begin with a free
        // lane on either side.
        Press(Key.Up, GamepadButton.Up);
        Assert.Equal(lane + 1, t.Car.LaneIndex);
        Press(Key.Down, GamepadButton.Down);
        Press(Key.Down, GamepadButton.Down);
        Assert.Equal(lane - 1, t.Car.LaneIndex);

        // Counts jumps as upward crossings of a vertical speed of 400: going from 0 to 450 counts,
        // while 450 to 440 on the next frame does not. The last speed is kept between the two
        // Watch calls, so a jump under way at the release is not counted twice.
        int kicks = 0;
        float last = t.Car.charRigidBody!.Velocity.Y;
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                t.Host.Step();
                float vy = t.Car.charRigidBody.Velocity.Y;
                if (vy > 400f && last <= 400f) kicks++;
                last = vy;
            }
        }
        if (gamepad) t.Host.ButtonDown(GamepadButton.A); else t.Host.KeyDown(Key.Space);
        Watch(100);
        if (gamepad) t.Host.ButtonUp(GamepadButton.A); else t.Host.KeyUp(Key.Space);
        Watch(100);
        // Held for 100 frames of 1/60 s: jumps at 0, 0.75 and 1.5 s, none after the release.
        Assert.Equal(3, kicks);
    }

    [Fact]
    public void ATapOnTheJumpAreaJumps()
    {
        using var t = new Track();
        // Lets the car settle on the road, so the height taken below is its resting height.
        t.Host.Step(20);
        Assert.True(t.Car.isGrounded);
        var right = new Vector2(1000f, 300f);
        float y0 = t.Car.Transform.Position.Y, top = y0;
        t.Host.PointerMove(right);
        t.Host.PointerDown(right);
        t.Host.Step(4);
        t.Host.PointerUp(right);
        for (int i = 0; i < 30; i++)
        {
            t.Host.Step();
            // The peak is kept, since the car may already be coming down when the loop ends.
            top = MathF.Max(top, t.Car.Transform.Position.Y);
        }
        Assert.True(top - y0 > 80f, $"the car rose only {top - y0:0}");
        // A tap on the swipe side jumps too (the car is there), on the release.
        t.Host.Step(60);
        // Measured afresh after the landing, because the car has driven on and the road may be at
        // another height.
        y0 = top = t.Car.Transform.Position.Y;
        t.Host.Click(new Vector2(200f, 300f));
        for (int i = 0; i < 30; i++)
        {
            t.Host.Step();
            top = MathF.Max(top, t.Car.Transform.Position.Y);
        }
        Assert.True(top - y0 > 80f, $"a tap on the swipe area rose only {top - y0:0}");
    }
}
