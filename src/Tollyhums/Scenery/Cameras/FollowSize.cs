using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenery.Cameras;

/// <summary>Keeps the camera on its object at the zoom of <see cref="followCam"/>, after all per-frame updates
/// (so a background camera zooms together with a gliding race camera).</summary>
public sealed class FollowSize : Behaviour
{
    public Camera? followCam;
    public Camera? cam;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (followCam == null || cam == null) return;
        cam.OrthographicSize = followCam.OrthographicSize;
    }
}
