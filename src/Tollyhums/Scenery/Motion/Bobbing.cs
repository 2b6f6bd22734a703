using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Scenery.Motion;

/// <summary>Bobs and sways its object on real time (so loading and pause screens keep moving).</summary>
public sealed class Bobbing : Behaviour
{
    public float height = 14f;
    public float speed = 2.4f;
    public float sway = 5f;
    public float spin;
    public float phase;
    private Vector3 _home;
    private float _angle;

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        float t = Time.RealtimeSinceStartup * speed + phase;
        Transform.LocalPosition = _home + new Vector3(0f, MathF.Abs(MathF.Sin(t)) * height, 0f);
        _angle += spin * Time.UnscaledDeltaTime;
        Transform.LocalRotation = Mathx.RotationZ(_angle + MathF.Sin(t * 0.5f) * sway);
    }
}
