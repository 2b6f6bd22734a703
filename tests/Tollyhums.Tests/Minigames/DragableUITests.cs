using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Minigames;

namespace Tollyhums.Tests.Minigames;

/// <summary>
/// The drag behaviour on a real canvas under the real pointer dispatch: a 1000x500 area (at 100,100 of a 1280x720 screen)
/// holding a "Holder" rectangle that holds the dragged 80x80 "Piece", so the moved rectangle's parent is not the area.
/// </summary>
public sealed class DragableUITests
{
    private static readonly Vector2 AreaMin = new(100, 100), AreaSize = new(1000, 500);

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = TestSupport.GameHost();
        public readonly Canvas Canvas;
        public readonly RectTransform Area, Piece;
        public readonly DragableUI Drag;
        public readonly List<string> Journal = new();
        private readonly Action<string> _shared;

        /// <param name="scaled">A canvas designed at 1920x1080, so one canvas unit is not one pixel.</param>
        public Fixture(bool scaled = false, bool configure = true)
        {
            Canvas = Ui.CreateCanvas("Canvas");
            Canvas.ScaleMode = scaled ? CanvasScaleMode.ScaleWithScreenSize : CanvasScaleMode.ConstantPixelSize;
            Canvas.ReferenceResolution = new Vector2(1920, 1080);
            float k = scaled ? 1920f / 1280f : 1f;
            Area = Ui.Create("Area", Canvas, Vector2.Zero, AreaMin * k, AreaSize * k);
            Area.Pivot = Vector2.Zero;
            Ui.AddImage(Area, null, new Color(0.2f, 0.6f, 0.3f, 1f)).RaycastTarget = false;
            RectTransform holder = Ui.Create("Holder", Area, new Vector2(0.5f, 0.5f), new Vector2(-150, 40) * k, new Vector2(300, 200) * k);
            Piece = Ui.Create("Piece", holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80) * k);
            Ui.AddImage(Piece, null, Color.White);
            Drag = Piece.SceneObject.AddComponent<DragableUI>();
            if (configure) Drag.dragArea = Area;
            Drag.DragBeginAction += () => Journal.Add("own begin");
            Drag.DragInProgressAction += () => Journal.Add("own drag");
            Drag.DragEndAction += () => Journal.Add("own end");
            _shared = s => Journal.Add("shared " + s);
            DragableUI.DragAction += _shared;
            Host.Step();
        }

        public Vector2 PieceCentre()
        {
            Span<Vector3> c = stackalloc Vector3[4];
            Piece.GetWorldCorners(c);
            return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        }

        public void Dispose()
        {
            DragableUI.DragAction -= _shared;
            Host.Dispose();
        }
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ThePieceFollowsThePointerInTheSameFrameWithTheGrabbedSpotUnderIt(bool scaled, bool touch)
    {
        using var f = new Fixture(scaled);
        Vector2 start = f.PieceCentre();
        // Grab off centre: the grabbed spot, not the centre, stays under the finger.
        Vector2 grab = start + new Vector2(20, -15);
        if (!touch) { f.Host.PointerMove(grab + new Vector2(-200, 0)); f.Host.Step(); f.Host.PointerMove(grab); f.Host.Step(); }
        // A finger arrives where it presses, with no hover before it, and jumps between frames.
        f.Host.PointerMove(grab);
        f.Host.PointerDown(grab);
        f.Host.Step();
        Vector2[] path = touch
            ? new[] { new Vector2(60, 0), new Vector2(250, 140), new Vector2(-90, 60), new Vector2(300, -120) }
            : new[] { new Vector2(4, 0), new Vector2(12, 3), new Vector2(40, 10), new Vector2(90, 60), new Vector2(200, 80) };
        foreach (Vector2 step in path)
        {
            f.Host.PointerMove(grab + step);
            f.Host.Step();
            // Under the 10 px threshold nothing moves; past it the piece is exactly where the finger took it.
            Vector2 expected = step.Length() < 10f && !f.Journal.Contains("own begin") ? start : start + step;
            AssertNear(expected, f.PieceCentre(), $"after moving by {step}");
        }
        f.Host.PointerUp(grab + path[^1]);
        f.Host.Step();
        AssertNear(start + path[^1], f.PieceCentre(), "after release");
        Assert.Equal(0, f.Host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void EveryPhaseRaisesTheSharedEventFirstAndThenTheObjectsOwn()
    {
        using var f = new Fixture();
        Vector2 c = f.PieceCentre();
        f.Host.Drag(c, c + new Vector2(100, 0), frames: 2);
        Assert.Equal(new[]
        {
            "shared begin", "own begin",
            "shared drag", "own drag",
            "shared drag", "own drag",
            "shared end", "own end",
        }, f.Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFingerFarOutsideLeavesThePiecePressedAgainstTheBorderAndItFollowsAgainWhenItComesBack(bool scaled)
    {
        using var f = new Fixture(scaled);
        // The area and the piece are laid out so that they are the same on screen at either scale.
        Vector2 start = f.PieceCentre();
        Vector2 screenAreaMax = AreaMin + AreaSize;
        f.Host.PointerMove(start);
        f.Host.PointerDown(start);
        f.Host.Step();
        foreach (Vector2 far in new[] { new Vector2(5000, 3000), new Vector2(-4000, -900) })
        {
            f.Host.PointerMove(far);
            f.Host.Step();
            Vector2 centre = f.PieceCentre();
            float half = 40f;
            Vector2 pressed = far.X > 0 ? screenAreaMax - new Vector2(half, half) : AreaMin + new Vector2(half, half);
            AssertNear(pressed, centre, $"pressed against the border for {far}");
        }
        // Back inside: it follows the finger again, relative to where it was grabbed.
        Vector2 back = start + new Vector2(120, -60);
        f.Host.PointerMove(back);
        f.Host.Step();
        AssertNear(back, f.PieceCentre(), "following again");
        f.Host.PointerUp(back);
        f.Host.Step();
    }

    [Fact]
    public void WithNeitherObjectNorAreaSetItsOwnRectangleMovesInsideTheOutermostRectangle()
    {
        using var f = new Fixture(configure: false);
        Assert.Same(f.Piece, f.Drag.Moved);
        Assert.Same(f.Canvas.RectTransform, f.Drag.Area);
        Vector2 c = f.PieceCentre();
        // Past the area's edge but inside the screen: only the canvas (the whole screen) holds it back.
        f.Host.Drag(c, new Vector2(1270, 715), frames: 3);
        AssertNear(new Vector2(1240, 680), f.PieceCentre(), "against the screen's corner");
    }

    [Fact]
    public void AStepWhosePointCannotBeConvertedStillClampsAndStillRaisesBothEvents()
    {
        using var f = new Fixture();
        // An area turned edge-on to the screen: no screen point lands on its plane.
        f.Area.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // The piece sits beyond the area's right edge (its x extent is unaffected by the turn about x).
        RectTransform holder = f.Piece.ParentRect!;
        holder.SetParent(f.Canvas.RectTransform);
        holder.AnchoredPosition = new Vector2(600, 0);
        f.Host.Step();
        Vector2 before = f.PieceCentre();
        Assert.True(before.X > 1100);
        f.Host.PointerMove(before);
        f.Host.PointerDown(before);
        f.Host.Step();
        f.Host.PointerMove(before + new Vector2(-30, 0));
        f.Host.Step();
        Assert.Equal(new[] { "shared begin", "own begin", "shared drag", "own drag" }, f.Journal);
        // Not moved by the finger (its point did not convert), but pushed back inside the area's x range.
        AssertNear(new Vector2(1100 - 40, before.Y), f.PieceCentre(), "clamped");
        f.Host.PointerUp(before);
        f.Host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestoreOriginalPositionPutsThePieceBackWhereItStarted(bool scaled)
    {
        using var f = new Fixture(scaled);
        Vector2 start = f.PieceCentre();
        Vector3 world = f.Piece.Transform.Position;
        Assert.Equal(world, f.Drag.initialPosition);
        f.Drag.DragEndAction += f.Drag.RestoreOriginalPosition;
        f.Host.Drag(start, start + new Vector2(300, 120), frames: 4);
        AssertNear(start, f.PieceCentre(), "back at the start");
        // A later drag starts from there again and still follows.
        f.Host.PointerMove(start);
        f.Host.PointerDown(start);
        f.Host.Step();
        f.Host.PointerMove(start + new Vector2(-50, 30));
        f.Host.Step();
        AssertNear(start + new Vector2(-50, 30), f.PieceCentre(), "second drag");
        f.Host.PointerUp(start);
        f.Host.Step();
    }

    [Fact]
    public void APieceLetGoOutsideItsAreaGoesBackWhereItStarted()
    {
        using var f = new Fixture();
        Vector2 start = f.PieceCentre();
        Vector2 moved = start + new Vector2(200, 100);
        f.Host.PointerMove(start);
        f.Host.PointerDown(start);
        f.Host.Step();
        f.Host.PointerMove(moved);
        f.Host.Step();
        AssertNear(moved, f.PieceCentre(), "dragged");
        // The area shrinks under the piece (as when the window changes size): let go there, it comes home.
        f.Area.SizeDelta = new Vector2(200, 200);
        f.Host.PointerUp(moved);
        f.Host.Step();
        AssertNear(start, f.PieceCentre(), "home again");
        Assert.Equal(new[] { "shared end", "own end" }, f.Journal.TakeLast(2));
    }
}

internal static class RectTransformTestExtensions
{
    public static void SetParent(this RectTransform rt, RectTransform parent) => rt.SceneObject.SetParent(parent.SceneObject, false);
}
