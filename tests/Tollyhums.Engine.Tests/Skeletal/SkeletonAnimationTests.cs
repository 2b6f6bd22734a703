/*
 * Checks rigs as a running game uses them: loaded from a content folder, played by a
 * SkeletonAnimation and drawn by the SkeletonRenderer on the same object. Most tests make a
 * headless host with HostWithRig, place rigs with Spawn, step whole frames, then look at the pose,
 * the quad count, the bounds and the log. Others feed faulty JSON straight to the parser and need
 * no host. A recurring rule is that a broken rig or part is logged once and never throws.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Engine.Tests.Skeletal;

public sealed class SkeletonAnimationTests
{
    private const float Eps = 1e-3f;
    private const string RigPath = "Rigs/tester/tester";

    /// <summary>
    /// Makes a host whose content folder holds the test rig, without the pictures named. The folder
    /// has to outlive this method, so its deletion is tied to the runtime's shutdown and not to a
    /// using here. The camera looks at the origin, so rigs placed near it are in view.
    /// </summary>
    private static HeadlessHost HostWithRig(params string[] leaveOutImages)
    {
        var content = new TempFolder("content");
        RigFixtures.WriteContent(content, leaveOutImages);
        HeadlessHost host = TestSupport.Host(content);
        TempFolder.DeleteWith(host.Runtime, content);
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>().OrthographicSize = 360;
        return host;
    }

    /// <summary>
    /// Adds only the SkeletonAnimation; the tests then find a SkeletonRenderer on the object as
    /// well. The path is set before the name, and a null animation leaves the rig in its setup
    /// pose.
    /// </summary>
    private static SkeletonAnimation Spawn(string path, Vector3 at = default, string? animation = null)
    {
        var o = new SceneObject("rig");
        o.Transform.Position = at;
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataPath = path;
        anim.AnimationName = animation;
        return anim;
    }

    [Fact]
    public void Loaded_rig_animates_each_frame_on_scaled_time_and_draws_its_shown_slots()
    {
        using HeadlessHost host = HostWithRig();
        SkeletonAnimation anim = Spawn(RigPath, animation: "wave");
        // True before any frame has run, so the rig is already loaded by the time it is asked for.
        Assert.True(anim.IsValid);
        Assert.Equal("wave", anim.AnimationName);
        host.Step(15); // a quarter second at 60 frames a second
        Bone arm = anim.Skeleton!.FindBone("arm")!;
        // 90 + 22.5 degrees at 0.25 s. One frame turns the arm by 1.5 degrees, so a tolerance of
        // 0.5 still catches being a frame off.
        Assert.Equal(112.5f, arm.Rotation, 0.5f);
        var renderer = anim.GetComponent<SkeletonRenderer>()!;
        // body, arm and eyes; the dirt slot is hidden by its alpha and the hat slot is empty
        Assert.Equal(3, renderer.LastQuadCount);
        // Two triangles for each of the three quads.
        Assert.Equal(6, host.Runtime.Graphics.SubmittedTriangles);

        Time.TimeScale = 0f;
        float frozen = arm.Rotation;
        host.Step(10);
        Assert.Equal(frozen, arm.Rotation, Eps);
        // Time is static, so the scale is put back before the frames that follow.
        Time.TimeScale = 1f;

        // "wave" has no keys for the dirt slot, so this colour stays, and the slot becomes the
        // fourth quad. A half-transparent tint still draws all four; a fully clear one draws none.
        anim.Skeleton.FindSlot("dirt")!.Color = Color.White;
        renderer.Tint = new Color(1, 1, 1, 0.5f);
        host.Step();
        Assert.Equal(4, renderer.LastQuadCount);
        renderer.Tint = Color.Clear;
        host.Step();
        Assert.Equal(0, renderer.LastQuadCount);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void Animation_name_plays_on_track_zero_without_restarting_the_same_name()
    {
        using HeadlessHost host = HostWithRig();
        SkeletonAnimation anim = Spawn(RigPath);
        // Set before the name, because the entry takes its looping from here when it starts.
        anim.Loop = false;
        anim.AnimationName = "wave";
        host.Step(30);
        TrackEntry e = anim.AnimationState!.GetCurrent(0)!;
        anim.AnimationName = "wave";
        // The same entry, not merely the same name: game code may set the name every frame without
        // sending the animation back to its start.
        Assert.Same(e, anim.AnimationState.GetCurrent(0));
        Assert.False(e.Loop);
        anim.AnimationName = "lift";
        // A different name takes effect at once, without a frame in between.
        Assert.Equal("lift", anim.AnimationState.GetCurrent(0)!.Name);
        anim.AnimationName = null;
        // The frame is needed for the arm to return to its setup angle of 90 after the name is
        // cleared.
        host.Step();
        Assert.Null(anim.AnimationState.GetCurrent(0));
        Assert.Equal(90f, anim.Skeleton!.FindBone("arm")!.Rotation, Eps);
    }

    [Fact]
    public void World_bounds_follow_the_pose_and_the_object()
    {
        using HeadlessHost host = HostWithRig();
        SkeletonAnimation anim = Spawn(RigPath, new Vector3(100, 50, 0));
        var renderer = anim.GetComponent<SkeletonRenderer>()!;
        host.Step();
        Bounds b = renderer.WorldBounds;
        // The body piece spans x -20..20 and y 40..60 around the skeleton's origin.
        Assert.True(b.Min.X <= 80f + Eps && b.Max.X >= 120f - Eps, b.ToString());
        Assert.True(b.Min.Y <= 90f + Eps && b.Max.Y >= 110f - Eps, b.ToString());
        Assert.True(b.Max.Y < 200f);
        float top = b.Max.Y;
        anim.AnimationName = "lift"; // raises the body by 10..20
        host.Step();
        // The first key of "lift" raises the body by 10 at once; 9 leaves a little room.
        Assert.True(renderer.WorldBounds.Max.Y > top + 9f);
        anim.Transform.Position = new Vector3(-300, 50, 0);
        // Read without a step in between: the bounds follow the object's present position, not
        // that of the last frame. The body's right edge is now at -300 + 20 = -280.
        Assert.True(renderer.WorldBounds.Max.X < -200f);
        Assert.True(renderer.IsVisible);
        anim.Transform.Position = new Vector3(5000, 0, 0);
        host.Step();
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void Missing_picture_is_logged_once_and_only_that_part_is_left_out()
    {
        using HeadlessHost host = HostWithRig("arm");
        using LogCapture log = Log.Capture();
        SkeletonAnimation a = Spawn(RigPath, animation: "wave");
        SkeletonAnimation b = Spawn(RigPath, new Vector3(50, 0, 0), "wave");
        host.Step(5);
        // Body and eyes remain of the three pieces that normally show.
        Assert.Equal(2, a.GetComponent<SkeletonRenderer>()!.LastQuadCount);
        Assert.Equal(2, b.GetComponent<SkeletonRenderer>()!.LastQuadCount);
        // Two rigs use the same picture, yet there is one error, not one for each rig or frame.
        Assert.Equal(1, log.Count("Rigs/tester/arm' of attachment", LogLevel.Error));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        // The box of the broken piece stays usable for dressing.
        var arm = (RegionAttachment)a.Skeleton!.FindSlot("arm")!.Attachment!;
        Assert.Equal(10f, arm.Width);
        Assert.False(arm.IsDrawable);
    }

    [Theory]
    [InlineData("missing", "Rig not found")]
    [InlineData("garbage", "Rig unreadable")]
    [InlineData("array", "Rig unreadable")]
    public void Missing_or_unreadable_rig_is_logged_once_and_the_object_draws_nothing(string kind, string message)
    {
        using HeadlessHost host = HostWithRig();
        string dir = Resources.ContentPath("Rigs/broken");
        Directory.CreateDirectory(dir);
        // The first file is no JSON at all; the second is valid JSON whose root is an array, not
        // an object. For "missing" the folder exists but stays empty.
        if (kind == "garbage") File.WriteAllText(Path.Combine(dir, "broken.rig.json"), "{ this is not \u0000 json");
        if (kind == "array") File.WriteAllText(Path.Combine(dir, "broken.rig.json"), "[1, 2, 3]");
        using LogCapture log = Log.Capture();
        SkeletonAnimation a = Spawn("Rigs/broken/broken", animation: "idle_ani");
        SkeletonAnimation b = Spawn("Rigs/broken/broken");
        host.Step(3);
        Assert.False(a.IsValid);
        // An unusable rig still gives a skeleton and a state, both without content, so game code
        // can go on calling them without null checks of its own.
        Assert.NotNull(a.Skeleton);
        Assert.Null(a.Skeleton!.FindSlot("body"));
        Assert.Null(b.AnimationState!.SetAnimation(1, "car_park", true));
        a.AnimationState!.ClearTracks();
        a.ClearState();
        Assert.Equal(0, a.GetComponent<SkeletonRenderer>()!.LastQuadCount);
        // Two objects ask for the same broken rig, but it is reported once.
        Assert.Equal(1, log.Count(message, LogLevel.Error));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        Assert.Null(Resources.Load<SkeletonData>("Rigs/broken/broken"));
    }

    [Theory]
    [InlineData("""[{"x": 1, "y": 2}]""", "points are not an object", new string[0])]
    [InlineData("""{"a": {"x": 1, "y": 2}, "b": 7, "c": {"x": 3}}""", "point 'b' is not an object", new[] { "a", "c" })]
    [InlineData("""{"a": {"x": 1, "y": 2}, "a": {"x": 5, "y": 5}}""", "point 'a' is not an object with x and y, or is repeated", new[] { "a" })]
    public void Faulty_named_points_are_logged_and_left_out(string points, string message, string[] kept)
    {
        using LogCapture log = Log.Capture();
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON.
        SkeletonData d = SkeletonJson.Parse($$"""{"name": "pts", "points": {{points}}, "bones": [{"name": "root"}]}""", "pts", RigFixtures.Images());
        // Key order counts here as well. In the second case "c" has no y and is still kept; only
        // "b", a plain number, is dropped.
        Assert.Equal(kept, d.Points.Keys);
        Assert.Equal(1, log.Count($"Rig pts: {message}", LogLevel.Error));
        // Where a name is repeated the first one wins: (1, 2), not (5, 5).
        if (kept.Length > 0) Assert.Equal(new Vector2(1, 2), d.FindPoint("a"));
        Assert.Equal("root", d.Bones[0].Name);
    }

    [Fact]
    public void Faulty_parts_of_a_rig_are_left_out_and_the_rest_loads()
    {
        using LogCapture log = Log.Capture();
        // The faults are an unknown parent bone, a slot on an unknown bone, a skin entry for an
        // unknown slot, rotate keys whose times run backwards, a timeline for an unknown bone and
        // an unreadable colour.
        const string json = """
        {"name": "odd", "bones": [{"name": "root"}, {"name": "lost", "parent": "ghost", "x": 5}],
         "slots": [{"name": "a", "bone": "lost", "attachment": "a"}, {"name": "b", "bone": "nobody"}],
         "skins": {"default": {"a": {"a": {"width": 2, "height": 2}}, "zzz": {"q": {}}}},
         "animations": {"bad": {"bones": {"lost": {"rotate": [{"time": 1, "value": 5}, {"time": 0.5, "value": 1}]},
                                          "ghost": {"rotate": [{"time": 0, "value": 1}]}}},
                        "ok": {"slots": {"a": {"color": [{"time": 0, "color": "zz"}, {"time": 2, "color": "ffffffff"}]}}}}}
        """;
        SkeletonData d = SkeletonJson.Parse(json, "odd", RigFixtures.Images());
        // A bone with an unknown parent is kept and hung on the root, so the slot on it survives
        // too.
        Assert.Equal("root", d.FindBone("lost")!.Parent!.Name);
        Assert.Equal(new[] { "a" }, d.Slots.Select(s => s.Name));
        // The animation itself stays and can be found by name, though both of its timelines were
        // dropped.
        Assert.Empty(d.FindAnimation("bad")!.Timelines);
        // No duration is given, so it comes from the last key, at 2 s; the bad colour at time 0
        // does not cost the animation its length.
        Assert.Equal(2f, d.FindAnimation("ok")!.Duration);
        Assert.True(log.Count("Rig odd", LogLevel.Error) >= 5);
        var s = new Skeleton(d);
        new AnimationState(d).SetAnimation(0, "ok", true);
        Assert.NotNull(s.FindSlot("a")!.Attachment);
    }

    [Fact]
    public void Rig_file_loads_through_resources_with_its_named_points_and_is_shared()
    {
        using HeadlessHost host = HostWithRig();
        File.WriteAllText(Resources.ContentPath("Rigs/tester/car.rig.json"),
            """{"name": "car", "imagesPath": "Rigs/tester", "points": {"seat": {"x": 10, "y": 60}, "hitch": {"x": -90.5, "y": "12"}}, "bones": [{"name": "root"}]}""");
        SkeletonData car = Resources.Load<SkeletonData>("Rigs/tester/car")!;
        Assert.Equal(new Vector2(10, 60), car.FindPoint("seat"));
        // The y of "hitch" is written as a string in the file and is read as a number all the
        // same.
        Assert.Equal(new Vector2(-90.5f, 12), car.FindPoint("hitch"));
        // Point names are case-sensitive, and an unknown one gives null instead of throwing.
        Assert.Null(car.FindPoint("Seat"));
        Assert.Equal(new[] { "seat", "hitch" }, car.Points.Keys);
        // A second load returns the same object, so rigs on one path share their data and nothing
        // may change it for one of them alone.
        Assert.Same(car, Resources.Load<SkeletonData>("Rigs/tester/car"));
        SkeletonData tester = Resources.Load<SkeletonData>(RigPath)!;
        Assert.Empty(tester.Points);
        Assert.Equal("Rigs/tester", tester.ImagesPath);
        Assert.True(((RegionAttachment)tester.DefaultSkin.GetAttachment(0, "body")!).IsDrawable);
    }

    [Fact]
    public void Spawned_copies_get_their_own_skeleton()
    {
        using HeadlessHost host = HostWithRig();
        SkeletonAnimation original = Spawn(RigPath, animation: "wave");
        host.Step();
        SceneObject copyObj = SceneObject.Instantiate(original.SceneObject);
        var copy = copyObj.GetComponent<SkeletonAnimation>()!;
        host.Step();
        Assert.NotSame(original.Skeleton, copy.Skeleton);
        Assert.NotSame(original.AnimationState, copy.AnimationState);
        // The parsed data is shared between the copies; only the skeleton and the playing state
        // are separate, which is what lets the colour below change on one alone.
        Assert.Same(original.SkeletonData, copy.SkeletonData);
        copy.Skeleton!.FindSlot("body")!.Color = Color.Clear;
        Assert.Equal(1f, original.Skeleton!.FindSlot("body")!.Color.A);
        // The copy must end up with one renderer, not a copied one plus a newly added one, and
        // that renderer must draw the copy's skeleton, not the original's.
        Assert.Single(copyObj.GetComponents<SkeletonRenderer>());
        Assert.Same(copy, copyObj.GetComponent<SkeletonRenderer>()!.Source);
    }
}
