using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// Stretches a backdrop picture sideways, never narrower than it was laid out, just enough to reach both edges of the
/// main camera's view: a picture painted for 16:9 leaves bare strips on a 21:9 window otherwise. Only the width grows, so
/// the horizon and everything standing on it stay where the layout put them. The sprite is read when it is measured, so
/// one chosen after the layout (a bear's own landscape) is covered too.
/// </summary>
public sealed class CoverViewWidth : Behaviour
{
    /// <summary>World units the picture reaches past each edge, so no hairline of sky shows between it and the edge.</summary>
    public float overlap = 4f;

    private float _restScaleX;

    protected override void Awake() => _restScaleX = Transform.LocalScale.X;

    protected override void LateUpdate() => Fit(Camera.Main);

    /// <summary>Sets the width for <paramref name="camera"/>'s view now.</summary>
    public void Fit(Camera? camera)
    {
        if (camera == null || GetComponent<SpriteRenderer>() is not { Sprite: { } sprite }) return;
        var s = Transform.LocalScale;
        float parentX = Transform.Parent?.LossyScale.X ?? 1f;
        float restWidth = sprite.Size.X * System.Math.Abs(_restScaleX * parentX);
        if (restWidth <= 0f) return;
        float halfView = camera.OrthographicSize * camera.Aspect;
        float need = Need(sprite, restWidth, camera.Transform.Position.X, halfView);
        // Where it falls short, it reaches a little past the edges.
        if (need > 1f) need = Need(sprite, restWidth, camera.Transform.Position.X, halfView + overlap);
        float target = _restScaleX * need;
        if (s.X != target) Transform.LocalScale = s with { X = target };
    }

    /// <summary>The stretch (at least 1) that takes the picture from its pivot to both edges of the view.</summary>
    private float Need(Sprite sprite, float restWidth, float viewX, float halfView)
    {
        float x = Transform.Position.X;
        // Pivot to the picture's left and right edges, as shares of its width.
        float left = sprite.Pivot.X, right = 1f - sprite.Pivot.X;
        float need = 1f;
        if (left > 0f) need = System.Math.Max(need, (x - (viewX - halfView)) / (left * restWidth));
        if (right > 0f) need = System.Math.Max(need, (viewX + halfView - x) / (right * restWidth));
        return need;
    }
}
