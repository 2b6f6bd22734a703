using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames.Washing;

/// <summary>
/// Draws the skeleton of the <see cref="SkeletonAnimation"/> on its object as part of the canvas (the hose and dryer on
/// the dragged tool), so it is drawn with the UI, above the bubbles, and moves with its rectangle. Give the object a switched-off
/// <see cref="SkeletonRenderer"/> before the animation, or the animation adds one that draws it in the world as well.
/// </summary>
public sealed class UiSkeleton : Graphic
{
    /// <summary>Canvas units per unit of the rig.</summary>
    public float scale = 1f;
    /// <summary>Where the rig's origin sits in the rectangle (canvas units from the pivot).</summary>
    public Vector2 offset;

    private SkeletonAnimation? _source;

    protected override void Render(UiRenderContext ctx)
    {
        _source ??= SceneObject.GetComponent<SkeletonAnimation>();
        Skeleton? skeleton = _source?.Skeleton;
        if (skeleton == null || Color.A <= 0f) return;
        Span<float> xy = stackalloc float[8];
        Texture? run = null;
        foreach (Slot slot in skeleton.Slots)
        {
            if (slot.Color.A <= 0f || slot.Attachment is not RegionAttachment r || !r.IsDrawable) continue;
            TextureRegion region = r.Region!;
            if (region.Texture != run)
            {
                if (run != null) ctx.Submit(run);
                run = region.Texture;
            }
            r.ComputeWorldVertices(slot.Bone, xy);
            uint packed = ctx.Pack(Color * slot.Color * r.Color);
            Vector4 uv = region.UV;
            int a = ctx.AddVertex(Local(xy[0], xy[1]), packed, new Vector2(uv.X, uv.Y));
            int b = ctx.AddVertex(Local(xy[2], xy[3]), packed, new Vector2(uv.Z, uv.Y));
            int c = ctx.AddVertex(Local(xy[4], xy[5]), packed, new Vector2(uv.Z, uv.W));
            int d = ctx.AddVertex(Local(xy[6], xy[7]), packed, new Vector2(uv.X, uv.W));
            ctx.AddTriangle(a, b, c);
            ctx.AddTriangle(a, c, d);
        }
        if (run != null) ctx.Submit(run);
    }

    private Vector2 Local(float x, float y) => new(offset.X + x * scale, offset.Y + y * scale);
}
