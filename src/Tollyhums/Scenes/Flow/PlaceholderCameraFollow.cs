using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenes.Flow;

/// <summary>Stand-in camera follower: keeps the camera at a fixed offset from the player along x, easing in height.</summary>
public sealed class PlaceholderCameraFollow : Behaviour
{
    public Transform? cameraTransform;
    public Vector3 offset = new(260f, 120f, -100f);

    protected override void LateUpdate()
    {
        if (cameraTransform == null) return;
        Vector3 p = Transform.Position, c = cameraTransform.Position;
        float y = c.Y + (p.Y * 0.5f + offset.Y - c.Y) * MathF.Min(1f, Time.DeltaTime * 4f);
        cameraTransform.Position = new Vector3(p.X + offset.X, y, offset.Z);
    }
}
