using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels; world space of its objects is screen pixels (bottom-left origin).</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/>, filling its view, and
    /// drawn with that camera's projection; without a camera it behaves as an overlay.</summary>
    ScreenSpaceCamera,
}

public enum CanvasScaleMode
{
    /// <summary>Scale from <see cref="Canvas.ReferenceResolution"/>, matching width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a UI tree: sizes its rectangle to the screen (or its camera's view) in canvas units and scales it so layouts
/// authored for the reference resolution hold on any window shape. Canvases draw after the world, in ascending
/// <see cref="SortingOrder"/> (camera canvases before overlay canvases), then their objects in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera;
    /// <summary>Distance in front of the camera, along its view direction, for camera canvases (world units).</summary>
    public float PlaneDistance = 100f;
    public int SortingOrder;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The layout's design size in canvas units.</summary>
    public Vector2 ReferenceResolution = new(2048f, 1536f);
    /// <summary>0 matches the width, 1 the height; 0.5 takes the geometric mean of both scales.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public float ConstantScaleFactor = 1f;
    /// <summary>Sprite texels per canvas unit at a sprite's own pixels-per-unit: a sprite's native size is its texel size
    /// × this / its pixels per unit (art is drawn at 2 texels per unit, so by default one texel is one canvas unit).</summary>
    public float ReferencePixelsPerUnit = Sprite.DefaultPixelsPerUnit;

    internal long _order;
    private RectTransform? _rect;

    /// <summary>Screen pixels per canvas unit, as of the last update.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(SceneObject);

    /// <summary>The camera whose view the canvas lives in (null for overlay canvases): pass it to screen-point conversions.</summary>
    public Camera? EventCamera => RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera.Exists() && WorldCamera!.IsActiveAndEnabled ? WorldCamera : null;

    /// <summary>The part of the screen the canvas covers, in pixels (bottom-left origin).</summary>
    public Rect PixelRect => EventCamera is { } cam ? cam.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);

    /// <summary>The scale from screen size to canvas units for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || width <= 0f || height <= 0f) return 1f;
        float lw = MathF.Log(width / ReferenceResolution.X), lh = MathF.Log(height / ReferenceResolution.Y);
        return MathF.Exp(Mathx.LerpUnclamped(lw, lh, Mathx.Clamp01(MatchWidthOrHeight)));
    }

    /// <summary>The projection the canvas draws with (world to clip space).</summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            if (EventCamera is { } cam) return cam.ViewProjection;
            Rect px = PixelRect;
            return Matrix4x4.CreateOrthographicOffCenter(px.XMin, px.XMax, px.YMin, px.YMax, -10000f, 10000f);
        }
    }

    protected internal override void Awake()
    {
        RectTransform rt = RectTransform;
        rt._isCanvasRoot = true;
        UpdateRoot();
    }

    protected internal override void OnEnable() => EngineRuntime.Current.GetModule<UiSystem>().AddCanvas(this);
    protected internal override void OnDisable() => EngineRuntime.CurrentOrNull?.TryGetModule<UiSystem>()?.RemoveCanvas(this);

    protected internal override void OnCloned(Component original) => _rect = null;

    /// <summary>Sizes and places the root rectangle for the current screen (done every frame by the UI module).</summary>
    internal void UpdateRoot()
    {
        RectTransform rt = RectTransform;
        rt._isCanvasRoot = true;
        Rect px = PixelRect;
        float w = MathF.Max(1f, px.Width), h = MathF.Max(1f, px.Height);
        float s = ComputeScaleFactor(w, h);
        ScaleFactor = s;
        rt._rootSize = new Vector2(w / s, h / s);
        Transform t = Transform;
        if (EventCamera is { } cam)
        {
            // Fill the camera's view at the plane distance: canvas height maps to the camera's visible height.
            float k = 2f * cam.OrthographicSize / rt._rootSize.Y;
            Vector3 pos = cam.Transform.Position + cam.Transform.Forward * PlaneDistance;
            SetIfChanged(t, pos, cam.Transform.Rotation, new Vector3(k, k, k));
        }
        else
        {
            SetIfChanged(t, new Vector3(px.X + w * 0.5f, px.Y + h * 0.5f, 0f), Quaternion.Identity, new Vector3(s, s, 1f));
        }
    }

    private static void SetIfChanged(Transform t, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        // Only touch the transform when something changed so the subtree's cached matrices survive.
        if (t.Parent == null)
        {
            if (t.LocalPosition != pos) t.LocalPosition = pos;
            if (t.LocalRotation != rot) t.LocalRotation = rot;
        }
        else
        {
            if (Vector3.DistanceSquared(t.Position, pos) > 1e-8f) t.Position = pos;
            if (t.Rotation != rot) t.Rotation = rot;
        }
        if (t.LocalScale != scale) t.LocalScale = scale;
    }
}

/// <summary>Fades and switches off a UI subtree: alpha multiplies every graphic's colour below it; without
/// <see cref="BlocksRaycasts"/> nothing below is hit; without <see cref="Interactable"/> buttons and sliders below ignore input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
