/*
 * Tests two hazards against the full car from VehicleFixture: the platform that is passable from
 * below, and the tar pool that changes the car's behaviour on entry and exit. PlaceOver puts a
 * hazard on the car's lane; the tests then throw or teleport the car and step the host so that
 * physics and triggers can respond. The tar tests call StartRace first and read
 * currentVehicleBehaviour to see which state the car is in. One of them also listens to a static
 * event and must detach its handler itself.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Hazards;
using Tollyhums.Race.Vehicles;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Race.Vehicles;

namespace Tollyhums.Tests.Race.Hazards;

/// <summary>The real player car on a flat road with a one-way platform or a tar pool over it.</summary>
public sealed class PlatformAndTarTests : IDisposable
{
    public void Dispose() => FlowTest.ClearSlots();

    private static SceneObject PlaceOver(VehicleFixture f, string path, float x)
    {
        SceneObject o = SceneObject.Instantiate(Resources.Load<SceneObject>(path)!);
        // The depth is read from the car's current lane, so the hazard lies where the car is,
        // whatever lane the fixture starts it in.
        o.Transform.Position = new Vector3(x, 0f, f.Car.CurrentLaneDepth);
        return o;
    }

    [Theory]
    // from: where the car starts (below the deck, thrown up; or above it, dropped); oneWay: the platform's rule in place
    [InlineData("below", true, true)]
    [InlineData("above", true, true)]
    [InlineData("below", false, false)]
    public void TheCarPassesThePlatformFromBelowAndLandsOnItFromAbove(string from, bool oneWay, bool endsOnDeck)
    {
        using var f = new VehicleFixture();
        SceneObject platform = PlaceOver(f, HazardTemplates.PlatformPath, 0f);
        // The control row: with the component disabled the deck stays solid from below, which
        // shows that the rule, and not a deck without collision, lets the car through in the first
        // row.
        if (!oneWay) platform.GetComponent<OneWayCollision>()!.Enabled = false;
        f.Host.Step();
        float deckY = HazardTemplates.PlatformHeight;
        if (from == "below") f.Body.Velocity = new Vector3(0f, 1500f, 0f);
        else f.Body.Transform.Position = new Vector3(0f, deckY + 300f, f.Car.CurrentLaneDepth);
        float highest = float.MinValue;
        // The peak is kept along the way because the final height alone cannot tell a car that
        // rose through the deck and fell back from one that never got there.
        for (int i = 0; i < 200; i++) { f.Host.Step(); highest = MathF.Max(highest, f.Body.Transform.Position.Y); }
        float y = f.Body.Transform.Position.Y;
        if (endsOnDeck)
        {
            Assert.True(highest > deckY + 50f, $"the car never got above the deck (highest {highest})");
            Assert.InRange(y, deckY - 6f, deckY + 12f);
            Assert.True(platform.GetComponentInChildren<MeshCollider>()!.Enabled, "the deck is solid again once the car has left the passage");
            Assert.Contains(f.Car.connectedMeshes, o => o.Name == "Deck");
        }
        else
        {
            Assert.True(highest < deckY, $"without the one-way rule the car must bump its head (it rose to {highest})");
            // Back at road level, within the same margins of 6 below and 12 above that the deck
            // case allows around the deck's height.
            Assert.InRange(y, -6f, 12f);
        }
    }

    public static IEnumerable<object[]> Behaviours() => new[]
    {
        new object[] { "normal" }, new object[] { "tar" }, new object[] { "ramp" }, new object[] { "highJump" }, new object[] { "bigBoost" },
    };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void LeavingTarAlwaysReturnsToNormalRunning(string behaviour)
    {
        using var f = new VehicleFixture();
        f.StartRace();
        PlaceOver(f, HazardTemplates.TarPath, 600f);
        f.Host.Step();
        // The car is teleported into the pool and later out of it, so entry and exit do not depend
        // on how fast it drives.
        f.Body.Transform.Position = new Vector3(600f, 1f, f.Car.CurrentLaneDepth);
        f.Host.Step(3);
        Assert.Same(f.Car.tarVB, f.Car.currentVehicleBehaviour);
        IVehicleBehaviourInterface? set = behaviour switch
        {
            "tar" => f.Car.tarVB,
            "ramp" => f.Car.rampVB,
            "highJump" => f.Car.highJumpVB,
            "bigBoost" => f.Car.bigBoostVB,
            _ => f.Car.normalRunningVB,
        };
        // The behaviour is swapped while the car is still in the tar. Whatever was set here,
        // leaving must end in normalRunningVB; the mode is big_boost only for the row that sets
        // bigBoostVB.
        f.Car.SetCurrentVehicleBehaviour(set, behaviour == "bigBoost" ? KZVehicleController.VehicleMode.big_boost : KZVehicleController.VehicleMode.running);
        f.Body.Transform.Position = new Vector3(2000f, 1f, f.Car.CurrentLaneDepth);
        f.Host.Step(2);
        Assert.Same(f.Car.normalRunningVB, f.Car.currentVehicleBehaviour);
    }

    [Fact]
    public void EveryTarPoolCountsItsOwnTouches()
    {
        // Copies of one template once shared its touch counter: a pool that went with the car still in it (its stretch
        // of road dropped behind) left every later pool believing the car was already inside.
        using var f = new VehicleFixture();
        f.StartRace();
        int hits = 0;
        void Hit() => hits++;
        SlipperyTarScript.HitSpilledTar += Hit;
        // The event is static, so the handler must come off even when an assertion fails;
        // otherwise it would go on counting in later tests.
        try
        {
            SceneObject first = PlaceOver(f, HazardTemplates.TarPath, 600f);
            PlaceOver(f, HazardTemplates.TarPath, 2000f);
            f.Host.Step();
            f.Body.Transform.Position = new Vector3(600f, 1f, f.Car.CurrentLaneDepth);
            f.Host.Step(3);
            // Three frames inside the pool give one report, not one per frame.
            Assert.Equal(1, hits);
            // The first pool is disabled and destroyed while the car is still inside it, so the
            // second must report its own entry without relying on the first pool's exit.
            first.GetComponent<SlipperyTarScript>()!.Enabled = false;
            SceneObject.Destroy(first);
            f.Host.Step();
            f.Body.Transform.Position = new Vector3(2000f, 1f, f.Car.CurrentLaneDepth);
            f.Host.Step(3);
            Assert.Equal(2, hits);
            Assert.Same(f.Car.tarVB, f.Car.currentVehicleBehaviour);
        }
        finally { SlipperyTarScript.HitSpilledTar -= Hit; }
    }
}
