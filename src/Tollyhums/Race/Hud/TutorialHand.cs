/*
 * Computes the hint's pose afresh each frame from elapsed time, offsetting the hand from the rest
 * position stored at start, so nothing drifts.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.Hud;

/// <summary>The tap-to-jump hint: a hand that taps and a ripple that spreads from its fingertip.</summary>
public sealed class TutorialHand : Behaviour
{
    public RectTransform? hand;
    public Image? ripple;
    public float period = 1.1f;

    private Vector2 _handRest;

    protected override void Start()
    {
        if (hand != null) _handRest = hand.AnchoredPosition;
    }

    protected override void Update()
    {
        float phase = Time.ElapsedTime / period % 1f;
        // Half a sine wave over the first 30% of the cycle: deepest at phase 0.15, 26 units down,
        // then back at rest.
        float press = phase < 0.3f ? MathF.Sin(phase / 0.3f * MathF.PI) : 0f;
        if (hand != null) hand.AnchoredPosition = _handRest + new Vector2(0f, -26f * press);
        if (ripple != null)
        {
            // Hidden until the press is deepest, then grows from 0.3 to 1.5 scale while fading
            // out.
            float r = phase < 0.15f ? 0f : (phase - 0.15f) / 0.85f;
            ripple.Transform.LocalScale = new Vector3(0.3f + 1.2f * r, 0.3f + 1.2f * r, 1f);
            var c = ripple.Color;
            c.A = phase < 0.15f ? 0f : 0.7f * (1f - r);
            ripple.Color = c;
        }
    }
}
