using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus;

/// <summary>
/// A button that acts only after being held down for <see cref="holdSeconds"/> of real time: the grown-ups' way to do
/// something a child must not do by a stray tap. Letting go, or sliding off it, starts the count again. The fill image
/// shows how far the hold has come; a held key (<see cref="key"/>) counts the same as a held finger.
/// </summary>
public sealed class HoldButton : Selectable
{
    public float holdSeconds = 2f;
    /// <summary>Filled from 0 to 1 as the hold goes on (an <see cref="ImageType.Filled"/> image).</summary>
    public Image? fill;
    public Key key = Key.None;
    /// <summary>Held by something other than a finger or the key (a gamepad's A on the ringed button), set each frame.</summary>
    public bool externalHold;
    /// <summary>Called once when a hold completes.</summary>
    public UiEvent OnHeld { get; } = new();

    private bool _over;
    private float _held;
    private bool _done;

    /// <summary>How far the current hold has come, 0 to 1.</summary>
    public float Progress => holdSeconds > 0 ? System.Math.Clamp(_held / holdSeconds, 0f, 1f) : 1f;

    protected override void OnEnable()
    {
        base.OnEnable();
        ResetHold();
    }

    protected override void Update()
    {
        base.Update();
        bool holding = IsInteractable() && ((CurrentState == SelectionState.Pressed && _over) || (key != Key.None && Input.GetKey(key)) || externalHold);
        if (!holding)
        {
            ResetHold();
            return;
        }
        // Real time: the confirmation must take as long whatever the game's time scale is.
        _held += Time.UnscaledDeltaTime;
        if (fill != null) fill.FillAmount = Progress;
        if (_done || _held < holdSeconds) return;
        _done = true;
        OnHeld.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _over = true;
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        _over = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        _over = false;
    }

    private void ResetHold()
    {
        _held = 0f;
        _done = false;
        if (fill != null) fill.FillAmount = 0f;
    }
}
