/*
 * Drives ParticleSystem through a headless host and checks emission, lifetimes, restarts, seeding,
 * motion and drawing. Most tests build an object, set up the component, let the host run simulated
 * time and then look at the particle count or the world bounds. Where a burst or a seed matters,
 * Stop with clear and then Play follow the setup, so that the cycle starts again under the final
 * settings. The drawing test swaps in a RecordingGraphics to read back vertices, while the
 * allocation test calls Step and Draw itself.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Makes a system whose particles come only from one burst at time zero: the rate is 0 and
    /// looping is off. The restart at the end is needed because the component is added before its
    /// settings are made. Callers that change more settings afterwards must restart it again.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifeMin = 0.4f, float lifeMax = 0.8f, string name = "burst")
    {
        var o = new SceneObject(name);
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.StartLifetimeMin = lifeMin;
        ps.StartLifetimeMax = lifeMax;
        ps.AddBurst(0f, count);
        ps.Stop(clear: true);
        ps.Play();
        return ps;
    }

    /// <summary>Removes its object once the burst on it has no live particles (a finished effect cleans itself up).</summary>
    private sealed class AutoDestroy : Behaviour
    {
        private ParticleSystem? _ps;
        protected internal override void Start() => _ps = GetComponent<ParticleSystem>();
        protected internal override void Update()
        {
            // This relies on a burst being counted as soon as the system plays. If the particles
            // came only with the first frame, the count could be zero here and the effect would
            // vanish before it showed.
            if (_ps != null && _ps.ParticleCount == 0) SceneObject.Destroy(SceneObject);
        }
    }

    [Fact]
    public void Burst_counts_its_particles_at_once_then_reaches_zero_and_the_effect_can_remove_itself()
    {
        using HeadlessHost host = TestSupport.Host();
        var template = new SceneObject("template");
        ParticleSystem tp = template.AddComponent<ParticleSystem>();
        tp.Looping = false;
        tp.EmissionRate = 0;
        tp.StartLifetimeMin = 0.4f;
        tp.StartLifetimeMax = 0.8f;
        tp.AddBurst(0f, 25);
        // Fixed seed: unseeded, about one run in 3600 draws all 25 lifetimes above 0.52 s and the partial count fails.
        tp.Seed = 12345;
        template.AddComponent<AutoDestroy>();
        // Switched off before any frame runs, the template neither plays nor destroys itself, and
        // its copy stays idle until it is activated.
        template.SetActive(false);

        SceneObject fx = SceneObject.Instantiate(template);
        fx.SetActive(true);
        ParticleSystem ps = fx.GetComponent<ParticleSystem>()!;
        Assert.Equal(25, ps.ParticleCount); // before any frame: a destroyer checking the count keeps it
        host.Step();
        Assert.False(fx.IsDestroyed);
        Assert.True(ps.IsAlive);
        // About 0.5 s lies inside the 0.4 to 0.8 s range of lifetimes, so some particles are gone
        // and some remain. The further 0.4 s below passes the longest lifetime.
        host.RunSeconds(0.5f);
        Assert.InRange(ps.ParticleCount, 1, 24); // lifetimes differ, so they die one by one
        host.RunSeconds(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.False(ps.IsPlaying);
        // One more frame gives AutoDestroy an Update that is sure to see the count at zero,
        // whatever the order of updates was before.
        host.Step();
        Assert.True(fx.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    [Theory]
    // rate, seconds, emission on, expected count (lifetimes are long)
    [InlineData(50f, 1f, true, 50)]
    [InlineData(50f, 1f, false, 0)]
    [InlineData(200f, 1f, true, 120)] // capped by MaxParticles
    [InlineData(12.5f, 2f, true, 25)]
    public void Continuous_emission_follows_the_rate_and_the_switch(float rate, float seconds, bool on, int expected)
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.02f);
        var o = new SceneObject("smoke");
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        // At 12.5 a second a 0.02 s frame is worth a quarter of a particle, so the fractions have
        // to carry over between frames to make 25 in 100 frames.
        ps.EmissionRate = rate;
        ps.EmissionEnabled = on;
        ps.MaxParticles = 120;
        // Ten seconds outlasts each run, so no particle dies and the count equals the number
        // emitted.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
        host.RunSeconds(seconds);
        // One fewer is accepted because summed float fractions can push the last particle into the
        // next frame.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Stop_lets_particles_live_out_and_clear_removes_them_and_play_restarts()
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.02f);
        var o = new SceneObject("smoke");
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 100;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 0.5f;
        host.RunSeconds(0.2f);
        int before = ps.ParticleCount;
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // Five frames are 0.1 s, so the oldest particles are about 0.3 s into a life of 0.5 s and
        // some must still be there.
        host.Step(5);
        Assert.True(ps.ParticleCount <= before);
        Assert.True(ps.ParticleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        ps.Play();
        host.RunSeconds(0.2f);
        // About 20 are due after 0.2 s at 100 a second; asking for more than 10 proves the restart
        // without depending on exact timing.
        Assert.True(ps.ParticleCount > 10);
    }

    [Fact]
    public void Looping_cycles_repeat_their_bursts()
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.05f);
        var o = new SceneObject("pulse");
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.Duration = 0.5f;
        ps.EmissionRate = 0;
        // No particle dies within the run, so the count is the sum of the bursts: 3 times 3 plus 2
        // times 2 is 13. The run ends at 1.2 s, short of the burst due at 1.25 s.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
        ps.AddBurst(0f, 3);
        ps.AddBurst(0.25f, 2);
        ps.Stop(clear: true);
        ps.Play();
        host.RunSeconds(1.2f); // cycles start at 0, 0.5, 1.0: 3 bursts of 3, and 2 of 2 (at 0.25, 0.75)
        Assert.Equal(13, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        using HeadlessHost host = TestSupport.Host();
        // The seed is set before the restart, so all the particles counted later are drawn from
        // it. The x offset keeps the systems apart and shows that the place of the object has no
        // part in the random draws.
        ParticleSystem Make(int seed, float x)
        {
            var o = new SceneObject("s" + seed);
            o.Transform.Position = new Vector3(x, 0, 0);
            ParticleSystem p = o.AddComponent<ParticleSystem>();
            p.Seed = seed;
            p.SpreadAngle = 360;
            p.StartSpeedMin = 10;
            p.StartSpeedMax = 200;
            p.Stop(clear: true);
            p.Play();
            return p;
        }
        ParticleSystem a = Make(7, 0), b = Make(7, 1000), c = Make(8, 2000);
        host.Step(30);
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        // The bounds stand for the whole cloud: equal seeds must give the same size, with the
        // centre moved by just the 1000 units between the objects.
        Assert.Equal(a.WorldBounds.Size, b.WorldBounds.Size);
        Assert.Equal(a.WorldBounds.Center + new Vector3(1000, 0, 0), b.WorldBounds.Center);
        Assert.NotEqual(a.WorldBounds.Size, c.WorldBounds.Size);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 500f)]
    public void World_space_particles_stay_behind_and_local_ones_move_with_the_object(SimulationSpace space, float expectedShift)
    {
        using HeadlessHost host = TestSupport.Host();
        var o = new SceneObject("emitter");
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.SimulationSpace = space;
        ps.Looping = false;
        ps.EmissionRate = 0;
        // With no speed of their own, the particles can shift only by following the object.
        ps.StartSpeedMin = ps.StartSpeedMax = 0;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 5;
        ps.AddBurst(0, 10);
        ps.Stop(clear: true);
        ps.Play();
        host.Step();
        // Measured after one frame at the origin; the move by 500 must then show in full for local
        // space and not at all for world space.
        Vector3 before = ps.WorldBounds.Center;
        o.Transform.Position = new Vector3(500, 0, 0);
        host.Step();
        Assert.Equal(before.X + expectedShift, ps.WorldBounds.Center.X, 2);
    }

    [Fact]
    public void Gravity_pulls_and_time_scale_zero_freezes()
    {
        using HeadlessHost host = TestSupport.Host();
        var o = new SceneObject("drop");
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.EmissionRate = 0;
        ps.StartSpeedMin = ps.StartSpeedMax = 0;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 5;
        // At size zero the bounds shrink to the particle's own position, so their centre is the
        // distance fallen.
        ps.StartSize = ps.EndSize = 0;
        ps.Gravity = new Vector2(0, -100);
        ps.AddBurst(0, 1);
        ps.Stop(clear: true);
        ps.Play();
        host.RunSeconds(1f);
        // Fallen about g t² / 2 = 50 units.
        Assert.InRange(ps.WorldBounds.Center.Y, -52f, -48f);
        // With time scaled to 0 the next 30 frames advance the simulation by nothing, so the
        // particle neither falls nor ages.
        Time.TimeScale = 0;
        Bounds frozen = ps.WorldBounds;
        host.Step(30);
        Assert.Equal(frozen.Center, ps.WorldBounds.Center);
        Assert.Equal(1, ps.ParticleCount);
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_plays_again()
    {
        using HeadlessHost host = TestSupport.Host();
        ParticleSystem ps = Burst(10, 5, 5);
        host.Step();
        ps.SceneObject.SetActive(false);
        // No frame runs between the switch and the check: the clearing, and the new burst below,
        // must happen within SetActive.
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Draws_one_batch_of_quads_with_colour_and_size_over_life_and_the_chosen_blend()
    {
        var gfx = new RecordingGraphics();
        using HeadlessHost host = TestSupport.Host(frameTime: 0.05f);
        host.Runtime.Graphics = gfx;
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>().OrthographicSize = 360;
        // A lifetime of exactly 1 s makes ten frames of 0.05 s the half-way point that the size
        // and colour checks rest on.
        ParticleSystem ps = Burst(4, 1, 1);
        ps.StartSpeedMin = ps.StartSpeedMax = 0;
        // Unrotated quads keep their edges along the axes, so the x distance between two
        // neighbouring corners is the full width.
        ps.RandomStartRotation = false;
        ps.StartSize = 10;
        ps.EndSize = 30;
        ps.StartColor = new Color(1, 0, 0, 1);
        ps.EndColor = new Color(0, 0, 1, 0);
        ps.Blend = BlendMode.Additive;
        // Burst has already played once under the old settings, so its four particles are cleared
        // and emitted anew.
        ps.Stop(clear: true);
        ps.Play();
        host.Step(10); // half-way through their lives
        // All four particles must share one draw call, with four vertices and six indices each: 16
        // and 24.
        RecordingGraphics.DrawCall d = Assert.Single(gfx.LastFrame);
        Assert.Equal(16, d.Vertices.Length);
        Assert.Equal(24, d.Indices.Length);
        Assert.Equal(BlendMode.Additive, d.State.Blend);
        Assert.Same(host.Runtime.GetModule<ParticlesModule>().DefaultSprite.Texture, d.Texture);
        float width = d.Vertices[1].Position.X - d.Vertices[0].Position.X;
        // Half-way from 10 to 30 is 20.
        Assert.Equal(20f, width, 1);
        // Half-way: premultiplied (0.25, 0, 0.25, 0.5) of the red-to-clear-blue blend, within a step of rounding.
        uint c = d.Vertices[0].Color;
        // Red is in the lowest byte and alpha in the highest. Red is 0.5 times alpha 0.5, and 0.25
        // of 255 is about 64; alpha alone gives about 128.
        Assert.InRange((int)(c & 0xFF), 62, 66);
        Assert.InRange((int)(c >> 8 & 0xFF), 0, 0);
        Assert.InRange((int)(c >> 16 & 0xFF), 62, 66);
        Assert.InRange((int)(c >> 24), 126, 130);
    }

    [Fact]
    public void Steady_state_simulation_and_drawing_allocate_nothing()
    {
        var gfx = new NullGraphics();
        using HeadlessHost host = TestSupport.Host();
        var o = new SceneObject("fountain");
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 300;
        ps.MaxParticles = 500;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Gravity = new Vector2(0, -50);
        ps.AddBurst(0.5f, 20);
        // Two seconds or so of running come first, so that set-up work is not counted as steady
        // state.
        host.Step(120);
        ps.Draw(gfx); // the first draw makes the shared default dot picture
        // The counter covers this thread only, and the loop calls the component directly, which
        // leaves the host's own frame work out of the sum.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            ps.Step(1f / 60f);
            ps.Draw(gfx);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: a system with hardly any particles would allocate nothing
        // either.
        Assert.True(ps.ParticleCount > 100);
    }
}
