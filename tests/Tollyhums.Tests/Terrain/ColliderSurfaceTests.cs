using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

/// <summary>The physics' road surface is the drawn one with the samples it does not need left out.</summary>
public sealed class ColliderSurfaceTests
{
    /// <summary>The polyline (x, y) along the front edge of a strip of quads: each quad's first vertex, then the last one's end.</summary>
    private static List<Vector2> Edge(Mesh strip)
    {
        Vector3[] v = strip.GetVertices();
        var line = new List<Vector2>();
        for (int q = 0; q < v.Length; q += 4) line.Add(new Vector2(v[q].X, v[q].Y));
        if (v.Length > 0) line.Add(new Vector2(v[^1].X, v[^1].Y));
        return line;
    }

    private static float DistanceToPolyline(Vector2 p, List<Vector2> line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 a = line[i], ab = line[i + 1] - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>Every drawn sample lies within the tolerance of the collider's surface, every collider corner is a drawn
    /// sample, the ends match and the surface spans the full depth.</summary>
    private static void AssertFollowsDrawnTop(Terrain2D t, int index)
    {
        Mesh drawn = t.TopMesh(index), collider = t.TopColliderMesh(index);
        List<Vector2> d = Edge(drawn), c = Edge(collider);
        Assert.Equal(d[0], c[0]);
        Assert.Equal(d[^1], c[^1]);
        foreach (Vector2 p in d) Assert.True(DistanceToPolyline(p, c) <= Terrain2D.ColliderTolerance + 1e-3f, $"sample {p} is off the collider");
        foreach (Vector2 p in c) Assert.Contains(p, d);
        Vector3[] v = collider.GetVertices();
        for (int q = 0; q < v.Length; q += 4)
        {
            Assert.Equal(0f, v[q].Z);
            Assert.Equal(t.top.width, v[q + 1].Z);
            Assert.Equal(v[q + 1].X, v[q].X);
            Assert.Equal(v[q + 3].X, v[q + 2].X);
        }
        Assert.Equal(collider.VertexCount / 4 * 6, collider.GetIndices(0).Length);
    }

    [Theory]
    [InlineData("zolbin")]
    [InlineData("snorvel")]
    public void A_tracks_collider_stays_on_the_drawn_road_with_far_fewer_triangles(string bear)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Resources.Load<SceneObject>($"Terrain/{bear}_track")!.GetComponent<EditableTerrain2D>()!;
        int drawnTriangles = 0, colliderTriangles = 0;
        for (int i = 0; i + 3 < t.controlPoints.Count; i += 3)
        {
            AssertFollowsDrawnTop(t, i);
            drawnTriangles += t.TopMesh(i).TriangleCount;
            colliderTriangles += t.TopColliderMesh(i).TriangleCount;
        }
        Assert.True(colliderTriangles * 5 < drawnTriangles, $"{colliderTriangles} collider triangles for {drawnTriangles} drawn");
        // The chunk's mesh collider is made of the thinned surface (plus the bottom and end faces).
        t.UpdateChunkMesh(3);
        Mesh chunkCollider = t.ChildOfChunk(1, Terrain2D.ColliderName)!.GetComponent<Engine.Physics.MeshCollider>()!.Mesh!;
        Assert.Equal(t.TopColliderMesh(3).GetVertices(), chunkCollider.GetVertices().Take(t.TopColliderMesh(3).VertexCount));
    }

    [Fact]
    public void Humps_keep_their_shape_and_a_straight_curve_is_one_quad()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D humps = TerrainFixture.Make(TerrainFixture.Humps(2, span: 30f, h: 6f), GraphicsMode.ThreeD, segmentsLength: 0.5f, width: 4f);
        AssertFollowsDrawnTop(humps, 0);
        AssertFollowsDrawnTop(humps, 3);
        Assert.True(humps.TopColliderMesh(0).VertexCount / 4 > 2, "a hump needs more than two quads");

        EditableTerrain2D straight = TerrainFixture.Make(TerrainFixture.Straight(1, span: 30f, y: 2f), GraphicsMode.ThreeD, segmentsLength: 0.5f, width: 4f);
        Mesh one = straight.TopColliderMesh(0);
        Assert.Equal(4, one.VertexCount);
        Assert.Equal(new Vector3(0, 2, 0), one.GetVertices()[0]);
        Assert.Equal(new Vector3(30, 2, 0), one.GetVertices()[3]);
    }

    [Fact]
    public void A_curved_bottom_follows_the_thinned_top_one_height_below()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(1, span: 30f, h: 6f), GraphicsMode.ThreeD, segmentsLength: 0.5f, width: 4f);
        Vector3[] top = t.TopColliderMesh(0).GetVertices(), bottom = t.BottomColliderMesh(0).GetVertices();
        Assert.Equal(top.Length, bottom.Length);
        for (int i = 0; i < top.Length; i++)
        {
            // Bottom quads run the other way in depth: vertex 0 is at the back.
            Vector3 expected = top[i ^ 1] - new Vector3(0, t.front.height, 0);
            Assert.Equal(expected, bottom[i]);
        }
        EditableTerrain2D flat = TerrainFixture.Make(TerrainFixture.Humps(1, span: 30f, h: 6f), GraphicsMode.ThreeD, flatBottom: true, segmentsLength: 0.5f, width: 4f);
        Assert.Equal(flat.BottomMesh(0).GetVertices(), flat.BottomColliderMesh(0).GetVertices());
    }
}
