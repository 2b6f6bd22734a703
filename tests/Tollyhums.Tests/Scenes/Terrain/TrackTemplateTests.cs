/*
 * Checks the track templates at three levels: the shipped data of each bear's track, a spawned
 * copy of one, and deliberately broken ones. The shape rules come from chained cubic curves, where
 * neighbours share an end point, so n curves need 3n + 1 control points, n + 1 modes and n chunks.
 * The broken templates are registered in code and spawned by a small registered scene, after which
 * the error log, the repaired lists and the chunk objects must agree.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;
using Tollyhums.Tests.Terrain;

namespace Tollyhums.Tests.Scenes.Terrain;

public sealed class TrackTemplateTests
{
    public static TheoryData<string> Bears => new() { "zolbin", "jibbetbear", "tovarine", "mopwick", "pemblebear", "snorvel" };

    [Theory]
    [MemberData(nameof(Bears))]
    public void Each_bear_has_a_complete_three_dimensional_track_long_enough_for_its_course(string bear)
    {
        using var host = TestSupport.GameHost();
        var template = Resources.Load<SceneObject>($"Terrain/{bear}_track");
        Assert.NotNull(template);
        EditableTerrain2D t = template!.GetComponent<EditableTerrain2D>()!;
        int n = t.CurveCount;
        // With 4 curves that makes 13 points, 5 modes and 4 chunks.
        Assert.Equal(3 * n + 1, t.controlPoints.Count);
        Assert.Equal(n + 1, t.modes.Count);
        Assert.Equal(n, t.chunks.Count);
        Assert.Equal(GraphicsMode.ThreeD, t.graphics);
        Assert.True(t.cap.enabled);
        // The road must reach at least 30 units past the deepest lane.
        Assert.True(t.top.width >= TerrainTracks.LaneDepths[^1] + 30f, "the top covers the four lanes");
        Assert.NotNull(t.front.material?.Texture);
        Assert.NotNull(t.cap.material?.Texture);
        Assert.NotNull(t.top.material?.Texture);
        float course = TerrainTracks.CourseLength(bear);
        // At 600 units per second, 60 to 90 seconds means a course of 36000 to 54000 units.
        Assert.InRange(course / 600f, 60f, 90f); // seconds at a lively 600 units per second
        Assert.True(t.controlPoints[^1].X >= course + 3000f, "the track runs on past the finish");
        // The chain runs left to right and never has a wall: every uphill chord stays below about 37 degrees.
        for (int i = 0; i + 3 < t.controlPoints.Count; i += 3)
        {
            // The index i is a control point index and moves by 3, so i and i + 3 are the two ends
            // of one curve.
            Assert.True(t.controlPoints[i + 3].X > t.controlPoints[i].X);
            int segs = t.GetCurveSegments(i);
            for (int s = 0; s < segs; s++)
            {
                // Each chord starts where the last one ended, so the segments cover the curve from
                // 0 to 1 without gaps.
                Vector3 a = t.GetPoint(i, s / (float)segs), b = t.GetPoint(i, (s + 1f) / segs);
                Assert.True(b.X > a.X, $"curve {i / 3} turns back");
                // Only climbs are limited, as a descent gives a negative slope. The check before
                // it ensures the divisor is positive.
                Assert.True((b.Y - a.Y) / (b.X - a.X) < 0.75f, $"curve {i / 3} is too steep at x = {a.X}");
            }
        }
        // Rolling hills, not a plain: the track rises and falls by a good amount.
        float lo = t.controlPoints.Min(p => p.Y), hi = t.controlPoints.Max(p => p.Y);
        // The range is taken over all control points, handles included, and the curve itself may
        // not reach those heights.
        Assert.True(hi - lo >= 200f, $"height range {hi - lo}");
        // The finish line lies on level ground.
        Assert.Equal(0f, t.GetPosition(course, 0, 0).Y, 1);
    }

    [Fact]
    public void A_spawned_track_gets_meshes_and_owns_its_records()
    {
        using var host = TestSupport.GameHost();
        var template = Resources.Load<SceneObject>("Terrain/mopwick_track")!;
        EditableTerrain2D source = template.GetComponent<EditableTerrain2D>()!;
        Assert.True(source.HasChunkWithoutMesh()); // the template is saved without meshes
        SceneObject copy = SceneObject.Instantiate(template);
        EditableTerrain2D t = copy.GetComponent<EditableTerrain2D>()!;
        Assert.False(t.HasChunkWithoutMesh());
        Assert.All(t.chunks, c => Assert.Same(copy, c.chunkObject!.Parent));
        // The copy must have its own front record: after its height is set to 5000, the template's
        // must still be FrontHeight, or one spawned track would change the next.
        Assert.NotSame(source.front, t.front);
        t.SetHeight(5000f);
        Assert.Equal(TerrainTracks.FrontHeight, source.front.height);
        // The first and last chunks carry two submeshes more than a middle one, for their end
        // faces.
        Assert.Equal(8, TerrainFixture.MeshOf(t, 0).SubMeshCount);          // first chunk: with the left end faces
        Assert.Equal(6, TerrainFixture.MeshOf(t, 1).SubMeshCount);          // a middle chunk
        Assert.Equal(8, TerrainFixture.MeshOf(t, t.chunks.Count - 1).SubMeshCount);
    }

    /// <summary>
    /// The point count decides the curves, as (points - 1) / 3 rounded down: 15 points give 4 with
    /// two left over, and 7 give 2. Modes and chunks are then fitted to that number. Two points
    /// give 0, which falls back to one curve.
    /// </summary>
    public static TheoryData<string, int, int, int, int> BadLists => new()
    {
        // label, points, modes, chunks → curves after repair
        { "too many points", 3 * 4 + 1 + 2, 5, 4, 4 },
        { "too few modes", 3 * 4 + 1, 2, 4, 4 },
        { "too many modes", 3 * 4 + 1, 9, 4, 4 },
        { "too few chunks", 3 * 4 + 1, 5, 1, 4 },
        { "too many chunks", 3 * 2 + 1, 3, 5, 2 },
        { "no curve at all (refused: the editable terrain's own empty state, one straight curve)", 2, 2, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_template_whose_lists_do_not_fit_is_logged_and_repaired_and_the_scene_runs(string label, int points, int modes, int chunks, int curves)
    {
        using var host = TestSupport.GameHost();
        // Registering the builder under this name lets Resources.Load find it below like a shipped
        // template.
        Templates.Register("Test/bad_track", () =>
        {
            var root = new SceneObject("bad_track");
            var t = root.AddComponent<EditableTerrain2D>();
            t.graphics = t.lastGraphics = GraphicsMode.ThreeD;
            t.segmentsLength = 0.5f;
            // Every third point is a curve end at height 0 and the two between are handles at
            // height 1, so each curve is a small hump.
            for (int i = 0; i < points; i++) t.controlPoints.Add(new Vector3(i, i % 3 == 0 ? 0 : 1, 0));
            for (int i = 0; i < modes; i++) t.modes.Add(BezierControlPointMode.Free);
            // Chunk i starts at control point 3 * i, the first point of curve i. In the row with
            // too many chunks, the later ones point past the end of the list.
            for (int i = 0; i < chunks; i++) t.AddChunk(3 * i);
            return root;
        });
        SceneManager.Register("BadTrackScene", () =>
        {
            var cam = new SceneObject("MainCamera") { Tag = "MainCamera" };
            cam.AddComponent<Engine.Rendering.Camera>().OrthographicSize = 5f;
            cam.Transform.Position = new Vector3(2, 0, -10);
            SceneObject.Instantiate(Resources.Load<SceneObject>("Test/bad_track")!);
        });
        SceneManager.LoadScene("BadTrackScene");
        host.Step(5);
        // The repair must be reported as an error that names the terrain; the label only tells
        // which row failed.
        Assert.True(host.Log.Contains("Terrain 'bad_track'", LogLevel.Error), label);
        EditableTerrain2D t = SceneObject.FindObjectOfType<EditableTerrain2D>()!;
        Assert.Equal(curves, t.CurveCount);
        Assert.Equal(3 * curves + 1, t.controlPoints.Count);
        Assert.Equal(curves + 1, t.modes.Count);
        Assert.Equal(curves, t.chunks.Count);
        Assert.All(t.chunks, c => Assert.NotNull(t.ChildOfChunk(t.chunks.IndexOf(c), Terrain2D.ColliderName)));
        Assert.False(t.HasChunkWithoutMesh());
        // One child per curve shows that surplus chunks lost their objects too, and not just their
        // list entries.
        Assert.Equal(curves, t.Transform.ChildCount);
        // The bad data may log an error but must not surface as an unhandled one, and the scene
        // must stay active.
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        Assert.Equal("BadTrackScene", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_good_track_arrives_without_complaints()
    {
        using var host = TestSupport.GameHost();
        SceneObject.Instantiate(Resources.Load<SceneObject>("Terrain/zolbin_track")!);
        host.Step(2);
        // The repair test finds its error under the same word, so a good track must leave no such
        // entry, whether at spawning or in the two steps after it.
        Assert.False(host.Log.Contains("Terrain", LogLevel.Error));
        Assert.False(host.Log.Contains("Terrain", LogLevel.Warning));
    }
}
