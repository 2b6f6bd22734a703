/*
 * Times the fixed physics step alone, in a headless host, over a scene made by code. Run puts Once
 * through a warm-up, then reports a fresh call, each with its own host. Once builds track, pickups
 * and vehicles, lets the host step once, then alternates Drive with a directly called, timed step.
 * Height is shared by track, pickups and vehicles, so changing it moves them together.
 */
using System.Diagnostics;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Bench;

/// <summary>
/// One physics step (synchronisation, world step, write-back, trigger and collision notifications) for two vehicles on a
/// 50-chunk track of 20,000 triangles with 200 trigger volumes, as in a race.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    /// <summary>
    /// Each segment gives four triangles, two on top and two below, so 50 * 100 * 4 = 20,000.
    /// </summary>
    private const int Chunks = 50, Segments = 100, Triggers = 200;
    private const float ChunkLength = 800f, Width = 60f;

    private static float Height(float x) => 70f * MathF.Sin(x / 420f) + 35f * MathF.Sin(x / 170f + 1f);

    /// <summary>Counts notifications so their dispatch is part of the measured step.</summary>
    private sealed class Counter : Behaviour
    {
        public int Count;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
        protected internal override void OnTriggerStay(Collider other) => Count++;
        protected internal override void OnTriggerExit(Collider other) => Count++;
        protected internal override void OnCollisionEnter(Collision c) => Count++;
        protected internal override void OnCollisionExit(Collision c) => Count++;
    }

    public string Run(string[] args)
    {
        Measure.WarmUp(() => Once());
        return Once();
    }

    private static string Once()
    {
        using var host = new HeadlessHost(new RuntimeOptions { RenderWithoutDisplay = false }, 0.02f);
        int triangles = 0;
        for (int c = 0; c < Chunks; c++)
        {
            var chunk = new SceneObject("Collider") { Tag = "Terrain" };
            Mesh mesh = ChunkMesh(c * ChunkLength, out int n);
            triangles += n;
            chunk.AddComponent<MeshCollider>().Mesh = mesh;
        }
        for (int i = 0; i < Triggers; i++)
        {
            // Spreads pickups 197 units apart, from x = 300 to 39,503 on a track 40,000 long. Even
            // ones sit at z = 15 and odd ones at z = 45, the two vehicles' lanes.
            float x = 300f + i * (Chunks * ChunkLength - 600f) / Triggers;
            var t = new SceneObject("Pickup" + i);
            t.Transform.Position = new Vector3(x, Height(x) + 20f, i % 2 == 0 ? 15f : 45f);
            var b = t.AddComponent<BoxCollider>();
            b.Size = new Vector3(30f, 30f, 30f);
            b.IsTrigger = true;
            t.AddComponent<Counter>();
        }
        Rigidbody player = Vehicle("Player", 0f, 15f), villain = Vehicle("Villain", 60f, 45f);
        PhysicsModule physics = host.Runtime.GetModule<PhysicsModule>();
        host.Step();   // builds the colliders

        // Room for more than the 1500 samples, so the list never grows, and never allocates, while
        // allocations are being counted.
        var times = new List<double>(4000);
        const int warmup = 300, measured = 1500;
        long allocStart = 0;
        for (int i = 0; i < warmup + measured; i++)
        {
            // Read after the 300 unmeasured steps. The counter covers this thread only, and its
            // span includes the Drive calls, which the timing leaves out.
            if (i == warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
            // The differing periods, 150 and 190 steps, keep the two vehicles from jumping in step
            // with each other.
            Drive(player, 900f, i % 150 == 75);
            Drive(villain, 850f, i % 190 == 95);
            long t0 = Stopwatch.GetTimestamp();
            physics.OnFixedStep(Clock.FixedStep);
            long t1 = Stopwatch.GetTimestamp();
            if (i >= warmup) times.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        // A check that the track was built and the player really travelled. It writes to the error
        // stream, leaving the result line as it is.
        if (triangles < 19000 || player.Transform.Position.X < 10000f)
            Console.Error.WriteLine($"physics bench: {triangles} triangles, player at x={player.Transform.Position.X:0}");
        return $"physics step_us_median={Measure.F(Measure.Median(times))} step_us_p95={Measure.F(Measure.Percentile(times, 0.95))} alloc_bytes_per_step={Measure.F((double)alloc / measured)}";
    }

    private static void Drive(Rigidbody rb, float maxSpeed, bool jump)
    {
        // Pushes on every step, so the cap below is what limits forward speed; vertical and
        // sideways velocity pass through unchanged.
        rb.AddImpulse(new Vector3(400f, 0f, 0f));
        if (jump) rb.AddImpulse(new Vector3(0f, 4500f, 0f));
        Vector3 v = rb.Velocity;
        if (v.X > maxSpeed) rb.Velocity = new Vector3(maxSpeed, v.Y, v.Z);
    }

    private static Rigidbody Vehicle(string name, float x, float z)
    {
        var car = new SceneObject(name) { Tag = "Player" };
        car.Transform.Position = new Vector3(x, Height(x) + 20f, z);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.Friction = 0f;
        rb.ContinuousCollision = true;
        // The frozen Z holds each vehicle in the lane it was given, and the frozen rotation keeps
        // it upright over bumps.
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        car.AddComponent<BoxCollider>().Size = new Vector3(60f, 30f, 20f);
        var sensor = new SceneObject("GroundSensor");
        sensor.SetParent(car, false);
        var s = sensor.AddComponent<BoxCollider>();
        s.Size = new Vector3(50f, 40f, 16f);
        s.IsTrigger = true;
        car.AddComponent<Counter>();
        return rb;
    }

    /// <summary>The top and bottom faces of one chunk: independent quads, as the terrain builds them.</summary>
    private static Mesh ChunkMesh(float x0, out int triangles)
    {
        var verts = new Vector3[Segments * 8];
        var tris = new int[Segments * 12];
        for (int q = 0; q < Segments; q++)
        {
            // Both ends come from the same formula, so neighbouring quads and chunks meet without
            // gaps: chunk 0 ends at 800, where chunk 1 starts.
            float xa = x0 + ChunkLength * q / Segments, xb = x0 + ChunkLength * (q + 1) / Segments;
            float ya = Height(xa), yb = Height(xb);
            int v = 8 * q, t = 12 * q;
            verts[v] = new(xa, ya, 0f); verts[v + 1] = new(xa, ya, Width); verts[v + 2] = new(xb, yb, Width); verts[v + 3] = new(xb, yb, 0f);
            // The underside lists its corners with Z reversed, so the same index pattern winds the
            // other way and faces down.
            verts[v + 4] = new(xa, ya - 200f, Width); verts[v + 5] = new(xa, ya - 200f, 0f); verts[v + 6] = new(xb, yb - 200f, 0f); verts[v + 7] = new(xb, yb - 200f, Width);
            int[] quad = { 0, 1, 3, 1, 2, 3 };
            for (int k = 0; k < 6; k++) { tris[t + k] = v + quad[k]; tris[t + 6 + k] = v + 4 + quad[k]; }
        }
        var mesh = new Mesh("chunk");
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        triangles = tris.Length / 3;
        return mesh;
    }
}
