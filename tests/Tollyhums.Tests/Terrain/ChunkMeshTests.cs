/*
 * Checks the geometry that EditableTerrain2D makes from its curves: the drawn parts, their
 * materials and texture coordinates, the 2D outlines and the 3D colliders. Most tests build a
 * small terrain through TerrainFixture and compare vertices with points taken from the curve, and
 * the last two load real tracks and check that the parts join and stay close to the curve. Two
 * kinds of index are in use. TerrainFixture.MeshOf and ChildOfChunk count chunks, while GetPoint,
 * GetCurveSegments and the part builders take a curve's first control point, which is three times
 * the chunk's number. A host must be open before a terrain is made.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

public sealed class ChunkMeshTests
{
    private static Material Mat(string name) => new(name);

    /// <summary>
    /// Makes humps with segments of 0.5 and a width of 2. The materials are named after their parts
    /// and set before the meshes are built, so a renderer's list can be read as names.
    /// </summary>
    private static EditableTerrain2D Build(GraphicsMode mode, bool cap, int curves, bool flat = false)
    {
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(curves), mode, cap, flat, segmentsLength: 0.5f, width: 2f);
        t.front.material = Mat("front");
        t.cap.material = Mat("cap");
        t.top.material = Mat("top");
        t.UpdateAllChunkMeshes();
        return t;
    }

    /// <summary>
    /// In 3D only the first chunk has left faces and only the last has right ones, and a single
    /// chunk has both. With a cap that makes 6 parts for a middle chunk, 8 for an end chunk and 10
    /// for a lone one; without it 4, 5 and 6. In 2D there are no end faces, just the front and
    /// perhaps the cap.
    /// </summary>
    [Theory]
    [InlineData(GraphicsMode.TwoD, false, 3, 1, "front")]
    [InlineData(GraphicsMode.TwoD, true, 3, 1, "front cap")]
    [InlineData(GraphicsMode.ThreeD, true, 3, 0, "front cap top front front front cap cap")]   // front, cap front, top, bottom, back, left, cap back, cap left
    [InlineData(GraphicsMode.ThreeD, true, 3, 1, "front cap top front front cap")]
    [InlineData(GraphicsMode.ThreeD, true, 3, 2, "front cap top front front front cap cap")]   // … right, cap back, cap right
    [InlineData(GraphicsMode.ThreeD, true, 1, 0, "front cap top front front front front cap cap cap")]
    [InlineData(GraphicsMode.ThreeD, false, 3, 0, "front top front front front")]
    [InlineData(GraphicsMode.ThreeD, false, 3, 1, "front top front front")]
    [InlineData(GraphicsMode.ThreeD, false, 1, 0, "front top front front front front")]
    public void Each_part_is_one_sub_mesh_with_its_material(GraphicsMode mode, bool cap, int curves, int chunk, string materials)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Build(mode, cap, curves);
        Mesh mesh = TerrainFixture.MeshOf(t, chunk);
        MeshRenderer r = t.ChildOfChunk(chunk, Terrain2D.MeshName)!.GetComponent<MeshRenderer>()!;
        string[] expected = materials.Split(' ');
        Assert.Equal(expected.Length, mesh.SubMeshCount);
        Assert.Equal(expected, r.Materials.Select(m => m.Name).ToArray());
    }

    [Fact]
    public void End_faces_sit_at_the_chains_ends_and_use_the_cap_allowance_only_when_rendered()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Build(GraphicsMode.ThreeD, true, 3);
        Mesh first = TerrainFixture.MeshOf(t, 0);
        // Sub-mesh 5 of the first chunk is the left end face: x = F.x, from the bottom up to F.y − c, z from W to 0.
        int[] left = first.GetTriangles(5);
        Vector3[] v = first.GetVertices();
        // Indices count through the whole chunk's vertices, so the face's lowest one is taken off
        // before its two triangles are compared with the common quad pattern.
        Assert.Equal(new[] { 0, 1, 3, 1, 2, 3 }, left.Select(i => i - left.Min()).ToArray());
        int b = left.Min();
        Assert.Equal(new Vector3(0, -1, 2), v[b]);
        Assert.Equal(new Vector3(0, -0.1f, 2), v[b + 1]);
        Assert.Equal(new Vector3(0, -0.1f, 0), v[b + 2]);
        Assert.Equal(new Vector3(0, -1, 0), v[b + 3]);
        Assert.Equal(new Vector2(2, -1), first.GetUVs()[b]); // (z, y)

        // The collider's left face reaches the curve itself (no cap allowance).
        Mesh collider = t.Collider3D(0, new List<Mesh> { t.LeftMesh(false) });
        // Vertex 1 is the upper corner at the far side, which lies at −0.1 in the drawn face above
        // and at 0 here.
        Assert.Equal(0f, collider.GetVertices()[1].Y);
        Assert.Equal(1, collider.SubMeshCount);
    }

    [Fact]
    public void Front_and_cap_quads_follow_the_tables()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Build(GraphicsMode.TwoD, true, 1);
        int n = t.GetCurveSegments(0);
        // The ends of the first segment, at 0 and 1/n along the curve, from which the first quad's
        // corners are worked out.
        Vector3 a = t.GetPoint(0, 0), b = t.GetPoint(0, 1f / n);
        Mesh front = t.FrontMesh(0), cap = t.CapFrontMesh(0);
        Assert.Equal(4 * n, front.VertexCount);
        // Quads do not share vertices: each has four of its own, so the second repeats the first's
        // pattern with 4 added.
        Assert.Equal(new[] { 0, 1, 3, 1, 2, 3, 4, 5, 7, 5, 6, 7 }, front.GetTriangles(0).Take(12).ToArray());
        Vector3[] fv = front.GetVertices(), cv = cap.GetVertices();
        // Front: bottom at y − h, top c below the curve; the cap band fills the gap up to the curve.
        Assert.Equal(new Vector3(a.X, a.Y - 1f, 0), fv[0]);
        Assert.Equal(new Vector3(a.X, a.Y - 0.1f, 0), fv[1]);
        Assert.Equal(new Vector3(b.X, b.Y - 0.1f, 0), fv[2]);
        Assert.Equal(new Vector3(b.X, b.Y - 1f, 0), fv[3]);
        Assert.Equal(fv[1], cv[0]);
        Assert.Equal(new Vector3(a.X, a.Y, 0), cv[1]);
        Assert.Equal(new Vector3(b.X, b.Y, 0), cv[2]);
        Assert.Equal(fv[2], cv[3]);
        Assert.Equal(new Vector2(fv[1].X, fv[1].Y), front.GetUVs()[1]); // texture coordinates are the local (x, y)
    }

    [Fact]
    public void Top_back_and_cap_back_quads_follow_the_tables()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Build(GraphicsMode.ThreeD, true, 1);
        int n = t.GetCurveSegments(0);
        Vector3 a = t.GetPoint(0, 0), b = t.GetPoint(0, 1f / n);
        Vector3[] top = t.TopMesh(0).GetVertices();
        // The corners run near left, far left, far right, near right, with z going from 0 to the
        // width of 2.
        Assert.Equal(new[] { new Vector3(a.X, a.Y, 0), new Vector3(a.X, a.Y, 2), new Vector3(b.X, b.Y, 2), new Vector3(b.X, b.Y, 0) }, top.Take(4));
        Assert.Equal(new Vector2(a.X, 2), t.TopMesh(0).GetUVs()[1]); // (x, z)
        Vector3[] back = t.BackMesh(0).GetVertices();
        // The back lies at z = 2 and begins with its upper corner, where the front begins with its
        // lower one.
        Assert.Equal(new Vector3(a.X, a.Y - 0.1f, 2), back[0]);
        Assert.Equal(new Vector3(a.X, a.Y - 1f, 2), back[1]);
        Mesh capBack = t.CapBackMesh(0);
        Assert.Equal(new Vector3(a.X, a.Y, 2), capBack.GetVertices()[0]);
        // Its texture coordinates follow the front cap's order: the first vertex gets (x, y − C).
        Assert.Equal(new Vector2(a.X, a.Y - 0.1f), capBack.GetUVs()[0]);
        // Vertex 0 lies on the curve yet carries y − 0.1, while vertex 1 carries y, so these
        // coordinates cannot be derived from the positions as the front's can.
        Assert.Equal(new Vector2(a.X, a.Y), capBack.GetUVs()[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_flat_bottom_is_one_quad_whatever_the_curve_length(int humps)
    {
        using var host = TestSupport.GameHost();
        // One curve of span 3 or 9, so the number of segments changes while the flat bottom must
        // stay at four corners.
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(1, span: 3f * humps), GraphicsMode.ThreeD, flatBottom: true, segmentsLength: 0.2f, width: 2f);
        Mesh bottom = t.BottomMesh(0);
        Assert.Equal(4, bottom.VertexCount);
        Assert.Equal(new[] { new Vector3(0, -1, 2), new Vector3(0, -1, 0), new Vector3(3 * humps, -1, 0), new Vector3(3 * humps, -1, 2) }, bottom.GetVertices());
        // BottomMesh looks at the flag when it is called. With it off, the bottom has one quad for
        // each segment.
        t.front.flatBotttom = false;
        Assert.Equal(4 * t.GetCurveSegments(0), t.BottomMesh(0).VertexCount);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.3f)]
    public void Outline_has_n_plus_4_or_2n_plus_3_points_and_closes(bool flat, float segment)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(2), flatBottom: flat, segmentsLength: segment);
        int n = t.GetCurveSegments(3);
        List<Vector2> outline = t.Collider2D(3);
        // The top edge has n + 1 points. A flat bottom adds two corners and the closing point,
        // making n + 4; a bottom that follows the curve adds n + 1 points and the closing one,
        // making 2n + 3. For n = 4 that is 8 or 11.
        Assert.Equal(flat ? n + 4 : 2 * n + 3, outline.Count);
        Assert.Equal(outline[0], outline[^1]);
        Vector3 end = t.GetPoint(3, 1);
        Assert.Equal(new Vector2(end.X, end.Y), outline[n]); // the top edge is the curve itself, no cap allowance
        Assert.Equal(flat ? -1f : end.Y - 1f, outline[n + 1].Y);
    }

    [Fact]
    public void Neighbouring_outlines_share_the_junction_point()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(3), cap: true, segmentsLength: 0.35f);
        List<Vector2> left = t.Collider2D(0), right = t.Collider2D(3);
        int n = t.GetCurveSegments(0);
        // Point n is the last of the left outline's top edge and must equal the right one's first
        // exactly, so that the ground has no step where the colliders meet.
        Assert.Equal(left[n], right[0]);
        Assert.Equal(new Vector2(3, 0), right[0]);
    }

    [Fact]
    public void The_3D_collider_merges_its_parts_in_order_one_sub_mesh_each()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Build(GraphicsMode.ThreeD, true, 1);
        Mesh top = t.TopMesh(0), bottom = t.BottomMesh(0);
        Mesh collider = t.Collider3D(0, new List<Mesh> { top, bottom, t.LeftMesh(false), t.RightMesh(false) });
        Assert.Equal(4, collider.SubMeshCount);
        Vector3[] v = collider.GetVertices();
        Assert.Equal(top.GetVertices(), v.Take(top.VertexCount));
        Assert.Equal(bottom.GetVertices(), v.Skip(top.VertexCount).Take(bottom.VertexCount));
        // Sub-mesh 1 indexes the bottom's vertices, shifted past the top's.
        Assert.Equal(top.VertexCount, collider.GetTriangles(1).Min());
        // The right face was listed last, so its corners end the vertex array. Its height is 0 and
        // not −0.1, as it was made without the cap allowance.
        Assert.Equal(new Vector3(3, 0, 0), v[^3]); // the right face reaches the curve's end itself
    }

    [Fact]
    public void Adding_a_chunk_leaves_existing_geometry_alone_until_the_former_last_is_regenerated()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Build(GraphicsMode.ThreeD, false, 2);
        Mesh before = TerrainFixture.MeshOf(t, 1);
        Vector3[] verts = before.GetVertices();
        int subs = before.SubMeshCount; // with the right end face
        var p = t.controlPoints[^1];
        // The old end point p also starts the new curve, so three more points are enough. With two
        // curves p has index 6, which is the index AddChunk takes.
        t.controlPoints.AddRange(new[] { p + new Vector3(1, 1, 0), p + new Vector3(2, 1, 0), p + new Vector3(3, 0, 0) });
        t.modes.Add(BezierControlPointMode.Free);
        t.AddChunk(6);
        t.UpdateChunkColliderHolder(6);
        Assert.Same(before, TerrainFixture.MeshOf(t, 1));
        Assert.Equal(verts, TerrainFixture.MeshOf(t, 1).GetVertices());
        // Index 3 is the second chunk, no longer the last one. Rebuilding it drops the right end
        // face and leaves 4 parts of 5.
        t.UpdateChunkMesh(3);
        Assert.Equal(subs - 1, TerrainFixture.MeshOf(t, 1).SubMeshCount); // the right end face moved on
    }

    [Fact]
    public void Chunks_have_the_three_children_and_undo_keeps_a_replaced_collider_holder()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Build(GraphicsMode.TwoD, false, 2);
        var chunk = t.chunks[0].chunkObject!;
        Assert.Equal(new[] { "Mesh", "Prefabs", "Collider" }, chunk.Transform.Children.Select(c => c.SceneObject.Name).ToArray());
        Assert.Same(t.SceneObject, chunk.Parent);
        var collider = t.ChildOfChunk(0, Terrain2D.ColliderName);
        t.undo = true;
        t.UpdateChunkColliderHolder(0);
        Assert.Same(collider, t.ChildOfChunk(0, Terrain2D.ColliderName)); // marked for the end of the frame, no new one yet
        // The step finishes the frame and carries out the marked removal. Only after it does the
        // same call as before find no holder and make a new one.
        host.Step();
        Assert.Null(t.ChildOfChunk(0, Terrain2D.ColliderName));
        t.UpdateChunkColliderHolder(0);
        Assert.NotNull(t.ChildOfChunk(0, Terrain2D.ColliderName));
    }

    [Fact]
    public void A_curve_shorter_than_one_segment_has_empty_parts_but_an_outline()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Straight(1, span: 0.3f), GraphicsMode.ThreeD, segmentsLength: 1f);
        // A length of 0.3 at 1 for each segment holds no whole segment, so the drawn front has no
        // vertices although it still counts as a sub-mesh.
        Assert.Equal(0, t.GetCurveSegments(0));
        Assert.Equal(0, t.FrontMesh(0).VertexCount);
        Assert.Equal(1, t.FrontMesh(0).SubMeshCount);
        Assert.Equal(5, t.Collider2D(0).Count); // outlined as one segment: 2·1 + 3
    }
    [Theory]
    [InlineData("tovarine")]
    [InlineData("jibbetbear")]
    public void Front_faces_of_a_real_track_meet_without_cracks_inside_and_between_chunks(string bear)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Resources.Load<SceneObject>($"Terrain/{bear}_track")!.GetComponent<EditableTerrain2D>()!;
        t.UpdateAllChunkMeshes();
        // The front face is every chunk's first part: its quads, corners bottom-left, top-left, top-right, bottom-right.
        Vector3[]? previous = null;
        // Belongs to previous: the number of front quads in the chunk before, needed to find its
        // last quad.
        int prevQuads = 0;
        for (int k = 0; k < t.CurveCount; k++)
        {
            Mesh mesh = TerrainFixture.MeshOf(t, k);
            Vector3[] v = mesh.GetVertices();
            // Two triangles make six indices a quad. Since the front comes first in the vertex
            // array, quad q starts at vertex 4q with no offset.
            int n = mesh.GetTriangles(0).Length / 6;
            for (int q = 0; q + 1 < n; q++)
            {
                // A quad's right corners, 2 at the top and 3 at the bottom, must be the next one's
                // left corners, 1 and 0. Equality is exact, because the smallest difference could
                // show as a crack.
                Assert.Equal(v[q * 4 + 2], v[(q + 1) * 4 + 1]);
                Assert.Equal(v[q * 4 + 3], v[(q + 1) * 4 + 0]);
            }
            if (previous != null)
            {
                // With 5 quads in the previous chunk the last starts at vertex 16, so its right
                // corners are 18 and 19.
                int last = (prevQuads - 1) * 4;
                Assert.True(previous[last + 2] == v[1] && previous[last + 3] == v[0], $"chunks {k - 1} and {k} meet exactly");
            }
            previous = v;
            prevQuads = n;
        }
    }

    [Theory]
    [InlineData("tovarine")]
    [InlineData("snorvel")]
    public void A_real_tracks_drawn_parts_thin_out_on_the_flat_and_stay_within_the_tolerance_of_every_sample(string bear)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = Resources.Load<SceneObject>($"Terrain/{bear}_track")!.GetComponent<EditableTerrain2D>()!;
        t.UpdateAllChunkMeshes();
        int drawnQuads = 0, segments = 0;
        for (int k = 0; k < t.CurveCount; k++)
        {
            Mesh mesh = TerrainFixture.MeshOf(t, k);
            Vector3[] v = mesh.GetVertices();
            int[] front = mesh.GetTriangles(0), capFront = mesh.GetTriangles(1);
            // The quads are those really drawn and n is the number of segments the curve is
            // sampled at. The first may be smaller, as one quad can span several segments.
            int quads = front.Length / 6, n = t.GetCurveSegments(3 * k);
            drawnQuads += quads;
            segments += n;
            // The cap band sits on the front's top edge quad for quad, and the road (part 2) starts where they do.
            Assert.Equal(quads, capFront.Length / 6);
            // The parts share one vertex array, so the lowest index of each tells where its own
            // vertices begin.
            int f0 = front.Min(), c0 = capFront.Min(), r0 = mesh.GetTriangles(2).Min();
            for (int q = 0; q < quads; q++)
            {
                Assert.Equal(v[f0 + 4 * q + 1], v[c0 + 4 * q]);
                Assert.Equal(v[f0 + 4 * q + 2], v[c0 + 4 * q + 3]);
                // The cap's upper left corner is also where the road's quad begins, at the near
                // edge.
                Assert.Equal(v[c0 + 4 * q + 1], v[r0 + 4 * q]);
            }
            // Every sample of the curve lies within the tolerance of the drawn top edge (the cap's upper corners).
            for (int j = 0; j <= n; j++)
            {
                Vector3 p = t.GetPoint(3 * k, j / (float)n);
                // Finds the drawn quad under the sample by moving right until a quad's right edge
                // reaches it. This counts on x growing along the track, and the last quad takes
                // whatever is left.
                int q = 0;
                while (q < quads - 1 && v[c0 + 4 * q + 2].X < p.X) q++;
                Vector2 a = new(v[c0 + 4 * q + 1].X, v[c0 + 4 * q + 1].Y), b = new(v[c0 + 4 * q + 2].X, v[c0 + 4 * q + 2].Y), s = new(p.X, p.Y);
                // Projects the sample onto the drawn edge from a to b and clamps to its ends, so
                // the distance is to the edge and not to an endless line. The lower bound on the
                // divisor keeps an edge of no length from dividing by zero.
                float along = Math.Clamp(Vector2.Dot(s - a, b - a) / MathF.Max(1e-6f, (b - a).LengthSquared()), 0f, 1f);
                float off = Vector2.Distance(s, a + (b - a) * along);
                // The extra 0.001 leaves room for float rounding on top of the tolerance itself.
                Assert.True(off <= Terrain2D.ColliderTolerance + 1e-3f, $"chunk {k} sample {j}: {off} off the drawn edge");
            }
        }
        // Guards the other side: drawing each segment would pass the distance check, so over the
        // whole track the quads must also be fewer than four fifths of the segments, such as under
        // 800 for 1000.
        Assert.True(drawnQuads < segments * 0.8f, $"{drawnQuads} drawn quads for {segments} segments");
    }
}
