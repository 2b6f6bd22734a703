using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// A background layer that shifts against the player's movement: <see cref="speedX"/> and <see cref="speedY"/> of the
/// player's travel since the first frame, the vertical shift kept within <see cref="deltaYMin"/> below and
/// <see cref="deltaYMax"/> above the starting height. The race assembly sets <see cref="player"/>.
/// </summary>
public sealed class BackgroundParallax : Behaviour
{
    public SceneObject? player;
    public float speedX;
    public float speedY;
    public float deltaYMin;
    public float deltaYMax;
    public Vector3 initialPos;
    public Vector3 initialPlayerPos;

    protected override void Start()
    {
        initialPos = Transform.LocalPosition;
        if (player != null) initialPlayerPos = player.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (player == null || player.IsDestroyed) return;
        Vector3 q = player.Transform.LocalPosition;
        float x = initialPos.X - (q.X - initialPlayerPos.X) * speedX;
        float y = initialPos.Y - (q.Y - initialPlayerPos.Y) * speedY;
        y = MathF.Max(y, initialPos.Y - deltaYMin);
        y = MathF.Min(y, initialPos.Y + deltaYMax);
        Transform.LocalPosition = new Vector3(x, y, Transform.LocalPosition.Z);
    }
}
