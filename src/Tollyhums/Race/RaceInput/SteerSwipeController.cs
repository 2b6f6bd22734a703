using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.RaceInput;

/// <summary>
/// Horizontal lane swipes on a steering area: right moves one lane down (index − 1), left one lane up. A drag that
/// goes at least as far vertically as horizontally is only logged. After each lane change the start point moves to
/// the finger, so one long drag changes lane again after every further <see cref="tolerance"/> pixels.
/// </summary>
public sealed class SteerSwipeController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static event Action? LeftSwipeAction;
    public static event Action? RightSwipeAction;

    public Vector2 fingerStart;
    public Vector2 fingerEnd;
    public float tolerance = 20f;
    public bool swiped;
    public InputManager? inputManager;

    public static int SubscriberCount => (LeftSwipeAction?.GetInvocationList().Length ?? 0) + (RightSwipeAction?.GetInvocationList().Length ?? 0);

    public void OnBeginDrag(PointerEventData eventData) => fingerStart = fingerEnd = eventData.Position;

    public void OnDrag(PointerEventData eventData)
    {
        if (swiped) return;
        fingerEnd = eventData.Position;
        float dx = fingerEnd.X - fingerStart.X, dy = fingerEnd.Y - fingerStart.Y;
        if (MathF.Abs(dx) <= tolerance && MathF.Abs(dy) <= tolerance) return;
        if (MathF.Abs(dx) <= MathF.Abs(dy))
        {
            Log.Debug(dy > 0f ? "Upward Swipe" : "Downward Swipe");
            return;
        }
        if (dx > 0f)
        {
            inputManager?.MoveRight();
            RightSwipeAction?.Invoke();
        }
        else
        {
            inputManager?.MoveLeft();
            LeftSwipeAction?.Invoke();
        }
        fingerStart = fingerEnd;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        fingerStart = fingerEnd = Vector2.Zero;
        swiped = false;
    }
}
