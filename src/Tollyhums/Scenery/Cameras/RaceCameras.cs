using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenery.Cameras;

/// <summary>
/// The cameras of a race view, built the same way for the race, the test track and the terrain preview: the still
/// background camera first, the pitched race camera over it, the UI camera on top.
/// </summary>
public static class RaceCameras
{
    /// <summary>How far the race camera looks down: enough for the four lanes to read as a road, little enough for the hills' sides to stay large.</summary>
    public const float PitchDegrees = 22f;
    /// <summary>Half the visible height of the race camera, in world units.</summary>
    public const float OrthographicSize = 420f;
    /// <summary>How far the race camera stands back along its view ray from the point it looks at.</summary>
    public const float Distance = 3000f;

    /// <summary>The race camera's rotation: pitched down by <see cref="PitchDegrees"/>.</summary>
    public static Quaternion Pitch => Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDegrees * Mathx.Deg2Rad);

    /// <summary>The camera of <see cref="RenderLayers.Background"/> at the origin, drawn first and cleared to <paramref name="clear"/>.</summary>
    public static Camera BuildBackgroundCamera(float orthographicSize, Color clear)
    {
        var bgCamObj = new SceneObject("BackgroundCamera");
        bgCamObj.Transform.Position = new Vector3(0, 0, -100);
        Camera bgCam = bgCamObj.AddComponent<Camera>();
        bgCam.OrthographicSize = orthographicSize;
        bgCam.Depth = -1;
        bgCam.CullingMask = RenderLayers.Mask(RenderLayers.Background);
        bgCam.BackgroundColor = clear;
        return bgCam;
    }

    /// <summary>The tagged main camera over the track, drawn over the background camera's picture; it leaves out the
    /// background and UI layers (their own cameras draw them). Not yet pitched or placed.</summary>
    public static Camera BuildRaceCamera()
    {
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = OrthographicSize;
        cam.ClearFlags = CameraClear.Nothing;
        cam.CullingMask = ~(RenderLayers.Mask(RenderLayers.Background) | RenderLayers.Mask(RenderLayers.UI));
        cam.FarClip = 20000f;
        return cam;
    }

    /// <summary>The screen camera of the canvases on <see cref="RenderLayers.UI"/>, drawn last: 720 units high, like the canvases.</summary>
    public static Camera BuildUiCamera()
    {
        var uiCamObj = new SceneObject("UICamera");
        uiCamObj.Transform.Position = new Vector3(0, 0, -100);
        Camera uiCam = uiCamObj.AddComponent<Camera>();
        uiCam.OrthographicSize = 360f;
        uiCam.Depth = 10;
        uiCam.ClearFlags = CameraClear.Nothing;
        uiCam.CullingMask = RenderLayers.Mask(RenderLayers.UI);
        return uiCam;
    }
}
