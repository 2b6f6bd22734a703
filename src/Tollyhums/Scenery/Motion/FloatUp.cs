/*
 * Recomputes height, sideways sway and alpha each frame from real time, so the motion continues
 * while paused.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenery.Motion;

/// <summary>Rises and fades, then starts again from its home position (celebration hearts).</summary>
public sealed class FloatUp : Behaviour
{
    public float rise = 220f;
    public float period = 2.2f;
    public float phase;
    private Vector3 _home;
    private SpriteRenderer? _renderer;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        _renderer = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        // With phase 0, t climbs from 0 towards 1 each period; phase shifts the start in seconds.
        float t = ((Time.RealtimeSinceStartup + phase) % period) / period;
        Transform.LocalPosition = _home + new Vector3(MathF.Sin(t * 9f + phase) * 18f, t * rise, 0f);
        if (_renderer != null)
        {
            var c = _renderer.Color;
            // Full alpha holds until t = 0.6, then falls linearly: t = 0.8 gives 0.5.
            c.A = MathF.Min(1f, (1f - t) * 2.5f);
            _renderer.Color = c;
        }
    }
}
