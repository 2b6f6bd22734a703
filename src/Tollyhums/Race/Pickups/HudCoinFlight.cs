using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// The HUD coin: pops up where the coin was seen and drops into the rev meter, shrinking as it goes. It moves by its
/// anchored position, which the canvas layout keeps (a position written into the transform is laid back each frame).
/// </summary>
public sealed class HudCoinFlight : Behaviour
{
    public float flightTime = 0.6f;

    private Vector2 _startAnchored, _toTarget;
    private RectTransform? _rect;
    private float _t;

    private bool _flying;
    private Vector3 _scale = Vector3.One;

    // A pooled coin flies again each time it is spawned; the start is taken on its first frame, once it has been placed.
    protected override void OnEnable()
    {
        _flying = false;
        _t = 0f;
    }

    protected override void Update()
    {
        if (!_flying)
        {
            _flying = true;
            _rect = RectTransform.Of(SceneObject);
            _rect.RefreshChain();
            _startAnchored = _rect.AnchoredPosition;
            ICoinTarget? meter = SceneObject.FindObjectOfType<ICoinTarget>();
            Transform? parent = Transform.Parent;
            _toTarget = Vector2.Zero;
            if (meter != null)
            {
                Vector3 local = parent != null ? parent.InverseTransformPoint(meter.Transform.Position) : meter.Transform.Position;
                _toTarget = new Vector2(local.X - Transform.LocalPosition.X, local.Y - Transform.LocalPosition.Y);
            }
        }
        _t += Time.DeltaTime;
        float k = Mathx.Clamp01(_t / flightTime);
        // An arc: up first, then down into the meter (in the canvas's units).
        Vector2 p = _startAnchored + _toTarget * (k * k);
        p.Y += 60f * MathF.Sin(k * MathF.PI);
        _rect!.AnchoredPosition = p;
        float s = 1f + 0.3f * MathF.Sin(k * MathF.PI) - 0.5f * k;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (k >= 1f)
        {
            Transform.LocalScale = _scale;
            PickupPool.Current.Release(SceneObject);
        }
    }
}
