using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.RaceInput;

/// <summary>The jump area: a UI rectangle whose finger down and up become <see cref="InputManager.TouchBegan"/> and
/// <see cref="InputManager.TouchEnd"/> (jumping repeats while the finger stays down).</summary>
public sealed class JumpArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public InputManager? inputManager;

    public void OnPointerDown(PointerEventData eventData) => inputManager?.TouchBegan();

    public void OnPointerUp(PointerEventData eventData) => inputManager?.TouchEnd();

    // A finger still down when the area goes away must not leave the car jumping for good.
    protected override void OnDisable() => inputManager?.TouchEnd();
}
