using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Hazards;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.Vehicles;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.Hazards;

public sealed class HazardTests : IDisposable
{
    private int _hits, _exits, _pads, _ramps, _specials;

    public HazardTests()
    {
        TrackEvents.HitSpilledTar += OnHit;
        TrackEvents.ExitSpilledTar += OnExit;
        TrackEvents.HighJumpTrigerred += OnPad;
        TrackEvents.RampTriggerEnter += OnRamp;
        SpecialObjectPickup.SpecialObjectAction += OnSpecial;
    }

    public void Dispose()
    {
        TrackEvents.HitSpilledTar -= OnHit;
        TrackEvents.ExitSpilledTar -= OnExit;
        TrackEvents.HighJumpTrigerred -= OnPad;
        TrackEvents.RampTriggerEnter -= OnRamp;
        SpecialObjectPickup.SpecialObjectAction -= OnSpecial;
        FlowTest.ClearSlots();
    }

    private void OnHit() => _hits++;
    private void OnExit() => _exits++;
    private void OnPad(SceneObject _) => _pads++;
    private void OnRamp(SceneObject _) => _ramps++;
    private void OnSpecial(SceneObject _, SpecialPickupObjectType __) => _specials++;

    /// <summary>A weightless body shaped like a car (wheel sphere, ground and body volumes) sliding through x = 0.</summary>
    private static Rigidbody Slider(string tag, float y)
    {
        var o = new SceneObject("Slider") { Tag = tag };
        o.Transform.Position = new Vector3(-600f, y, 120f);
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 20f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezePositionY;
        SphereCollider wheels = o.AddComponent<SphereCollider>();
        wheels.Radius = 34f;
        wheels.Center = new Vector3(0f, 31f, 0f);
        BoxCollider ground = o.AddComponent<BoxCollider>();
        ground.IsTrigger = true;
        ground.Center = new Vector3(0f, 6f, 0f);
        ground.Size = new Vector3(150f, 30f, 40f);
        BoxCollider body = o.AddComponent<BoxCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0f, 140f, 0f);
        body.Size = new Vector3(180f, 150f, 40f);
        return rb;
    }

    private static SceneObject Place(string path)
    {
        SceneObject o = SceneObject.Instantiate(Resources.Load<SceneObject>(path)!);
        o.Transform.Position = new Vector3(0f, 0f, 120f);
        return o;
    }

    [Theory]
    [InlineData("Player", 1, 1)]
    [InlineData("Enemy", 0, 0)]
    public void TarIsReportedOnceInAndOnceOutForThePlayerOnly(string tag, int hits, int exits)
    {
        using HeadlessHost host = TestSupport.GameHost(0.02f);
        Place(HazardTemplates.TarPath);
        Rigidbody rb = Slider(tag, 0f);
        host.Step();
        rb.Velocity = new Vector3(800f, 0f, 0f);
        host.RunSeconds(2f);
        Assert.True(rb.Transform.Position.X > 600f);
        Assert.Equal(hits, _hits);
        Assert.Equal(exits, _exits);
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Enemy", 0)]
    public void AHighJumpPadThrowsOnlyThePlayer(string tag, int pads)
    {
        using HeadlessHost host = TestSupport.GameHost(0.02f);
        SceneObject pad = Place(HazardTemplates.HighJumpPath);
        Rigidbody rb = Slider(tag, 0f);
        host.Step();
        rb.Velocity = new Vector3(800f, 0f, 0f);
        Animator anim = pad.GetComponent<Animator>()!;
        bool sprang = false;
        for (int i = 0; i < 100; i++) { host.Step(); sprang |= anim.CurrentStateName == "Boing"; }
        Assert.Equal(pads, _pads);
        Assert.Equal(pads == 1, sprang);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void ARampBoostsOnlyThePlayer(string tag, bool reported)
    {
        using HeadlessHost host = TestSupport.GameHost(0.02f);
        Place(HazardTemplates.RampPath).Transform.Position = new Vector3(0f, 0f, 120f);
        Rigidbody rb = Slider(tag, 40f);
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        host.Step();
        rb.Velocity = new Vector3(600f, 0f, 0f);
        host.RunSeconds(1.5f);
        Assert.Equal(reported, _ramps > 0);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void UmbrellasAndPropsPlayOnlyForThePlayer(string tag, bool plays)
    {
        using HeadlessHost host = TestSupport.GameHost(0.02f);
        SceneObject umbrella = Place(HazardTemplates.UmbrellaPath);
        umbrella.Transform.Position = new Vector3(0f, 0f, 300f);
        SceneObject flag = Place(HazardTemplates.PropPath("flag_red"));
        flag.Transform.Position = new Vector3(300f, 0f, 300f);
        Rigidbody rb = Slider(tag, 0f);
        host.Step();
        rb.Velocity = new Vector3(800f, 0f, 0f);
        host.RunSeconds(1.2f);
        Animator u = umbrella.GetComponentInChildren<Animator>()!;
        Assert.Equal(plays, u.CurrentStateName != "Closed");
        Assert.Equal(plays, flag.GetComponent<Animator>()!.CurrentStateName == "Wave");
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Enemy", 0)]
    public void ASpecialBubblePoppedByTheVillainFillsNothing(string tag, int events)
    {
        using HeadlessHost host = TestSupport.GameHost(0.02f);
        SceneObject bubble = Place(PickupTemplates.SpecialPath(SpecialPickupObjectType.Cupcake));
        Rigidbody rb = Slider(tag, 0f);
        host.Step();
        rb.Velocity = new Vector3(800f, 0f, 0f);
        host.RunSeconds(1.5f);
        Assert.True(bubble.IsDestroyed);
        Assert.Equal(events, _specials);
    }

    [Fact]
    public void ThePlatformLetsTheVillainsBodyThroughWithoutSwitchingItsDeck()
    {
        using HeadlessHost host = TestSupport.GameHost(0.02f);
        SceneObject platform = Place(HazardTemplates.PlatformPath);
        MeshCollider deck = platform.GetComponentInChildren<MeshCollider>()!;
        Rigidbody rb = Slider("Enemy", 0f);
        host.Step();
        rb.Velocity = new Vector3(800f, 0f, 0f);
        bool everOff = false;
        for (int i = 0; i < 100; i++) { host.Step(); everOff |= !deck.Enabled; }
        Assert.False(everOff);
    }
}
