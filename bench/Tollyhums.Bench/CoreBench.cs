/*
 * Loads a scene through a registered builder, steps it unmeasured, then times single steps and
 * reports their median time and mean allocation. Run registers Build under a name and loads that
 * name, so the objects come from Build while Run only drives the host. The nested behaviours do
 * next to nothing in their callbacks, which leaves a frame's time mostly to the engine that calls
 * them.
 */
using System.Diagnostics;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Bench;

/// <summary>The engine's own frame overhead: 5,000 behaviours and 2,000 sprites stepped headless.</summary>
public sealed class CoreBench : IBenchmark
{
    public string Name => "core";

    private sealed class Spinner : Behaviour
    {
        public float speed;
        protected internal override void Update() => Transform.LocalRotation = Mathx.RotationZ(Time.ElapsedTime * speed);
    }

    private sealed class Counter : Behaviour
    {
        public int n;
        protected internal override void FixedUpdate() => n++;
        protected internal override void LateUpdate() => n--;
    }

    public string Run(string[] args)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = Path.GetTempPath(), DataDirectory = null, Seed = 1 });
        SceneManager.Register("bench", Build);
        SceneManager.LoadScene("bench");
        host.Step(120);

        // Has room for the 1000 times taken below, so adding one does not grow the list and count
        // as a frame's allocation.
        var times = new List<double>(1000);
        var sw = new Stopwatch();
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 1000;
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        return $"core frame_us_median={Measure.F(Measure.Median(times))} alloc_bytes_per_frame={Measure.F(alloc / (double)frames)}";
    }

    private static void Build()
    {
        var cam = new SceneObject("MainCamera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 400;
        Sprite sprite = Sprite.FromTexture(Texture.Solid(32, 32, Color.White), 1f);
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject($"sprite{i}");
            // Fifty to a row: sprite 1234 is in column 34 of row 24, at x = 34 * 30 - 700 = 320
            // and y = 24 * 20 - 400 = 80.
            o.Transform.Position = new Vector3(i % 50 * 30 - 700, i / 50 * 20 - 400, 0);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            // Speeds run from 0 to 6; a sprite with speed 0 stays still but its rotation is still
            // written on each update.
            o.AddComponent<Spinner>().speed = i % 7;
        }
        for (int i = 0; i < 3000; i++)
        {
            var o = new SceneObject($"logic{i}");
            o.AddComponent<Counter>();
        }
    }
}
