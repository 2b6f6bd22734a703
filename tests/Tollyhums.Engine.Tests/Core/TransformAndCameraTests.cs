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
    [InlineData(0, 0, 20, 10)]
    [InlineData(30, -45, 0, 0)]
    [InlineData(10, 20, 30, 45)]
    public void EulerAnglesRoundTrip(float x, float y, float z, float unused)
    {
        _ = unused;
        Quaternion q = Mathx.Euler(x, y, z);
        Vector3 e = Mathx.ToEuler(q);
        Assert.True(Mathx.Angle(q, Mathx.Euler(e)) < 0.01f);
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
