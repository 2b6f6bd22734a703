using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Rendering;

public enum CameraClear { SolidColor, Nothing }

/// <summary>
/// An orthographic camera. It looks along its local +z with +y up; <see cref="OrthographicSize"/> is half the visible height
/// in world units. Screen points are pixels from the bottom-left corner; viewport points are 0..1 of the camera's rectangle.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5f;
    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float Depth;
    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask = ~0;
    /// <summary>The part of the screen the camera draws into, in 0..1 (bottom-left origin).</summary>
    public Rect ViewportRect = new(0, 0, 1, 1);
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClear ClearFlags = CameraClear.SolidColor;
    /// <summary>Near and far planes, distances along the view direction from the camera.</summary>
    public float NearClip = 0.3f;
    public float FarClip = 5000f;

    /// <summary>The enabled camera tagged "MainCamera", if any.</summary>
    public static Camera? Main => EngineRuntime.Current.RenderPipeline.MainCamera;

    /// <summary>Every enabled camera on an active object, in depth order.</summary>
    public static IReadOnlyList<Camera> AllCameras => EngineRuntime.Current.RenderPipeline.Cameras;

    protected internal override void OnEnable() => EngineRuntime.Current.RenderPipeline.AddCamera(this);
    protected internal override void OnDisable() => EngineRuntime.CurrentOrNull?.RenderPipeline.RemoveCamera(this);

    /// <summary>The camera's rectangle on the screen in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            float sw = Screen.Width, sh = Screen.Height;
            return new Rect(ViewportRect.X * sw, ViewportRect.Y * sh, ViewportRect.Width * sw, ViewportRect.Height * sh);
        }
    }

    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Height <= 0f ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>World to camera space (x right, y up, z forward). The camera's scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out Matrix4x4 view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space: x and y in -1..1, z in 0..1 from near to far.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float h = MathF.Max(1e-4f, OrthographicSize), w = h * Aspect, range = MathF.Max(1e-3f, FarClip - NearClip);
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 1f / range, 0,
                0, 0, -NearClip / range, 1);
        }
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>World point to viewport (0..1 across the camera rectangle); z is the distance along the view direction.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, ViewMatrix);
        float h = OrthographicSize, w = h * Aspect;
        return new Vector3(v.X / (2f * w) + 0.5f, v.Y / (2f * h) + 0.5f, v.Z);
    }

    /// <summary>Viewport point (z = distance along the view direction) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float h = OrthographicSize, w = h * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * w, (viewport.Y - 0.5f) * 2f * h, viewport.Z);
        return Vector3.Transform(local, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        return new Vector3(r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width, r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The six planes bounding what the camera sees (normals point inwards): left, right, bottom, top, near, far.</summary>
    public void CalculateFrustumPlanes(Span<FrustumPlane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        Quaternion rot = Transform.Rotation;
        Vector3 pos = Transform.Position;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot), up = Vector3.Transform(Vector3.UnitY, rot), fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float h = OrthographicSize, w = h * Aspect;
        planes[0] = Plane(right, pos - right * w);
        planes[1] = Plane(-right, pos + right * w);
        planes[2] = Plane(up, pos - up * h);
        planes[3] = Plane(-up, pos + up * h);
        planes[4] = Plane(fwd, pos + fwd * NearClip);
        planes[5] = Plane(-fwd, pos + fwd * FarClip);
    }

    private static FrustumPlane Plane(Vector3 n, Vector3 p) => new(n, -Vector3.Dot(n, p));

    /// <summary>Whether a world-space box is at least partly inside the view.</summary>
    public bool IsVisible(Bounds bounds)
    {
        Span<FrustumPlane> planes = stackalloc FrustumPlane[6];
        CalculateFrustumPlanes(planes);
        return TestPlanes(planes, bounds);
    }

    /// <summary>Box-against-planes test: false only when the box lies fully outside one plane.</summary>
    public static bool TestPlanes(ReadOnlySpan<FrustumPlane> planes, Bounds b)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            Vector3 n = planes[i].Normal;
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (planes[i].SignedDistance(b.Center) < -r) return false;
        }
        return true;
    }
}
