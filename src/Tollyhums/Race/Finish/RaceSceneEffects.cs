using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race;

namespace Tollyhums.Race.Finish;

/// <summary>The full-screen curtain the race opens behind: on "MoveRight" it slides off to the right and switches off.</summary>
public sealed class TransitionOverlay : Behaviour, IAnimationTriggers
{
    public const float SlideSeconds = 0.7f;
    public RectTransform? curtain;

    private float _t = -1f;

    public void SetTrigger(string trigger)
    {
        if (trigger == "MoveRight") _t = 0f;
    }

    protected override void Update()
    {
        if (_t < 0f || curtain == null) return;
        _t += Time.DeltaTime;
        float u = Mathx.Clamp01(_t / SlideSeconds);
        float width = curtain.Rect.Width;
        curtain.AnchoredPosition = new Vector2(width * u * u * (3f - 2f * u), 0f);
        if (u >= 1f) SceneObject.SetActive(false);
    }
}

/// <summary>One heart of the finish celebration: rises from below the view, swaying and turning, and starts again.</summary>
public sealed class CelebrationHeart : Behaviour
{
    public float speed = 120f;
    public float sway = 30f;
    public float phase;
    public float bottom = -420f, top = 420f;

    private float _x0;

    protected override void Start()
    {
        _x0 = Transform.LocalPosition.X;
    }

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        float y = p.Y + speed * Time.DeltaTime;
        if (y > top) y = bottom;
        float t = Time.TimeSinceSceneLoad + phase;
        Transform.LocalPosition = new Vector3(_x0 + sway * MathF.Sin(t * 1.7f), y, p.Z);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f * MathF.Sin(t * 2.3f));
        float s = 0.9f + 0.1f * MathF.Sin(t * 6f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>The bear's special object beyond the finish: a gentle bob and a slow glow pulse.</summary>
public sealed class SpecialObjectShow : Behaviour
{
    public SpriteRenderer? glow;

    protected override void Update()
    {
        float t = Time.TimeSinceSceneLoad;
        if (glow != null)
        {
            float s = 1.6f + 0.12f * MathF.Sin(t * 3f);
            glow.Transform.LocalScale = new Vector3(s, s, 1f);
            glow.Transform.LocalEulerAngles = new Vector3(0f, 0f, t * 20f);
        }
    }
}

/// <summary>
/// Development aid for looking at the finish: the race runs six times faster (as far as the frame's physics steps allow)
/// until the car is 1500 before the line; 3.5 s after the game end the view is saved (when a screenshot path was given)
/// and the game quits.
/// </summary>
public sealed class RaceFinishPreview : Behaviour
{
    public const float FastForward = 6f;
    public Transform? enemy;
    public Race.GameController? gameController;
    public string? screenshotPath;

    private bool _jumped, _ended, _saving;
    private float _endedAt;

    protected override void Start()
    {
        Time.TimeScale = FastForward;
        Race.GameController.GameEndedAction += OnEnded;
    }

    protected override void OnDestroy()
    {
        Race.GameController.GameEndedAction -= OnEnded;
        if (Time.TimeScale == FastForward) Time.TimeScale = 1f;
    }

    private void OnEnded()
    {
        _ended = true;
        _endedAt = Time.TimeSinceSceneLoad;
    }

    protected override void Update()
    {
        if (gameController?.playerTransform is not { } player || enemy == null) return;
        if (!_jumped && player.LocalPosition.X > gameController.raceDistanceX - 1500f)
        {
            _jumped = true;
            Time.TimeScale = 1f;
        }
        if (_ended && !_saving && Time.TimeSinceSceneLoad - _endedAt > 3.5f)
        {
            _saving = true;
            if (screenshotPath == null) { Application.Quit(); return; }
            ScreenCapture.CaptureJpeg(new Rect(0, 0, Screen.Width, Screen.Height), screenshotPath, _ => Application.Quit());
        }
    }
}
