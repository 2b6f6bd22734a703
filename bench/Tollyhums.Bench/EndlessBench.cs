using System.Diagnostics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Bench;

/// <summary>
/// The endless drive, headless at 60 frames a second for 10 minutes of game time, changing lane every 3.1 s and
/// jumping every 2.3 s: the median frame cost of the first and of the last minute, the managed heap after a full
/// collection at the end of each, the most curves the track held at once, and how far the car got. All four must stay flat: the track
/// grows ahead and is dropped behind.
/// </summary>
public sealed class EndlessBench : IBenchmark
{
    public string Name => "endless";

    private const float FrameTime = 1f / 60f;
    private const int Minutes = 10;

    public string Run(string[] args)
    {
        Measure.WarmUp(() => Drive(0.5f));
        Result r = Drive(Minutes);
        return $"endless minutes={Minutes} frame_us_first_min={Measure.F(r.FirstMinuteUs)} frame_us_last_min={Measure.F(r.LastMinuteUs)} " +
               $"managed_mb_first={Measure.F(r.FirstMb)} managed_mb_last={Measure.F(r.LastMb)} curves_live_max={r.CurvesLiveMax} distance={Measure.F(MathF.Round(r.Distance))}";
    }

    private readonly record struct Result(double FirstMinuteUs, double LastMinuteUs, double FirstMb, double LastMb, int CurvesLiveMax, float Distance);

    private static Result Drive(float minutes)
    {
        using HeadlessHost host = BenchDriving.GameHost(FrameTime);
        SceneManager.LoadScene(SceneNames.EndlessDrive);
        host.Step(2);
        EndlessDriveController endless = SceneObject.FindObjectOfType<EndlessDriveController>()!;
        KZVehicleController car = SceneObject.FindObjectOfType<GameController>()!.playerController!;
        int framesPerMinute = (int)MathF.Round(60f / FrameTime);
        int total = (int)(minutes * framesPerMinute);
        var first = new List<double>(framesPerMinute);
        var last = new List<double>(framesPerMinute);
        double firstMb = 0, lastMb = 0;
        float t = 0f;
        var chores = new BenchDriving.Chores();
        for (int frame = 0; frame < total; frame++)
        {
            chores.Do(car, t);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            t += FrameTime;
            double us = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            if (frame < framesPerMinute) first.Add(us);
            if (frame >= total - framesPerMinute) last.Add(us);
            if (frame == framesPerMinute - 1) firstMb = ManagedMb();
        }
        lastMb = ManagedMb();
        return new Result(Measure.Median(first), Measure.Median(last), firstMb, lastMb, endless.curvesLiveMax, car.Transform.Position.X);
    }

    private static double ManagedMb() => GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
}
