/*
 * Loads the real race scene without a window, at 30 frames a second, and checks the camera's view
 * and the pause. RaceAt prepares the launch options and window size and asks for the scene; the
 * test then steps the host it gets back. One test compares the view's left and bottom edges with
 * the terrain's on each of 75 frames and looks at the curtain once the race has started. The other
 * takes a Snapshot of the world's renderers after pausing and compares it with their places 60
 * frames later.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.Effects;
using Tollyhums.Scenery.Background;
using Tollyhums.Terrain;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race;

/// <summary>What the race camera shows of the real race scene: only world at the start, whatever the window's shape, and a
/// world that holds still while the race is paused.</summary>
public sealed class RaceViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the slots are cleared before and after every
    /// one.
    /// </summary>
    public RaceViewTests() => FlowTest.ClearSlots();

    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// The caller must dispose the host. Options and screen size are set before the load, so the
    /// scene starts with the right bear and shape; no frame has been stepped yet on return.
    /// </summary>
    private static HeadlessHost RaceAt(string bear, int width, int height)
    {
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear, "--mode", "easy" }, out _)!;
        HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: 1f / 30f);
        host.Runtime.SetScreenSize(width, height);
        SceneManager.LoadScene(SceneNames.RaceScene);
        return host;
    }

    /// <summary>
    /// Aspect ratios from 1.25 to 2.33: wide windows test the left edge hardest, since the half
    /// width grows with the aspect.
    /// </summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "zolbin", 1024, 768 },      // 4:3
        { "jibbetbear", 1280, 720 },  // 16:9
        { "tovarine", 1680, 720 },    // 21:9
        { "snorvel", 2520, 1080 },    // 21:9, larger
        { "mopwick", 1280, 1024 },    // 5:4
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void From_the_first_frame_to_past_GO_the_camera_sees_only_road_and_the_curtain_is_gone_by_GO(string bear, int width, int height)
    {
        using HeadlessHost host = RaceAt(bear, width, height);
        // Subscribed before the first step so the start cannot be missed. The event is static, so
        // the finally block has to remove the handler.
        bool started = false;
        void OnStart() => started = true;
        RaceEvents.raceStarted += OnStart;
        try
        {
            host.Step();
            Terrain2D terrain = SceneObject.FindObjectOfType<Terrain2D>()!;
            Camera cam = Camera.Main!;
            TransitionOverlay curtain = SceneObject.FindObjectOfType<TransitionOverlay>(true)!;
            Assert.NotNull(terrain);
            Assert.NotNull(curtain);
            // The first control point, in world space, is where the road begins on the left.
            float worldLeft = terrain.Transform.TransformPoint(terrain.controlPoints[0]).X;
            // A flat bottom lies at minus the height; otherwise the ground follows the surface and
            // is deepest under its lowest point. With height 500 and lowest point -120 that gives
            // -500 or -620 in local space.
            float worldBottom = terrain.Transform.TransformPoint(new Vector3(0f, terrain.front.flatBotttom ? -terrain.front.height : terrain.GetLowestPoint().Y - terrain.front.height, 0f)).Y;
            bool curtainCheckedAtGo = false;
            for (int frame = 0; frame < 75; frame++)
            {
                // The orthographic size is half the view's height: 360 at 16:9 gives a half width
                // of 640.
                float halfWidth = cam.OrthographicSize * cam.Aspect;
                float left = cam.Transform.Position.X - halfWidth;
                Assert.True(left >= worldLeft, $"frame {frame}: the view's left edge {left:0} is past the road's start {worldLeft:0}");
                // The pitched view's lowest point on the front face (z = 0) stays above the ground's bottom.
                Vector3 o = cam.ViewportToWorldPoint(new Vector3(0.5f, 0f, 0f));
                Vector3 f = cam.Transform.Forward;
                // Follows the view direction from the bottom edge to z = 0. From (0, 50, -100)
                // along (0, -0.6, 0.8) the factor is 125, so the bottom is 50 - 75 = -25.
                float bottom = (o + f * (-o.Z / f.Z)).Y;
                Assert.True(bottom >= worldBottom, $"frame {frame}: the view's bottom {bottom:0} is below the ground {worldBottom:0}");
                // Looked at once, on the first pass after the start event.
                if (started && !curtainCheckedAtGo)
                {
                    Assert.False(curtain.SceneObject.ActiveInHierarchy, "the curtain is still up at GO!");
                    curtainCheckedAtGo = true;
                }
                host.Step();
            }
            // Without this, a race that never started would skip the curtain check and still pass.
            Assert.True(curtainCheckedAtGo, "the race started within the frames watched");
        }
        finally
        {
            RaceEvents.raceStarted -= OnStart;
        }
    }

    [Theory]
    [InlineData("zolbin")]     // ambient balloons and banners
    [InlineData("pemblebear")]
    public void A_paused_race_holds_every_world_object_still(string bear)
    {
        using HeadlessHost host = RaceAt(bear, 1280, 720);
        // Three seconds, longer than the 75 frames in which the test above sees the race start.
        for (int i = 0; i < 90; i++) host.Step();
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;

        // Running, the clouds drift: the snapshot below can see motion.
        ParallaxBehaviour clouds = SceneObject.FindObjectOfType<ParallaxBehaviour>()!;
        Assert.NotNull(clouds);
        Assert.NotEmpty(clouds.clouds);
        float cloudX = clouds.clouds[0].Transform.Position.X;
        host.Step();
        Assert.NotEqual(cloudX, clouds.clouds[0].Transform.Position.X);

        gc.PauseButtonPressed();
        // One frame for the pause to take hold before positions are recorded.
        host.Step();
        List<(Renderer r, Vector3 p, Quaternion q)> before = Snapshot();
        // A nearly empty snapshot would let the comparison below pass without proving anything.
        Assert.True(before.Count > 20, $"the race world has many renderers, not {before.Count} (of {SceneObject.FindObjectsOfType<Renderer>().Count})");
        for (int i = 0; i < 60; i++) host.Step();
        foreach ((Renderer r, Vector3 p, Quaternion q) in before)
        {
            // Compared exactly, with no tolerance: even a tiny drift over the two seconds fails.
            Assert.True(r.Transform.Position == p, $"{Path(r.SceneObject)} moved while paused: {p} -> {r.Transform.Position}");
            Assert.True(r.Transform.Rotation == q, $"{Path(r.SceneObject)} turned while paused");
        }
        gc.ResumeButtonPressed();
    }

    private static List<(Renderer, Vector3, Quaternion)> Snapshot()
    {
        var list = new List<(Renderer, Vector3, Quaternion)>();
        // Renderers with a RectTransform belong to the UI, which may move during a pause, so only
        // world objects are taken.
        foreach (Renderer r in SceneObject.FindObjectsOfType<Renderer>())
            if (r.SceneObject.GetComponent<RectTransform>() == null) list.Add((r, r.Transform.Position, r.Transform.Rotation));
        return list;
    }

    /// <summary>
    /// Climbs the parents to build a name such as Root/Child/Leaf, so that a failure message tells
    /// equally named objects apart.
    /// </summary>
    private static string Path(SceneObject o) => o.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + o.Name : o.Name;
}
