using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Motion;

/// <summary>
/// Hovers: local y = rest y + <see cref="height"/> × sin(<see cref="speed"/> × seconds since the scene was loaded +
/// <see cref="phase"/>); x and z stay. With the defaults and its rest at y = 0 that is y = 10 × sin(5 × seconds). A
/// pickup's picture also sways and squashes like a turning coin, and neighbours along the course move out of step.
/// </summary>
public sealed class ObjectHover : Behaviour
{
    public float height = 10f;
    public float speed = 5f;
    /// <summary>Sway in degrees.</summary>
    public float spin;
    /// <summary>Horizontal squash, as a coin turning (0: none, 1: full turn).</summary>
    public float wobble;
    public float phase;
    /// <summary>Phase added per world unit of x, once on the first frame (so a row of pickups does not move as one).</summary>
    public float phasePerUnitX;

    private float _restY;
    private bool _rested;

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        if (!_rested)
        {
            _restY = p.Y;
            _rested = true;
            phase += Transform.Position.X * phasePerUnitX;
        }
        float t = Time.TimeSinceSceneLoad * speed + phase;
        Transform.LocalPosition = new Vector3(p.X, _restY + height * MathF.Sin(t), p.Z);
        if (spin != 0f) Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * MathF.PI / 180f * MathF.Sin(t * 0.7f));
        if (wobble != 0f)
        {
            float sx = 1f - wobble * 0.5f * (1f - MathF.Cos(t * 0.8f));
            Transform.LocalScale = new Vector3(MathF.Max(0.15f, sx), 1f, 1f);
        }
    }
}
