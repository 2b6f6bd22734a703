using System.Diagnostics;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;

namespace Tollyhums.Bench;

/// <summary>
/// Surface position at a random x on chains of 60, 600 and 6,000 race-sized curves (humps 900 wide, the tracks' segment
/// length): the lookup bisects the junctions, so the cost per call must stay flat as the chain grows.
/// </summary>
public sealed class TerrainQueryBench : IBenchmark
{
    public string Name => "terrain_query";

    private static readonly int[] Sizes = { 60, 600, 6000 };

    public string Run(string[] args)
    {
        using var host = new HeadlessHost();
        var terrains = new EditableTerrain2D[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++) terrains[i] = Chain(Sizes[i]);
        Measure.WarmUp(() => { foreach (EditableTerrain2D t in terrains) PerCall(t, 2000); });
        var line = new System.Text.StringBuilder("terrain_query");
        for (int i = 0; i < Sizes.Length; i++)
            line.Append($" us_per_call_{Sizes[i]}={Measure.F(PerCall(terrains[i], 20000))}");
        return line.ToString();
    }

    // Only the chain: the queries read control points, not chunks.
    private static EditableTerrain2D Chain(int curves)
    {
        var t = new SceneObject("Terrain").AddComponent<EditableTerrain2D>();
        const float span = 900f;
        t.segmentsLength = TerrainTracks.SegmentsLength;
        t.controlPoints.Add(Vector3.Zero);
        for (int k = 0; k < curves; k++)
        {
            float x = k * span, h = 80f + 60f * (k % 5);
            t.controlPoints.Add(new Vector3(x + span / 3f, h, 0));
            t.controlPoints.Add(new Vector3(x + 2f * span / 3f, h, 0));
            t.controlPoints.Add(new Vector3(x + span, 0, 0));
        }
        for (int j = 0; j <= curves; j++) t.modes.Add(BezierControlPointMode.Free);
        return t;
    }

    private static double PerCall(EditableTerrain2D t, int calls)
    {
        var rng = new Random(7);
        float end = t.controlPoints[^1].X;
        var xs = new float[calls];
        for (int i = 0; i < calls; i++) xs[i] = end * (float)rng.NextDouble();
        float sink = 0f;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++) sink += t.GetPosition(xs[i], 0f, 0f).Y;
        long t1 = Stopwatch.GetTimestamp();
        if (float.IsNaN(sink)) Console.Error.WriteLine("terrain_query: NaN surface");
        return (t1 - t0) * 1e6 / Stopwatch.Frequency / calls;
    }
}
