/*
 * Turns a skeleton's current pose into textured quads. Draw walks the slots once, writes four
 * vertices per drawable region into a reused buffer, and calls Flush when the texture changes and
 * once more after the loop. EnsureCapacity has to run before that loop: it sizes the vertex buffer
 * for the worst case of one quad per slot and fills the index buffer, whose pattern depends only
 * on the quad number and so is written only when the buffers grow.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Skeletal;

/// <summary>
/// Draws the skeleton of the <see cref="SkeletonAnimation"/> on the same object: one affine quad per shown region, in
/// slot order, coloured by tint x slot colour x attachment colour (alpha 0 skips the slot). Consecutive quads of one
/// texture are submitted together. Sorting, culling and visibility work as for every renderer.
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    /// <summary>Multiplies the colour of every piece.</summary>
    public Color Tint = Color.White;

    private SkeletonAnimation? _source;
    private Vertex[] _vertices = Array.Empty<Vertex>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>The animation whose skeleton is drawn (the one on this object unless set).</summary>
    public SkeletonAnimation? Source
    {
        // The lookup is cached and repeated only while the cache is empty or its component has
        // been destroyed.
        get => _source != null && !_source.IsDestroyed ? _source : _source = GetComponent<SkeletonAnimation>();
        set => _source = value;
    }

    /// <summary>Quads submitted by the last draw.</summary>
    public int LastQuadCount { get; private set; }

    public override Bounds WorldBounds
    {
        get
        {
            Skeleton? s = Source?.Skeleton;
            // Without a skeleton or measurable bounds, the result is a zero-size box at the
            // object's position.
            if (s == null || !s.GetBounds(out Vector2 min, out Vector2 max)) return new Bounds(Transform.Position, Vector3.Zero);
            return Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f)).Transformed(Transform.LocalToWorld);
        }
    }

    protected internal override void Draw(IGraphicsBackend graphics)
    {
        // Reset before the early return, so a skipped draw reports 0.
        LastQuadCount = 0;
        Skeleton? skeleton = Source?.Skeleton;
        if (skeleton == null || Tint.A <= 0f) return;
        Slot[] slots = skeleton.Slots;
        EnsureCapacity(slots.Length);
        ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
        Span<float> xy = stackalloc float[8];
        Texture? runTexture = null;
        int runStart = 0, quads = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            Slot slot = slots[i];
            // Skipped slots never reach the texture check, so they do not split a run.
            if (slot.Color.A <= 0f || slot.Attachment is not RegionAttachment r || !r.IsDrawable) continue;
            Color c = Tint * slot.Color * r.Color;
            if (c.A <= 0f) continue;
            TextureRegion region = r.Region!;
            if (region.Texture != runTexture)
            {
                // On the first region runTexture is still null, and Flush ignores the call.
                Flush(graphics, runTexture, runStart, quads);
                runTexture = region.Texture;
                runStart = quads;
            }
            r.ComputeWorldVertices(slot.Bone, xy);
            uint packed = c.ToPremultipliedPacked();
            Vector4 uv = region.UV;
            int v = quads * 4;
            _vertices[v] = new Vertex(Map(m, xy[0], xy[1]), packed, new Vector2(uv.X, uv.Y));
            _vertices[v + 1] = new Vertex(Map(m, xy[2], xy[3]), packed, new Vector2(uv.Z, uv.Y));
            _vertices[v + 2] = new Vertex(Map(m, xy[4], xy[5]), packed, new Vector2(uv.Z, uv.W));
            _vertices[v + 3] = new Vertex(Map(m, xy[6], xy[7]), packed, new Vector2(uv.X, uv.W));
            quads++;
        }
        Flush(graphics, runTexture, runStart, quads);
        LastQuadCount = quads;
    }

    private void Flush(IGraphicsBackend graphics, Texture? texture, int start, int end)
    {
        if (texture == null || end <= start) return;
        int n = end - start;
        // Indices start at 0 because they count from the start of the vertex span. For quads 3 and
        // 4 (start 3, end 5), vertices 12 to 19 are passed with the first 12 indices, which
        // address 0 to 7.
        graphics.Draw(texture, _vertices.AsSpan(start * 4, n * 4), _indices.AsSpan(0, n * 6), DrawState.Default);
    }

    /// <summary>
    /// Row-vector transform of (x, y, 0, 1); the third matrix row drops out because z is 0.
    /// </summary>
    private static Vector3 Map(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42, x * m.M13 + y * m.M23 + m.M43);

    private void EnsureCapacity(int quads)
    {
        if (_vertices.Length >= quads * 4) return;
        _vertices = new Vertex[quads * 4];
        _indices = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Two triangles share the diagonal v to v + 2; quad 1 gets 4, 5, 6 and 4, 6, 7.
            int i = q * 6, v = q * 4;
            _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
            _indices[i + 3] = v; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // Empty buffers keep the clone from writing into arrays shared with another renderer; its
        // next Draw allocates its own.
        _vertices = Array.Empty<Vertex>();
        _indices = Array.Empty<int>();
    }
}
