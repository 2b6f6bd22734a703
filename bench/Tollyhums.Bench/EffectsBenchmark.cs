/*
 * Fills a headless scene with animated sprites, emitters, moving trails and sound channels, then
 * measures what a frame of it costs. Run builds the objects directly, without a registered scene,
 * and keeps the animators, emitters and trails in lists. Its local function Frame uses two of
 * those lists to fire triggers and move the trails before it steps the host, so that work is part
 * of the measured time. The same function serves the warm-up and the measured frames, with one
 * frame number running through both.
 */
using System.Diagnostics;
using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Bench;

/// <summary>
/// Frame cost of the animation, particle, trail and audio modules in a busy scene: 300 animators (position, scale, colour,
/// events, triggers every second), 20 looping particle systems of up to 200 particles, 20 moving trails and 3 silent
/// channels, run headless with the null back end drawing every renderer.
/// </summary>
public sealed class EffectsBenchmark : IBenchmark
{
    public string Name => "effects";

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// The looping clip's event holds this method's name as a string, so the two must be
        /// renamed together.
        /// </summary>
        public void Tick() => Ticks++;
    }

    public string Run(string[] args)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = Path.GetTempPath(), Seed = 1 });
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>().OrthographicSize = 400;

        var clip = new AnimationClip("bob", loop: true)
            .Position("", (0f, Vector3.Zero), (0.5f, new Vector3(0, 20, 0)), (1f, Vector3.Zero)).Ease(KeyInterpolation.Smooth)
            .Scale("", (0f, Vector3.One), (1f, new Vector3(1.2f, 1.2f, 1)))
            .Color("", (0f, Color.White), (1f, new Color(1, 0.8f, 0.6f, 1)))
            .Event(0.5f, "Tick");
        var pop = new AnimationClip("pop").Scale("", (0f, Vector3.One), (0.2f, new Vector3(1.5f, 1.5f, 1)), (0.4f, Vector3.One));
        var controller = new AnimatorController("bench");
        controller.AddState("Bob", clip);
        // Pop's keys end at 0.4 s, after which the state hands back to Bob; the any-state
        // transition below lets the trigger start Pop from either state.
        controller.AddState("Pop", pop).AtEnd("Bob");
        controller.AddAnyStateTransition("Pop", "Pop");
        Sprite sprite = Sprite.FromTexture(Texture.Solid(8, 8, Color.White));
        var animators = new List<Animator>();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("a" + i);
            o.Transform.Position = new Vector3(-600 + i % 30 * 40, -300 + i / 30 * 60, 0);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            o.AddComponent<Ticker>();
            Animator a = o.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
        }
        var particles = new List<ParticleSystem>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("p" + i);
            o.Transform.Position = new Vector3(-500 + i * 50, 0, 0);
            ParticleSystem ps = o.AddComponent<ParticleSystem>();
            // At 150 a second and lifetimes of 1 to 1.5 s, between 150 and 225 particles would be
            // alive, so with the burst the limit of 200 is within reach.
            ps.EmissionRate = 150;
            ps.MaxParticles = 200;
            ps.StartLifetimeMin = 1f;
            ps.StartLifetimeMax = 1.5f;
            ps.SpreadAngle = 60;
            ps.Gravity = new Vector2(0, -60);
            ps.SimulationSpace = SimulationSpace.World;
            ps.EndColor = new Color(1, 1, 1, 0);
            ps.AddBurst(0.5f, 20);
            particles.Add(ps);
        }
        var trails = new List<TrailRenderer>();
        for (int i = 0; i < 20; i++)
        {
            TrailRenderer t = new SceneObject("t" + i).AddComponent<TrailRenderer>();
            t.Time = 0.8f;
            t.MinVertexDistance = 3f;
            trails.Add(t);
        }
        for (int i = 0; i < 3; i++)
        {
            AudioSource s = new SceneObject("ch" + i).AddComponent<AudioSource>();
            // A new array holds only zero samples, hence silence: 22050 of them at 22050 Hz last
            // one second. Only the first channel loops; the other two play through once.
            s.Clip = AudioClip.Create("tone", new short[22050], 1, 22050);
            s.Loop = i == 0;
            s.Play();
        }

        void Frame(int f)
        {
            // One animator is triggered in each 60 frames, the next in line each time: frame 0
            // takes animator 0, frame 60 animator 1, frame 1440 animator 24.
            if (f % 60 == 0) animators[f / 60 % animators.Count].SetTrigger("Pop");
            for (int i = 0; i < trails.Count; i++)
            {
                // Each trail runs along a closed-in curve, one radian from its neighbour. From
                // frame 0 to 1 trail 0 goes from (300, 0) to about (299.6, 13), well over the
                // minimum vertex distance of 3, so it keeps gaining points.
                float a = f * 0.05f + i;
                trails[i].Transform.Position = new Vector3(MathF.Cos(a) * 300, MathF.Sin(a * 1.3f) * 200, 0);
            }
            host.Step();
        }

        for (int f = 0; f < 300; f++) Frame(f); // warm up: pools filled, bindings made, code jitted
        const int frames = 1200;
        var times = new List<double>(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        // Numbering goes on from the warm-up; starting at 0 again would make the trails jump and
        // repeat the first triggers.
        for (int f = 300; f < 300 + frames; f++)
        {
            sw.Restart();
            Frame(f);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        int live = 0;
        foreach (ParticleSystem ps in particles) live += ps.ParticleCount;
        return $"effects frame_us_median={Measure.F(Measure.Median(times))} alloc_bytes_per_frame={Measure.F(alloc / (double)frames)} " +
               $"animators={animators.Count} particles={live} trails={trails.Count}";
    }
}
