using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches (Simple when the sprite has no borders).</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture is shown, from <see cref="Image.FillOrigin"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>Draws a sprite (or a plain colour when there is none) in its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    /// <summary>Keep the sprite's proportions inside the rectangle (Simple and Filled), aligned by the pivot.</summary>
    public bool PreserveAspect;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0..1 of the picture shown when <see cref="Type"/> is Filled.</summary>
    public float FillAmount = 1f;
    /// <summary>0: fill from the left (or bottom); 1: from the right (or top).</summary>
    public int FillOrigin;
    /// <summary>Sliced: draw the middle part (false leaves a frame).</summary>
    public bool FillCenter = true;

    /// <summary>Loads a sprite by resource path; a missing or broken picture is logged once and shows the placeholder.</summary>
    public void SetSprite(string path) => Sprite = LoadSprite(path);

    /// <summary>A sprite by resource path, or the visible placeholder (logged once) when it cannot be loaded.</summary>
    public static Sprite LoadSprite(string path) => Resources.Load<Sprite>(path) ?? Resources.PlaceholderSprite;

    /// <summary>The sprite's size in canvas units (texel size × the canvas's reference density / the sprite's).</summary>
    public Vector2 NativeSize
    {
        get
        {
            if (Sprite == null) return RectTransform.Size;
            float rppu = Canvas?.ReferencePixelsPerUnit ?? Rendering.Sprite.DefaultPixelsPerUnit;
            return new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * (rppu / Sprite.PixelsPerUnit);
        }
    }

    /// <summary>Sizes the rectangle to the sprite's native size (anchors that span are collapsed to their middle).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform rt = RectTransform;
        Vector2 mid = (rt.AnchorMin + rt.AnchorMax) * 0.5f;
        Vector2 pos = rt.AnchoredPosition;
        if (rt.AnchorMin != rt.AnchorMax)
        {
            // Keep the pivot where it was while the anchors collapse.
            Vector2 parent = rt.ParentRect?.Size ?? Vector2.Zero;
            Vector2 oldRef = Vector2.Lerp(rt.AnchorMin, rt.AnchorMax, rt.Pivot);
            pos += parent * (oldRef - mid);
        }
        rt.Set(mid, mid, rt.Pivot, pos, NativeSize);
    }

    /// <summary>The part of the rectangle the picture covers after aspect preservation (local space).</summary>
    public Rect DrawRect
    {
        get
        {
            Rect r = RectTransform.Rect;
            if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced || Sprite.Rect.Height <= 0 || r.Height <= 0) return r;
            float aspect = Sprite.Rect.Width / Sprite.Rect.Height, ra = r.Width / r.Height;
            Vector2 pivot = RectTransform.Pivot;
            if (aspect > ra)
            {
                float h = r.Width / aspect;
                return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
    }

    public override bool HitTest(Vector2 localPoint) => RectTransformUtility.Contains(DrawRect, localPoint);

    protected internal override void Render(UiRenderContext ctx)
    {
        uint c = ctx.Pack(Color);
        if ((c >> 24) == 0 && ctx.State.Stencil == StencilMode.None) return;
        Rect r = DrawRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        Vector4 uv = Sprite?.UV ?? new Vector4(0, 0, 1, 1);
        Texture? tex = Sprite?.Texture;
        if (Type == ImageType.Sliced && Sprite != null && Sprite.Border != Vector4.Zero)
        {
            Sliced(ctx, r, uv, c);
        }
        else if (Type == ImageType.Filled)
        {
            float f = Mathx.Clamp01(FillAmount);
            if (f <= 0f) return;
            Vector2 min = r.Min, max = r.Max;
            Vector2 uv0 = new(uv.X, uv.Y), uv1 = new(uv.Z, uv.W);
            if (FillMethod == FillMethod.Horizontal)
            {
                if (FillOrigin == 0) { max.X = min.X + r.Width * f; uv1.X = uv.X + (uv.Z - uv.X) * f; }
                else { min.X = max.X - r.Width * f; uv0.X = uv.Z - (uv.Z - uv.X) * f; }
            }
            else
            {
                // Texture rows run top-down: the bottom of the picture is v1.
                if (FillOrigin == 0) { max.Y = min.Y + r.Height * f; uv0.Y = uv.W - (uv.W - uv.Y) * f; }
                else { min.Y = max.Y - r.Height * f; uv1.Y = uv.Y + (uv.W - uv.Y) * f; }
            }
            ctx.AddQuad(min, max, uv0, uv1, c);
        }
        else
        {
            ctx.AddQuad(r.Min, r.Max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), c);
        }
        ctx.Submit(tex);
    }

    private void Sliced(UiRenderContext ctx, Rect r, Vector4 uv, uint c)
    {
        Sprite s = Sprite!;
        float k = ctx.CanvasPixelsPerUnit / s.PixelsPerUnit;
        Vector4 b = s.Border; // left, bottom, right, top in texels
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Shrink the borders proportionally when the rectangle is smaller than both together.
        if (l + ri > r.Width && l + ri > 0) { float f = r.Width / (l + ri); l *= f; ri *= f; }
        if (bo + t > r.Height && bo + t > 0) { float f = r.Height / (bo + t); bo *= f; t *= f; }
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - t, r.YMin + bo, r.YMin }; // top to bottom
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.Z - b.Z / tw, uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + b.W / th, uv.W - b.Y / th, uv.W };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                if (xs[col + 1] - xs[col] <= 0f || ys[row] - ys[row + 1] <= 0f) continue;
                ctx.AddQuad(new Vector2(xs[col], ys[row + 1]), new Vector2(xs[col + 1], ys[row]),
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), c);
            }
    }
}
