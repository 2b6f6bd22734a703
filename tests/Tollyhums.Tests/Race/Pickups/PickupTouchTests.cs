/*
 * Drives a physics body through pickups placed in a running race and checks who may collect them
 * and what follows. Race sets up the host and HUD, Place puts a template at x = 300, and Vehicle
 * sends a box along x towards it. The pickups report through static events, whose handlers here
 * write one line each into _events, so a test can compare the whole sequence. The host must then
 * be stepped, because contact happens only as the physics advances.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Race.Hud;

namespace Tollyhums.Tests.Race.Pickups;

/// <summary>Vehicles driving through pickups placed from their templates, with the real physics triggers.</summary>
public sealed class PickupTouchTests : IDisposable
{
    private readonly List<string> _events = new();

    public PickupTouchTests()
    {
        FlowTest.ClearSlots();
        // These events are static, so each handler added here must be removed in Dispose;
        // otherwise instances from earlier cases would stay subscribed.
        TerrainObjectPickup.PickupAction += OnPickup;
        CoinPickup.CollectedStar += OnCoin;
        SpecialObjectPickup.SpecialObjectAction += OnSpecial;
    }

    public void Dispose()
    {
        TerrainObjectPickup.PickupAction -= OnPickup;
        CoinPickup.CollectedStar -= OnCoin;
        SpecialObjectPickup.SpecialObjectAction -= OnSpecial;
        FlowTest.ClearSlots();
    }

    private void OnPickup(SceneObject o, CollectableObjectType t) => _events.Add($"pickup {o.Name} {t}");
    private void OnCoin(SceneObject toucher) => _events.Add($"coin {toucher.Name}");
    private void OnSpecial(SceneObject toucher, SpecialPickupObjectType t) => _events.Add($"special {toucher.Name} {t}");

    /// <summary>
    /// The last value separates the tag of the body from the tag of the collider that actually
    /// touches the pickup.
    /// </summary>
    public enum Driver { Player, Enemy, Untagged, PlayerBodyWithUntaggedCollider }

    /// <summary>A vehicle body sliding along x at the pickups' height, through whatever lies at x = 300.</summary>
    private static SceneObject Vehicle(Driver driver)
    {
        string tag = driver switch { Driver.Player or Driver.PlayerBodyWithUntaggedCollider => "Player", Driver.Enemy => "Enemy", _ => "Untagged" };
        var car = new SceneObject("Car") { Tag = tag };
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        SceneObject colliderObj = car;
        // Moves the box to a child that does not get the Player tag, so a pickup that looked only
        // at the collider's own object would miss the player.
        if (driver == Driver.PlayerBodyWithUntaggedCollider)
        {
            colliderObj = new SceneObject("CarBox");
            colliderObj.SetParent(car, false);
        }
        BoxCollider box = colliderObj.AddComponent<BoxCollider>();
        // Together with the centre, the box spans y 10 to 130 and z -30 to 30, and reaches 60
        // ahead of the car.
        box.Size = new Vector3(120, 120, 60);
        box.Center = new Vector3(0, 70, 0);
        // The front edge starts at x = 60 and has 240 to go to x = 300, about 0.27 seconds at this
        // speed, so one second is enough to pass through.
        body.Velocity = new Vector3(900, 0, 0);
        return car;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using
    /// block.
    /// </summary>
    private static (HeadlessHost host, HudFixture f) Race()
    {
        HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        return (host, f);
    }

    private static SceneObject Place(string path, float z = 0f) =>
        SceneObject.Instantiate(Resources.Load<SceneObject>(path)!, new Vector3(300, 0, z), Quaternion.Identity);

    [Theory]
    [InlineData(Driver.Player, true)]
    [InlineData(Driver.PlayerBodyWithUntaggedCollider, true)]
    [InlineData(Driver.Enemy, false)]
    [InlineData(Driver.Untagged, false)]
    public void OnlyThePlayerPicksUpACollectableAndItGoesOnce(Driver driver, bool picked)
    {
        (HeadlessHost host, HudFixture f) = Race();
        using (host)
        {
            SceneObject gem = Place(PickupTemplates.CollectablePath(CollectableObjectType.Gem));
            Vehicle(driver);
            host.RunSeconds(1f);
            // A single expected entry also rules out a second report while the box is still
            // passing through.
            Assert.Equal(picked ? new[] { "pickup CollectableGem Gem" } : Array.Empty<string>(), _events);
            Assert.Equal(picked, gem.IsDestroyed);
        }
    }

    [Fact]
    public void ACollectableOnAnotherLaneIsLeftAlone()
    {
        (HeadlessHost host, HudFixture f) = Race();
        using (host)
        {
            // At z = 80 the pickup's centre lies 50 beyond the side of the car's box, which ends
            // at z = 30.
            SceneObject gem = Place(PickupTemplates.CollectablePath(CollectableObjectType.Gem), z: 80f);
            Vehicle(Driver.Player);
            host.RunSeconds(1f);
            Assert.Empty(_events);
            Assert.False(gem.IsDestroyed);
        }
    }

    [Theory]
    [InlineData(Driver.Player, new[] { "special Car Cupcake" }, true)]
    [InlineData(Driver.Enemy, new string[0], true)]
    [InlineData(Driver.Untagged, new string[0], false)]
    public void ASpecialPickupPopsForBothVehiclesButOnlyThePlayerFillsTheMeter(Driver driver, string[] expected, bool popped)
    {
        (HeadlessHost host, HudFixture f) = Race();
        using (host)
        {
            SceneObject bubble = Place(PickupTemplates.SpecialPath(SpecialPickupObjectType.Cupcake));
            Vehicle(driver);
            bool burst = false;
            // The burst is looked for after each step and remembered, since it may already be put
            // away by the time the loop ends.
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                burst |= SceneObject.Find("BubbleBurst") != null;
            }
            Assert.Equal(expected, _events);
            Assert.Equal(popped, bubble.IsDestroyed);
            Assert.Equal(popped, burst);
            RevMeterBehaviour meter = f.hud.RevMeter;
            // A special pickup takes the count to the last index, 4 with five lights; for the
            // enemy the bubble still pops but the count stays 0.
            Assert.Equal(driver == Driver.Player ? meter.Revs.Length - 1 : 0, meter.RevCount);
            Assert.Equal(driver == Driver.Player, meter.Revs[^1].ActiveSelf);
        }
    }

    [Fact]
    public void ACoinLightsTheMeterAndPopsUpAHudCoinOnTheHudCanvas()
    {
        (HeadlessHost host, HudFixture f) = Race();
        using (host)
        {
            SceneObject coin = Place(PickupTemplates.CoinPath);
            Vehicle(Driver.Player);
            bool sawHudCoin = false;
            // The canvas also holds HUD coins made ahead for the race, put away: the one that appears is the active one.
            SceneObject? ActiveHudCoin() => SceneObject.Find("HUDCanvas")?.Transform.Children
                .Select(t => t.SceneObject).FirstOrDefault(o => o.Name == "HudCoin" && o.ActiveSelf);
            // Stops at the first sighting, so the position measured next is close to the start of
            // the coin's flight.
            for (int i = 0; i < 60 && !sawHudCoin; i++)
            {
                host.Step();
                sawHudCoin = ActiveHudCoin() != null;
            }
            Assert.True(sawHudCoin, "no HUD coin appeared under the HUD canvas");
            // It drops into the rev meter: near the end of its flight it is seen close to the meter.
            SceneObject hudCoin = ActiveHudCoin()!;
            Vector3 meter = f.hud.RevMeter.Transform.Position;
            float way = Vector3.Distance(hudCoin.Transform.Position, meter);
            // Without some distance at the start, the check that the coin came closer would mean
            // little.
            Assert.True(way > 50f, $"the HUD coin appeared {way} from the meter");
            host.RunSeconds(0.5f);
            Assert.True(hudCoin.ActiveSelf, "the HUD coin was put away before landing");
            // At least 60 percent of the way must be behind it: from 500 away, it has to be within
            // 200.
            Assert.True(Vector3.Distance(hudCoin.Transform.Position, meter) < 0.4f * way, "the HUD coin did not move towards the rev meter");
            Assert.Equal(new[] { "coin Car" }, _events);
            Assert.True(coin.IsDestroyed);
            Assert.Equal(1, f.hud.RevMeter.RevCount);
            // One coin lights index 1, because index 0 belongs to holding the drive area.
            Assert.True(f.hud.RevMeter.Revs[1].ActiveSelf);
        }
    }
}
