/*
 * Checks which curves of a long terrain are switched on as the main camera moves. Setup builds ten
 * curves of width 100 and a tagged camera; each host.Step then runs one frame, in which the window
 * of active curves may change by one curve at either end. The tests compare renderedCurves, the
 * terrain's own record, with OnCurves, which asks every chunk, so the two can't drift apart
 * unnoticed. The window covers the view plus half a view on each side.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

public sealed class StreamingTests
{
    /// <summary>Ten straight curves, each 100 wide, and a main camera whose view is 2·<paramref name="halfWidth"/> wide at x = <paramref name="cx"/>.</summary>
    private static (EditableTerrain2D terrain, Camera camera) Setup(float cx, float halfWidth = 100f)
    {
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Straight(10, span: 100f), segmentsLength: 3f);
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = halfWidth / cam.Aspect;
        camObj.Transform.Position = new Vector3(cx, 0, -10);
        return (t, cam);
    }

    /// <summary>
    /// Reads the state from the chunks themselves and not from renderedCurves, so it also finds a
    /// curve that is on but not registered.
    /// </summary>
    private static int[] OnCurves(Terrain2D t) => Enumerable.Range(0, t.chunks.Count).Where(t.IsCurveOn).ToArray();

    [Fact]
    public void A_view_holding_every_curve_registers_all_and_switches_none_off()
    {
        using var host = TestSupport.GameHost();
        (EditableTerrain2D t, _) = Setup(500f, 2000f);
        host.Step();
        Assert.Equal(Enumerable.Range(0, 10), t.renderedCurves);
        Assert.Equal(Enumerable.Range(0, 10), OnCurves(t));
        Assert.Equal(0, t.lastRenderedCurve);
    }

    [Fact]
    public void The_window_follows_the_camera_one_curve_per_side_and_frame()
    {
        using var host = TestSupport.GameHost();
        (EditableTerrain2D t, Camera cam) = Setup(100f);
        host.Step();
        // First handles at 33, 133, 233 lie inside viewport x (−0.5, 1.5) = world (−100, 300); 333 and beyond do not.
        Assert.Equal(new[] { 0, 1, 2 }, t.renderedCurves);
        Assert.Equal(new[] { 0, 1, 2 }, OnCurves(t));
        // lastRenderedCurve holds the curve switched off most recently. The first pass turned off
        // 3 to 9, hence 9; after the jump below it is 5, the last one dropped on the left.
        Assert.Equal(9, t.lastRenderedCurve);
        host.Step(3);
        Assert.Equal(new[] { 0, 1, 2 }, t.renderedCurves); // curve 2 ends exactly at 1.5: no growth

        // The window now ends at world x 350. Curve 2 ends at 300, inside it, so curve 3 is added;
        // that one ends at 400 and growth stops.
        cam.Transform.Position = new Vector3(150, 0, -10);
        host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3 }, t.renderedCurves);

        cam.Transform.Position = new Vector3(900, 0, -10); // a jump of several curves
        int[] before = t.renderedCurves.ToArray();
        for (int frame = 0; frame < 12; frame++)
        {
            host.Step();
            int[] now = t.renderedCurves.ToArray();
            // An empty window counts as −1, so losing curve 3 with nothing to replace it would be
            // a change of 4 and fail here.
            Assert.True(Math.Abs(now.FirstOrDefault(-1) - before.FirstOrDefault(-1)) <= 1, $"left end moved by more than one: {string.Join(",", before)} → {string.Join(",", now)}");
            Assert.True(Math.Abs(now.LastOrDefault(-1) - before.LastOrDefault(-1)) <= 1, $"right end moved by more than one: {string.Join(",", before)} → {string.Join(",", now)}");
            Assert.Equal(now, OnCurves(t));
            before = now;
        }
        // Start left of 1100 and end right of 700 (curve 6 ends exactly at −0.5 and stays).
        Assert.Equal(new[] { 6, 7, 8, 9 }, t.renderedCurves);
        Assert.Equal(5, t.lastRenderedCurve);
        // A curve that is off keeps its chunk and its mesh; only the three child objects are
        // inactive, so it can come back without a rebuild.
        var chunk = t.chunks[2].chunkObject!;
        Assert.All(new[] { "Mesh", "Prefabs", "Collider" }, n => Assert.False(chunk.Transform.Find(n)!.SceneObject.ActiveSelf));
        Assert.False(TerrainFixture.MeshOf(t, 2) == null);
    }

    [Fact]
    public void Passing_the_whole_terrain_empties_the_window_and_coming_back_restores_the_last_curve()
    {
        using var host = TestSupport.GameHost();
        (EditableTerrain2D t, Camera cam) = Setup(900f);
        host.Step(2);
        cam.Transform.Position = new Vector3(3000, 0, -10);
        // Curves leave one per frame, so the window needs several frames to empty.
        host.Step(8);
        Assert.Empty(t.renderedCurves);
        Assert.Equal(9, t.lastRenderedCurve);
        Assert.Empty(OnCurves(t));
        // The window now spans 850 to 1250. Curve 9 (900 to 1000) comes back first, as the last
        // one switched off, and curve 8 follows on the left because it ends at 900.
        cam.Transform.Position = new Vector3(1050, 0, -10);
        host.Step();
        Assert.Equal(new[] { 9 }, t.renderedCurves);
        host.Step(4);
        Assert.Equal(new[] { 8, 9 }, t.renderedCurves); // curve 7 ends at 800, left of the window's edge at 850
    }

    /// <summary>Counts activations of the object it sits on.</summary>
    private sealed class EnableCounter : Component
    {
        public int enables;
        protected override void OnEnable() => enables++;
    }

    [Fact]
    public void Left_of_everything_curve_0_flips_on_and_off_within_each_frame()
    {
        using var host = TestSupport.GameHost();
        (EditableTerrain2D t, _) = Setup(-2000f);
        // OnCurves only sees the state after a frame, where curve 0 is off, so a counter on its
        // mesh object is needed to show that it was on in between.
        EnableCounter counter = t.ChildOfChunk(0, Terrain2D.MeshName)!.AddComponent<EnableCounter>();
        host.Step(); // before the first frame every curve measures beyond 1.5 and is switched off
        // Taken as a baseline, so activations from attaching the counter or from the first pass
        // don't matter.
        int after1 = counter.enables;
        host.Step(3);
        Assert.Equal(after1 + 3, counter.enables); // switched on once per frame …
        Assert.Empty(OnCurves(t));                 // … and off again in the same frame
        Assert.Empty(t.renderedCurves);
        Assert.Equal(0, t.lastRenderedCurve);
    }

    [Fact]
    public void Without_a_main_camera_the_window_is_frozen()
    {
        using var host = TestSupport.GameHost();
        (EditableTerrain2D t, Camera cam) = Setup(100f);
        host.Step();
        int[] on = OnCurves(t);
        // Removing the tag is enough to lose the main camera, although the object still exists.
        // The move to 900 would shift the window if the camera were still followed.
        cam.SceneObject.Tag = "Untagged";
        cam.Transform.Position = new Vector3(900, 0, -10);
        host.Step(5);
        Assert.Equal(on, OnCurves(t));
        Assert.Equal(new[] { 0, 1, 2 }, t.renderedCurves);
        SceneObject.Destroy(cam.SceneObject);
        host.Step(5);
        Assert.Equal(on, OnCurves(t));
    }

    [Fact]
    public void Without_a_main_camera_before_the_first_frame_nothing_is_registered_or_switched_off()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Straight(4, span: 100f), segmentsLength: 3f);
        host.Step(3);
        Assert.Empty(t.renderedCurves);
        // With no camera to measure against, the first pass leaves all four curves on, though none
        // is registered.
        Assert.Equal(new[] { 0, 1, 2, 3 }, OnCurves(t));
    }

    [Fact]
    public void A_switched_off_curve_stops_drawing()
    {
        using var host = TestSupport.GameHost();
        (EditableTerrain2D t, Camera cam) = Setup(100f);
        cam.CullingMask = 0; // the main camera only steers the window; a wide observer camera draws what is on
        var observer = new SceneObject("Observer").AddComponent<Camera>();
        observer.OrthographicSize = 2000f / observer.Aspect;
        observer.Transform.Position = new Vector3(500, 0, -10);
        t.front.material = new Material("front");
        // The material is assigned after the terrain was built, so the chunks are updated before
        // any frame is drawn.
        t.UpdateAllChunkMeshes();
        host.Step(2);
        // Curves 3 to 9 are off and draw nothing, even though the observer sees them.
        Assert.Equal(new[] { 0, 1, 2 }, t.renderedCurves);
        // Only the front has been given a material here, and each active curve accounts for one
        // draw, so the count equals the number of curves that are on.
        Assert.Equal(3, host.Runtime.Graphics.SubmittedDraws);
        cam.Transform.Position = new Vector3(700, 0, -10);
        host.Step(10);
        // The window spans 500 to 900. Curve 4 ends exactly at 500 and stays, and curve 8 ends
        // exactly at 900, so nothing is added after it.
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, t.renderedCurves);
        Assert.Equal(5, host.Runtime.Graphics.SubmittedDraws);
    }
}
