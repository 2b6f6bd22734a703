using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Scenery.Motion;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// A flying copy of a picked collectable: from where it was placed when it appeared it glides to its HUD counter in one
/// second of scaled time (so it waits while the race is paused), lands exactly on the counter and is put away.
/// The copy is a rectangle on the HUD canvas, whose layout places it from its anchored position every frame, so the
/// flight moves the anchored position (a position written straight into the transform would be laid back each frame).
/// </summary>
public sealed class FlyToHUD : Behaviour
{
    /// <summary>Seconds the flight takes.</summary>
    public const float FlightTime = 1f;

    /// <summary>World position of the HUD counter the copy flies to.</summary>
    public Vector3 targetPos;

    /// <summary>How much the copy swells half way (a gentle pop; 0 keeps its size).</summary>
    public float swell = 0.35f;

    /// <summary>The counter that bounces when the copy lands on it (optional).</summary>
    public HudPop? landOn;

    private bool _flying;
    private float _elapsed;
    private Vector3 _baseScale = Vector3.One;
    private Vector2 _startAnchored, _toTarget;
    private RectTransform? _rect;

    // A pooled copy flies again each time it is spawned; the start is taken on its first frame, once it has been placed.
    protected override void OnEnable()
    {
        if (_flying) Transform.LocalScale = _baseScale;
        _flying = false;
        _elapsed = 0f;
    }

    protected override void LateUpdate()
    {
        if (!_flying)
        {
            _flying = true;
            _baseScale = Transform.LocalScale;
            _rect = GetComponent<RectTransform>();
            if (_rect != null)
            {
                _rect.RefreshChain();
                _startAnchored = _rect.AnchoredPosition;
                // The way to the counter in the parent's units: the anchored position moves by the same amount.
                Transform? parent = Transform.Parent;
                Vector3 local = parent != null ? parent.InverseTransformPoint(targetPos) : targetPos;
                _toTarget = new Vector2(local.X - Transform.LocalPosition.X, local.Y - Transform.LocalPosition.Y);
            }
            else
            {
                _startAnchored = new Vector2(Transform.Position.X, Transform.Position.Y);
                _toTarget = new Vector2(targetPos.X, targetPos.Y) - _startAnchored;
            }
        }
        float t = Mathx.Clamp01(_elapsed / FlightTime);
        if (_elapsed >= FlightTime)
        {
            Place(1f);
            Transform.Position = targetPos;
            Transform.LocalScale = _baseScale;
            _flying = false;
            if (landOn.Exists()) landOn!.Pop();
            PickupPool.Current.Release(SceneObject);
            return;
        }
        Place(t);
        Transform.LocalScale = _baseScale * (1f + swell * MathF.Sin(t * MathF.PI));
        _elapsed += Time.DeltaTime;
    }

    private void Place(float t)
    {
        Vector2 p = _startAnchored + _toTarget * t;
        if (_rect != null) _rect.AnchoredPosition = p;
        else Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}
