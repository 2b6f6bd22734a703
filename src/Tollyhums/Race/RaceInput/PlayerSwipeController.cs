using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.RaceInput;

/// <summary>
/// Vertical lane swipes on a UI area: more than <see cref="tolerance"/> pixels up moves one lane up (index + 1), down
/// one lane down. After a swipe the area rests for 0.5 s; a finger kept down can then swipe again, measured from where
/// it is at that moment. Horizontal travel is ignored.
/// A press that does not swipe jumps, as on the jump area: the car sits in this area and young children press on it.
/// So that a swipe never also jumps, a press becomes a jump only when it is released without having swiped, or when it
/// has stayed within <see cref="stillRadius"/> of where it went down for <see cref="HoldToJumpSeconds"/>, whichever
/// comes first; from then on it keeps jumping until it is released and swipes no more.
/// </summary>
public sealed class PlayerSwipeController : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float resetTime = 0.5f;
    /// <summary>Seconds of scaled time a press must stay still to become a jump before it is released.</summary>
    public const float HoldToJumpSeconds = 0.15f;

    public static event Action? LeftSwipeAction;
    public static event Action? RightSwipeAction;

    /// <summary>Least vertical travel, screen pixels, that counts as a swipe.</summary>
    public float tolerance = 35f;
    /// <summary>How far, screen pixels, a press may wander from where it went down and still count as held still.</summary>
    public float stillRadius = 12f;
    public Vector2 fingerStart;
    public Vector2 fingerEnd;
    public float timeTillReset = 0.5f;
    public bool swiped;
    public InputManager? inputManager;

    // The press under way: where it went down, how long it has been held still, and what it has become.
    private bool _pressed, _pressMoved, _pressSwiped, _pressJumping;
    private Vector2 _pressAt;
    private float _pressStill;

    public static int SubscriberCount => (LeftSwipeAction?.GetInvocationList().Length ?? 0) + (RightSwipeAction?.GetInvocationList().Length ?? 0);

    /// <summary>Whether the press under way has become a jump (and jumps until it is released).</summary>
    public bool IsPressJumping => _pressJumping;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        _pressMoved = _pressSwiped = _pressJumping = false;
        _pressAt = eventData.Position;
        _pressStill = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed) return;
        _pressed = false;
        if (_pressJumping) inputManager?.TouchEnd();
        else if (!_pressSwiped)
        {
            // A tap: one jump.
            inputManager?.TouchBegan();
            inputManager?.TouchEnd();
        }
        _pressJumping = false;
    }

    public void OnBeginDrag(PointerEventData eventData) => fingerStart = fingerEnd = eventData.Position;

    public void OnDrag(PointerEventData eventData)
    {
        fingerEnd = eventData.Position;
        if (swiped || _pressJumping) return;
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
        _pressSwiped = true;
        timeTillReset = resetTime;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        fingerStart = fingerEnd = Vector2.Zero;
        swiped = false;
    }

    protected override void Update()
    {
        UpdatePress();
        if (!swiped) return;
        timeTillReset -= Time.DeltaTime;
        if (timeTillReset >= 0f) return;
        timeTillReset = 0f;
        swiped = false;
        fingerStart = fingerEnd;
    }

    private void UpdatePress()
    {
        if (!_pressed || _pressMoved || _pressSwiped || _pressJumping) return;
        if (Vector2.Distance(Engine.Core.Input.PointerPosition, _pressAt) > stillRadius)
        {
            // On the way to a swipe (or just wandering): only the release can make it a jump now.
            _pressMoved = true;
            return;
        }
        _pressStill += Time.DeltaTime;
        if (_pressStill < HoldToJumpSeconds) return;
        _pressJumping = true;
        inputManager?.TouchBegan();
    }

    // A finger still down when the area goes away must not leave the car jumping for good.
    protected override void OnDisable()
    {
        if (_pressJumping) inputManager?.TouchEnd();
        _pressed = _pressJumping = false;
    }
}
