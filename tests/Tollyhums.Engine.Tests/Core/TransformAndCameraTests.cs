using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.Core;

public sealed class TransformAndCameraTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host = TestSupport.Host();
    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalPointsConvertThroughTheHierarchy()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Mathx.RotationZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
        child.Transform.Position = new Vector3(10, 0, 0);
        Near(Vector3.Zero, child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        Near(new Vector3(0, 0, 270), child.Transform.LocalEulerAngles, 0.01f);
        // Re-parenting keeps the world placement by default.
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Vector3 world = child.Transform.Position;
        child.SetParent(null);
        Near(world, child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 20)]
    [InlineData(30, -45, 0)]
    [InlineData(10, 20, 30)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Quaternion q = Mathx.Euler(x, y, z);
        Vector3 e = Mathx.ToEuler(q);
        Assert.True(Mathx.Angle(q, Mathx.Euler(e)) < 0.01f);
    }

    private const float H = 0.70710678f; // sin 45 = cos 45

    [Theory]
    // degrees (x, y, z) as ToEuler gives them back, and the quaternion (x, y, z, w) worked out by hand: z turns first,
    // then x, then y (q = qy * qx * qz; a turn by a about an axis is (axis * sin a/2, cos a/2)).
    [InlineData(0, 0, 0, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 0, 0, H, H)]
    [InlineData(0, 0, 270, 0, 0, H, -H)]        // 270 about z: (0, 0, sin 135, cos 135)
    [InlineData(0, 90, 0, 0, H, 0, H)]
    [InlineData(0, 180, 0, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, H, 0, 0, H)]
    [InlineData(30, 0, 0, 0.25881905f, 0, 0, 0.96592583f)] // sin 15, cos 15
    [InlineData(0, 90, 90, 0.5f, 0.5f, 0.5f, 0.5f)]   // x goes to y, y to z, z to x: a third of a turn about (1, 1, 1)
    [InlineData(0, 90, 180, H, 0, H, 0)]
    [InlineData(90, 90, 0, 0.5f, 0.5f, -0.5f, 0.5f)]  // x = 90 is the locked case: y takes the whole turn about the vertical
    public void EulerAnglesMatchHandWorkedQuaternions(float ex, float ey, float ez, float qx, float qy, float qz, float qw)
    {
        var expected = new Quaternion(qx, qy, qz, qw);
        Quaternion q = Mathx.Euler(ex, ey, ez);
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 0.99999f, $"Euler({ex}, {ey}, {ez}) = {q}, expected {expected}");
        Near(new Vector3(ex, ey, ez), Mathx.ToEuler(expected), 0.01f);
    }

    [Theory]
    // Rotations whose angles come back in another, equal form: half a turn about x is half a turn about y and z.
    [InlineData(1, 0, 0, 0, 0, 180, 180)]
    [InlineData(0.5f, -0.5f, 0.5f, 0.5f, 90, 270, 0)]
    [InlineData(0, 0, -H, H, 0, 0, 270)]       // minus a quarter turn about z: angles stay in 0..360
    public void ToEulerGivesTheAnglesInTheirUsualForm(float qx, float qy, float qz, float qw, float ex, float ey, float ez)
    {
        var q = new Quaternion(qx, qy, qz, qw);
        Near(new Vector3(ex, ey, ez), Mathx.ToEuler(q), 0.01f);
        Assert.True(MathF.Abs(Quaternion.Dot(q, Mathx.Euler(ex, ey, ez))) > 0.99999f);
    }

    [Fact]
    public void PositiveAnglesTurnByTheRightHandRule()
    {
        // The sense of turning, seen on vectors rather than quaternion components: a quarter turn about each axis.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Mathx.Euler(0, 0, 90)));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, Mathx.Euler(90, 0, 0)));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, Mathx.Euler(0, 90, 0)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void CameraConversionsRoundTripAndMatchTheViewRectangle(int w, int h)
    {
        _host.Runtime.SetScreenSize(w, h);
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(100, 50, -10);
        Camera cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 360;
        float halfW = 360f * w / h;
        Near(new Vector3(0, 0, 0), cam.WorldToScreenPoint(new Vector3(100 - halfW, 50 - 360, -10)), 0.05f);
        Near(new Vector3(w, h, 10), cam.WorldToScreenPoint(new Vector3(100 + halfW, 50 + 360, 0)), 0.05f);
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(w * 0.25f, h * 0.75f, 10));
        Near(new Vector3(w * 0.25f, h * 0.75f, 10), cam.WorldToScreenPoint(world), 0.01f);
        Near(new Vector3(0.5f, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(100, 50, 0)));

        cam.ViewportRect = new Rect(0.5f, 0, 0.5f, 1);
        Near(new Vector3(w * 0.75f, h * 0.5f, 10), cam.WorldToScreenPoint(new Vector3(100, 50, 0)), 0.05f);
    }

    [Fact]
    public void FrustumTestsAndTheMainCamera()
    {
        var o = new SceneObject("cam") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 100;
        Assert.Same(cam, Camera.Main);
        Assert.True(cam.IsVisible(new Bounds(new Vector3(170, 0, 0), new Vector3(20, 20, 1))));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(200, 0, 0), new Vector3(20, 20, 1))));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, -20), new Vector3(1, 1, 1)))); // behind the camera
        // A camera pitched down still sees what lies below its centre line.
        o.Transform.Rotation = Mathx.Euler(20, 0, 0);
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, -40, 100), new Vector3(10, 10, 10))));
        cam.Enabled = false;
        Assert.Null(Camera.Main);
    }

    private sealed class VisibilityProbe : Behaviour, IVisibilityListener
    {
        public readonly List<bool> events = new();
        public void OnBecameVisible() => events.Add(true);
        public void OnBecameInvisible() => events.Add(false);
    }

    [Fact]
    public void RenderersReportBecomingVisibleAndInvisible()
    {
        var camObj = new SceneObject("cam");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>().OrthographicSize = 100;
        var s = new SceneObject("s");
        s.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(Texture.Solid(10, 10, Color.White), 1f);
        VisibilityProbe probe = s.AddComponent<VisibilityProbe>();
        _host.Step();
        s.Transform.Position = new Vector3(1000, 0, 0);
        _host.Step(2);
        s.Transform.Position = Vector3.Zero;
        _host.Step();
        Assert.Equal(new[] { true, false, true }, probe.events);
        Assert.Equal(1, _host.Runtime.RenderPipeline.DrawnRenderers);
    }
}
