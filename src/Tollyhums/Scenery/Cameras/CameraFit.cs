using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenery.Cameras;

/// <summary>
/// Sizes the orthographic camera on its object once, on creation, so that <see cref="UnitsSize"/> world units fill the
/// screen's width (<see cref="Constraint.Landscape"/>) or height (<see cref="Constraint.Portrait"/>), and records the
/// visible area's size and nine anchor points. Later camera moves do not update them.
/// </summary>
public sealed class CameraFit : Behaviour
{
    public enum Constraint
    {
        Landscape = 0,
        Portrait = 1,
    }

    /// <summary>Colour of the frame an authoring view would draw; no run-time use.</summary>
    public Color wireColor = new(1f, 1f, 1f, 1f);
    public float UnitsSize = 1f;
    public Constraint constraint = Constraint.Portrait;
    /// <summary>The most recently fitted instance.</summary>
    public static CameraFit? Instance;
    public Camera? camera;

    private float _width, _height;
    private Vector3 _bl, _bc, _br, _ml, _mc, _mr, _tl, _tc, _tr;

    public float Width => _width;
    public float Height => _height;
    public Vector3 BottomLeft => _bl;
    public Vector3 BottomCenter => _bc;
    public Vector3 BottomRight => _br;
    public Vector3 MiddleLeft => _ml;
    public Vector3 MiddleCenter => _mc;
    public Vector3 MiddleRight => _mr;
    public Vector3 TopLeft => _tl;
    public Vector3 TopCenter => _tc;
    public Vector3 TopRight => _tr;

    protected override void Awake()
    {
        camera = GetComponent<Camera>();
        if (camera == null)
        {
            Log.Warning($"CameraFit on '{Name}': no camera on the object; nothing fitted");
            return;
        }
        Fit(camera.Aspect);
    }

    /// <summary>Fits for a width/height ratio of <paramref name="aspect"/>.</summary>
    public void Fit(float aspect)
    {
        if (camera == null) return;
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = 1f;
        float size = constraint == Constraint.Landscape ? UnitsSize / aspect * 0.5f : UnitsSize * 0.5f;
        camera.OrthographicSize = size;
        _height = 2f * size;
        _width = _height * aspect;
        Vector3 p = camera.Transform.Position;
        float l = p.X - _width / 2f, c = p.X, r = p.X + _width / 2f;
        float b = p.Y - _height / 2f, m = p.Y, t = p.Y + _height / 2f;
        _bl = new Vector3(l, b, 0); _bc = new Vector3(c, b, 0); _br = new Vector3(r, b, 0);
        _ml = new Vector3(l, m, 0); _mc = new Vector3(c, m, 0); _mr = new Vector3(r, m, 0);
        _tl = new Vector3(l, t, 0); _tc = new Vector3(c, t, 0); _tr = new Vector3(r, t, 0);
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
