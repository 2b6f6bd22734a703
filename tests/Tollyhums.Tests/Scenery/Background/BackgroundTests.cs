/*
 * Covers the scrolling and decorative parts of the race background: parallax layers, recycled tile
 * rows, drifting clouds, the look spawned per difficulty, ambient elements, and how sky and hills
 * are drawn and uploaded. The first tests build small scenes by hand, set the component fields,
 * step the host and compare positions. The later ones start whole races for a given bear and mode
 * and inspect the objects found there. In both kinds the behaviours act only while the host steps,
 * so fields are set before a step and results read after it.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Background;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Race;

namespace Tollyhums.Tests.Scenery.Background;

public sealed class BackgroundTests : IDisposable
{
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// The layer moves by minus speed times the player's move. In the second row x is 100 - 0.1 *
    /// 1000 = 0, and y would rise by 0.5 * 400 = 200 but is held to deltaYMax, so 50 + 60 = 110. In
    /// the third it would sink by 200 but is held to deltaYMin, so 50 - 30 = 20. The first row has
    /// both limits at zero and keeps its height; a negative speedX moves the layer along with the
    /// player.
    /// </summary>
    [Theory]
    // speedX, speedY, deltaYMin, deltaYMax, player moves by (dx, dy) → layer at (x, y), starting at (100, 50)
    [InlineData(0.1f, 0.5f, 0f, 0f, 1000f, -400f, 0f, 50f)]
    [InlineData(0.1f, 0.5f, 30f, 60f, 1000f, -400f, 0f, 110f)]
    [InlineData(0.1f, 0.5f, 30f, 60f, 1000f, 400f, 0f, 20f)]
    [InlineData(0.1f, 0.5f, 300f, 300f, 500f, 100f, 50f, 0f)]
    [InlineData(-0.2f, 0f, 10f, 10f, 500f, 100f, 200f, 50f)]
    public void AParallaxLayerShiftsAgainstThePlayerWithinItsVerticalLimits(float sx, float sy, float dmin, float dmax, float dx, float dy, float x, float y)
    {
        using HeadlessHost host = TestSupport.GameHost();
        var player = new SceneObject("Player");
        player.Transform.LocalPosition = new Vector3(400f, 10f, 0f);
        var layer = new SceneObject("Layer");
        layer.Transform.LocalPosition = new Vector3(100f, 50f, 7f);
        BackgroundParallax p = layer.AddComponent<BackgroundParallax>();
        p.player = player;
        p.speedX = sx; p.speedY = sy; p.deltaYMin = dmin; p.deltaYMax = dmax;
        // This step comes before the move so that the layer sees the player at its starting place;
        // the expected shift counts only the move made afterwards.
        host.Step();
        player.Transform.LocalPosition += new Vector3(dx, dy, 0f);
        host.Step();
        // Depth must come through unchanged, or layers would swap their drawing order.
        Assert.Equal(new Vector3(x, y, 7f), layer.Transform.LocalPosition);
    }

    /// <summary>A row of three 2048-wide tiles at -2048, 0 and 2048, the race camera far to the right.</summary>
    private static (BackgroundPooling pool, Transform[] tiles, Camera bg) Row(float bgCameraX, float mainCameraX)
    {
        var bgObj = new SceneObject("BackgroundCamera");
        bgObj.Transform.Position = new Vector3(bgCameraX, 0f, -100f);
        Camera bg = bgObj.AddComponent<Camera>();
        // The left tile covers x from -3072 to -1024. A background camera at -1500 therefore looks
        // straight at it, while one at 0 would need a view reaching 1024 units to the side to see
        // it.
        bg.OrthographicSize = 380f;
        var main = new SceneObject("MainCamera") { Tag = "MainCamera" };
        main.Transform.Position = new Vector3(mainCameraX, 0f, -100f);
        // An empty culling mask keeps this camera from drawing anything; only its tag and position
        // matter to the test.
        main.AddComponent<Camera>().CullingMask = 0;
        var row = new SceneObject("Row");
        BackgroundPooling pool = row.AddComponent<BackgroundPooling>();
        pool.bgCamera = bg;
        var tex = Texture.Solid(4, 4, Engine.Math.Color.White);
        var tiles = new Transform[3];
        // Children created out of order: the row sorts them by x.
        float[] xs = { 0f, 2048f, -2048f };
        for (int i = 0; i < 3; i++)
        {
            var t = new SceneObject("Tile" + i);
            t.SetParent(row, false);
            t.Transform.LocalPosition = new Vector3(xs[i], 0f, 0f);
            // Four pixels at 4/2048 pixels per unit make a sprite 2048 units wide, equal to the
            // spacing of the tiles.
            t.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(tex, 4f / 2048f);
            tiles[i] = t.Transform;
        }
        // The array keeps creation order, so tiles[2] is the leftmost tile and tiles[1] the
        // rightmost, whatever order the pool sorts them into.
        return (pool, tiles, bg);
    }

    [Theory]
    [InlineData(0f, 5000f, true)]      // the left tile is out of the background view: it goes to the right end
    [InlineData(-1500f, 5000f, false)] // still seen by the background camera: it stays, although left of the race camera
    [InlineData(0f, -5000f, false)]    // not left of the race camera: it stays
    public void TheLeftmostTileMovesToTheEndOnlyWhenTheBackgroundCameraNoLongerSeesIt(float bgX, float mainX, bool moves)
    {
        using HeadlessHost host = TestSupport.GameHost();
        (BackgroundPooling pool, Transform[] tiles, _) = Row(bgX, mainX);
        host.Step();
        // A moved tile lands one width past the old right end: 2048 + 2048 = 4096.
        Assert.Equal(moves ? 4096f : -2048f, tiles[2].LocalPosition.X);
        // The pool's own list must follow the move, as its last entry has to be the tile now at
        // the right end.
        Assert.Equal(moves ? tiles[2] : tiles[1], pool.bgParts[^1]);
        // At most one tile per frame: the next one (now leftmost at 0) is seen and stays.
        host.Step(3);
        Assert.Equal(0f, tiles[0].LocalPosition.X);
    }

    [Fact]
    public void CloudsDriftLeftAndWrapToTheRightWithASmallHeightChange()
    {
        using HeadlessHost host = TestSupport.GameHost();
        var o = new SceneObject("Clouds");
        ParallaxBehaviour drift = o.AddComponent<ParallaxBehaviour>();
        var clouds = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            var c = new SceneObject("Cloud" + i);
            c.SetParent(o, false);
            // The clouds start 6 units short of the wrap edge at -1536, so that a single step
            // carries some of them over it and leaves others before it.
            c.Transform.LocalPosition = new Vector3(-1530f, 200f, 3f);
            clouds.Add(c);
        }
        drift.clouds = clouds;
        host.Step();
        // The rates are filled in by the component during the step, so they can't be predicted,
        // only checked for range and then used to work out each cloud's place.
        Assert.All(drift.movementRates, r => Assert.InRange(r, -1f, -0.1f));
        for (int i = 0; i < 8; i++)
        {
            Vector3 p = clouds[i].Transform.LocalPosition;
            // One step moves a cloud by ten times its rate. A rate of -0.5 gives -1535, which
            // stays; -0.8 gives -1538, which is past the edge and wraps. The turning point is a
            // rate of -0.6.
            float moved = -1530f + 10f * drift.movementRates[i];
            if (moved < -1536f)
            {
                // A wrapped cloud is set exactly on the right edge, without carrying over the
                // distance by which it passed the left one, and gets a new height within 100 units
                // of the old 200.
                Assert.Equal(1536f, p.X);
                Assert.InRange(p.Y, 100f, 300f);
            }
            else Assert.Equal(new Vector3(moved, 200f, 3f), p);
        }
        // At least one cloud must have wrapped, or the branch above would have gone unchecked.
        Assert.Contains(clouds, c => c.Transform.LocalPosition.X == 1536f);
    }

    [Theory]
    [InlineData(SettingsBehaviour.RaceMode.rm_EasyMode, "easy")]
    [InlineData(SettingsBehaviour.RaceMode.rm_MediumMode, "medium")]
    [InlineData(SettingsBehaviour.RaceMode.rm_HardMode, "hard")]
    public void OnlyTheLookOfTheChosenDifficultyIsSpawned(SettingsBehaviour.RaceMode mode, string expected)
    {
        using HeadlessHost host = TestSupport.GameHost();
        new SceneObject("Settings").AddComponent<SettingsBehaviour>();
        // Gives the settings behaviour a frame to run before its shared instance is used.
        host.Step();
        SettingsBehaviour.sharedInstance!.SelectedRaceMode = mode;
        foreach (string look in new[] { "easy", "medium", "hard" })
        {
            string l = look;
            Templates.Register("Test/" + l, () =>
            {
                var t = new SceneObject(l);
                new SceneObject("Package") { }.SetParent(t, false);
                // The package sits on a child of the look, so the spawner has to search below the
                // object it creates to hand over the camera and the player.
                t.Transform.GetChild(0).SceneObject.AddComponent<ParallaxPackage>();
                return t;
            });
        }
        var root = new SceneObject("Background");
        SpawnBackgroundLayers s = root.AddComponent<SpawnBackgroundLayers>();
        s.easyBg = Resources.Load<SceneObject>("Test/easy");
        s.medBg = Resources.Load<SceneObject>("Test/medium");
        s.hardBg = Resources.Load<SceneObject>("Test/hard");
        var cam = new SceneObject("BgCam").AddComponent<Camera>();
        var player = new SceneObject("Player");
        s.parallaxCamera = cam;
        s.player = player;
        host.Step();
        // All three looks are assigned, yet just one may appear under the root; its name tells
        // which one was picked.
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Equal(expected, root.Transform.GetChild(0).SceneObject.Name);
        ParallaxPackage package = root.GetComponentInChildren<ParallaxPackage>()!;
        Assert.Same(cam.SceneObject, package.cameraObject);
        Assert.Same(player, package.playerObject);
    }

    [Fact]
    public void ZolbinsAmbientElementsCrossTheSkyOneAtATime()
    {
        using HeadlessHost host = RaceWorldSupport.RaceHost("zolbin", "easy", 1f / 10f);
        // Inactive objects are included because the elements spend most of their time switched off
        // and would otherwise be missed.
        List<PassiveBackgroundElement> elements = SceneObject.FindObjectsOfType<PassiveBackgroundElement>(includeInactive: true);
        Assert.Equal(BackgroundTemplates.AmbientElements.Length, elements.Count);
        int maxActive = 0, everActive = 0;
        var seen = new HashSet<PassiveBackgroundElement>();
        // A minute of the race (it ends a little later, and the scene with it).
        for (int i = 0; i < 10 * 60; i++)
        {
            host.Step();
            int active = 0;
            foreach (PassiveBackgroundElement e in elements)
                if (e.SceneObject.ActiveSelf) { active++; seen.Add(e); }
            maxActive = Math.Max(maxActive, active);
        }
        everActive = seen.Count;
        // Exactly one, so this fails both when two elements overlap and when none ever appears.
        Assert.Equal(1, maxActive);
        Assert.True(everActive >= 2, $"only {everActive} element(s) came in a minute");
        // Proves that the whole minute was spent in the race and not partly in a scene loaded
        // after it.
        Assert.Equal(SceneNames.RaceScene, SceneManager.ActiveSceneName);
        // There are several elements but only one subscription at this point, and it must be gone
        // once the scene is left.
        Assert.Equal(1, PassiveBackgroundElement.SubscriberCount);
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(2);
        Assert.Equal(0, PassiveBackgroundElement.SubscriberCount);
    }

    [Theory]
    [InlineData("jibbetbear")]
    [InlineData("snorvel")]
    public void OtherBearsSendNoAmbientElements(string bear)
    {
        using HeadlessHost host = RaceWorldSupport.RaceHost(bear, "hard", 1f / 20f);
        host.RunSeconds(15f);
        // Only the state after 15 seconds is checked, with inactive objects included so that the
        // search itself doesn't hide any.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<PassiveBackgroundElement>(includeInactive: true), e => e.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("snorvel", "hard")]
    [InlineData("zolbin", "easy")]
    public void TheRacesSkyIsOpaqueWithNoClearUnderItAndItsHillsAreDrawnToTheirTopsAlsoInTheNextRace(string bear, string mode)
    {
        using HeadlessHost host = RaceWorldSupport.RaceHost(bear, mode);
        // The second round repeats the checks on a race built after the first one's textures were
        // marked as uploaded.
        for (int race = 0; race < 2; race++)
        {
            List<SpriteRenderer> drawn = SceneObject.FindObjectsOfType<SpriteRenderer>().Where(r => r.SceneObject.Layer == RenderLayers.Background).ToList();
            List<SpriteRenderer> hills = drawn.Where(r => r.SceneObject.Name.Contains("Tile")).ToList();
            Assert.Equal(9, hills.Count); // three rows of three tiles
            foreach (SpriteRenderer r in hills)
            {
                Assert.NotNull(r.Silhouette);
                // The silhouette must belong to the sprite being drawn, not to one left from
                // another tile or look.
                Assert.Same(r.Sprite, r.Silhouette!.Sprite);
                Assert.InRange(r.Silhouette.Coverage, 0.3f, 0.8f);
            }
            // Single also fails when there is no sky or more than one. The opaque sky is what lets
            // the background camera skip its clear.
            Assert.Equal(BlendMode.Opaque, drawn.Single(r => r.SceneObject.Name == "Sky").Blend);
            Camera bg = SceneObject.Find("BackgroundCamera")!.GetComponent<Camera>()!;
            Assert.Equal(CameraClear.Nothing, bg.ClearFlags);
            // A window uploads the pictures and drops their pixels; the next race builds its rows from the same sprites.
            foreach (SpriteRenderer r in hills) r.Sprite!.Texture.OnUploaded();
            SceneManager.LoadScene(SceneNames.RaceScene);
            host.Step();
        }
    }

    /// <summary>Names of the pictures the engine hands over for upload.</summary>
    private sealed class UploadNames : IGraphicsBackend
    {
        /// <summary>
        /// Filled by Prepare, the only member here that records anything; the drawing calls do
        /// nothing, so a race can run without a window.
        /// </summary>
        public readonly List<string> Prepared = new();
        public bool IsNull => false;
        public int SubmittedDraws => 0;
        public int SubmittedTriangles => 0;
        public void BeginFrame(int width, int height) { }
        public void BeginView(in Matrix4x4 viewProjection, Engine.Math.Rect pixelRect, Engine.Math.Color? clear) { }
        public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state) { }
        public void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state) { }
        public void Prepare(Texture texture) => Prepared.Add(texture.Name);
        public void RequestCapture(FrameCapture capture) { }
        public void EndFrame() { }
    }

    [Theory]
    [InlineData("snorvel", "hard", "sunset")]
    [InlineData("tovarine", "easy", "morning")]
    public void ARaceLoadsTheHillsOfItsOwnLookOnly(string bear, string mode, string look)
    {
        FlowTest.ClearSlots();
        // Bear and mode are chosen through the launch options, which have to be in place before
        // the host is made and the race scene loads.
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear, "--mode", mode }, out _)!;
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        var uploads = new UploadNames();
        // The recording backend goes in before the scene loads, so that uploads asked for while
        // the race is being built are caught too.
        host.Runtime.Graphics = uploads;
        SceneManager.LoadScene(SceneNames.RaceScene);
        host.Step(3);
        // Only pictures in this bear's background folder count; menu, car and HUD textures are
        // ignored.
        List<string> hills = uploads.Prepared.Where(n => n.Contains($"Backgrounds/{bear}/")).ToList();
        // Requires at least one hill picture of the right look. Without it the next check would
        // pass on an empty list.
        Assert.Contains(hills, n => n.Contains($"{look}_far"));
        // A picture of any other look, such as a morning hill in the sunset race, would lack the
        // "/sunset_" part and fail here.
        Assert.All(hills, n => Assert.Contains($"/{look}_", n));
    }
}
