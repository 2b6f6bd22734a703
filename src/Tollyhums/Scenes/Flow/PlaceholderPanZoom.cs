/*
 * Glides a camera between its captured default view and a requested target: each public call
 * records a start and an end through Begin, and LateUpdate moves the camera between them until the
 * callback runs.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;

namespace Tollyhums.Scenes.Flow;

/// <summary>Stand-in for the race camera's timed glides: eases position and zoom on scaled time, then calls back.</summary>
public sealed class PlaceholderPanZoom : Behaviour, IPanZoomCamera
{
    public Camera? cam;

    private Vector3 _defaultPosition, _from, _to;
    private float _defaultSize, _fromSize, _toSize, _duration, _t;
    private bool _gliding, _haveDefault;
    private Action? _done;

    protected override void Start() => CaptureDefault();

    /// <summary>
    /// Runs from Start and before each glide, so a request that comes before Start still records
    /// the untouched view; later calls keep the first capture.
    /// </summary>
    private void CaptureDefault()
    {
        if (_haveDefault || cam == null) return;
        _defaultPosition = cam.Transform.Position;
        _defaultSize = cam.OrthographicSize;
        _haveDefault = true;
    }

    public void PanZoomToTransform(Vector3 target, float zoomFactor, float seconds, Action? completed)
    {
        CaptureDefault();
        if (cam == null) { completed?.Invoke(); return; }
        // Zoom is relative to the default size, not the current one: a factor of 2 halves it. The
        // floor of 0.01 prevents division by zero.
        Begin(new Vector3(target.X, target.Y, cam.Transform.Position.Z), _defaultSize / MathF.Max(0.01f, zoomFactor), seconds, completed);
    }

    public void PanZoomToDefault(float seconds, Action? completed)
    {
        CaptureDefault();
        if (cam == null) { completed?.Invoke(); return; }
        Begin(_defaultPosition, _defaultSize, seconds, completed);
    }

    /// <summary>
    /// A glide begun during another starts from the current view and replaces the earlier callback.
    /// </summary>
    private void Begin(Vector3 to, float size, float seconds, Action? completed)
    {
        _from = cam!.Transform.Position;
        _fromSize = cam.OrthographicSize;
        _to = to;
        _toSize = size;
        _duration = MathF.Max(0.01f, seconds);
        _t = 0f;
        _done = completed;
        _gliding = true;
    }

    protected override void LateUpdate()
    {
        if (!_gliding || cam == null) return;
        _t = MathF.Min(1f, _t + Time.DeltaTime / _duration);
        // Smoothstep: _t = 0.25 gives about 0.16, and 0.5 gives 0.5.
        float e = _t * _t * (3f - 2f * _t);
        cam.Transform.Position = Vector3.Lerp(_from, _to, e);
        cam.OrthographicSize = _fromSize + (_toSize - _fromSize) * e;
        if (_t < 1f) return;
        // State is cleared before the callback, so the callback can begin another glide.
        _gliding = false;
        Action? done = _done;
        _done = null;
        done?.Invoke();
    }
}
