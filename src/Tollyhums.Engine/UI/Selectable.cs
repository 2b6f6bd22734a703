using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.UI;

/// <summary>Tints a selectable's target graphic by state; fades take <see cref="FadeDuration"/> unscaled seconds.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;
    public float FadeDuration;

    /// <summary>White when idle, slightly dimmed under the pointer, darker while pressed, faded when not interactable.</summary>
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f, 1f),
        Pressed = new Color(0.78f, 0.78f, 0.78f, 1f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        FadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of buttons and sliders: interactable flag, a target graphic tinted by state (pressed, hovered, disabled), and an
/// optional press scale that makes a tapped element squash a little, as children expect.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    public Graphic? TargetGraphic;
    public ColorBlock Colors = ColorBlock.Default;
    /// <summary>Scale of the object while pressed (1: none).</summary>
    public float PressedScale = 1f;

    private bool _pressed, _hovered;
    private SelectionState _shown = (SelectionState)(-1);
    private System.Numerics.Vector3 _restScale = System.Numerics.Vector3.One;
    private bool _scaled;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) _pressed = false; Refresh(true); }
    }

    /// <summary>Interactable itself and not switched off by an enclosing <see cref="CanvasGroup"/>.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (SceneObject? o = SceneObject; o != null; o = o.Parent)
        {
            CanvasGroup? g = o.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : _hovered ? SelectionState.Highlighted : SelectionState.Normal;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => Refresh(true);

    protected internal override void OnDisable()
    {
        _pressed = _hovered = false;
        Refresh(true);
    }

    protected internal override void Update() => Refresh(false);

    private void Refresh(bool instant)
    {
        if (SceneObject == null) return;
        SelectionState s = CurrentState;
        if (s == _shown) return;
        _shown = s;
        Color c = s switch
        {
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
        TargetGraphic?.CrossFadeColor(c, instant ? 0f : Colors.FadeDuration);
        if (PressedScale != 1f)
        {
            if (s == SelectionState.Pressed && !_scaled)
            {
                _restScale = Transform.LocalScale;
                Transform.LocalScale = _restScale * PressedScale;
                _scaled = true;
            }
            else if (s != SelectionState.Pressed && _scaled)
            {
                Transform.LocalScale = _restScale;
                _scaled = false;
            }
        }
        OnStateChanged(s);
    }

    /// <summary>The shown state changed (pressed, highlighted, ...).</summary>
    protected virtual void OnStateChanged(SelectionState state) { }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        Refresh(false);
    }

    protected internal override void OnCloned(Component original)
    {
        _pressed = _hovered = _scaled = false;
        _shown = (SelectionState)(-1);
    }
}

/// <summary>Calls <see cref="OnClick"/> when tapped (pressed and released over it) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnClick = ((Button)original).OnClick.Copy();
    }
}
