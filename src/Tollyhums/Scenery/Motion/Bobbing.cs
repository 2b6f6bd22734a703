using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Scenery.Motion;

/// <summary>Hops and sways its object: it bounces up from its home position by |sin| of the clock and rocks about z.
/// On real time by default, so loading and pause screens keep moving.</summary>
public sealed class Bobbing : Behaviour
{
    public float height = 14f;
    public float speed = 2.4f;
    /// <summary>Rocking in degrees.</summary>
    public float sway = 5f;
    /// <summary>Steady turning in degrees per second.</summary>
    public float spin;
    public float phase;
    /// <summary>Moves on real time (also while paused); off, on the scaled game clock.</summary>
    public bool realTime = true;
    private Vector3 _home;
    private float _angle;

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        float t = (realTime ? Time.RealtimeSinceStartup : Time.ElapsedTime) * speed + phase;
        Transform.LocalPosition = _home + new Vector3(0f, MathF.Abs(MathF.Sin(t)) * height, 0f);
        _angle += spin * (realTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        Transform.LocalRotation = Mathx.RotationZ(_angle + MathF.Sin(t * 0.5f) * sway);
    }
}
