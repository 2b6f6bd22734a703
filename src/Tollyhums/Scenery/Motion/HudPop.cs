using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Motion;

/// <summary>A quick squash-and-stretch of a HUD element when its value changes, on real time so it also plays paused.</summary>
public sealed class HudPop : Behaviour
{
    public float duration = 0.3f;
    public float amount = 0.25f;

    private float _t = -1f;
    private Vector3 _rest = Vector3.One;

    public void Pop()
    {
        if (_t < 0f) _rest = Transform.LocalScale;
        _t = 0f;
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.UnscaledDeltaTime;
        float k = _t / duration;
        if (k >= 1f)
        {
            Transform.LocalScale = _rest;
            _t = -1f;
            return;
        }
        Transform.LocalScale = _rest * (1f + amount * MathF.Sin(k * MathF.PI));
    }
}
