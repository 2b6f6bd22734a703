/*
 * Drives the camera components in a headless host and checks position and orthographic size after
 * a counted number of steps. The glide tests, and the one for the size-copying camera, start from
 * a shared rig: a camera at a fixed home with size 400 and a controller that holds it. The fit and
 * sideways-pan tests build their own host. Tests set the fields first, then advance time through
 * Step or RunSeconds, so each expected number follows from start, target and time passed. Every
 * test disposes the host it uses.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;
using Tollyhums.Scenery.Cameras;

namespace Tollyhums.Tests.Scenery.Cameras;

public sealed class CameraControlTests
{
    /// <summary>
    /// The depth of -300 differs from that of the glide targets (77, 0 and 7), so a glide that took
    /// over its target's Z would fail the position checks.
    /// </summary>
    private static readonly Vector3 Home = new(100f, 50f, -300f);

    /// <summary>
    /// Builds a camera and its controller at 60 steps a second. Ownership of the host passes to the
    /// caller, which must dispose it.
    /// </summary>
    private static (HeadlessHost host, Camera cam, PanZoomCameraController pz) Rig()
    {
        HeadlessHost host = TestSupport.GameHost(1f / 60f);
        var camObj = new SceneObject("Cam");
        camObj.Transform.Position = Home;
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 400f;
        var o = new SceneObject("Controller");
        PanZoomCameraController pz = o.AddComponent<PanZoomCameraController>();
        pz.panCamera = cam;
        // Position, size and panCamera are all set before this step; after it the controller's
        // defaults must be Home and 400, which the glide tests rely on.
        host.Step();
        return (host, cam, pz);
    }

    [Fact]
    public void AGlideReachesItsTargetAtHomeDepthAndItsSizeWhenItsTimeIsUpAndCallsBackOnce()
    {
        var (host, cam, pz) = Rig();
        using (host)
        {
            Assert.Equal(Home, pz.defaultPosition);
            Assert.Equal(400f, pz.defaultOrthoSize);
            Assert.Equal(kPanZoomState.Idle, pz.currentState);
            int calls = 0;
            // The Z of 77 must be ignored: the camera is expected to end at Home's depth.
            var target = new Vector3(1600f, -250f, 77f);
            // The zoom factor divides the default size, so 2.5 takes 400 to 400 / 2.5 = 160, here
            // over 2.5 seconds.
            pz.PanZoomToTransform(target, 2.5f, 2.5f, () => calls++);
            Assert.Equal(kPanZoomState.PanZoomToTarget, pz.currentState);

            host.RunSeconds(1.25f);
            // Constant speeds: half way in half the time.
            Assert.Equal(Vector3.Lerp(Home, new Vector3(1600f, -250f, Home.Z), 0.5f).X, cam.Transform.Position.X, 0);
            // Size also changes at a constant rate: half way from 400 to 160 is 280, just as X is
            // half way from 100 to 1600 at 850. Both are compared to the whole unit, as the frame
            // need not fall exactly on the half.
            Assert.Equal(280f, cam.OrthographicSize, 0);
            Assert.Equal(0, calls);
            host.RunSeconds(1.25f);
            // One more step, in case the summed float steps of 1/60 s end just short of the
            // glide's full time.
            host.Step();
            Assert.Equal(new Vector3(1600f, -250f, Home.Z), cam.Transform.Position);
            Assert.Equal(160f, cam.OrthographicSize, 3);
            Assert.Equal(1, calls);
            Assert.Equal(kPanZoomState.Idle, pz.currentState);
            // A further second shows that the finished glide neither calls back again nor moves
            // the camera.
            host.RunSeconds(1f);
            Assert.Equal(1, calls);
            Assert.Equal(new Vector3(1600f, -250f, Home.Z), cam.Transform.Position);
        }
    }

    [Fact]
    public void ANewRequestCancelsTheRunningGlidesCallback()
    {
        var (host, cam, pz) = Rig();
        using (host)
        {
            int first = 0, second = 0;
            pz.PanZoomToTransform(new Vector3(900f, 0f, 0f), 2f, 1f, () => first++);
            host.RunSeconds(0.5f);
            pz.PanZoomToTransform(new Vector3(-900f, 0f, 0f), 1f, 1f, () => second++);
            // Three seconds outlast both the second glide (1 s) and what was left of the first
            // (1.5 s), so a callback that survived the replacement would be counted. The zoom of 1
            // leaves the size at 400.
            host.RunSeconds(3f);
            Assert.Equal(0, first);
            Assert.Equal(1, second);
            Assert.Equal(-900f, cam.Transform.Position.X);
            Assert.Equal(400f, cam.OrthographicSize, 3);
        }
    }

    [Fact]
    public void GlidingToDefaultReturnsToTheHomeFramingAfterTheCameraWasCarriedAway()
    {
        var (host, cam, pz) = Rig();
        using (host)
        {
            var car = new SceneObject("Car");
            CameraFollow follow = car.AddComponent<CameraFollow>();
            follow.playerCamera = cam;
            follow.offset = new Vector3(10f, 5f, 0f);
            // The car is still at the origin in this step, so the recorded difference between
            // camera and car is Home itself.
            host.Step();
            Assert.Equal(Home - Vector3.Zero, follow.CameraTransformDifference);
            car.Transform.Position = new Vector3(3000f, 120f, 200f);
            host.Step();
            // The camera keeps that difference plus the offset on all three axes: (3000, 120, 200)
            // + (100, 50, -300) + (10, 5, 0) = (3110, 175, -100). Depth follows the car too,
            // unlike in a glide.
            Assert.Equal(new Vector3(3000f, 120f, 200f) + Home + follow.offset, cam.Transform.Position);

            // The follower has to be off before the glide starts, or both would place the same
            // camera.
            follow.Enabled = false;
            cam.OrthographicSize = 123f;
            int done = 0;
            pz.PanZoomToDefault(1.5f, () => done++);
            host.RunSeconds(1.6f);
            Assert.Equal(Home, cam.Transform.Position);
            Assert.Equal(400f, cam.OrthographicSize, 3);
            Assert.Equal(1, done);
        }
    }

    [Fact]
    public void AGlideOfNoTimeJumpsThereOnItsNextStepEvenWhilePaused()
    {
        var (host, cam, pz) = Rig();
        using (host)
        {
            int done = 0;
            // The time scale is static and outlives this host, so the finally block puts it back
            // to 1 even when an assertion fails.
            Time.TimeScale = 0f;
            try
            {
                ((IPanZoomCamera)pz).PanZoomToTransform(new Vector3(5f, 6f, 7f), 4f, 0f, () => done++);
                host.Step();
                // With no duration a single step must land on the target exactly, although scaled
                // time stands still. Depth stays at Home's and the size is 400 / 4 = 100.
                Assert.Equal(new Vector3(5f, 6f, Home.Z), cam.Transform.Position);
                Assert.Equal(100f, cam.OrthographicSize);
                Assert.Equal(1, done);
            }
            finally { Time.TimeScale = 1f; }
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void AnUnusableZoomFactorIsLoggedAndTreatedAsNoZoom(float zoom)
    {
        var (host, cam, pz) = Rig();
        using (host)
        {
            // Dividing 400 by these factors would give NaN, infinity or -200. The size must stay
            // at 400 while the pan still completes, here without a callback.
            pz.PanZoomToTransform(new Vector3(10f, 0f, 0f), zoom, 0.5f, null);
            host.RunSeconds(0.6f);
            Assert.Equal(400f, cam.OrthographicSize, 3);
            Assert.Equal(10f, cam.Transform.Position.X);
            Assert.True(host.Log.Contains("zoom factor"));
        }
    }

    /// <summary>
    /// UnitsSize is the visible width in landscape and the visible height in portrait; the
    /// orthographic size is half the height. With 20 units at aspect 2, landscape gives width 20,
    /// height 20 / 2 = 10 and size 5, while portrait gives height 20, width 20 * 2 = 40 and size
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(CameraFit.Constraint.Landscape, 20f, 2f, 5f, 10f, 20f)]
    [InlineData(CameraFit.Constraint.Portrait, 20f, 2f, 10f, 20f, 40f)]
    [InlineData(CameraFit.Constraint.Landscape, 1280f, 16f / 9f, 360f, 720f, 1280f)]
    public void CameraFitSizesTheCameraAndRecordsTheVisibleArea(CameraFit.Constraint constraint, float units, float aspect, float size, float height, float width)
    {
        using HeadlessHost host = TestSupport.GameHost();
        var o = new SceneObject("FitCam");
        o.Transform.Position = new Vector3(30f, -10f, -100f);
        o.AddComponent<Camera>();
        CameraFit fit = o.AddComponent<CameraFit>();
        fit.constraint = constraint;
        fit.UnitsSize = units;
        host.Step();
        // The aspect is passed in, so the expected sizes do not depend on the host's window.
        fit.Fit(aspect);
        Assert.Equal(size, fit.camera!.OrthographicSize, 3);
        Assert.Equal(height, fit.Height, 3);
        Assert.Equal(width, fit.Width, 3);
        Assert.Same(fit, CameraFit.Instance);
        // The anchor points lie around the camera's own position, but at Z 0 and not at its depth
        // of -100. In the first case this corner is (30 - 10, -10 - 5, 0) = (20, -15, 0).
        Assert.Equal(new Vector3(30f - width / 2f, -10f - height / 2f, 0f), fit.BottomLeft);
        Assert.Equal(new Vector3(30f, -10f, 0f), fit.MiddleCenter);
        Assert.Equal(new Vector3(30f + width / 2f, -10f + height / 2f, 0f), fit.TopRight);
        Assert.Equal(new Vector3(30f, -10f + height / 2f, 0f), fit.TopCenter);
        Assert.Equal(new Vector3(30f - width / 2f, -10f, 0f), fit.MiddleLeft);
    }

    [Fact]
    public void FollowSizeKeepsASecondCameraAtTheGlidingCamerasZoom()
    {
        var (host, cam, pz) = Rig();
        using (host)
        {
            var bg = new SceneObject("Background");
            Camera bgCam = bg.AddComponent<Camera>();
            // A size far from the other camera's 400, so the equality below can only come from
            // copying.
            bgCam.OrthographicSize = 999f;
            FollowSize fs = bg.AddComponent<FollowSize>();
            fs.followCam = cam;
            host.Step();
            pz.PanZoomToTransform(Vector3.Zero, 2f, 1f, null);
            var seen = new HashSet<float>();
            // The glide takes 60 steps; the ten more cover its end and the rest after it.
            for (int i = 0; i < 70; i++)
            {
                host.Step();
                Assert.Equal(cam.OrthographicSize, bgCam.OrthographicSize);
                seen.Add(bgCam.OrthographicSize);
            }
            // More than 50 different sizes prove that the second camera went through the glide
            // step by step and did not just meet the first at its end.
            Assert.True(seen.Count > 50);
            Assert.Equal(200f, bgCam.OrthographicSize, 3);
            // Without a camera to follow, the last copied size, 400 / 2 = 200, must stay even
            // though the other camera changes to 50.
            fs.followCam = null;
            cam.OrthographicSize = 50f;
            host.Step();
            Assert.Equal(200f, bgCam.OrthographicSize, 3);
        }
    }

    [Fact]
    public void CameraPanStepsSidewaysPerFrameNotPerSecond()
    {
        using HeadlessHost host = TestSupport.GameHost(1f / 30f);
        var o = new SceneObject("Panned");
        CameraPan pan = o.AddComponent<CameraPan>();
        pan.distanceInX = 0.25f;
        // 40 frames of 0.25 make 10. Counted per second, the same 40 frames at 1/30 s would move
        // it only about 0.33.
        host.Step(40);
        Assert.Equal(10f, o.Transform.Position.X, 3);
    }
}
