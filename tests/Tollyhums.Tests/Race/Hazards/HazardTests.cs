/*
 * Slides a car-shaped body through one hazard per theory row and checks that the hazard reacts, or
 * stays still, as the body's tag demands. Each row builds its own host, places the hazard from its
 * template at x = 0, and lets SlideThrough drive the body there from x = -600. Static race events
 * feed the counters, so the constructor subscribes before the slide and Dispose unsubscribes after
 * it. Effects without a counted event are read from animator states, the deck's collider or the
 * bubble's destruction.
 */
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
    /// <summary>
    /// xUnit makes a new instance for each theory row, so these counters start at zero in every
    /// one.
    /// </summary>
    private int _hits, _exits, _pads, _ramps, _specials;

    /// <summary>
    /// The events are static and outlive this instance, so each subscription needs its matching
    /// removal in Dispose; one left behind would keep the instance reachable and counting during
    /// later tests.
    /// </summary>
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
        // With no gravity and with Y and Z frozen, only the X velocity moves the body: it keeps
        // its height and its depth of 120 and so meets what Place puts at x = 0.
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
        // At y = 0 this trigger spans heights 140 - 75 = 65 to 215, beginning where the solid
        // wheel sphere ends (31 + 34 = 65), while the ground trigger covers -9 to 21.
        BoxCollider body = o.AddComponent<BoxCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0f, 140f, 0f);
        body.Size = new Vector3(180f, 150f, 40f);
        return rb;
    }

    private static SceneObject Place(string path)
    {
        // Works on a copy of the template, set at the slider's depth so that a slide along X
        // crosses it; a case may move the copy afterwards.
        SceneObject o = SceneObject.Instantiate(Resources.Load<SceneObject>(path)!);
        o.Transform.Position = new Vector3(0f, 0f, 120f);
        return o;
    }

    /// <summary>Slides a car-shaped body tagged <paramref name="tag"/> through x = 0 for <paramref name="seconds"/>, calling
    /// <paramref name="eachFrame"/> after every frame; <paramref name="canRise"/> lets it go up (a ramp lifts it).</summary>
    private static Rigidbody SlideThrough(HeadlessHost host, string tag, float seconds, float speed = 800f, float y = 0f, bool canRise = false, Action? eachFrame = null)
    {
        Rigidbody rb = Slider(tag, y);
        if (canRise) rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        host.Step();
        rb.Velocity = new Vector3(speed, 0f, 0f);
        // The small subtraction keeps rounding from adding a frame: a quotient of 100.00001 still
        // gives 100 frames, not 101. At 0.02 s a frame and speed 800, those 100 frames carry an
        // unhindered body 1600 units, from x = -600 to 1000.
        int frames = (int)MathF.Ceiling(seconds / host.FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            eachFrame?.Invoke();
        }
        return rb;
    }

    [Theory]
    // the hazard, who slides through it, and whether it reacts: for the player, never for the villain
    [InlineData("tar", "Player", true)]            // reported once in and once out
    [InlineData("tar", "Enemy", false)]
    [InlineData("high jump", "Player", true)]      // reported and springs
    [InlineData("high jump", "Enemy", false)]
    [InlineData("ramp", "Player", true)]           // reported (boosts)
    [InlineData("ramp", "Enemy", false)]
    [InlineData("umbrella and flag", "Player", true)] // the umbrella opens, the flag waves
    [InlineData("umbrella and flag", "Enemy", false)]
    [InlineData("special bubble", "Player", true)] // popped either way, but only the player's fills the jar
    [InlineData("special bubble", "Enemy", false)]
    [InlineData("platform", "Enemy", false)]       // lets the villain's body through without switching its deck
    public void AHazardReactsToThePlayerOnly(string hazard, string tag, bool reacts)
    {
        using HeadlessHost host = TestSupport.GameHost(0.02f);
        // The player's count must be exactly one, although the body has several colliders that
        // could touch the same hazard.
        int once = reacts ? 1 : 0;
        switch (hazard)
        {
            case "tar":
            {
                Place(HazardTemplates.TarPath);
                Rigidbody rb = SlideThrough(host, tag, 2f);
                Assert.True(rb.Transform.Position.X > 600f);
                Assert.Equal(once, _hits);
                Assert.Equal(once, _exits);
                break;
            }
            case "high jump":
            {
                Animator anim = Place(HazardTemplates.HighJumpPath).GetComponent<Animator>()!;
                bool sprang = false;
                // The state is sampled after each frame and latched, because the animator may have
                // left Boing again before the slide ends.
                SlideThrough(host, tag, 2f, eachFrame: () => sprang |= anim.CurrentStateName == "Boing");
                Assert.Equal(once, _pads);
                Assert.Equal(reacts, sprang);
                break;
            }
            case "ramp":
                Place(HazardTemplates.RampPath);
                // The body starts 40 up and may rise; 1.5 s at 600 covers about 900 units, to x =
                // 300. The check below asks only whether the ramp reported, not how often.
                SlideThrough(host, tag, 1.5f, speed: 600f, y: 40f, canRise: true);
                Assert.Equal(reacts, _ramps > 0);
                break;
            case "umbrella and flag":
            {
                SceneObject umbrella = Place(HazardTemplates.UmbrellaPath);
                // Both props stand at depth 300, beside the body's path at 120. The slide covers
                // 1.2 * 800 = 960 units and ends near x = 360, just past the flag at x = 300.
                umbrella.Transform.Position = new Vector3(0f, 0f, 300f);
                SceneObject flag = Place(HazardTemplates.PropPath("flag_red"));
                flag.Transform.Position = new Vector3(300f, 0f, 300f);
                SlideThrough(host, tag, 1.2f);
                Animator u = umbrella.GetComponentInChildren<Animator>()!;
                Assert.Equal(reacts, u.CurrentStateName != "Closed");
                Assert.Equal(reacts, flag.GetComponent<Animator>()!.CurrentStateName == "Wave");
                break;
            }
            case "special bubble":
            {
                SceneObject bubble = Place(PickupTemplates.SpecialPath(SpecialPickupObjectType.Cupcake));
                SlideThrough(host, tag, 1.5f);
                // This holds for both tags, so only the event count below tells the player from
                // the villain.
                Assert.True(bubble.IsDestroyed);
                Assert.Equal(once, _specials);
                break;
            }
            case "platform":
            {
                MeshCollider deck = Place(HazardTemplates.PlatformPath).GetComponentInChildren<MeshCollider>()!;
                bool everOff = false;
                SlideThrough(host, tag, 2f, eachFrame: () => everOff |= !deck.Enabled);
                Assert.Equal(reacts, everOff);
                break;
            }
            default:
                throw new ArgumentException($"no such hazard: {hazard}", nameof(hazard));
        }
    }
}
