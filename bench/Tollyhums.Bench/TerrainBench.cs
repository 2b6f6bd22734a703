using System.Diagnostics;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Scenes;
using Tollyhums.Terrain;

namespace Tollyhums.Bench;

/// <summary>
/// Spline terrain: time to regenerate every chunk of the longest track, and the per-frame cost of the visibility
/// window while a race camera drives the whole course at 600 units/s (60 frames a second), for the shortest and the
/// longest track; the window's cost must not grow with the track's length.
/// </summary>
public sealed class TerrainBench : IBenchmark
{
    public string Name => "terrain";

    public string Run(string[] args)
    {
        string shortest = KZUtility.PlayableBearNames.OrderBy(TerrainTracks.CourseLength).First();
        string longest = KZUtility.PlayableBearNames.OrderBy(TerrainTracks.CourseLength).Last();
        (double coldMs, double warmMs, int curves) = Rebuild(longest);
        Measure.WarmUp(() => { Drive(longest); Drive(shortest); });
        Stream s = Drive(shortest), l = Drive(longest);
        return $"terrain rebuild_all_ms_cold={Measure.F(coldMs)} rebuild_all_ms_warm={Measure.F(warmMs)} curves={curves} stream_frame_us_median={Measure.F(l.WindowUs)}\n"
            + Line(shortest, s) + "\n" + Line(longest, l);
    }

    private static string Line(string bear, Stream r) =>
        $"terrain_stream track={bear} curves={r.Curves} stream_frame_us_median={Measure.F(r.WindowUs)} stream_frame_us_p99={Measure.F(r.WindowP99)} " +
        $"frame_us_median={Measure.F(r.FrameUs)} alloc_bytes_per_frame={Measure.F(r.AllocPerFrame)}";

    private static EditableTerrain2D Spawn(string bear)
    {
        SceneObject copy = SceneObject.Instantiate(Resources.Load<SceneObject>(TerrainTracks.ResourcePath(bear))!);
        return copy.GetComponent<EditableTerrain2D>()!;
    }

    /// <summary>The first rebuild in the process (what a player waits for: the code is not optimised yet) and the median
    /// once the runtime has had wall time to optimise it.</summary>
    private static (double coldMs, double warmMs, int curves) Rebuild(string bear)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        EditableTerrain2D t = Spawn(bear);
        var sw = Stopwatch.StartNew();
        t.UpdateAllChunkMeshes();
        double cold = sw.Elapsed.TotalMilliseconds;
        Measure.WarmUp(t.UpdateAllChunkMeshes);
        var times = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            sw.Restart();
            t.UpdateAllChunkMeshes();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return (cold, Measure.Median(times), t.CurveCount);
    }

    private readonly record struct Stream(int Curves, double WindowUs, double WindowP99, double FrameUs, double AllocPerFrame);

    private static Stream Drive(string bear)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        EditableTerrain2D t = Spawn(bear);
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = RaceCameras.OrthographicSize;
        cam.FarClip = 20000f;
        camObj.Transform.Rotation = RaceCameras.Pitch;
        float x = 0f;
        void Place() => camObj.Transform.Position = new Vector3(x, t.GetPosition(x, 0, 0).Y + 170f, -3000f);
        Place();
        host.Step(2); // the window is built before the first frame
        t.Enabled = false; // from here the bench runs the per-frame step itself, to time it alone
        float end = t.controlPoints[^1].X - 1000f;
        var window = new List<double>();
        var frames = new List<double>();
        long allocated = 0;
        int counted = 0;
        while (x < end)
        {
            x += 10f;
            Place();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            t.UpdateRenderWindow();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long t2 = Stopwatch.GetTimestamp();
            window.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            frames.Add((t2 - t0) * 1e6 / Stopwatch.Frequency);
            if (window.Count > 60) { allocated += a1 - a0; counted++; }
        }
        return new Stream(t.CurveCount, Measure.Median(window), Measure.Percentile(window, 0.99), Measure.Median(frames),
            counted == 0 ? 0 : (double)allocated / counted);
    }
}
