/*
 * Checks that edits to a terrain's chain of Bezier curves keep its control points, modes, chunks
 * and placed copies in step. The chain has three points per curve plus one: indices divisible by 3
 * are junctions, and the two between them are handles. Each test opens a game host, builds a
 * terrain with TerrainFixture.Make, adds templates through Kind where it needs copies, edits, and
 * compares the result with hand-worked numbers. AssertConsistent then checks the structure as a
 * whole. Before a junction is dragged, the tests call the left and right control point setters,
 * because the drag carries the handles along at the distances held then.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

public sealed class EditableTerrainTests
{
    /// <summary>
    /// Registers an inactive template and returns its entry, which starts without copies. The order
    /// of calls matters where end points are limited, since the first entry with copies decides.
    /// </summary>
    private static Terrain2D.Prefab Kind(EditableTerrain2D t, string name = "Tree")
    {
        var template = new SceneObject(name);
        template.SetActive(false);
        var p = new Terrain2D.Prefab { prefabToClone = template };
        t.prefabs.Add(p);
        return p;
    }

    /// <summary>
    /// World position of a copy, so it equals the local one only while the terrain's transform sits
    /// at the origin.
    /// </summary>
    private static Vector3 At(Terrain2D.Prefab p, int i) => p.clones[i].cloneObjet!.Transform.Position;

    /// <summary>Junctions at x 0, 2, 6 and 9 (curves 2, 4 and 3 wide), handles a third of the way in, all level.</summary>
    private static List<Vector3> Uneven() => new()
    {
        new(0, 0, 0), new(0.6f, 0, 0), new(1.3f, 0, 0), new(2, 0, 0), new(3.3f, 0, 0), new(4.6f, 0, 0),
        new(6, 0, 0), new(7, 0, 0), new(8, 0, 0), new(9, 0, 0),
    };

    /// <summary>The chain is valid and every live copy hangs under the chunk of its x (chunk 0 outside the chain).</summary>
    private static void AssertConsistent(EditableTerrain2D t)
    {
        // For the ten points of Uneven this gives 3 curves: 3 · 3 + 1 points, 4 modes (one per
        // junction) and 3 chunks.
        int n = t.CurveCount;
        Assert.Equal(3 * n + 1, t.controlPoints.Count);
        Assert.Equal(n + 1, t.modes.Count);
        Assert.Equal(n, t.chunks.Count);
        for (int k = 0; k < n; k++)
        {
            Assert.NotNull(t.ChildOfChunk(k, Terrain2D.ColliderName));
            Assert.NotNull(t.ChildOfChunk(k, Terrain2D.MeshName)!.GetComponent<Engine.Rendering.MeshFilter>()!.Mesh);
        }
        foreach (Terrain2D.Prefab p in t.prefabs)
            foreach (Terrain2D.Prefab.Clone c in p.clones)
            {
                Assert.False(c.cloneObjet!.IsDestroyed);
                // Copies are read in world space but curves are looked up by local x, hence the
                // inverse transform. Of the returned point index, 1 to 3 map to chunk 0 and 4 to 6
                // to chunk 1; Max keeps a negative result at chunk 0.
                int i = t.GetCurve(t.Transform.InverseTransformPoint(c.cloneObjet.Transform.Position).X);
                Assert.Same(t.ChildOfChunk(Math.Max(0, (i - 1) / 3), Terrain2D.PrefabsName), c.cloneObjet.Parent);
            }
    }

    [Fact]
    public void Reset_leaves_one_straight_free_curve_and_AddCurve_0_pushes_it_right_with_its_copies()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(1));
        Terrain2D.Prefab p = Kind(t);
        t.AddPrefabClone(p, new Vector3(1, 0, 0), 0f);
        t.Reset();
        Assert.Empty(p.clones);
        Assert.Equal(new[] { Vector3.Zero, new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) }, t.controlPoints);
        Assert.Equal(new[] { BezierControlPointMode.Free, BezierControlPointMode.Free }, t.modes);
        Assert.Single(t.chunks);

        // Gives the first junction a mode unlike its neighbour's, so the check below can tell
        // where that mode ends up.
        t.modes[0] = BezierControlPointMode.Mirrored;
        t.AddPrefabClone(p, new Vector3(0, 0, 0), 0f);   // at the insertion junction: stays
        t.AddPrefabClone(p, new Vector3(1.5f, 0, 0), 0f);
        t.AddPrefabClone(p, new Vector3(3, 0, 0), 0f);
        // The new curve is 3 wide and takes the place of the old one, so the old points 0 to 3
        // land on 3 to 6. The copies at 1.5 and 3 go along to 4.5 and 6.
        t.AddCurve(0);
        Assert.Equal(7, t.controlPoints.Count);
        Assert.Equal(new[] { 3f, 4f, 5f, 6f }, t.controlPoints.Skip(3).Select(c => c.X));
        // The first junction becomes Free and the new end takes the mode it had.
        Assert.Equal(new[] { BezierControlPointMode.Free, BezierControlPointMode.Mirrored, BezierControlPointMode.Free }, t.modes);
        Assert.Equal(new[] { 0f, 4.5f, 6f }, p.clones.Select(c => c.cloneObjet!.Transform.Position.X));
        Assert.Equal(new Vector3(1, 0, 0), t.rightControlPointPosition);
        AssertConsistent(t);
    }

    [Fact]
    public void DeleteCurve_moves_later_points_by_3_and_later_copies_by_the_curves_width()
    {
        using var host = TestSupport.GameHost();
        var points = new List<Vector3>(TerrainFixture.Straight(1)); // 0 … 3
        points.AddRange(new Vector3[] { new(4, 0, 0), new(6, 0, 0), new(8, 0, 0) });      // a curve 5 wide
        points.AddRange(new Vector3[] { new(9, 0, 0), new(10, 0, 0), new(11, 0, 0) });    // and one after it
        // Ten points make three curves, [0, 3], [3, 8] and [8, 11], with one mode for each of the
        // four junctions.
        EditableTerrain2D t = TerrainFixture.Make(points, modes: Enumerable.Repeat(BezierControlPointMode.Aligned, 4).ToArray());
        Terrain2D.Prefab a = Kind(t), b = Kind(t, "Rock");
        t.AddPrefabClone(a, new Vector3(1, 0, 0), 0f);    // before: stays
        t.AddPrefabClone(a, new Vector3(5, 0, 0), 0f);    // on the deleted curve: goes
        t.AddPrefabClone(b, new Vector3(8, 0, 0), 0f);    // on its end junction: goes too
        t.AddPrefabClone(b, new Vector3(10.5f, 0.3f, 0), 0.25f);
        t.AddPrefabClone(b, new Vector3(20, 0, 0), 0f);   // right of the chain, hung under chunk 0
        // The index names the junction where the curve starts, here x 3, so the curve [3, 8] goes.
        t.DeleteCurve(3);

        // The old 9, 10 and 11 become 6, 7 and 8, a shift of 3, while the copies shift by the
        // deleted width of 5. The last curve therefore now spans [3, 8] instead of [8, 11].
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 6f, 7f, 8f }, t.controlPoints.Select(c => c.X));
        Assert.Equal(new[] { BezierControlPointMode.Aligned, BezierControlPointMode.Free, BezierControlPointMode.Aligned }, t.modes);
        Assert.Equal(new[] { 1f }, a.clones.Select(c => c.cloneObjet!.Transform.Position.X));
        Assert.Equal(2, b.clones.Count);
        // x is 10.5 − 5. The height is the level surface plus the copy's offset of 0.25, so the
        // 0.3 it was placed with plays no part.
        Assert.Equal(new Vector3(5.5f, 0.25f, 0), At(b, 0)); // moved by 5 and put back on the surface
        Assert.Equal(8f, At(b, 1).X); // moved by 5, then to the chain's end
        AssertConsistent(t);

        // Deleting the first curve keeps the copies hung under its chunk from outside the chain.
        t.DeleteCurve(0);
        // Both copies of b stand at 5.5 and 8, right of the deleted curve [0, 3], so neither may
        // go with it.
        Assert.Equal(2, b.clones.Count);
        AssertConsistent(t);
        host.Step();
        Assert.Single(t.chunks);
    }

    [Fact]
    public void DeletePoint_merges_the_curves_beside_a_junction_and_keeps_every_copy()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(Uneven(), modes: Enumerable.Repeat(BezierControlPointMode.Aligned, 4).ToArray());
        Terrain2D.Prefab a = Kind(t), b = Kind(t, "Rock");
        t.AddPrefabClone(a, new Vector3(1, 0, 0), 0f);
        t.AddPrefabClone(a, new Vector3(4, 0, 0), 0f);
        t.AddPrefabClone(b, new Vector3(7.5f, 0.6f, 0), 0.5f);
        // Takes out the junction at x 2 with its handles at 1.3 and 3.3. The outer handles 0.6 and
        // 4.6 stay and shape the merged curve [0, 6].
        t.DeletePoint(3);
        Assert.Equal(new[] { 0f, 0.6f, 4.6f, 6f, 7f, 8f, 9f }, t.controlPoints.Select(c => c.X));
        Assert.Equal(new[] { BezierControlPointMode.Aligned, BezierControlPointMode.Free, BezierControlPointMode.Aligned }, t.modes);
        Assert.Equal(2, a.clones.Count);
        Assert.Single(b.clones);
        Assert.Equal(new[] { 1f, 4f }, a.clones.Select(c => c.cloneObjet!.Transform.Position.X));
        // The expected place comes from the surface at x 7.5 with offset 0.5, not from the height
        // 0.6 given when the copy was added.
        Assert.Equal(t.GetPosition(7.5f, 0, 0.5f), At(b, 0));
        AssertConsistent(t);
    }

    /// <summary>
    /// Each row holds a point index, the x it is dragged to and the x it must end at, all relative
    /// to the terrain's origin. A junction's limit leaves room in the neighbouring curve for the
    /// longer of that curve's two handles.
    /// </summary>
    public static TheoryData<int, float, float> DragCases => new()
    {
        // Junction 3 (x 2): left limit 0 + max(2 − 1.3, 0.6 − 0) = 0.7; right limit 6 − max(3.3 − 2, 6 − 4.6) = 4.6.
        { 3, -10f, 0.7f }, { 3, 20f, 4.6f }, { 3, 3f, 3f },
        // Junction 6 (x 6): left 2 + max(6 − 4.6, 3.3 − 2) = 3.4; right 9 − max(1, 1) = 8.
        { 6, 0f, 3.4f }, { 6, 30f, 8f },
        // The first curve's first handle and the last curve's second handle stay within their own curve.
        { 1, -5f, 0f }, { 1, 5f, 2f }, { 8, 0f, 6f }, { 8, 12f, 9f },
        // First handle of curve 1: from its junction (2) to the next junction (6), its partner lying right of 0.
        { 4, 0f, 2f }, { 4, 7f, 6f },
        // Second handle of curve 1: from its own start (2) to its junction (6), its partner lying left of 9.
        { 5, 1f, 2f }, { 5, 8f, 6f },
        // Without copies the last point is held only by its junction limit (6 + 1), the first point not at all on the left.
        { 9, -50f, 7f }, { 0, -50f, -50f },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void A_dragged_point_stops_at_its_limits_and_keeps_the_depth_of_the_origin(int index, float toX, float expectX)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(Uneven());
        var origin = new Vector3(100f, 20f, 7f);
        t.Transform.Position = origin;
        // Only junctions carry handles along. The first point has no left handle and the last no
        // right one, so the guards keep the setters from reaching past either end of the list.
        if (index % 3 == 0)
        {
            if (index > 0) t.SetleftControlPointPosition(index);
            if (index < t.controlPoints.Count - 1) t.SetRightControlPointPosition(index);
        }
        t.MoveControlPoint(index, origin + new Vector3(toX, 1.5f, 40f));
        // Compared in world space because dragging point 0 may move the terrain's transform and so
        // change its local coordinates.
        Vector3 world = t.Transform.TransformPoint(t.controlPoints[index]);
        Assert.Equal(origin.X + expectX, world.X, 3);
        Assert.Equal(origin.Y + 1.5f, world.Y, 3);
        Assert.Equal(0f, t.controlPoints[index].Z);
        AssertConsistent(t);
    }

    [Fact]
    public void Handle_limits_follow_the_mirror_partner_beyond_the_neighbouring_junction()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(Uneven());
        // Written straight into the list, since MoveControlPoint would apply its own limits and
        // could not be relied on to put a handle past a junction.
        t.controlPoints[2] = new Vector3(-0.5f, 0, 0); // partner of handle 4 at or left of junction 0
        t.controlPoints[7] = new Vector3(9.5f, 0, 0);  // partner of handle 5 at or right of junction 9
        t.MoveControlPoint(4, new Vector3(10, 0, 0));
        // Asked for 10, the handle stops at 4: as far right of its junction at 2 as junction 0
        // lies left of it. Its own curve would have let it reach 6.
        Assert.Equal(2f + (2f - 0f), t.controlPoints[4].X, 4);
        t.MoveControlPoint(5, new Vector3(-10, 0, 0));
        // The same on the other side: 6 − 3 = 3, although the curve itself starts at 2.
        Assert.Equal(6f - (9f - 6f), t.controlPoints[5].X, 4);
    }

    [Fact]
    public void A_handle_of_a_tied_junction_moves_its_partner_and_the_handles_follow_a_dragged_junction()
    {
        using var host = TestSupport.GameHost();
        // There is one mode per junction, so the second entry ties the handles around point 3,
        // which are points 2 and 4.
        EditableTerrain2D t = TerrainFixture.Make(Uneven(), modes: new[]
            { BezierControlPointMode.Free, BezierControlPointMode.Mirrored, BezierControlPointMode.Free, BezierControlPointMode.Free });
        t.MoveControlPoint(4, new Vector3(3, 1, 0));
        Assert.Equal(new Vector3(1, -1, 0), t.controlPoints[2]); // the point reflection about (2, 0)

        t.SetleftControlPointPosition(6);
        t.SetRightControlPointPosition(6);
        Vector3 left = t.controlPoints[5] - t.controlPoints[6], right = t.controlPoints[7] - t.controlPoints[6];
        // The target x 5 lies inside the junction's limits, so nothing is clamped. This junction
        // is Free, so its handles follow because of the two setter calls and not because of a tie.
        t.MoveControlPoint(6, new Vector3(5, 2, 0));
        Assert.Equal(new Vector3(5, 2, 0), t.controlPoints[6]);
        Assert.Equal(t.controlPoints[6] + left, t.controlPoints[5]);
        Assert.Equal(t.controlPoints[6] + right, t.controlPoints[7]);
    }

    [Fact]
    public void The_end_points_stop_short_of_the_outermost_copies_of_the_first_template_that_has_copies()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(Uneven());
        // A template without copies comes first and must be passed over in the search.
        Kind(t, "Empty");
        Terrain2D.Prefab a = Kind(t), b = Kind(t, "Rock");
        t.AddPrefabClone(a, new Vector3(3, 0, 0), 0f);
        t.AddPrefabClone(a, new Vector3(7, 0, 0), 0f);
        t.AddPrefabClone(b, new Vector3(1, 0, 0), 0f);   // the second template with copies is not looked at
        t.AddPrefabClone(b, new Vector3(8.5f, 0, 0), 0f);
        Assert.Equal(7f, t.RightFurthestPrefabClone());
        Assert.Equal(3f, t.LeftFurthestPrefabClone());

        t.MoveControlPoint(9, new Vector3(6.5f, 0, 0));
        // Two limits compete: the junction limit is 6 + 1 = 7 and the copy at 7 asks for 0.01
        // more, so 7.01 wins over the requested 6.5.
        Assert.Equal(7.01f, t.controlPoints[9].X, 4);

        t.SetRightControlPointPosition(0);
        t.MoveControlPoint(0, new Vector3(5, 0, 0)); // held at 3 − 0.01 by the copy, then by the junction limit
        // Checks an upper bound and not an exact place, since the junction limit can hold the
        // point further left than the copy does.
        Assert.True(t.Transform.TransformPoint(t.controlPoints[0]).X <= 2.99f + 1e-4f);

        t.DeletePrefabClones(a);
        t.DeletePrefabClones(b);
        // Without copies, positive infinity puts no cap on the first point, while the right-hand
        // search falls back to the first point's world x.
        Assert.Equal(float.PositiveInfinity, t.LeftFurthestPrefabClone());
        Assert.Equal(t.Transform.TransformPoint(t.controlPoints[0]).X, t.RightFurthestPrefabClone());
    }

    [Fact]
    public void Dragging_the_first_point_moves_the_terrain_onto_it_and_keeps_every_world_position()
    {
        using var host = TestSupport.GameHost();
        // Shifts the chain so that its first point is not at the terrain's local origin: with the
        // transform at (100, 0, 7) it stands at (98, 1, 7) in the world.
        List<Vector3> points = Uneven().Select(p => p + new Vector3(-2, 1, 0)).ToList();
        EditableTerrain2D t = TerrainFixture.Make(points);
        t.Transform.Position = new Vector3(100, 0, 7);
        Terrain2D.Prefab a = Kind(t), b = Kind(t, "Rock");
        t.AddPrefabClone(a, new Vector3(5, 1, 0), 0f);
        t.AddPrefabClone(b, new Vector3(1, 1.5f, 0), 0.5f);
        t.AddPrefabClone(b, new Vector3(6.5f, 1, 0), 0f);
        // World places are recorded before the drag, because the local ones change once the
        // transform moves.
        var copies = t.GetAllPrefabClones(0).Select(c => c.cloneObjet!.Transform.Position).ToList();
        var world = t.controlPoints.Select(p => t.Transform.TransformPoint(p)).ToList();

        t.SetRightControlPointPosition(0);
        t.MoveControlPoint(0, new Vector3(97, 3, 55));
        Assert.Equal(new Vector3(98, 1, 7), t.Transform.Position); // the first point's former world position
        // Target minus new origin: 97 − 98 = −1 and 3 − 1 = 2. The requested depth 55 is dropped.
        Assert.Equal(new Vector3(-1, 2, 0), t.controlPoints[0]);
        // Starts at 2 because point 0 was dragged and point 1 is its handle, which follows it.
        for (int i = 2; i < world.Count; i++)
        {
            Vector3 now = t.Transform.TransformPoint(t.controlPoints[i]);
            Assert.True(Vector3.Distance(world[i], now) < 1e-3f, $"point {i} moved from {world[i]} to {now}");
        }
        Assert.Equal(copies, t.GetAllPrefabClones(0).Select(c => c.cloneObjet!.Transform.Position).ToList());
        Assert.Equal(Vector3.Zero, t.Transform.InverseTransformPoint(new Vector3(98, 1, 7)));
        AssertConsistent(t);
    }

    [Fact]
    public void Copies_are_found_moved_and_deleted_by_curve()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(Uneven());
        Terrain2D.Prefab a = Kind(t), b = Kind(t, "Rock");
        t.AddPrefabClone(a, new Vector3(2, 0, 0), 0f);   // on junction 3: in both curves
        t.AddPrefabClone(a, new Vector3(5, 0, 0), 0f);
        t.AddPrefabClone(b, new Vector3(7, 0, 0), 0f);
        // Any index of a curve selects it, and both of its ends count: handle 4 stands for [2, 6],
        // which holds the copies at 2 and 5.
        Assert.Equal(2, t.GetAllPrefabClonesInCurve(4).Count);   // a handle's curve
        Assert.Single(t.GetAllPrefabClonesInCurve(1));            // [0, 2]: only the one on the junction
        Assert.Single(t.GetAllPrefabClonesInCurve(9));           // the last point counts to the last curve

        // The height 40 is ignored: the copy is set on the surface at x 1 with the new offset, and
        // it moves from the last chunk to chunk 0.
        t.MovePrefabClone(b, 0, new Vector3(1f, 40f, 0f), 0.75f);
        Assert.Equal(t.GetPosition(1f, 0f, 0.75f), At(b, 0));
        Assert.Equal(0.75f, b.clones[0].offset);
        Assert.Same(t.ChildOfChunk(0, Terrain2D.PrefabsName), b.clones[0].cloneObjet!.Parent);

        // A junction index selects the curve that starts there. The copy of b was moved to x 1
        // above, outside [2, 6], so it survives.
        t.DeleteAllPrefabClonesInCurve(3);
        Assert.Empty(a.clones); // 2 and 5 both lie in [2, 6]
        Assert.Single(b.clones);
    }

    [Fact]
    public void ReplacePrefabClones_respawns_from_the_new_template_at_the_same_places()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(3));
        t.Transform.Position = new Vector3(10, 0, 0);
        Terrain2D.Prefab p = Kind(t);
        t.AddPrefabClone(p, new Vector3(1, 0.5f, 0), 0.25f);
        t.AddPrefabClone(p, new Vector3(4, 0.7f, 0), 0f);
        t.AddPrefabClone(p, new Vector3(8, 0.2f, 0), 1f);
        // Keeps local place and offset together in list order, so the later comparison also
        // requires the new copies to come in the same order.
        var before = p.clones.Select(c => (t.Transform.InverseTransformPoint(c.cloneObjet!.Transform.Position), c.offset)).ToList();
        var old = p.clones.Select(c => c.cloneObjet!).ToList();

        p.prefabToClone = null;
        t.ReplacePrefabClones(p); // nothing to spawn from: the copies and their places stay
        Assert.Equal(old, p.clones.Select(c => c.cloneObjet!));

        var flower = new SceneObject("Flower");
        flower.SetActive(false);
        p.prefabToClone = flower;
        t.ReplacePrefabClones(p);
        var after = p.clones.Select(c => (t.Transform.InverseTransformPoint(c.cloneObjet!.Transform.Position), c.offset)).ToList();
        Assert.Equal(before, after);
        Assert.All(p.clones, c => Assert.StartsWith("Flower", c.cloneObjet!.Name));
        // The replaced copies must be destroyed once a step has run; their state before it is not
        // checked.
        host.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void A_run_of_edits_keeps_the_chain_and_its_copies_consistent()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(4), GraphicsMode.ThreeD, cap: true, width: 2f);
        Terrain2D.Prefab a = Kind(t), b = Kind(t, "Rock");
        // The fixed seed repeats the same series of edits on each run, so a failing step can be
        // replayed.
        var rng = new Random(3);
        for (int step = 0; step < 60; step++)
        {
            int curves = t.CurveCount;
            float end = t.controlPoints[^1].X;
            switch (rng.Next(6))
            {
                // The upper bound curves + 1 includes the last junction, so curves are also added
                // at the end of the chain.
                case 0: t.AddCurve(3 * rng.Next(curves + 1)); break;
                case 1: if (curves > 2) t.DeleteCurve(3 * rng.Next(curves)); break;
                // Picks inner junctions only, as there is no curve on both sides of an end point:
                // with 4 curves the choices are 3, 6 and 9. The guard here and in the case above
                // keeps at least two curves.
                case 2: if (curves > 2) t.DeletePoint(3 * (1 + rng.Next(curves - 1))); break;
                case 3: t.AddPrefabClone(rng.Next(2) == 0 ? a : b, new Vector3(end * (float)rng.NextDouble(), 0, 1), 0.2f); break;
                case 4:
                    int j = 3 * rng.Next(curves + 1);
                    if (j > 0) t.SetleftControlPointPosition(j);
                    if (j < t.controlPoints.Count - 1) t.SetRightControlPointPosition(j);
                    t.MoveControlPoint(j, t.Transform.TransformPoint(t.controlPoints[j]) + new Vector3((float)rng.NextDouble() * 4 - 2, 0.5f, 0));
                    break;
                default:
                    // Adding 1 or 2 to a curve's start index always gives a handle, never a
                    // junction.
                    int h = 3 * rng.Next(curves) + 1 + rng.Next(2);
                    t.MoveControlPoint(h, t.Transform.TransformPoint(t.controlPoints[h]) + new Vector3((float)rng.NextDouble() * 2 - 1, -0.5f, 0));
                    break;
            }
            // Runs before the host steps, so each edit has to leave the terrain consistent by the
            // time it returns.
            AssertConsistent(t);
            // Junctions must stay in order of x, though neighbours may coincide. Handles are left
            // out, since they may lie beyond a neighbouring junction.
            for (int k = 1; k <= t.CurveCount; k++) Assert.True(t.controlPoints[3 * k].X >= t.controlPoints[3 * k - 3].X);
            host.Step();
        }
    }
}
