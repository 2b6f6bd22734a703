using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenery.Cameras;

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
    /// <summary>Seconds the camera's height takes to catch up (0: it moves with the vehicle at once). A little lag keeps
    /// the road steady under a hop instead of the whole world jumping.</summary>
    public float heightSmoothTime;
    /// <summary>Whether the camera follows the vehicle in depth too. Off, a lane change shows as the car moving across
    /// the road rather than the road sliding under the car.</summary>
    public bool followDepth = true;

    private bool _measured, _reported;
    private float _heightVelocity;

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
        Vector3 want = Transform.Position + CameraTransformDifference + offset;
        Vector3 now = playerCamera.Transform.Position;
        if (heightSmoothTime > 0f) want.Y = Mathx.SmoothDamp(now.Y, want.Y, ref _heightVelocity, heightSmoothTime, Time.DeltaTime);
        if (!followDepth) want.Z = now.Z;
        playerCamera.Transform.Position = want;
    }

    protected override void OnEnable() => _heightVelocity = 0f;
}
