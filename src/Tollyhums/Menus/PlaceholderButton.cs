using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Menus;

/// <summary>
/// A round tap target for the stand-in screens: a touch that goes down within <see cref="radius"/> of the object (seen by
/// <see cref="viewCamera"/>) calls <see cref="onClick"/> at once. It breathes gently on real time, so it keeps moving
/// while the race is paused, and pops when tapped.
/// </summary>
[ExecutionOrder(-100)]
public sealed class PlaceholderButton : Behaviour
{
    /// <summary>Touch radius in world units (scaled with the object).</summary>
    public float radius = 55f;
    public Camera? viewCamera;
    public Action? onClick;
    /// <summary>A key that does the same as a tap (for playing with a keyboard).</summary>
    public Key shortcut = Key.None;
    /// <summary>Phase of the breathing, so a row of buttons does not move in step.</summary>
    public float phase;

    private static long s_clickFrame = -1;
    private Vector3 _baseScale = Vector3.One;
    private float _pop;

    /// <summary>True when some button took this frame's touch (other tap handlers ignore it).</summary>
    public static bool TouchTakenThisFrame => EngineRuntime.CurrentOrNull is { } rt && s_clickFrame == rt.Clock.FrameCount;

    protected override void Start() => _baseScale = Transform.LocalScale;

    protected override void Update()
    {
        if (Input.PointerDown && Hit(Input.PointerPosition)) Click();
        else if (shortcut != Key.None && Input.GetKeyDown(shortcut)) Click();
        _pop = MathF.Max(0f, _pop - Time.UnscaledDeltaTime * 4f);
        float breathe = 1f + 0.025f * MathF.Sin(Time.RealtimeSinceStartup * 2.4f + phase);
        float pop = 1f + 0.18f * MathF.Sin(_pop * MathF.PI);
        Transform.LocalScale = _baseScale * (breathe * pop);
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) lies on the button.</summary>
    public bool Hit(Vector2 screen)
    {
        Camera? cam = viewCamera ?? Camera.Main;
        if (cam == null) return false;
        Vector3 w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        Vector3 c = Transform.Position;
        float r = radius * MathF.Abs(_baseScale.X);
        return Vector2.DistanceSquared(new Vector2(w.X, w.Y), new Vector2(c.X, c.Y)) <= r * r;
    }

    /// <summary>Where the button is on the screen (pixels, bottom-left origin), for tests and tools.</summary>
    public Vector2 ScreenPoint()
    {
        Camera? cam = viewCamera ?? Camera.Main;
        if (cam == null) return Vector2.Zero;
        Vector3 s = cam.WorldToScreenPoint(Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    public void Click()
    {
        if (EngineRuntime.CurrentOrNull is { } rt) s_clickFrame = rt.Clock.FrameCount;
        _pop = 1f;
        onClick?.Invoke();
    }
}
