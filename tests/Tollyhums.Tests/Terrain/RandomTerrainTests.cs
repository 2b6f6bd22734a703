/*
 * Checks the random terrain: building the preview chain, the limits its setters keep, the
 * scattering of copies, and growth ahead of the main camera. Make and Kind configure a terrain and
 * a template, and Reset then builds the chain. After that a test either calls
 * GenerateRandomPrefabsClones directly or lets host.Step drive growth and scattering frame by
 * frame, with a catch-up phase that lasts until coroutineEnded is true. A template carries its own
 * schedule: lastCloneXPosition is the x of the next copy, while lastClone and lastGroupSize
 * describe a group that is still unfinished.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

public sealed class RandomTerrainTests
{
    /// <summary>
    /// Only configures the terrain; the caller runs Reset to build the chain. The minimum length
    /// goes in before the maximum because the maximum can't be set below it: with a minimum of 2, a
    /// maximum of 1 is stored as 2.
    /// </summary>
    private static RandomTerrain2D Make(int previewCurves = 1, float minLength = 2f, float maxLength = 3f)
    {
        var obj = new SceneObject("RandomTerrain");
        RandomTerrain2D t = obj.AddComponent<RandomTerrain2D>();
        t.SetPreviewCurves(previewCurves);
        t.SetMinLenght(minLength);
        t.SetMaxLenght(maxLength);
        return t;
    }

    /// <summary>
    /// Each minimum is set before its maximum, since the setters don't let a maximum fall below its
    /// minimum. On a new RandomPrefab a maximum group size of 1 is stored as 2, yet after a minimum
    /// of 1 it stays 1, which the single-copy tests need.
    /// </summary>
    private static RandomTerrain2D.RandomPrefab Kind(RandomTerrain2D t, int minGroup, int maxGroup, float spacing, float minGap, float maxGap)
    {
        var template = new SceneObject("Star");
        template.SetActive(false);
        var p = new RandomTerrain2D.RandomPrefab { prefabToClone = template };
        t.SetPrefabMinGroupSize(p, minGroup);
        t.SetPrefabMaxGroupSize(p, maxGroup);
        t.SetPrefabGroupSpacing(p, spacing);
        t.SetPrefabMinRepeatDistance(p, minGap);
        t.SetPrefabMaxRepeatDistance(p, maxGap);
        t.prefabs.Add(p);
        return p;
    }

    /// <summary>
    /// Gives the copies' x in the terrain's own space, the space of controlPoints and
    /// lastCloneXPosition, in the order they were placed.
    /// </summary>
    private static float[] Xs(RandomTerrain2D t, RandomTerrain2D.RandomPrefab p) =>
        p.clones.Select(c => t.Transform.InverseTransformPoint(c.cloneObjet!.Transform.Position).X).ToArray();

    [Fact]
    public void Reset_builds_the_preview_curves_all_mirrored_and_the_first_handle_keeps_its_draw()
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = Make(previewCurves: 3);
        // Takes the first three draws by hand, then seeds again so that Reset repeats them. This
        // fixes the order in which Reset draws: length, first handle's x, first handle's height.
        // An extra draw before these, or another order, would change controlPoints[1].
        GameRandom.Seed(42);
        float len = GameRandom.Range(2f, 3f), h1 = GameRandom.Range(0.25f * len, 0.5f * len), y1 = GameRandom.Range(0f, 2f);
        GameRandom.Seed(42);
        t.Reset();
        Assert.Equal(10, t.controlPoints.Count);
        Assert.Equal(Enumerable.Repeat(BezierControlPointMode.Mirrored, 4), t.modes);
        Assert.Equal(3, t.chunks.Count);
        Assert.Equal(new Vector3(h1, y1, 0), t.controlPoints[1]);
        // The later junctions are smooth: each first handle mirrors the previous second handle.
        for (int j = 3; j < 9; j += 3)
        {
            // A mirrored handle is the previous one reflected through the junction: with the
            // junction at x 6 and the handle before it at 5, the next handle lies at 2 · 6 − 5 =
            // 7.
            Vector3 mirror = 2 * t.controlPoints[j] - t.controlPoints[j - 1];
            Assert.True(Vector3.Distance(mirror, t.controlPoints[j + 1]) < 1e-4f);
        }
        for (int k = 0; k < 3; k++) Assert.NotNull(TerrainFixture.MeshOf(t, k));
    }

    [Fact]
    public void With_a_fixed_length_every_curve_ends_between_1_75_and_2_25_lengths_on()
    {
        using var host = TestSupport.GameHost(seed: 9);
        RandomTerrain2D t = Make(previewCurves: 60, minLength: 2f, maxLength: 2f);
        t.Reset();
        for (int k = 0; k < t.CurveCount; k++)
        {
            // Points 3k and 3k + 3 are the two ends of curve k. With the length fixed at 2 the
            // bounds are 1.75 · 2 = 3.5 and 2.25 · 2 = 4.5.
            float step = t.controlPoints[3 * k + 3].X - t.controlPoints[3 * k].X;
            Assert.InRange(step, 3.5f, 4.5f);
        }
    }

    /// <summary>
    /// Each row holds a field name, the value passed to its setter and the value expected in the
    /// field. Some limits depend on the test's setup: zPosition 9 becomes 1.5 because the top is
    /// made that wide, and maxLength 1 becomes 2 because that is the minimum length.
    /// </summary>
    public static TheoryData<string, float, float> SetterCases => new()
    {
        { "previewCurves", 0f, 1f }, { "minLength", -2f, 0f }, { "maxLength", 1f, 2f },
        { "maxHeight", -1f, 0f }, { "offset", -1f, 0f }, { "zPosition", 9f, 1.5f }, { "zPosition", -1f, 0f },
        { "minRepeatDistance", -1f, 0f }, { "maxRepeatDistance", 0.5f, 1f }, { "minGroupSize", 0f, 1f },
        { "maxGroupSize", 1f, 2f }, { "groupSpacing", -3f, 0f },
    };

    [Theory]
    [MemberData(nameof(SetterCases))]
    public void Setters_keep_their_limits(string field, float value, float stored)
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = Make(minLength: 2f, maxLength: 3f);
        t.top.width = 1.5f;
        var p = new RandomTerrain2D.RandomPrefab();
        // Any name without its own arm ends in the group spacing arm, so a row for a new field
        // needs a new arm as well.
        float got = field switch
        {
            "previewCurves" => Do(() => t.SetPreviewCurves((int)value), () => t.previewCurves),
            "minLength" => Do(() => t.SetMinLenght(value), () => t.minLength),
            "maxLength" => Do(() => t.SetMaxLenght(value), () => t.maxLength),
            "maxHeight" => Do(() => t.SetMaxHeight(value), () => t.maxHeight),
            "offset" => Do(() => t.SetPrefabOffset(p, value), () => p.offset),
            "zPosition" => Do(() => t.SetPrefabZPosition(p, value), () => p.zPosition),
            "minRepeatDistance" => Do(() => t.SetPrefabMinRepeatDistance(p, value), () => p.minRepeatDistance),
            "maxRepeatDistance" => Do(() => t.SetPrefabMaxRepeatDistance(p, value), () => p.maxRepeatDistance),
            "minGroupSize" => Do(() => t.SetPrefabMinGroupSize(p, (int)value), () => p.minGroupSize),
            "maxGroupSize" => Do(() => t.SetPrefabMaxGroupSize(p, (int)value), () => p.maxGroupSize),
            _ => Do(() => t.SetPrefabGroupSpacing(p, value), () => p.groupSpacing),
        };
        Assert.Equal(stored, got);
    }

    private static float Do(Action set, Func<float> read)
    {
        set();
        return read();
    }

    [Fact]
    public void Disabling_groups_makes_every_group_one_copy()
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = Make();
        // The sizes are written straight to the fields, so only EnablePrefabGroup can change them
        // here: enabling leaves 3 and 5 alone, disabling overwrites both with 1.
        var p = new RandomTerrain2D.RandomPrefab { minGroupSize = 3, maxGroupSize = 5 };
        t.EnablePrefabGroup(p, true);
        Assert.Equal((3, 5), (p.minGroupSize, p.maxGroupSize));
        t.EnablePrefabGroup(p, false);
        Assert.Equal((1, 1, false), (p.minGroupSize, p.maxGroupSize, p.groupEnabled));
    }

    [Fact]
    public void Single_copies_two_apart_start_at_x_2_and_stand_on_the_surface()
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = Make(previewCurves: 6, minLength: 2f, maxLength: 2f);
        RandomTerrain2D.RandomPrefab p = Kind(t, 1, 1, 1f, 2f, 2f);
        t.SetPrefabOffset(p, 0.5f);
        t.Reset();
        float end = t.controlPoints[^1].X;
        // Each call places at most one of these single copies. Six curves end at x 27 at most,
        // which leaves room for 13 copies, so 40 calls fill the terrain and the surplus ones must
        // add nothing.
        for (int call = 0; call < 40; call++) t.GenerateRandomPrefabsClones();
        // With an end at 23, for example, this gives 11 copies, at 2, 4 and so on up to 22.
        int expected = (int)(end / 2f);
        Assert.Equal(Enumerable.Range(1, expected).Select(i => 2f * i), Xs(t, p));
        foreach (Terrain2D.Prefab.Clone c in p.clones)
        {
            Vector3 at = c.cloneObjet!.Transform.Position;
            Assert.Equal(t.GetPosition(at.X, 0f, 0.5f).Y, at.Y, 4);
            // GetCurve returns the index of a curve's first handle (1, 4, 7, …), so (7 − 1) / 3 =
            // 2 is the chunk index.
            Assert.Same(t.ChildOfChunk((t.GetCurve(at.X) - 1) / 3, Terrain2D.PrefabsName), c.cloneObjet.Parent);
        }
    }

    [Fact]
    public void A_group_cut_short_by_the_end_resumes_with_its_next_copy_after_a_new_curve()
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = Make(previewCurves: 2, minLength: 2f, maxLength: 2f);
        RandomTerrain2D.RandomPrefab p = Kind(t, 3, 3, 1f, 5f, 5f);
        t.Reset();
        float end = t.controlPoints[^1].X;
        // The group's copies are due at end − 0.25, end + 0.75 and end + 1.75, so only the first
        // lies on the terrain. The schedule then reads one copy placed out of three.
        p.lastCloneXPosition = end - 0.25f; // room for the group's first copy only
        t.GenerateRandomPrefabsClones();
        Assert.Equal(new[] { end - 0.25f }, Xs(t, p));
        Assert.Equal((1, 3), (p.lastClone, p.lastGroupSize));
        t.GenerateRandomPrefabsClones();
        Assert.Single(p.clones); // nothing fits until the terrain grows

        // Growing the chain sets startClone to 1, the index of the copy to resume with. The next
        // call places the two missing copies rather than starting a new group, then clears the
        // group and schedules the next one 5 after its last copy.
        t.AddCurve(t.controlPoints.Count - 1);
        Assert.Equal(1, p.startClone);
        t.GenerateRandomPrefabsClones();
        Assert.Equal(new[] { end - 0.25f, end + 0.75f, end + 1.75f }, Xs(t, p));
        Assert.Equal((0, 0), (p.lastClone, p.lastGroupSize));
        Assert.Equal(end + 1.75f + 5f, p.lastCloneXPosition, 4);
    }

    [Fact]
    public void Group_sizes_reach_both_ends_of_their_range()
    {
        using var host = TestSupport.GameHost(seed: 3);
        RandomTerrain2D t = Make(previewCurves: 200, minLength: 2f, maxLength: 2f);
        RandomTerrain2D.RandomPrefab p = Kind(t, 1, 3, 0.1f, 1f, 1f);
        t.Reset();
        for (int call = 0; call < 400; call++) t.GenerateRandomPrefabsClones();
        // Groups are runs of copies 0.1 apart; the gaps are 1.
        float[] xs = Xs(t, p);
        // Splits the x values into groups at gaps of 0.5 or more: gaps of 0.1, 1, 0.1, 0.1, 1 give
        // sizes 2 and 3. The run still open when the loop ends isn't counted, so a group that may
        // be incomplete can't distort the result.
        var sizes = new List<int>();
        int run = 1;
        for (int i = 1; i < xs.Length; i++)
        {
            if (xs[i] - xs[i - 1] < 0.5f) run++;
            else { sizes.Add(run); run = 1; }
        }
        Assert.Equal(new[] { 1, 2, 3 }, sizes.Distinct().OrderBy(s => s));
    }

    [Fact]
    public void A_template_that_is_missing_keeps_its_schedule_but_places_nothing()
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = Make(previewCurves: 4, minLength: 2f, maxLength: 2f);
        RandomTerrain2D.RandomPrefab p = Kind(t, 1, 1, 1f, 2f, 2f);
        // The schedule still starts at x 2 and moves on by the gap of 2 in each call: 2, 4, 6.
        p.prefabToClone = null;
        t.Reset();
        t.GenerateRandomPrefabsClones();
        t.GenerateRandomPrefabsClones();
        Assert.Empty(p.clones);
        Assert.Equal(6f, p.lastCloneXPosition);
    }

    /// <summary>A main camera whose view is 20 wide, centred at x.</summary>
    private static Camera MainCamera(float x)
    {
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        Camera cam = camObj.AddComponent<Camera>();
        // The orthographic size is half the view's height; dividing 10 by the aspect makes half
        // the width 10 whatever the aspect is.
        cam.OrthographicSize = 10f / cam.Aspect;
        camObj.Transform.Position = new Vector3(x, 0, -10);
        return cam;
    }

    [Fact]
    public void A_camera_beyond_the_end_is_caught_up_one_hidden_curve_a_frame_then_one_visible_curve()
    {
        using var host = TestSupport.GameHost();
        Camera cam = MainCamera(200f);
        RandomTerrain2D t = Make(previewCurves: 1, minLength: 2f, maxLength: 2f);
        RandomTerrain2D.RandomPrefab p = Kind(t, 1, 1, 1f, 1f, 1f);
        t.Reset();
        float V(int index) => t.ViewportX(cam, index);

        host.Step(); // the first pass adds a hidden curve before the window is built
        int frames = 0;
        // The view spans 190 to 210 and the window reaches half a view further on each side, so
        // hidden curves are added until the end passes x 180. At 3.5 to 4.5 per curve that takes
        // 40 to 52 curves, well between the frame limits of 10 and 200.
        while (!t.coroutineEnded)
        {
            Assert.Empty(p.clones); // the per-frame step waits for the catch-up
            int curves = t.CurveCount;
            Assert.False(t.IsCurveOn(curves - 1));
            host.Step();
            Assert.True(t.CurveCount == curves + 1 || t.coroutineEnded);
            Assert.True(++frames < 200, "the catch-up never ended");
        }
        int last = t.CurveCount - 1;
        Assert.True(frames > 10);
        Assert.True(t.IsCurveOn(last));
        Assert.Equal(last, t.renderedCurves[^1]);
        Assert.True(V(3 * last) >= Terrain2D.WindowLeft); // the hidden run stopped at the first end inside the window
        Assert.True(V(3 * last - 3) < Terrain2D.WindowLeft);
        for (int k = 1; k < last; k++) Assert.False(t.IsCurveOn(k) && !t.renderedCurves.Contains(k));

        // The end has to get from about 180 to 220, which takes at most 12 curves of 3.5, so 30
        // frames are enough at one curve a frame.
        host.Step(30); // running now: one curve a frame until the end lies beyond the window, copies scattered
        Assert.NotEmpty(p.clones);
        Assert.True(V(t.controlPoints.Count - 1) >= Terrain2D.WindowRight);
    }

    [Fact]
    public void Without_a_main_camera_there_is_nothing_to_catch_up_with_and_the_terrain_does_not_grow()
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = Make(previewCurves: 3, minLength: 2f, maxLength: 2f);
        RandomTerrain2D.RandomPrefab p = Kind(t, 1, 1, 1f, 2f, 2f);
        t.Reset();
        host.Step(5);
        Assert.True(t.coroutineEnded);
        Assert.Equal(3, t.CurveCount);
        Assert.Empty(t.renderedCurves);
        Assert.NotEmpty(p.clones); // the scatter runs on what there is
        // A missing camera must not show up as an exception swallowed by the frame loop, which the
        // other assertions could miss.
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void While_running_a_curve_is_appended_whenever_the_end_nears_the_view_and_old_curves_can_be_forgotten()
    {
        using var host = TestSupport.GameHost();
        Camera cam = MainCamera(5f);
        RandomTerrain2D t = Make(previewCurves: 2, minLength: 2f, maxLength: 2f);
        RandomTerrain2D.RandomPrefab p = Kind(t, 2, 2, 0.5f, 1f, 1f);
        t.Reset();
        host.Step(2);
        Assert.True(t.coroutineEnded);
        // The camera moves 0.5 a frame and a new curve adds at least 3.5, so one curve a frame is
        // enough to stay ahead. After 300 frames the camera is at x 155 and its window begins at
        // 135.
        for (int frame = 0; frame < 300; frame++)
        {
            int curves = t.CurveCount;
            cam.Transform.Position += new Vector3(0.5f, 0, 0);
            host.Step();
            Assert.InRange(t.CurveCount - curves, 0, 1);
            Assert.True(t.ViewportX(cam, t.controlPoints.Count - 1) > 1f, "the end fell into view");
            // With curve 4 as the first one shown, this passes 3, which leaves one hidden curve
            // ahead of the window. Dropping curves shifts the indexes, so the checks below confirm
            // that points, modes, chunks and renderedCurves still agree: n curves have 3n + 1
            // points and n + 1 modes.
            if (t.renderedCurves[0] > 3) t.DropCurvesBefore(t.renderedCurves[0] - 1);
            Assert.InRange(t.CurveCount, 2, 16);
            Assert.Equal(3 * t.CurveCount + 1, t.controlPoints.Count);
            Assert.Equal(t.CurveCount + 1, t.modes.Count);
            Assert.Equal(t.CurveCount, t.chunks.Count);
            Assert.Equal(Enumerable.Range(0, t.chunks.Count).Where(t.IsCurveOn), t.renderedCurves);
            // Copies on dropped curves must leave the clones list too, or later passes would meet
            // destroyed objects.
            Assert.All(p.clones, c => Assert.False(c.cloneObjet!.IsDestroyed));
        }
        Assert.True(t.controlPoints[0].X > 100f); // far from the start: the chain's head was dropped as it went
        Assert.NotEmpty(p.clones);
    }
}
