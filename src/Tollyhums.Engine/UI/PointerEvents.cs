using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

/// <summary>One graphic under a screen point.</summary>
public struct RaycastResult
{
    public Graphic? Graphic;
    public SceneObject? SceneObject;
    public Canvas? Canvas;
    /// <summary>The canvas's camera (null for overlay canvases).</summary>
    public Camera? Camera;
    public Vector2 ScreenPosition;
    /// <summary>Position among all graphics drawn this frame (higher draws later, on top).</summary>
    public int DrawIndex;

    public readonly bool IsValid => SceneObject != null;
}

/// <summary>
/// The pointer as UI handlers see it. One instance is reused for the whole gesture: copy what must outlive the call.
/// Positions are screen pixels from the bottom-left corner.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that received the press (handler of down or click), null once a drag took over.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object the press first hit, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object receiving drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The topmost hit object under the pointer.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The canvas camera of the pressed graphic (null on overlay canvases): use it to convert positions.</summary>
    public Camera? PressEventCamera { get; internal set; }
    /// <summary>The canvas camera of the graphic under the pointer.</summary>
    public Camera? EnterEventCamera { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    /// <summary>A drag has begun (the pointer moved past the threshold while held).</summary>
    public bool Dragging { get; internal set; }
    /// <summary>Releasing over the pressed object will click it.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Consecutive clicks within 0.3 s (a double tap is 2).</summary>
    public int ClickCount { get; internal set; }
    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; internal set; }
    /// <summary>Set false in an initialize-potential-drag handler to begin dragging on the first move (sliders do).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>A handler marked the event as consumed.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>Drops every object of a left scene (a kept one stays).</summary>
    internal void ForgetDestroyed()
    {
        if (!PointerPress.Exists()) PointerPress = null;
        if (!RawPointerPress.Exists()) RawPointerPress = null;
        if (!PointerDrag.Exists()) { PointerDrag = null; Dragging = false; }
        if (!PointerEnter.Exists()) PointerEnter = null;
        if (!PressEventCamera.Exists()) PressEventCamera = null;
        if (!EnterEventCamera.Exists()) EnterEventCamera = null;
        if (!PointerCurrentRaycast.SceneObject.Exists()) PointerCurrentRaycast = default;
        if (!PointerPressRaycast.SceneObject.Exists()) PointerPressRaycast = default;
    }

    public override string ToString() => $"pointer at {Position} (press {PressPosition}, on {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"})";
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Pressed and released over the same object without a drag taking the press over.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>A press landed on an object that can be dragged (before the threshold is passed).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>A drag ended over this object.</summary>
public interface IDropHandler { void OnDrop(PointerEventData eventData); }

internal enum PointerEvent { Down, Up, Click, Enter, Exit, InitializeDrag, BeginDrag, Drag, EndDrag, Drop }
