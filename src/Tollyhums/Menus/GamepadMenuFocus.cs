using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus;

/// <summary>
/// Moves through a screen's buttons with a gamepad: the cross or the stick moves a glowing ring to the nearest button
/// that way, A presses the ringed button (a hold button is held while A is), and the back button does what the back key
/// does on that screen; the shoulder buttons scroll the list the ringed button is in by a page (the dressing screen's
/// shelf), and the ring then takes the button nearest where it was. Only buttons a finger could press right now take part: shown, interactable, and not covered by
/// anything drawn over their middle, so a panel that dims the screen keeps the ring on its own buttons. Nothing shows
/// until the pad is first used, so mouse and touch players never see the ring.
/// </summary>
public sealed class GamepadMenuFocus : Behaviour
{
    public const string RingName = "GamepadFocusRing";
    /// <summary>How far the ring reaches past the button's edges, in canvas units.</summary>
    public float ringMargin = 14f;

    private readonly List<Selectable> _pressable = new();
    private Selectable? _focus;
    private RectTransform? _ring;
    private HoldButton? _holding;
    // After a scroll the list's buttons are pressable only once they were drawn in their new place: the ring is placed
    // again in the next frame, at the button nearest this point.
    private Vector2? _refocusAt;

    /// <summary>The ringed button, or null before the pad was used (or once it left the screen).</summary>
    public Selectable? Focused => _focus;

    protected override void Update()
    {
        if (_refocusAt is { } at)
        {
            _refocusAt = null;
            Focus(Nearest(at));
        }
        if (_focus != null && !Pressable(_focus)) Focus(null);
        int page = Input.GetButtonDown(GamepadButton.RightShoulder) ? 1 : Input.GetButtonDown(GamepadButton.LeftShoulder) ? -1 : 0;
        if (page != 0 && _focus != null)
        {
            // Where the ring was before the list moved under it.
            Vector2 was = Centre(_focus);
            if (ScrollPage(_focus, page)) _refocusAt = was;
        }
        Vector2 move = Direction();
        bool a = Input.GetButtonDown(GamepadButton.A);
        if (move != Vector2.Zero || (a && _focus == null))
        {
            if (_focus == null) Focus(Nearest(ScreenCentre()));
            else if (move != Vector2.Zero && Next(_focus, move) is { } next) Focus(next);
            a = false; // the first press only shows where the ring is
        }
        if (a && _focus is Button button)
        {
            Log.Debug($"Gamepad: pressed {button.Name}");
            button.OnClick.Invoke();
        }
        // A hold button is held while A is (and let go with it, or when the ring moves on).
        HoldButton? hold = Input.GetButton(GamepadButton.A) ? _focus as HoldButton : null;
        if (_holding != null && _holding != hold) _holding.externalHold = false;
        if (hold != null) hold.externalHold = true;
        _holding = hold;
    }

    protected override void OnDisable()
    {
        if (_holding != null) _holding.externalHold = false;
        _holding = null;
        Focus(null);
    }

    private static Vector2 Direction()
    {
        if (Input.GetButtonDown(GamepadButton.Left)) return new Vector2(-1, 0);
        if (Input.GetButtonDown(GamepadButton.Right)) return new Vector2(1, 0);
        if (Input.GetButtonDown(GamepadButton.Up)) return new Vector2(0, 1);
        if (Input.GetButtonDown(GamepadButton.Down)) return new Vector2(0, -1);
        return Vector2.Zero;
    }

    /// <summary>Scrolls the horizontal list holding <paramref name="s"/> a viewport's width on; false when there is none
    /// or it is already at that end.</summary>
    private static bool ScrollPage(Selectable s, int way)
    {
        ScrollRect? list = null;
        for (SceneObject? o = s.SceneObject.Parent; o != null && list == null; o = o.Parent) list = o.GetComponent<ScrollRect>();
        if (list is not { Horizontal: true, Content: { } content }) return false;
        float overflow = content.Rect.Width - list.ViewRect.Rect.Width;
        if (overflow <= 0f) return false;
        float before = list.HorizontalNormalizedPosition;
        list.StopMovement();
        list.HorizontalNormalizedPosition = System.Math.Clamp(before + way * list.ViewRect.Rect.Width / overflow, 0f, 1f);
        Log.Debug($"Gamepad: list {list.Name} from {before:0.00} to {list.HorizontalNormalizedPosition:0.00}");
        return list.HorizontalNormalizedPosition != before;
    }

    private static Vector2 ScreenCentre() => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Gather()
    {
        _pressable.Clear();
        foreach (Selectable s in SceneObject.FindObjectsOfType<Selectable>())
            if (s is Button or HoldButton && Pressable(s)) _pressable.Add(s);
    }

    private static bool Pressable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.IsInteractable()) return false;
        Vector2 c = Centre(s);
        if (c.X < 0 || c.Y < 0 || c.X > Screen.Width || c.Y > Screen.Height) return false;
        for (SceneObject? o = UiSystem.Current.RaycastTopmost(c).SceneObject; o != null; o = o.Parent)
            if (o == s.SceneObject) return true;
        return false;
    }

    private static Vector2 Centre(Component c)
    {
        Span<Vector3> k = stackalloc Vector3[4];
        RectTransform.Of(c.SceneObject).GetWorldCorners(k);
        return new Vector2((k[0].X + k[2].X) / 2f, (k[0].Y + k[2].Y) / 2f);
    }

    private Selectable? Nearest(Vector2 point)
    {
        Gather();
        Selectable? best = null;
        float bestDistance = float.MaxValue;
        foreach (Selectable s in _pressable)
        {
            float d = Vector2.DistanceSquared(Centre(s), point);
            if (d < bestDistance) { bestDistance = d; best = s; }
        }
        return best;
    }

    /// <summary>The pressable button that way from <paramref name="from"/>: ahead of it, preferring the straight line
    /// (a button off to the side counts as twice as far).</summary>
    private Selectable? Next(Selectable from, Vector2 direction)
    {
        Gather();
        Vector2 origin = Centre(from);
        Vector2 side = new(-direction.Y, direction.X);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in _pressable)
        {
            if (s == from) continue;
            Vector2 d = Centre(s) - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            float score = ahead + 2f * MathF.Abs(Vector2.Dot(d, side));
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private void Focus(Selectable? target)
    {
        _focus = target;
        if (target == null)
        {
            _ring?.SceneObject.SetActive(false);
            return;
        }
        if (_ring == null || _ring.IsDestroyed)
        {
            _ring = Ui.CreateStretched(RingName, target, -ringMargin);
            Image ring = Ui.AddImage(_ring, Image.LoadSprite("Pictures/Desktop/focus_ring"), Color.White, ImageType.Sliced);
            ring.RaycastTarget = false;
        }
        else
        {
            _ring.SceneObject.SetParent(target.SceneObject, false);
            _ring.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f * ringMargin, 2f * ringMargin));
        }
        _ring.SceneObject.SetActive(true);
        Log.Debug($"Gamepad: focus on {target.Name}");
    }
}
