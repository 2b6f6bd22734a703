/*
 * Pins down the terrain's curve maths and its setters with values worked out by hand: Bézier
 * evaluation, curve lookup, positions, handle modes, size limits, resets and graphics switches.
 * Each test that builds a terrain first opens a headless host, because the fixture's scene objects
 * live in that runtime, and the host is disposed when the test ends. TerrainFixture.Make then
 * supplies a terrain whose chunks, collider holders and meshes already exist, and the test calls
 * one operation and reads the terrain's public state. Control points run handle, handle, junction
 * after the first point, so curve k starts at index 3k, and junction j has the mode modes[j].
 */
using System.Numerics;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

public sealed class TerrainModelTests
{
    /// <summary>
    /// The points are evenly spaced in x, so x is 3t and only y shows the cubic's weighting. At t =
    /// 0.25 the weights are 27/64, 27/64, 9/64 and 1/64, which gives y = 2 · (27 + 9) / 64 = 1.125.
    /// </summary>
    private static readonly Vector3 P0 = new(0, 0, 0), P1 = new(1, 2, 0), P2 = new(2, 2, 0), P3 = new(3, 0, 0);

    [Theory]
    [InlineData(-0.5f, 0f, 0f)]   // below 0 evaluates at the start
    [InlineData(1.7f, 3f, 0f)]    // above 1 at the end
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 3f, 0f)]
    [InlineData(0.5f, 1.5f, 1.5f)] // 1/8·p0 + 3/8·p1 + 3/8·p2 + 1/8·p3
    [InlineData(0.25f, 0.75f, 1.125f)]
    public void Bezier_clamps_t_and_evaluates_the_cubic(float t, float x, float y)
    {
        Vector3 p = Bezier.GetPoint(P0, P1, P2, P3, t);
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }

    /// <summary>
    /// A hit is reported as the curve's start index plus one, so the curves starting at points 0
    /// and 3 give 1 and 4, and an x outside the chain's 0 to 6 gives -1.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, -1)]
    [InlineData(0f, 1)]
    [InlineData(1.5f, 1)]
    [InlineData(3f, 1)]   // a junction belongs to the earlier curve
    [InlineData(3.01f, 4)]
    [InlineData(6f, 4)]
    [InlineData(6.5f, -1)]
    public void GetCurve_of_x_finds_the_first_curve_containing_it(float x, int expected)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(2));
        Assert.Equal(expected, t.GetCurve(x));
        // The literal must stay an integer: 7 / 3 truncates to 2, while 7f would pick the overload
        // by x and lie beyond the chain's end at 6.
        Assert.Equal(2, t.GetCurve(7)); // the integer overload is the curve of a control point index
    }

    [Theory]
    // x left of the chain: the first point nudged inwards by 0.001, its y plus the offset.
    [InlineData(-5f, 0f, GraphicsMode.TwoD, 0.001f, 2.5f, 0f)]
    // right of it: the last point itself.
    [InlineData(20f, 0f, GraphicsMode.TwoD, 6f, 3.5f, 0f)]
    [InlineData(-100f, 1f, GraphicsMode.ThreeD, 0.001f, 2.5f, 1f)]
    // depth: TwoD is always 0; ThreeD limits z to [0, width] and negative z gives 0.
    [InlineData(20f, 0.5f, GraphicsMode.TwoD, 6f, 3.5f, 0f)]
    [InlineData(20f, 0.5f, GraphicsMode.ThreeD, 6f, 3.5f, 0.5f)]
    [InlineData(20f, 9f, GraphicsMode.ThreeD, 6f, 3.5f, 2f)]
    [InlineData(20f, -3f, GraphicsMode.ThreeD, 6f, 3.5f, 0f)]
    public void GetPosition_outside_the_chain_is_the_nearer_end(float x, float z, GraphicsMode mode, float ex, float ey, float ez)
    {
        using var host = TestSupport.GameHost();
        // Two straight curves from (0, 2) to (6, 3): y rises by 1/6 per unit.
        var points = Enumerable.Range(0, 7).Select(i => new Vector3(i, 2 + i / 6f, 0)).ToList();
        EditableTerrain2D t = TerrainFixture.Make(points, mode, width: 2f);
        Vector3 p = t.GetPosition(x, z, 0.5f);
        // The comparison is exact on purpose. At the start y stays 2.5 although x is nudged by
        // 0.001; sampling the slope at the nudged x would add about 0.00017 and fail here.
        Assert.Equal(new Vector3(ex, ey, ez), p);
    }

    /// <summary>
    /// The chain runs from 0 to 6, so x = 3 is equally far from both ends, and 2.99 is just nearer
    /// the start.
    /// </summary>
    [Fact]
    public void StartOrEndPosition_tie_goes_to_the_end_and_only_the_start_is_nudged()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Straight(2, y: 1f));
        Assert.Equal(new Vector3(6, 1.25f, 0), t.StartOrEndPosition(3f, 0f, 0.25f));
        Assert.Equal(new Vector3(0.001f, 1.25f, 0), t.StartOrEndPosition(2.99f, 0f, 0.25f));
    }

    /// <summary>
    /// The hump is about 3.44 long, so segments of 0.5 give n = 6. Samples 2 and 3 are then (1,
    /// 0.667) and (1.5, 0.75), and their chord's middle is y = 0.708, against 0.729 on the curve
    /// itself.
    /// </summary>
    [Fact]
    public void GetPosition_inside_follows_the_sampled_polyline_plus_offset()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(1), segmentsLength: 0.5f);
        int n = t.GetCurveSegments(0);
        Vector3 a = t.GetPoint(0, 2f / n), b = t.GetPoint(0, 3f / n);
        // Since x is linear in t on this hump, the middle of the two samples is also the curve's x
        // at t = 2.5 / n, so the last assertion compares both heights at the same x.
        float x = (a.X + b.X) / 2f;
        Vector3 p = t.GetPosition(x, 0f, 0.3f);
        Assert.Equal(x, p.X, 4);
        Assert.Equal((a.Y + b.Y) / 2f + 0.3f, p.Y, 4); // on the chord, not on the exact curve
        Assert.NotEqual(t.GetPoint(0, 2.5f / n).Y + 0.3f, p.Y, 4);
    }

    /// <summary>
    /// On a straight curve the chords add up to the exact span, so the length is 3 however finely
    /// it is sampled.
    /// </summary>
    [Fact]
    public void Curve_length_is_the_ten_chord_polyline_and_segments_truncate()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Straight(1, span: 3f), segmentsLength: 0.7f);
        Assert.Equal(3f, t.GetCurveLength(0), 4);
        Assert.Equal(4, t.GetCurveSegments(0)); // 3 / 0.7 = 4.28
        // Written to the field directly, since SetSegmentsLength stops at 3. A segment longer than
        // the curve gives 3 / 3.5 = 0.86, which truncates to no segments at all.
        t.segmentsLength = 3.5f;
        Assert.Equal(0, t.GetCurveSegments(0));
    }

    /// <summary>
    /// Aligned keeps the moved handle's own distance from the junction, √10 for (4, 3) about (3,
    /// 0), and turns it to point away from handle 2, along (1, -1) / √2. That puts it near (5.236,
    /// -2.236).
    /// </summary>
    public static TheoryData<BezierControlPointMode, int, Vector3> EnforceCases => new()
    {
        // Junction 1 (point 3) between handles 2 = (2, 1) and 4 = (4, 3); moving from handle 2's side enforces handle 4.
        { BezierControlPointMode.Free, 2, new Vector3(4, 3, 0) },
        { BezierControlPointMode.Mirrored, 2, new Vector3(4, -1, 0) },      // point reflection of (2, 1) about (3, 0)
        { BezierControlPointMode.Aligned, 2, new Vector3(3 + 1 / MathF.Sqrt(2) * MathF.Sqrt(10), -1 / MathF.Sqrt(2) * MathF.Sqrt(10), 0) },
        // From handle 4's side handle 2 is enforced (its index is reported as 4 here: expected is point 2).
        { BezierControlPointMode.Mirrored, 4, new Vector3(2, -3, 0) },
    };

    [Theory]
    [MemberData(nameof(EnforceCases))]
    public void EnforceMode_repositions_the_opposite_handle(BezierControlPointMode mode, int from, Vector3 expected)
    {
        using var host = TestSupport.GameHost();
        var points = new List<Vector3>
        {
            new(0, 0, 0), new(1, 1, 0), new(2, 1, 0), new(3, 0, 0), new(4, 3, 0), new(5, 1, 0), new(6, 0, 0),
        };
        EditableTerrain2D t = TerrainFixture.Make(points);
        // The mode goes straight into the list because SetControlPointMode would enforce it at
        // once, and the move under test must come from the call below.
        t.modes[1] = mode;
        t.EnforceMode(from);
        int enforced = from <= 3 ? 4 : 2;
        Vector3 got = t.controlPoints[enforced];
        Assert.Equal(expected.X, got.X, 4);
        Assert.Equal(expected.Y, got.Y, 4);
        // The fixture copies the list it is given, so points still holds the positions from before
        // the call.
        Assert.Equal(points[from], t.controlPoints[from]); // the fixed handle never moves
    }

    /// <summary>
    /// An index maps to its junction as (index + 1) / 3, so 0 and 1 belong to junction 0, and 5 and
    /// 6 to junction 2. An end junction has a handle on one side only, so there is no opposite
    /// handle to place.
    /// </summary>
    [Theory]
    [InlineData(0)] // first junction
    [InlineData(1)]
    [InlineData(5)] // last junction (index 6's neighbour 5 → junction 2)
    [InlineData(6)]
    public void EnforceMode_changes_nothing_at_the_chains_ends(int index)
    {
        using var host = TestSupport.GameHost();
        var points = new List<Vector3>
        {
            new(0, 0, 0), new(1, 1, 0), new(2, 1, 0), new(3, 0, 0), new(4, 3, 0), new(5, 1, 0), new(6, 0, 0),
        };
        // The ends are Mirrored so that the mode itself can't explain the lack of movement; with
        // Free there the test would pass without reaching the end case.
        EditableTerrain2D t = TerrainFixture.Make(points, modes: new[] { BezierControlPointMode.Mirrored, BezierControlPointMode.Free, BezierControlPointMode.Mirrored });
        t.EnforceMode(index);
        Assert.Equal(points, t.controlPoints);
    }

    /// <summary>
    /// Indices 2 and 4 are the two handles of junction 1, so a mode set through one is read back
    /// through the other. Handle 4 moves from (4, 1) to 2 · (3, 0) - (2, 1) = (4, -1).
    /// </summary>
    [Fact]
    public void SetControlPointMode_stores_the_junctions_mode_and_enforces_it()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(2));
        t.SetControlPointMode(2, BezierControlPointMode.Mirrored);
        Assert.Equal(BezierControlPointMode.Mirrored, t.GetControlPointMode(4));
        Assert.Equal(2 * t.controlPoints[3] - t.controlPoints[2], t.controlPoints[4]);
    }

    /// <summary>
    /// The accepted range is 0.1 to 3; values outside it are stored as the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(5f, 3f)]
    [InlineData(0.5f, 0.5f)]
    public void SetSegmentsLength_keeps_it_in_range(float value, float stored)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(1));
        t.SetSegmentsLength(value);
        Assert.Equal(stored, t.segmentsLength);
    }

    /// <summary>
    /// The fixture gives the front a height of 1, which is the upper limit met here.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f)]  // above the front height
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void SetCapHeight_is_limited_by_the_front(float value, float stored)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(1), cap: true);
        t.SetCapHeight(value);
        Assert.Equal(stored, t.cap.height);
    }

    [Fact]
    public void SetWidth_floors_at_the_furthest_copy_or_a_tiny_minimum()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(2), GraphicsMode.ThreeD, width: 3f);
        t.SetWidth(-2f);
        Assert.Equal(1e-4f, t.top.width);
        var prefab = new Terrain2D.Prefab { prefabToClone = new Engine.Core.SceneObject("Tree") };
        t.prefabs.Add(prefab);
        // The copy is added while the width is only 0.0001, yet its depth of 0.75 still becomes
        // the floor for the next SetWidth.
        t.AddPrefabClone(prefab, new Vector3(1, 0, 0.75f), 0f);
        t.SetWidth(0.5f);
        Assert.Equal(0.75f, t.top.width);
        t.SetWidth(2f);
        Assert.Equal(2f, t.top.width);
    }

    /// <summary>
    /// The dip bottoms out at -3 · 0.75 = -2.25, so a height of 0.5 would end above it and is
    /// raised to about 2.35. Without a flat bottom the same request is stored unchanged.
    /// </summary>
    [Fact]
    public void SetHeight_keeps_a_flat_bottom_below_the_chain()
    {
        using var host = TestSupport.GameHost();
        var points = new List<Vector3> { new(0, 0, 0), new(1, -3, 0), new(2, -3, 0), new(3, 0, 0) };
        EditableTerrain2D t = TerrainFixture.Make(points, flatBottom: true, cap: true, segmentsLength: 0.1f);
        // Read from the terrain instead of written as -2.25, because the samples need not hit the
        // exact bottom.
        float low = t.GetLowestPoint().Y;
        Assert.True(low < -2f);
        t.SetHeight(0.5f);
        Assert.Equal(MathF.Abs(low - 0.1f), t.front.height, 4);
        t.SetFlatBottom(false);
        t.SetHeight(0.5f);
        Assert.Equal(0.5f, t.front.height);
    }

    /// <summary>
    /// The search never answers above y = 0: a chain lying wholly at y = 4 yields the origin, which
    /// is not on it. In the dip the second curve's middle is 4 · 0.25 - 8 · 0.75 = -5, well under
    /// the -3 asked for.
    /// </summary>
    [Fact]
    public void Lowest_point_of_a_chain_above_zero_is_the_origin_and_a_dip_is_found()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D high = TerrainFixture.Make(TerrainFixture.Straight(2, y: 4f));
        Assert.Equal(Vector3.Zero, high.GetLowestPoint());
        var points = TerrainFixture.Straight(2, y: 4f);
        points[4] = new Vector3(4, -8, 0);
        points[5] = new Vector3(5, -8, 0);
        EditableTerrain2D dip = TerrainFixture.Make(points, segmentsLength: 0.1f);
        Vector3 low = dip.GetLowestPoint();
        Assert.True(low.Y < -3f && low.X > 3f && low.X < 6f, $"lowest {low}");
        Assert.Equal(dip.GetCurveLowestPoint(3), low);
    }

    [Fact]
    public void Reset_leaves_one_point_one_free_mode_and_no_chunks()
    {
        using var host = TestSupport.GameHost();
        // BareTerrain shows the base Reset alone; the editable terrain's Reset goes on to build a
        // curve.
        BareTerrain t = TerrainFixture.Make<BareTerrain>(TerrainFixture.Humps(3));
        // Taken before Reset, which empties the chunks and leaves no other way to reach the
        // object.
        var oldChunk = t.chunks[1].chunkObject!;
        t.Reset();
        Assert.Equal(new[] { Vector3.Zero }, t.controlPoints);
        Assert.Equal(new[] { BezierControlPointMode.Free }, t.modes);
        Assert.Empty(t.chunks);
        Assert.Equal(0, t.CurveCount);
        Assert.True(oldChunk.IsDestroyed);
    }

    [Fact]
    public void Editable_reset_builds_one_straight_curve()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(3));
        t.Reset();
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) }, t.controlPoints);
        Assert.Equal(2, t.modes.Count);
        Assert.Single(t.chunks);
    }

    /// <summary>
    /// Identity, not equality, tells whether anything was rebuilt, so the mesh and collider holder
    /// are kept from before the calls. The fixture sets graphics and lastGraphics alike, which
    /// makes the first call a request for the mode already in force.
    /// </summary>
    [Fact]
    public void SetGraphicsMode_to_the_current_mode_rebuilds_nothing_and_a_switch_rebuilds_all()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(2));
        var mesh = TerrainFixture.MeshOf(t, 1);
        var collider = t.ChildOfChunk(1, Terrain2D.ColliderName);
        t.SetGraphicsMode(GraphicsMode.TwoD);
        Assert.Same(mesh, TerrainFixture.MeshOf(t, 1));
        Assert.Same(collider, t.ChildOfChunk(1, Terrain2D.ColliderName));
        t.SetGraphicsMode(GraphicsMode.ThreeD);
        Assert.NotSame(mesh, TerrainFixture.MeshOf(t, 1));
        Assert.NotSame(collider, t.ChildOfChunk(1, Terrain2D.ColliderName));
        Assert.True(collider!.IsDestroyed);
        Assert.Equal(GraphicsMode.ThreeD, t.lastGraphics);
        // The lookup by name now finds the replacement holder, which has to carry the Terrain tag
        // again.
        Assert.Equal("Terrain", t.ChildOfChunk(1, Terrain2D.ColliderName)!.Tag);
    }
}

/// <summary>A terrain with nothing of its own, to see the base behaviour.</summary>
public sealed class BareTerrain : Terrain2D
{
}
