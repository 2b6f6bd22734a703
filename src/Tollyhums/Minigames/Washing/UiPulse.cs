using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames.Washing;

/// <summary>
/// Grows a UI picture from one scale to another while its alpha goes from one value to another, over and over: a ripple
/// spreading on the puddle, a star twinkling in the sparkle, a bubble wobbling.
/// </summary>
public sealed class UiPulse : Behaviour
{
    public float period = 3f;
    /// <summary>Start of the cycle as a fraction of the period.</summary>
    public float phase;
    public float fromScale = 1f, toScale = 1f;
    public float fromAlpha = 1f, toAlpha = 1f;
    /// <summary>Back and forth (a twinkle) instead of starting over (a ripple).</summary>
    public bool pingPong;

    private Image? _image;
    private float _t;

    protected override void OnEnable()
    {
        _image ??= GetComponent<Image>();
        _t = phase * period;
        Apply();
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (period <= 0f) return;
        float u = (_t / period) % 1f;
        if (pingPong) u = u < 0.5f ? u * 2f : 2f - u * 2f;
        float e = u * u * (3f - 2f * u);
        float s = fromScale + (toScale - fromScale) * e;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (_image != null)
        {
            var c = _image.Color;
            c.A = fromAlpha + (toAlpha - fromAlpha) * e;
            _image.Color = c;
        }
    }
}
