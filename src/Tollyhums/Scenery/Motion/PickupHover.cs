using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Motion;

/// <summary>Makes a collectable's picture float and sway gently (the trigger on its parent stays still).</summary>
public sealed class PickupHover : Behaviour
{
    public float height = 9f;
    public float speed = 2.6f;
    /// <summary>Sway in degrees.</summary>
    public float spin = 8f;
    /// <summary>Horizontal squash, as a coin turning (0: none, 1: full turn).</summary>
    public float wobble;
    public float phase;

    private Vector3 _rest;
    private bool _rested;

    protected override void Update()
    {
        if (!_rested)
        {
            _rest = Transform.LocalPosition;
            _rested = true;
            // Neighbours along the course move out of step.
            phase += Transform.Position.X * 0.0061f;
        }
        float t = Time.ElapsedTime * speed + phase;
        Transform.LocalPosition = _rest + new Vector3(0f, height * MathF.Sin(t), 0f);
        if (spin != 0f) Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * MathF.PI / 180f * MathF.Sin(t * 0.7f));
        if (wobble != 0f)
        {
            float sx = 1f - wobble * 0.5f * (1f - MathF.Cos(t * 0.8f));
            Transform.LocalScale = new Vector3(MathF.Max(0.15f, sx), 1f, 1f);
        }
    }
}
