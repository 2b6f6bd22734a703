/*
 * Checks that a track survives the trip from terrain to JSON file and back, and that the editor
 * uses that trip correctly. The first tests work on TrackFile alone: Capture turns a terrain into
 * a file, FromJson parses it, ApplyTo rebuilds a terrain, and a second Capture must give the same
 * text. The later ones start the editor scene on a headless host with a temporary data folder, act
 * through its methods or the mouse, and read the terrain or the disk. The launch options must be
 * set before the scene loads, because the bear named there decides which track opens.
 */
using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.Hazards;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Dev;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Dev;

public sealed class TrackEditorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the slots are
    /// cleared even when an assertion fails.
    /// </summary>
    public void Dispose() => FlowTest.ClearSlots();

    private static EditableTerrain2D Shipped(string bear) =>
        SceneObject.Instantiate(Resources.Load<SceneObject>(TerrainTracks.ResourcePath(bear))!).GetComponent<EditableTerrain2D>()!;

    /// <summary>
    /// A bare terrain with no track applied, so whatever the tests find on it afterwards was put
    /// there by ApplyTo.
    /// </summary>
    private static EditableTerrain2D Blank() => new SceneObject("Blank").AddComponent<EditableTerrain2D>();

    public static TheoryData<string> Bears => new() { "zolbin", "jibbetbear", "tovarine", "mopwick", "pemblebear", "snorvel" };

    [Theory]
    [MemberData(nameof(Bears))]
    public void Every_shipped_track_saves_and_reads_back_as_the_same_chain_shape_and_objects(string bear)
    {
        using HeadlessHost host = TestSupport.GameHost();
        EditableTerrain2D shipped = Shipped(bear);
        TerrainTracks.Chain(bear, out List<Vector3> points, out List<BezierControlPointMode> modes);
        Assert.Equal(points, shipped.controlPoints); // the copy of the template is the shipped chain
        Assert.Equal(-TerrainTracks.RunUp, shipped.controlPoints[0].X);

        // The callback gives Capture the resource path of a prefab kind. ApplyTo takes the
        // reverse: a function from the stored path to the template.
        string json = TrackFile.Capture(shipped, bear + "_track", _ => null).ToJson();
        TrackFile read = TrackFile.FromJson(json, out string? error)!;
        Assert.Null(error);
        EditableTerrain2D back = Blank();
        read.ApplyTo(back, p => Resources.Load<SceneObject>(p));

        Assert.Equal(points, back.controlPoints); // exactly: every float bit for bit
        Assert.Equal(modes, back.modes);
        Assert.Equal((shipped.graphics, shipped.segmentsLength, shipped.front.flatBotttom, shipped.front.height, shipped.cap.enabled, shipped.cap.height, shipped.top.width),
            (back.graphics, back.segmentsLength, back.front.flatBotttom, back.front.height, back.cap.enabled, back.cap.height, back.top.width));
        // The points alone are not enough: ApplyTo must also rebuild the geometry, one chunk per
        // curve, each with its mesh.
        Assert.Equal(back.CurveCount, back.chunks.Count);
        Assert.False(back.HasChunkWithoutMesh());
        // Comparing the text of a second capture catches any field that Capture writes but ApplyTo
        // drops or alters, including those not compared above.
        Assert.Equal(json, TrackFile.Capture(back, bear + "_track", _ => null).ToJson());
    }

    [Fact]
    public void Placed_objects_keep_their_kind_place_offset_and_depth_through_a_file()
    {
        using HeadlessHost host = TestSupport.GameHost();
        EditableTerrain2D t = Shipped("mopwick");
        var paths = new Dictionary<Terrain2D.Prefab, string>();
        // Adds a kind to the terrain and remembers its path for Capture. The order of the calls
        // fixes the indexes used below: tar is kind 0, ramp is kind 1.
        Terrain2D.Prefab Kind(string path)
        {
            var k = new Terrain2D.Prefab { prefabToClone = Resources.Load<SceneObject>(path) };
            t.prefabs.Add(k);
            paths[k] = path;
            return k;
        }
        Terrain2D.Prefab tar = Kind(HazardTemplates.TarPath), ramp = Kind(HazardTemplates.RampPath);
        t.AddPrefabClone(tar, t.GetPosition(3100.37f, 40f, 0f), 0f);
        // Lifted by 12.5 and given the same 12.5 as its offset, so one copy carries an offset
        // other than zero through the file.
        t.AddPrefabClone(tar, t.GetPosition(5123.9f, 280f, 12.5f) + new Vector3(0, 12.5f, 0), 12.5f);
        t.AddPrefabClone(ramp, t.GetPosition(7777.7f, 120f, 0f), 0f);
        // Set by hand so that this copy has a depth of its own to carry, not just what
        // AddPrefabClone left there.
        tar.clones[1].savedZPosition = 199.25f;
        TrackFile first = TrackFile.Capture(t, "mopwick_track", k => paths[k]);

        EditableTerrain2D back = Blank();
        TrackFile.FromJson(first.ToJson(), out _)!.ApplyTo(back, p => Resources.Load<SceneObject>(p));
        Assert.Equal(new[] { 2, 1 }, back.prefabs.Select(k => k.clones.Count));
        Assert.Same(tar.prefabToClone, back.prefabs[0].prefabToClone);
        Assert.Same(ramp.prefabToClone, back.prefabs[1].prefabToClone);
        for (int k = 0; k < 2; k++)
            for (int c = 0; c < t.prefabs[k].clones.Count; c++)
            {
                Terrain2D.Prefab.Clone a = t.prefabs[k].clones[c], b = back.prefabs[k].clones[c];
                Assert.Equal(a.cloneObjet!.Transform.Position, b.cloneObjet!.Transform.Position);
                Assert.Equal((a.offset, a.savedZPosition), (b.offset, b.savedZPosition));
                // Integer division turns the point index from GetCurve into a chunk number: 1, 2
                // and 3 give chunk 0, 4 gives chunk 1. Each copy must hang under the prefabs child
                // of the chunk it stands on.
                Assert.Same(back.ChildOfChunk((back.GetCurve(b.cloneObjet.Transform.Position.X) - 1) / 3, Terrain2D.PrefabsName), b.cloneObjet.Parent);
            }
        // ApplyTo made its own Prefab objects, which are not keys in the first map, so the second
        // capture needs a map of its own.
        var names = new Dictionary<Terrain2D.Prefab, string> { [back.prefabs[0]] = HazardTemplates.TarPath, [back.prefabs[1]] = HazardTemplates.RampPath };
        Assert.Equal(first.ToJson(), TrackFile.Capture(back, "mopwick_track", k => names[k]).ToJson());
    }

    /// <summary>
    /// Each row pairs a text with a fragment of the expected error. N curves need 3N + 1 points and
    /// N + 1 modes: three points fit no N, while four points make one curve and need two modes. The
    /// version 2 row also has an empty point list, yet the version must be the reason given.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ not json", "not a track file" },
        { "{\"version\": 2, \"controlPoints\": [], \"modes\": [], \"prefabs\": []}", "version 2" },
        { "{\"version\": 1, \"segmentsLength\": 3, \"controlPoints\": [[0,0,0],[1,0,0],[2,0,0]], \"modes\": [\"Free\", \"Free\"], \"prefabs\": []}", "3N + 1" },
        { "{\"version\": 1, \"segmentsLength\": 3, \"controlPoints\": [[0,0,0],[1,0,0],[2,0,0],[3,0,0]], \"modes\": [\"Free\"], \"prefabs\": []}", "1 modes for 1 curves" },
        { "{\"version\": 1, \"segmentsLength\": 3, \"controlPoints\": [[0,0,0],[1,0],[2,0,0],[3,0,0]], \"modes\": [\"Free\", \"Free\"], \"prefabs\": []}", "three finite numbers" },
        { "{\"version\": 1, \"segmentsLength\": 0, \"controlPoints\": [[0,0,0],[1,0,0],[2,0,0],[3,0,0]], \"modes\": [\"Free\", \"Free\"], \"prefabs\": []}", "segment length" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_whole_track_is_refused_with_its_reason(string text, string reason)
    {
        // Refusal is a null result with a reason, not an exception, even when the text is not JSON
        // at all.
        Assert.Null(TrackFile.FromJson(text, out string? error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("zolbin_track", true)]
    [InlineData("../zolbin_track", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a.b", false)]
    [InlineData("", false)]
    [InlineData("snorvel\\track", false)]
    public void Only_plain_names_become_files_and_always_inside_the_data_folder(string name, bool plain)
    {
        Assert.Equal(plain, TrackFile.IsPlainName(name));
        // A refused name throws instead of being trimmed into shape. Path.Combine drops the
        // earlier parts when a later one is rooted, so a name like "/etc/passwd" would otherwise
        // leave the data folder.
        if (plain) Assert.Equal(Path.Combine("/data", "tracks", name + ".json"), TrackFile.PathIn("/data", name));
        else Assert.Throws<ArgumentException>(() => TrackFile.PathIn("/data", name));
    }

    /// <summary>
    /// Opens the editor on a bear's track and steps two frames before looking it up. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, TrackEditor editor) Editor(string bear, string dataDir)
    {
        FlowTest.ClearSlots();
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear }, out _)!;
        HeadlessHost host = TestSupport.GameHost(dataDir: dataDir);
        SceneManager.LoadScene(TrackEditorScene.Name);
        host.Step(2);
        return (host, SceneObject.FindObjectOfType<TrackEditor>()!);
    }

    [Fact]
    public void Edits_made_in_the_editor_are_saved_into_the_data_folder_and_opened_next_time()
    {
        using var data = new TempFolder("editor-data");
        List<Vector3> points;
        List<BezierControlPointMode> modes;
        List<(Vector3 at, float offset)> copies;
        var (host, editor) = Editor("tovarine", data.Path);
        using (host)
        {
            EditableTerrain2D t = editor.terrain!;
            Assert.Equal("tovarine_track", editor.trackName);
            // Points at multiples of three are the junctions between curves and the rest are
            // handles: 12 is a junction, 13 and 14 are handles.
            Assert.True(editor.selectedPoint % 3 != 0, "the editor opens with a handle selected");
            int curves = t.CurveCount;
            editor.SelectPoint(12);
            editor.InsertCurve();
            Assert.Equal(curves + 1, t.CurveCount);
            editor.SelectPoint(9);
            editor.NudgeSelection(-30f, 25f);
            // An index into the editor's list of kinds. The templates checked after reopening show
            // that 0 is the tar and 5 the coin.
            editor.chosenKind = 0;
            editor.PlaceCopy(3600f);
            editor.chosenKind = 5;
            editor.PlaceCopy(4200f);
            editor.NudgeSelection(0f, TrackEditor.LaneStep); // the coin one lane further back
            host.Step();
            string path = editor.Save()!;
            Assert.Equal(Path.Combine(data.Path, "tracks", "tovarine_track.json"), path);
            Assert.True(File.Exists(path));
            Assert.False(File.Exists(path + ".tmp"));
            // Copied into new lists because the comparison happens after this host, and the
            // terrain with it, is gone.
            points = new List<Vector3>(t.controlPoints);
            modes = new List<BezierControlPointMode>(t.modes);
            // Positions are taken in the terrain's own space, so they can be compared between two
            // terrain objects. Copies come out kind by kind, which puts the tar at 0 and the coin
            // at 1.
            copies = t.prefabs.SelectMany(k => k.clones).Select(c => (t.Transform.InverseTransformPoint(c.cloneObjet!.Transform.Position), c.offset)).ToList();
            Assert.Equal(2, copies.Count);
            Assert.Equal(200f, copies[1].at.Z);
            Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        }
        // Nothing else was written: only the track file (and the preferences the runtime keeps).
        Assert.Equal(new[] { "tovarine_track.json" }, Directory.GetFiles(Path.Combine(data.Path, "tracks")).Select(Path.GetFileName));

        // A second host on the same data folder; the slots are cleared again, so the edits can
        // only come back through the track file.
        var (again, reopened) = Editor("tovarine", data.Path);
        using (again)
        {
            EditableTerrain2D t = reopened.terrain!;
            Assert.Equal(points, t.controlPoints);
            Assert.Equal(modes, t.modes);
            Assert.Equal(copies, t.prefabs.SelectMany(k => k.clones).Select(c => (t.Transform.InverseTransformPoint(c.cloneObjet!.Transform.Position), c.offset)).ToList());
            Assert.Equal(new[] { HazardTemplates.TarPath, PickupTemplates.CoinPath }, t.prefabs.Select(k => reopened.TemplateOf(k)));
        }
    }

    [Fact]
    public void A_handle_dragged_with_the_mouse_stays_within_its_limits_and_the_chain_stays_ordered()
    {
        using var data = new TempFolder("editor-drag");
        var (host, editor) = Editor("zolbin", data.Path);
        using (host)
        {
            EditableTerrain2D t = editor.terrain!;
            int h = editor.selectedPoint;
            // Integer division finds the junctions on either side of the handle: 13 gives 12 and
            // 15. The upper limit below is one curve further, 18, capped at the last point when
            // the handle is in the last curve.
            int start = 3 * (h / 3), end = start + 3;
            Vector3 from = editor.view!.WorldToScreenPoint(t.Transform.TransformPoint(t.controlPoints[h]) with { Z = 0f });
            // Far to the right and up: x is held inside the handle's range, y follows.
            host.Drag(new Vector2(from.X, from.Y), new Vector2(from.X + 3000f, from.Y + 60f), frames: 12);
            host.Step();
            Vector3 moved = t.controlPoints[h];
            // Whatever the handle's own rule, it never leaves the span from its curve's start to the next curve's end.
            Assert.InRange(moved.X, t.controlPoints[start].X - 1e-3f, t.controlPoints[Math.Min(end + 3, t.controlPoints.Count - 1)].X + 1e-3f);
            Assert.True(moved.Y > 20f, $"the handle did not follow the pointer up: {moved}");
            // Junctions must keep strictly rising in X, or a lookup by X such as GetCurve would no
            // longer have a single answer.
            for (int k = 1; k <= t.CurveCount; k++) Assert.True(t.controlPoints[3 * k].X > t.controlPoints[3 * k - 3].X);

            // A click on empty sky selects nothing; Tab selects again.
            host.Click(new Vector2(20f, 700f));
            host.Step();
            // -1 stands for no point selected.
            Assert.Equal(-1, editor.selectedPoint);
            host.PressKey(Key.Tab);
            host.Step();
            Assert.True(editor.selectedPoint >= 0);
            Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        }
    }

    [Fact]
    public void A_saved_file_that_cannot_be_read_is_logged_left_alone_and_the_shipped_track_opens()
    {
        using var data = new TempFolder("editor-bad");
        string path = TrackFile.PathIn(data.Path, "snorvel_track");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ half a track");
        // Capturing starts before the editor opens, since the message is logged while the track
        // loads.
        using (LogCapture log = Log.Capture())
        {
            var (host, editor) = Editor("snorvel", data.Path);
            using (host)
            {
                TerrainTracks.Chain("snorvel", out List<Vector3> points, out _);
                Assert.Equal(points, editor.terrain!.controlPoints);
                Assert.Contains(log.Lines, l => l.Message.Contains("snorvel_track.json") && l.Message.Contains("not a track file"));
            }
        }
        // Read after the host is disposed, so a write during shutdown would be noticed too.
        Assert.Equal("{ half a track", File.ReadAllText(path));
    }

    [Fact]
    public void A_bear_that_is_not_one_opens_the_default_bears_track_under_its_own_name()
    {
        using var data = new TempFolder("editor-name");
        var (host, editor) = Editor("../../etc", data.Path);
        using (host)
        {
            // The unknown bear's text must not reach the track name or the save path; both come
            // from the default bear instead.
            Assert.Equal(KZUtility.BearStringForType(SettingsBehaviour.DefaultBear) + "_track", editor.trackName);
            Assert.StartsWith(Path.Combine(data.Path, "tracks"), editor.SavePath);
        }
    }
}
