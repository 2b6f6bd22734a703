using System.Diagnostics.Tracing;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Race;

namespace Tollyhums.Bench;

/// <summary>
/// Where a headless race's steady-state allocations come from: the runtime reports a sampled allocation about every
/// 100 KB with the type allocated; the types most reported during the race are printed, most first. A finding aid for
/// the allocation figures of <c>race</c> and <c>race-window</c>, not a measurement.
/// </summary>
public sealed class AllocSourcesBench : IBenchmark
{
    public string Name => "alloc-sources";

    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int at = e.PayloadNames!.IndexOf("TypeName");
            string type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
            lock (Bytes) Bytes[type] = Bytes.GetValueOrDefault(type) + 100_000;
        }
    }

    public string Run(string[] args)
    {
        // As in "race", a first race runs unmeasured: what the process does once (types first used, code first run,
        // tables filled on first use) is not what a race allocates.
        if (!args.Contains("cold")) Once(args, report: false);
        return Once(args, report: true);
    }

    private static string Once(string[] args, bool report)
    {
        using var sampler = new Sampler();
        using HeadlessHost host = BenchDriving.GameHost(1f / 60f);
        GameController? gc = RaceBenchSetup.StartHeadless(host);
        bool each = report && args.Contains("frames");
        // The headless host's record of log lines grows as lines come (a test aid the game does not keep); "frames"
        // needs it to say what was logged, unless "nolog" asks for the frames as "race" counts them.
        bool withLog = each && !args.Contains("nolog");
        if (!withLog) host.Log.Dispose();
        sampler.On = report;
        int frames = 0;
        int seen = withLog ? host.Log.Lines.Count : 0;
        while (RaceBenchSetup.Racing(gc) && frames < 20000)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            frames++;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!each || bytes == 0) continue;
            // Which frames allocate, and what the game logged in them: where a source sampled above shows up in the race.
            var am = host.Runtime.GetModule<Engine.Audio.AudioModule>();
            string logged = "";
            if (withLog)
            {
                IReadOnlyList<LogLine> lines = host.Log.Lines;
                logged = string.Concat(lines.Skip(seen).Select(l => " | " + l.Message));
                seen = lines.Count;
            }
            Console.Error.WriteLine($"frame {frames}: {bytes} B decoding={am.DecodingCount} ahead={am.PrefetchingCount}" + logged);
        }
        sampler.On = false;
        lock (sampler.Bytes)
            return $"alloc-sources frames={frames} " + string.Join(" ", sampler.Bytes.OrderByDescending(p => p.Value).Take(12)
                .Select(p => $"{p.Key.Replace(' ', '_')}~{Measure.F(p.Value / (double)Math.Max(1, frames))}B/frame"));
    }
}
