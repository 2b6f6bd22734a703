using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Customization.Photo;

/// <summary>
/// What the photo window shows while the photo screen is open. The bear and its car are drawn by the world camera and
/// every canvas is drawn after the world, so the background picture cannot be a canvas picture behind the car: the
/// frame's picture is shown by a world sprite laid exactly under the frame (the frame's own image is not drawn), the
/// car's seat follows the frame, and the screen's other canvases are hidden so nothing of them lies over the photo.
/// </summary>
public sealed class PhotoStage : Behaviour
{
    /// <summary>The background picture's image: its rectangle is the frame, its sprite the picture.</summary>
    public Image? frame;
    /// <summary>The world sprite that shows the picture under the frame.</summary>
    public SpriteRenderer? backdrop;
    /// <summary>The car's seat in the photo (the view's photo seat).</summary>
    public Transform? seat;
    /// <summary>Where the car's origin stands in the frame, as fractions of its width and height from the bottom-left.</summary>
    public Vector2 seatInFrame = new(0.5f, 0.14f);
    /// <summary>The car's scale when the frame is <see cref="referenceFrameHeight"/> world units high.</summary>
    public float seatScale = 1f;
    public float referenceFrameHeight = 533.3f;
    /// <summary>Switched off while the photo screen is open.</summary>
    public SceneObject[] hiddenWhileOpen = Array.Empty<SceneObject>();

    protected override void OnEnable()
    {
        foreach (SceneObject o in hiddenWhileOpen)
            if (!o.IsDestroyed) o.SetActive(false);
        backdrop?.SceneObject.SetActive(true);
        Follow();
    }

    protected override void OnDisable()
    {
        foreach (SceneObject o in hiddenWhileOpen)
            if (!o.IsDestroyed) o.SetActive(true);
        if (backdrop != null && !backdrop.SceneObject.IsDestroyed) backdrop.SceneObject.SetActive(false);
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Lays the backdrop under the frame and puts the seat in it, for the screen as it is now.</summary>
    public void Follow()
    {
        if (frame == null || Camera.Main is not { } cam) return;
        Span<Vector3> c = stackalloc Vector3[4];
        frame.RectTransform.GetWorldCorners(c);
        Camera? uiCam = frame.Canvas?.EventCamera;
        // Frame corners on the screen, then in the world at the car's depth.
        float depth = seat != null ? Vector3.Dot(seat.Position - cam.Transform.Position, cam.Transform.Forward) : 100f;
        Vector3 bl = cam.ScreenToWorldPoint(ScreenPoint(uiCam, c[0], depth));
        Vector3 tr = cam.ScreenToWorldPoint(ScreenPoint(uiCam, c[2], depth));
        Vector2 size = new(tr.X - bl.X, tr.Y - bl.Y);
        if (size.X <= 0f || size.Y <= 0f) return;
        if (backdrop != null)
        {
            backdrop.Sprite = frame.Sprite;
            Vector3 at = (bl + tr) * 0.5f;
            backdrop.Transform.Position = new Vector3(at.X, at.Y, backdrop.Transform.Position.Z);
            if (frame.Sprite is { } s && s.Size.X > 0f && s.Size.Y > 0f)
                backdrop.Transform.LocalScale = new Vector3(size.X / s.Size.X, size.Y / s.Size.Y, 1f);
        }
        if (seat != null)
        {
            seat.Position = new Vector3(bl.X + size.X * seatInFrame.X, bl.Y + size.Y * seatInFrame.Y, seat.Position.Z);
            float k = seatScale * size.Y / referenceFrameHeight;
            seat.LocalScale = new Vector3(k, k, 1f);
        }
    }

    private static Vector3 ScreenPoint(Camera? uiCam, Vector3 world, float depth)
    {
        Vector3 p = uiCam != null ? uiCam.WorldToScreenPoint(world) : world;
        return new Vector3(p.X, p.Y, depth);
    }
}
