/*
 * Start fixes the column the heart sways about; Update then computes sway, tilt and pulse afresh
 * from scene time, while height alone accumulates frame by frame.
 */
using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Race.Effects;

/// <summary>One heart of the finish celebration: rises from below the view, swaying and turning, and starts again.</summary>
public sealed class CelebrationHeart : Behaviour
{
    public float speed = 120f;
    public float sway = 30f;
    public float phase;
    public float bottom = -420f, top = 420f;

    /// <summary>
    /// Update overwrites X with the swayed value, so swaying about the current X would drift.
    /// </summary>
    private float _x0;

    protected override void Start()
    {
        _x0 = Transform.LocalPosition.X;
    }

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        float y = p.Y + speed * Time.DeltaTime;
        if (y > top) y = bottom;
        float t = Time.TimeSinceSceneLoad + phase;
        Transform.LocalPosition = new Vector3(_x0 + sway * MathF.Sin(t * 1.7f), y, p.Z);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f * MathF.Sin(t * 2.3f));
        // Ranges from 0.8 to 1.0.
        float s = 0.9f + 0.1f * MathF.Sin(t * 6f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
