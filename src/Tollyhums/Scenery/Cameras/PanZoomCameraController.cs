using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;

namespace Tollyhums.Scenery.Cameras;

/// <summary>
/// Timed glides of the race camera: to a point with a zoom, or back to the home framing recorded on creation. Position
/// and size move at constant speeds that reach the target exactly when the glide's time is up (after all per-frame
/// updates); then the glide's callback is called once. A new request replaces the running one and its callback.
/// The camera never changes depth.
/// </summary>
public sealed class PanZoomCameraController : Behaviour, IPanZoomCamera
{
    /// <summary>Called once when the running glide ends; replaced by every request.</summary>
    public PanZoomCompletedDelegate? OnPanZoomComplete;
    /// <summary>World position of <see cref="panCamera"/> on creation: the home framing.</summary>
    public Vector3 defaultPosition;
    /// <summary>Orthographic size of <see cref="panCamera"/> on creation.</summary>
    public float defaultOrthoSize;
    public float targetZoom;
    public Vector3 targetPoint;
    /// <summary>World units per second.</summary>
    public float panSpeed;
    /// <summary>Size units per second.</summary>
    public float zoomSpeed;
    /// <summary>Seconds left in the running glide.</summary>
    public float panZoomTime;
    public kPanZoomState currentState = kPanZoomState.Idle;
    public Camera? panCamera;

    private bool _homeRecorded, _reportedNoCamera;

    protected override void Awake() => RecordHome();

    // A controller added to a live scene gets its camera after creation: record the home framing before the first frame then.
    protected override void Start() => RecordHome();

    private void RecordHome()
    {
        if (_homeRecorded || panCamera == null) return;
        defaultPosition = panCamera.Transform.Position;
        defaultOrthoSize = panCamera.OrthographicSize;
        _homeRecorded = true;
    }

    /// <summary>Glides to (p.x, p.y, home depth) and to the home size divided by <paramref name="z"/> within <paramref name="pzt"/> seconds.</summary>
    public void PanZoomToTransform(Vector3 p, float z, float pzt, PanZoomCompletedDelegate? onPZ)
    {
        if (!float.IsFinite(z) || z <= 0f)
        {
            Log.Warning($"PanZoomCameraController: zoom factor {z} is not usable; 1 used");
            z = 1f;
        }
        if (!Mathx.IsFinite(p))
        {
            Log.Warning($"PanZoomCameraController: target {p} is not a number; the glide stays where it is");
            p = panCamera?.Transform.Position ?? defaultPosition;
        }
        RecordHome();
        Begin(kPanZoomState.PanZoomToTarget, new Vector3(p.X, p.Y, defaultPosition.Z), defaultOrthoSize / z, pzt, onPZ);
    }

    /// <summary>Glides back to the home framing within <paramref name="pzt"/> seconds.</summary>
    public void PanZoomToDefault(float pzt, PanZoomCompletedDelegate? onPZ)
    {
        RecordHome();
        Begin(kPanZoomState.ReturningToDefault, defaultPosition, defaultOrthoSize, pzt, onPZ);
    }

    void IPanZoomCamera.PanZoomToTransform(Vector3 target, float zoomFactor, float seconds, Action? completed) =>
        PanZoomToTransform(target, zoomFactor, seconds, completed == null ? null : new PanZoomCompletedDelegate(completed));

    void IPanZoomCamera.PanZoomToDefault(float seconds, Action? completed) =>
        PanZoomToDefault(seconds, completed == null ? null : new PanZoomCompletedDelegate(completed));

    private void Begin(kPanZoomState state, Vector3 point, float zoom, float pzt, PanZoomCompletedDelegate? onPZ)
    {
        OnPanZoomComplete = onPZ;
        currentState = state;
        targetPoint = point;
        targetZoom = zoom;
        panZoomTime = float.IsFinite(pzt) ? pzt : 0f;
        if (panCamera == null)
        {
            if (!_reportedNoCamera) { _reportedNoCamera = true; Log.Warning("PanZoomCameraController: no camera to move; glides end at once"); }
            panSpeed = zoomSpeed = float.PositiveInfinity;
            return;
        }
        // A glide of no time jumps there on its next step (infinite speeds, also when already there).
        if (panZoomTime <= 0f)
        {
            panSpeed = zoomSpeed = float.PositiveInfinity;
            return;
        }
        panSpeed = Vector3.Distance(panCamera.Transform.Position, targetPoint) / panZoomTime;
        zoomSpeed = MathF.Abs(panCamera.OrthographicSize - targetZoom) / panZoomTime;
    }

    protected override void LateUpdate()
    {
        if (currentState == kPanZoomState.Idle) return;
        float dt = Time.DeltaTime;
        if (panCamera != null)
        {
            Transform t = panCamera.Transform;
            t.Position = Mathx.MoveTowards(t.Position, targetPoint, Step(panSpeed, dt));
            panCamera.OrthographicSize = Mathx.MoveTowards(panCamera.OrthographicSize, targetZoom, Step(zoomSpeed, dt));
        }
        panZoomTime -= dt;
        if (panZoomTime > 0f) return;
        currentState = kPanZoomState.Idle;
        OnPanZoomComplete?.Invoke();
    }

    // Infinite speed times a paused frame (0) must still be "all the way", not NaN.
    private static float Step(float speed, float dt) => float.IsPositiveInfinity(speed) ? speed : speed * dt;
}
