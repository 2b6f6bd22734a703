using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.PhysicsTests;

/// <summary>A rolling track of independent quads, split into chunk meshes like the game's terrain (one collider per chunk).</summary>
internal static class TestTrack
{
    public const float Width = 60f;

    /// <summary>Height of the rolling test surface at x.</summary>
    public static float Height(float x) => 70f * MathF.Sin(x / 420f) + 35f * MathF.Sin(x / 170f + 1f);

    /// <summary>Builds <paramref name="chunks"/> chunk objects tagged "Terrain", each a mesh collider of
    /// <paramref name="segments"/> quads over <paramref name="chunkLength"/> units. Odd chunks are wound the other way,
    /// as nothing guarantees a generated mesh's winding.</summary>
    public static List<SceneObject> Build(int chunks, int segments = 20, float chunkLength = 400f, float startX = -200f)
    {
        var list = new List<SceneObject>();
        var root = new SceneObject("Terrain");
        for (int c = 0; c < chunks; c++)
        {
            var chunk = new SceneObject("Chunk");
            chunk.SetParent(root);
            var col = new SceneObject("Collider") { Tag = "Terrain" };
            col.SetParent(chunk);
            var mc = col.AddComponent<MeshCollider>();
            mc.Mesh = ChunkMesh(startX + c * chunkLength, chunkLength, segments, flip: c % 2 == 1);
            list.Add(col);
        }
        return list;
    }

    public static Mesh ChunkMesh(float x0, float length, int segments, bool flip)
    {
        var verts = new Vector3[segments * 4];
        var tris = new int[segments * 6];
        for (int q = 0; q < segments; q++)
        {
            float xa = x0 + length * q / segments, xb = x0 + length * (q + 1) / segments;
            float ya = Height(xa), yb = Height(xb);
            verts[4 * q] = new Vector3(xa, ya, 0f);
            verts[4 * q + 1] = new Vector3(xa, ya, Width);
            verts[4 * q + 2] = new Vector3(xb, yb, Width);
            verts[4 * q + 3] = new Vector3(xb, yb, 0f);
            int[] order = flip ? new[] { 0, 3, 1, 1, 3, 2 } : new[] { 0, 1, 3, 1, 2, 3 };
            for (int k = 0; k < 6; k++) tris[6 * q + k] = 4 * q + order[k];
        }
        var mesh = new Mesh("chunk");
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        return mesh;
    }
}

/// <summary>Records every physics notification its object receives, as "kind:other".</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<string> Events = new();

    public int Count(string kind, string? other = null)
    {
        int n = 0;
        foreach (string e in Events)
            if (e.StartsWith(kind + ":") && (other == null || e == kind + ":" + other)) n++;
        return n;
    }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.SceneObject.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.SceneObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.SceneObject.Name);
    protected internal override void OnCollisionEnter(Collision c) => Events.Add("CollisionEnter:" + c.SceneObject.Name);
    protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.SceneObject.Name);
    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter2D:" + other.SceneObject.Name);
    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay2D:" + other.SceneObject.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit2D:" + other.SceneObject.Name);
}

/// <summary>Drives a body the way the game's vehicles are driven: a forward impulse every physics step, a speed cap,
/// and jumps (an upward impulse) at chosen steps.</summary>
internal sealed class ImpulseDriver : Behaviour
{
    public float ForwardImpulse = 400f;
    public float MaxSpeed = 900f;
    public float JumpImpulse = 4500f;
    public readonly HashSet<int> JumpAtSteps = new();
    public int Steps;
    public readonly List<Vector3> Trajectory = new();

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        Trajectory.Add(Transform.Position);
        rb.AddImpulse(new Vector3(ForwardImpulse, 0f, 0f));
        if (JumpAtSteps.Contains(Steps)) rb.AddImpulse(new Vector3(0f, JumpImpulse, 0f));
        Vector3 v = rb.Velocity;
        if (v.X > MaxSpeed) rb.Velocity = new Vector3(MaxSpeed, v.Y, v.Z);
        Steps++;
    }
}

internal static class Vehicles
{
    /// <summary>A vehicle-like body: a box, rotation locked, no friction, continuous collision, in the middle of the track's depth.</summary>
    public static SceneObject Create(string name, Vector3 position, float mass = 10f)
    {
        var car = new SceneObject(name) { Tag = "Player" };
        car.Transform.Position = position;
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Friction = 0f;
        rb.ContinuousCollision = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(60f, 30f, 20f);
        return car;
    }
}
