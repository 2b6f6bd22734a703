using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.RaceInput;

/// <summary>
/// Drive while held: while the pointer is on the area, the vehicle gets a full drive command every frame and
/// <see cref="OnHold"/>(true) is raised (the rev meter listens); leaving the area sends one drive command of 0, so the
/// car coasts. After the game end it drives no more.
/// </summary>
public sealed class HoldDownScript : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The area is held (one flag for all areas).</summary>
    public static bool touch;
    public static event Action<bool>? OnHold;

    public InputManager? inputManager;
    public bool isGameEnd;

    private bool _subscribed;

    public static int SubscriberCount => OnHold?.GetInvocationList().Length ?? 0;

    protected override void Start()
    {
        if (_subscribed) return;
        GameController.GameEndedAction += GameController_GameEnded;
        _subscribed = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    // A finger enters the area only by touching it; a mouse hovering over it is not a hold, so entering counts only
    // with the button down, and pressing inside counts without any move.
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Input.PointerHeld) TouchEnter(eventData);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (touch) TouchExit(eventData);
    }

    public void OnPointerDown(PointerEventData eventData) => TouchEnter(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (touch) TouchExit(eventData);
    }

    public void TouchEnter(PointerEventData? eventData) => touch = true;

    public void TouchExit(PointerEventData? eventData)
    {
        touch = false;
        inputManager?.MoveForward(false, 0f);
        OnHold?.Invoke(false);
    }

    protected override void Update()
    {
        if (!touch || isGameEnd) return;
        inputManager?.MoveForward(true, 1f);
        OnHold?.Invoke(true);
    }

    private void GameController_GameEnded()
    {
        isGameEnd = true;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        GameController.GameEndedAction -= GameController_GameEnded;
        _subscribed = false;
    }
}
