using System.Numerics;

namespace Tollyhums.Engine.Core;

/// <summary>Keys the game and its hosts use. Escape doubles as the device's back key.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>
/// A gamepad's buttons as the game sees them, whichever pad reported them. Up, Down, Left and Right are the pad's cross
/// or its left stick pushed past half way.
/// </summary>
public enum GamepadButton
{
    A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, Up, Down, Left, Right,
}

/// <summary>Input as the host reported it; edges ("went down this frame") are derived once per frame.</summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.RightControl + 1;
    // Gamepad buttons follow the keys in the same tables, so both go through one queue in the order they came.
    private const int ButtonBase = KeyCount, CodeCount = KeyCount + (int)GamepadButton.Right + 1;
    private readonly bool[] _held = new bool[CodeCount];
    private readonly bool[] _down = new bool[CodeCount];
    private readonly bool[] _up = new bool[CodeCount];
    private readonly Queue<(bool key, int code, bool pressed, Vector2 pos)> _events = new();
    private Vector2 _rawPointer;

    /// <summary>Pointer position in screen pixels, origin at the bottom-left corner, y up.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>Where the pointer was when it last went down.</summary>
    public Vector2 PointerDownPosition { get; private set; }
    public float ScrollDelta { get; private set; }
    private float _rawScroll;

    /// <summary>Host side: the pointer moved (screen pixels, bottom-left origin).</summary>
    public void ReportPointerMove(Vector2 position) => _rawPointer = position;

    /// <summary>Host side: the first finger or the left mouse button went down or up.</summary>
    public void ReportPointerButton(bool pressed, Vector2 position)
    {
        _rawPointer = position;
        _events.Enqueue((false, 0, pressed, position));
    }

    public void ReportKey(Key key, bool pressed)
    {
        if (key != Key.None) _events.Enqueue((true, (int)key, pressed, default));
    }

    /// <summary>Host side: a gamepad button (or a stick direction) went down or up.</summary>
    public void ReportButton(GamepadButton button, bool pressed) => _events.Enqueue((true, ButtonBase + (int)button, pressed, default));

    public void ReportScroll(float delta) => _rawScroll += delta;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];
    public bool GetButton(GamepadButton button) => _held[ButtonBase + (int)button];
    public bool GetButtonDown(GamepadButton button) => _down[ButtonBase + (int)button];
    public bool GetButtonUp(GamepadButton button) => _up[ButtonBase + (int)button];

    /// <summary>Called by the runtime at the start of a frame.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        PointerDown = false;
        PointerUp = false;
        // Apply queued events in order: a press and release within one frame yield both edges.
        while (_events.Count > 0)
        {
            var e = _events.Dequeue();
            if (e.key)
            {
                if (e.pressed && !_held[e.code]) _down[e.code] = true;
                if (!e.pressed && _held[e.code]) _up[e.code] = true;
                _held[e.code] = e.pressed;
            }
            else
            {
                if (e.pressed && !PointerHeld) { PointerDown = true; PointerDownPosition = e.pos; }
                if (!e.pressed && PointerHeld) PointerUp = true;
                PointerHeld = e.pressed;
                PointerPosition = e.pos;
                // A release later in the queue must not be merged into this frame if a press came first:
                // keep both edges, but stop so the next press starts a new frame.
                if (PointerDown && PointerUp) break;
            }
        }
        PointerPosition = _events.Count == 0 ? _rawPointer : PointerPosition;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
    }

    internal void ReleaseAll()
    {
        for (int i = 0; i < CodeCount; i++) if (_held[i]) _events.Enqueue((true, i, false, default));
        if (PointerHeld) _events.Enqueue((false, 0, false, _rawPointer));
    }
}

/// <summary>The game's view of input for the current frame.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;

    /// <summary>Pointer (mouse or first finger) in screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>The first finger (or left button) went down in this frame.</summary>
    public static bool PointerDown => S.PointerDown;
    /// <summary>The first finger (or left button) went up in this frame.</summary>
    public static bool PointerUp => S.PointerUp;
    public static bool PointerHeld => S.PointerHeld;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetButton(GamepadButton button) => S.GetButton(button);
    public static bool GetButtonDown(GamepadButton button) => S.GetButtonDown(button);
    public static bool GetButtonUp(GamepadButton button) => S.GetButtonUp(button);
    /// <summary>The device's back key went down in this frame: Escape on the desktop, or a gamepad's B or Back.</summary>
    public static bool BackPressed => S.GetKeyDown(Key.Escape) || S.GetButtonDown(GamepadButton.B) || S.GetButtonDown(GamepadButton.Back);
}
