using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a fill: <see cref="FillRect"/> is anchored
/// from the start of its parent to the value, <see cref="HandleRect"/> sits at the value. Pressing or dragging along the
/// slider sets the value when interactable; <see cref="OnValueChanged"/> hears every change.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    public float MinValue;
    public float MaxValue = 1f;
    /// <summary>Round the value to whole numbers (a counter shown as a bar).</summary>
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value in 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => Mathx.Approximately(MinValue, MaxValue) ? 0f : Mathx.InverseLerp(MinValue, MaxValue, _value);
        set => Value = Mathx.Lerp(MinValue, MaxValue, value);
    }

    /// <summary>Sets the value without telling listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float ClampValue(float v)
    {
        if (!float.IsFinite(v)) v = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Mathx.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = ClampValue(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            if (FillRect.AnchorMin != min || FillRect.AnchorMax != max)
                FillRect.Set(min, max, FillRect.Pivot, FillRect.AnchoredPosition, FillRect.SizeDelta);
        }
        if (HandleRect != null)
        {
            Vector2 min = HandleRect.AnchorMin, max = HandleRect.AnchorMax;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            if (HandleRect.AnchorMin != min || HandleRect.AnchorMax != max)
                HandleRect.Set(min, max, HandleRect.Pivot, HandleRect.AnchoredPosition, HandleRect.SizeDelta);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    protected internal override void Awake()
    {
        base.Awake();
        Set(_value, false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData e)
    {
        // The track is the fill's (or handle's) parent rectangle, else the slider's own.
        RectTransform track = FillRect?.ParentRect ?? HandleRect?.ParentRect ?? RectTransform.Of(SceneObject);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.Position, e.PressEventCamera, out Vector2 local)) return;
        Rect r = track.Rect;
        float t = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width);
        t = Mathx.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = ((Slider)original).OnValueChanged.Copy();
    }
}
