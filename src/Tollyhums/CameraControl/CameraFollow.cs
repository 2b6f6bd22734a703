using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.CameraControl;

/// <summary>
/// Carries the race camera along with the vehicle it sits on: the camera keeps the displacement it had from the
/// vehicle before the first frame, shifted by <see cref="offset"/>, in all three axes. The vehicle controller enables
/// it at the race start; the race controller disables it before a glide.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public Camera? playerCamera;
    /// <summary>Extra displacement (the selected bear's camera offset).</summary>
    public Vector3 offset;
    /// <summary>Camera position minus own position, measured before the first frame.</summary>
    public Vector3 CameraTransformDifference;

    private bool _measured, _reported;

    protected override void Start() => Measure();

    private void Measure()
    {
        if (_measured || playerCamera == null) return;
        CameraTransformDifference = playerCamera.Transform.Position - Transform.Position;
        _measured = true;
    }

    // After the per-frame updates, so the camera sees where the vehicle went this frame (lane glide included).
    protected override void LateUpdate()
    {
        if (playerCamera == null)
        {
            if (!_reported) { _reported = true; Log.Warning($"CameraFollow on '{Name}': no camera to carry"); }
            return;
        }
        Measure();
        playerCamera.Transform.Position = Transform.Position + CameraTransformDifference + offset;
    }
}
