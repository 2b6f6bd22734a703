/*
 * Gates PanZoomCameraController's LateUpdate: Idle skips it, both other states move the camera
 * alike.
 */
namespace Tollyhums.Scenery.Cameras;

public enum kPanZoomState
{
    PanZoomToTarget = 0,
    ReturningToDefault = 1,
    Idle = 2,
}
