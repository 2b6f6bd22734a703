/*
 * Enters real scenes at several window sizes and compares the world corners of controls and the
 * bounds of backdrops with the visible area. One theory takes the paths listed for a screen, finds
 * each object, checks that it lies inside the window, and for controls casts a ray at its centre.
 * The other resizes a running scene and checks each backdrop against the camera's view. Save slots
 * are cleared around every case, so none starts from another's progress.
 */
using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.RaceEnd;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Background;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Scenes;

/// <summary>
/// Every screen from 4:3 to 21:9: the controls a child needs are whole inside the window and a press at their middle
/// reaches them (nothing drawn over them takes it), and the backdrops reach both edges.
/// </summary>
public sealed class AspectRatioLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each theory case, so this and Dispose run before and after
    /// every single one.
    /// </summary>
    public AspectRatioLayoutTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    public static readonly (int w, int h)[] Sizes = { (1024, 768), (1280, 800), (1920, 1080), (2560, 1080) };

    /// <summary>
    /// Pairs every screen with every size: 4 * 4 = 16 cases, each reported by itself.
    /// </summary>
    public static TheoryData<string, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string scene in new[] { SceneNames.MainScreen, SceneNames.RaceScene, SceneNames.RaceEndScene, SceneNames.Customization })
            foreach (var (w, h) in Sizes) data.Add(scene, w, h);
        return data;
    }

    /// <summary>The controls of each screen that must be pressable, by path; the displays that must only be in view.</summary>
    private static (string[] press, string[] show) Controls(string scene) => scene switch
    {
        SceneNames.MainScreen => (new[] { "SettingsButton", "EndlessDriveButton" }.Concat(Array.ConvertAll(Tollyhums.Menus.MainScreen.MainScreenController.CarouselOrder, b => $"Cell_{b}")).ToArray(),
            new[] { "Title" }),
        SceneNames.RaceScene => (new[] { "HUDCanvas/PauseButton", "HUDCanvas/SuperJumpBar" }, new[] { "HUDCanvas/Counters", "HUDCanvas/RevMeter" }),
        SceneNames.RaceEndScene => (new[] { "HomeButton", "RestartButton", "GarageButton", "LevelEasy", "LevelMedium", "LevelHard" }, Array.Empty<string>()),
        SceneNames.Customization => (new[] { "BearTab", "CarTab", "WashingTab", "FoodAndFuelTab", "RaceButton", "HomeButton", "CameraButton" }, new[] { "ItemShelf" }),
        _ => throw new ArgumentOutOfRangeException(nameof(scene)),
    };

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void TheKeyControlsAreWholeInsideTheWindowAndTakeAPress(string scene, int w, int h)
    {
        // Long enough for the carousel to settle and the race end to lay out its jars and scatter its objects.
        using HeadlessHost host = FlowTest.Enter(scene, w, h, launch: false, seconds: 2.5f);
        // Confirms the scene first; otherwise a failed load would only show up as a missing path.
        Assert.Equal(scene, SceneManager.ActiveSceneName);

        (string[] press, string[] show) = Controls(scene);
        foreach (string path in press) AssertPressable(Find(path), w, h);
        foreach (string path in show) AssertInside(Find(path), w, h);
        if (scene == SceneNames.RaceEndScene)
        {
            // Jars and draggable objects are created by the running scene, so they are found by
            // component and not by path. Jars must only be in view, while each active object must
            // also take a press.
            List<DragingObjectCollector> jars = SceneObject.FindObjectsOfType<DragingObjectCollector>().Where(j => j.SceneObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(jars);
            foreach (DragingObjectCollector jar in jars) AssertInside(jar.SceneObject, w, h);
            foreach (DragingObjectController o in SceneObject.FindObjectsOfType<DragingObjectController>().Where(o => o.SceneObject.ActiveInHierarchy))
                AssertPressable(o.SceneObject, w, h);
        }
        if (scene == SceneNames.Customization)
        {
            // The shelf's cells in view (the list scrolls sideways; those past its edge are reached by scrolling).
            RectTransform viewport = RectTransform.Of(Find("CustomizationCanvas/ItemShelf/Viewport"));
            // A cell cut by the viewport's edge is left out here, since a press at its middle
            // might not reach it.
            List<ScrollViewItem> cells = SceneObject.FindObjectsOfType<ScrollViewItem>().Where(c => c.SceneObject.ActiveInHierarchy && Within(Corners(c.SceneObject), Corners(viewport.SceneObject))).ToList();
            // Keeps the loop below from passing on an empty or nearly empty shelf.
            Assert.True(cells.Count >= 8, $"only {cells.Count} whole cells show on the shelf at {w}x{h}");
            foreach (ScrollViewItem c in cells) AssertPressable(c.SceneObject, w, h);
        }
    }

    [Theory]
    [InlineData(SceneNames.MainScreen, "BackgroundCanvas/Backdrop")]
    [InlineData(SceneNames.Customization, "Landscape/Sky")]
    [InlineData(SceneNames.Customization, "Landscape/Near")]
    [InlineData(SceneNames.Customization, "Landscape/Floor")]
    public void TheBackdropsReachBothEdgesAt21To9AndKeepTheirLaidOutWidthAt4To3(string scene, string path)
    {
        using HeadlessHost host = FlowTest.Enter(scene);
        SpriteRenderer r = Find(path).GetComponent<SpriteRenderer>()!;
        Assert.NotNull(r.GetComponent<CoverViewWidth>());
        // Taken before any resize, as the width to which the backdrop must return at 4:3.
        float laidOut = r.Transform.LocalScale.X;
        // The order matters: 4:3 comes after the two wide sizes, so a backdrop that was stretched
        // for them and did not shrink back fails the last check.
        foreach (var (w, h) in new[] { (2560, 1080), (3440, 1440), (1024, 768) })
        {
            host.Runtime.SetScreenSize(w, h);
            // The new size only reaches the camera and the backdrop when frames run, so step
            // before measuring.
            host.Step(2);
            Camera cam = Camera.Main!;
            // The orthographic size is half the view's height; times the aspect it gives half the
            // width.
            float half = cam.OrthographicSize * cam.Aspect;
            Bounds b = r.WorldBounds;
            Assert.True(b.Min.X <= cam.Transform.Position.X - half && b.Max.X >= cam.Transform.Position.X + half,
                $"{path} spans {b.Min.X}..{b.Max.X}, the view {-half}..{half} at {w}x{h}");
            // Whole-number test for 4:3 without rounding: 1024 * 3 = 768 * 4 = 3072.
            if (w * 3 == h * 4) Assert.Equal(laidOut, r.Transform.LocalScale.X);
        }
    }

    /// <summary>
    /// Throws with the path and the active scene, so a renamed or missing object is named in the
    /// failure and does not end in a null reference.
    /// </summary>
    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"{path} is not in {SceneManager.ActiveSceneName}");

    /// <summary>
    /// Takes corner 0 as the minimum and corner 2, diagonally opposite, as the maximum. This holds
    /// for rectangles that are not rotated or mirrored.
    /// </summary>
    private static (Vector2 min, Vector2 max) Corners(SceneObject o)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        RectTransform.Of(o).GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// Touching edges count as inside, and half a unit of slack absorbs layout rounding.
    /// </summary>
    private static bool Within((Vector2 min, Vector2 max) inner, (Vector2 min, Vector2 max) outer, float slack = 0.5f) =>
        inner.min.X >= outer.min.X - slack && inner.min.Y >= outer.min.Y - slack && inner.max.X <= outer.max.X + slack && inner.max.Y <= outer.max.Y + slack;

    private static void AssertInside(SceneObject o, int w, int h)
    {
        var r = Corners(o);
        // Corners are compared directly with the window's size, so this fits only objects whose
        // world units are window pixels.
        Assert.True(Within(r, (Vector2.Zero, new Vector2(w, h))), $"{o.Name} at {r.min}..{r.max} is cut off at {w}x{h}");
    }

    private static void AssertPressable(SceneObject o, int w, int h)
    {
        AssertInside(o, w, h);
        var r = Corners(o);
        Vector2 centre = (r.min + r.max) / 2f;
        SceneObject? hit = UiSystem.Current.RaycastTopmost(centre).SceneObject;
        bool reaches = false;
        // The ray may hit a child, such as a label on a button, so walk up from the hit until the
        // control is found. Hitting nothing, or only the control's parent, counts as not reached.
        for (SceneObject? p = hit; p != null && !reaches; p = p.Parent) reaches = p == o;
        Assert.True(reaches, $"a press on {o.Name}'s middle {centre} at {w}x{h} reaches {hit?.Name ?? "nothing"}");
    }
}
