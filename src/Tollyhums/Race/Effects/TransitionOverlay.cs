using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Race;

namespace Tollyhums.Race.Effects;

/// <summary>The full-screen curtain the race opens behind: on "MoveRight" it slides off to the right and switches off.</summary>
public sealed class TransitionOverlay : Behaviour, IAnimationTriggers
{
    /// <summary>Well inside the race start's delay, so "Ready?" shows over the whole world and no strip of curtain is
    /// left when "GO!" comes.</summary>
    public const float SlideSeconds = 0.35f;
    public RectTransform? curtain;

    private float _t = -1f;

    public void SetTrigger(string trigger)
    {
        if (trigger == "MoveRight") _t = 0f;
    }

    protected override void Update()
    {
        if (_t < 0f || curtain == null) return;
        _t += Time.DeltaTime;
        float u = Mathx.Clamp01(_t / SlideSeconds);
        float width = curtain.Rect.Width;
        curtain.AnchoredPosition = new Vector2(width * u * u * (3f - 2f * u), 0f);
        if (u >= 1f) SceneObject.SetActive(false);
    }
}
