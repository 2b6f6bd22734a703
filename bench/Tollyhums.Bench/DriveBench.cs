using System.Diagnostics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenes.Dev;
using Tollyhums.Scenes;

namespace Tollyhums.Bench;

/// <summary>
/// Driving: the headless test track (zolbin's car on zolbin's track, 60 frames a second, auto-driving with a jump every
/// 2.3 s and a lane change every 3.1 s) from the start to the course length. Prints how much faster than real time the
/// drive runs, the median frame cost and the bytes allocated per frame once warmed up.
/// </summary>
public sealed class DriveBench : IBenchmark
{
    public string Name => "drive";

    private const float FrameTime = 1f / 60f;

    public string Run(string[] args)
    {
        Measure.WarmUp(() => Drive(float.MaxValue));
        (double simSeconds, double wallSeconds, List<double> frames, double alloc) = Drive(float.MaxValue);
        return $"drive sim_speed_x={Measure.F(simSeconds / wallSeconds)} frame_us_median={Measure.F(Measure.Median(frames))} " +
               $"alloc_bytes_per_frame={Measure.F(alloc)}";
    }

    private static (double sim, double wall, List<double> frames, double alloc) Drive(float maxSeconds)
    {
        using HeadlessHost host = BenchDriving.GameHost(FrameTime);
        SceneManager.LoadScene(TestTrackScene.Name);
        host.Step(40);
        TestTrackDirector director = SceneObject.Find("TestTrack")!.GetComponent<TestTrackDirector>()!;
        KZVehicleController car = director.vehicle!;
        var frames = new List<double>(8000);
        long allocated = 0;
        int counted = 0;
        float t = 0f;
        var chores = new BenchDriving.Chores();
        var wall = Stopwatch.StartNew();
        while (director.laps == 0 && t < maxSeconds)
        {
            chores.Do(car, t);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            t += FrameTime;
            frames.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            if (frames.Count > 120) { allocated += a1 - a0; counted++; }
        }
        return (t, wall.Elapsed.TotalSeconds, frames, counted == 0 ? 0 : (double)allocated / counted);
    }
}
