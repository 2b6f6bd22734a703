using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.RaceInput;

/// <summary>
/// Vertical lane swipes on a UI area: more than <see cref="tolerance"/> pixels up moves one lane up (index + 1), down
/// one lane down. After a swipe the area rests for 0.5 s; a finger kept down can then swipe again, measured from where
/// it is at that moment. Horizontal travel is ignored.
/// </summary>
public sealed class PlayerSwipeController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float resetTime = 0.5f;

    public static event Action? LeftSwipeAction;
    public static event Action? RightSwipeAction;

    /// <summary>Least vertical travel, screen pixels, that counts as a swipe.</summary>
    public float tolerance = 35f;
    public Vector2 fingerStart;
    public Vector2 fingerEnd;
    public float timeTillReset = 0.5f;
    public bool swiped;
    public InputManager? inputManager;

    public static int SubscriberCount => (LeftSwipeAction?.GetInvocationList().Length ?? 0) + (RightSwipeAction?.GetInvocationList().Length ?? 0);

    public void OnBeginDrag(PointerEventData eventData) => fingerStart = fingerEnd = eventData.Position;

    public void OnDrag(PointerEventData eventData)
    {
        fingerEnd = eventData.Position;
        if (swiped) return;
        float dy = fingerEnd.Y - fingerStart.Y;
        if (MathF.Abs(dy) <= tolerance) return;
        if (dy > 0f)
        {
            Log.Debug("Upward Swipe");
            inputManager?.MoveLeft();
            LeftSwipeAction?.Invoke();
        }
        else
        {
            Log.Debug("Downward Swipe");
            inputManager?.MoveRight();
            RightSwipeAction?.Invoke();
        }
        swiped = true;
        timeTillReset = resetTime;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        fingerStart = fingerEnd = Vector2.Zero;
        swiped = false;
    }

    protected override void Update()
    {
        if (!swiped) return;
        timeTillReset -= Time.DeltaTime;
        if (timeTillReset >= 0f) return;
        timeTillReset = 0f;
        swiped = false;
        fingerStart = fingerEnd;
    }
}
