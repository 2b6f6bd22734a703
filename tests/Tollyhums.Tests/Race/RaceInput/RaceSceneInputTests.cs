using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.Vehicles;
using Tollyhums.Tests.Menus;
using static Tollyhums.Race.Vehicles.KZVehicleController;

namespace Tollyhums.Tests.Race.RaceInput;

/// <summary>The race's own input on the real race scene, through injected pointer events and keys: presses on either
/// part of the screen, swipes on the left part, and the keyboard's super jump.</summary>
public sealed class RaceSceneInputTests : IDisposable
{
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>The real race of one bear, running, with the car on the ground; counts the car's jumps frame by frame.</summary>
    private sealed class RaceRun : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly KZVehicleController Car;
        public readonly PlayerSwipeController Swipe;
        public readonly HUDObjects Hud;
        private readonly Camera _camera;
        private bool _wasJumping;

        /// <summary>Jumps that left the ground (each opens the car's jump window once).</summary>
        public int Jumps { get; private set; }

        public RaceRun(int superJumps = 0)
        {
            Host = RaceWorldSupport.RaceHost("zolbin", "easy", 1f / 60f);
            SuperJumpController.instance!.superJumpCount = superJumps;
            RaceSceneWiring wiring = SceneObject.FindObjectOfType<RaceSceneWiring>()!;
            Car = wiring.player!;
            Swipe = wiring.swipe!;
            Hud = wiring.hud!.Hud;
            _camera = wiring.raceCamera!;
            Assert.True(Host.RunUntil(() => Car.currentVehicleMode == VehicleMode.running, 1f), "the race did not start");
            Settle();
        }

        /// <summary>Runs until the car has been on the ground for a few frames and no jump window is open.</summary>
        public void Settle()
        {
            int grounded = 0;
            for (int i = 0; i < 180 && grounded < 5; i++)
            {
                Step();
                grounded = Car.isGrounded && !Car.normalRunningVB!.isJumping ? grounded + 1 : 0;
            }
            Assert.True(grounded >= 5, "the car never settled on the road");
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                bool jumping = Car.normalRunningVB!.isJumping;
                if (jumping && !_wasJumping) Jumps++;
                _wasJumping = jumping;
            }
        }

        public int ScreenWidth => Host.Runtime.ScreenWidth;

        /// <summary>Where the middle of the car (the bear in its seat) is on the screen.</summary>
        public Vector2 CarOnScreen()
        {
            Vector3 p = _camera.WorldToScreenPoint(Car.Transform.Position + new Vector3(0f, 100f, 0f));
            return new Vector2(p.X, p.Y);
        }

        public void Press(Vector2 at)
        {
            Host.PointerMove(at);
            Host.PointerDown(at);
            Step();
        }

        public void Release(Vector2 at)
        {
            Host.PointerUp(at);
            Step();
        }

        /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, releases.</summary>
        public void Drag(Vector2 from, Vector2 to, int frames)
        {
            Press(from);
            for (int i = 1; i <= frames; i++)
            {
                Host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
                Step();
            }
            Release(to);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ATapOnTheCarJumpsOnce()
    {
        using var race = new RaceRun();
        Vector2 car = race.CarOnScreen();
        // The car sits in the swipe area, the left part of the screen.
        Assert.InRange(car.X, 1f, race.ScreenWidth * 0.42f - 1f);
        Assert.Same(race.Swipe.SceneObject, UiSystem.Current.RaycastTopmost(car).SceneObject);
        int lane = race.Car.LaneIndex;
        race.Press(car);
        race.Step(3);
        Assert.Equal(0, race.Jumps);
        race.Release(car);
        Assert.Equal(1, race.Jumps);
        race.Step(90);
        Assert.Equal(1, race.Jumps);
        Assert.Equal(lane, race.Car.LaneIndex);
    }

    [Fact]
    public void HoldingStillOnTheLeftJumpsAfterAMomentAndKeepsJumpingUntilTheRelease()
    {
        using var race = new RaceRun();
        var left = new Vector2(race.ScreenWidth * 0.2f, 300f);
        race.Press(left);
        race.Step(4);
        // Not yet: a swipe could still be on its way.
        Assert.Equal(0, race.Jumps);
        race.Step(6);
        Assert.Equal(1, race.Jumps);
        Assert.True(race.Swipe.IsPressJumping);
        // A finger that wanders a little while it is held keeps jumping.
        race.Host.PointerMove(left + new Vector2(6f, -5f));
        race.Step(110);
        Assert.True(race.Jumps >= 2, $"held for two seconds, jumped {race.Jumps} time(s)");
        int held = race.Jumps;
        race.Release(left);
        race.Step(120);
        Assert.Equal(held, race.Jumps);
        Assert.False(race.Swipe.IsPressJumping);
    }

    [Theory]
    // dy up or down in screen pixels, over how many frames: quick and slow swipes, from the car and beside it.
    [InlineData(120f, 6, 1, true)]
    [InlineData(-120f, 6, -1, true)]
    [InlineData(100f, 20, 1, false)]
    [InlineData(-80f, 12, -1, false)]
    public void ASwipeOnTheLeftChangesLaneAndNeverJumps(float dy, int frames, int laneChange, bool fromTheCar)
    {
        using var race = new RaceRun();
        Vector2 from = fromTheCar ? race.CarOnScreen() : new Vector2(race.ScreenWidth * 0.15f, 360f);
        int lane = race.Car.LaneIndex;
        race.Drag(from, from + new Vector2(0f, dy), frames);
        race.Step(60);
        Assert.Equal(lane + laneChange, race.Car.LaneIndex);
        Assert.Equal(0, race.Jumps);
    }

    [Fact]
    public void ATapOnTheRightJumpsAsBefore()
    {
        using var race = new RaceRun();
        var right = new Vector2(race.ScreenWidth * 0.8f, 300f);
        race.Press(right);
        // The jump area jumps on the press itself.
        Assert.Equal(1, race.Jumps);
        race.Step(3);
        race.Release(right);
        race.Step(90);
        Assert.Equal(1, race.Jumps);
    }

    [Theory]
    // super jumps earned, seconds into the race at the key press, whether one is spent
    [InlineData(3, 2f, false)]
    [InlineData(3, 11f, true)]
    [InlineData(0, 11f, false)]
    public void TheSKeyIsATapOnTheSuperJumpBar(int earned, float at, bool spent)
    {
        using var race = new RaceRun(earned);
        race.Step(Math.Max(0, (int)MathF.Ceiling((at - Time.TimeSinceSceneLoad) * 60f)));
        race.Settle();
        Assert.Equal(at > 10f && earned > 0, race.Hud.isSuperJumpBarActive);
        race.Host.KeyDown(Key.S);
        race.Step();
        race.Host.KeyUp(Key.S);
        race.Step();
        Assert.Equal(spent ? earned - 1 : earned, SuperJumpController.instance!.superJumpCount);
        Assert.Equal(spent ? 1 : 0, race.Jumps);
        if (spent)
        {
            // The super jump's long window, and the bar shows what is left.
            Assert.Equal(NormalRunningVehicleBehaviour.SuperJumpWindow, race.Car.normalRunningVB!.jumpDuration);
            Assert.Equal((earned - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), race.Hud.superJumpCountLabel!.Value);
        }
    }
}
