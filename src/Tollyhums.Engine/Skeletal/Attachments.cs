using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Skeletal;

/// <summary>Something a slot shows.</summary>
public abstract class Attachment
{
    protected Attachment(string name) { Name = name; }

    /// <summary>The name the attachment is stored under in its skin.</summary>
    public string Name { get; }

    /// <summary>An independent copy with the same settings.</summary>
    public abstract Attachment Copy();

    public override string ToString() => Name;
}

/// <summary>The part of a texture an attachment draws: texture coordinates (u0, v0) top-left to (u1, v1) bottom-right.</summary>
public sealed class TextureRegion
{
    public TextureRegion(Texture texture, Vector4 uv, string name)
    {
        Texture = texture;
        UV = uv;
        Name = name;
    }

    public Texture Texture { get; }
    public Vector4 UV { get; }
    public string Name { get; }

    public static TextureRegion FromSprite(Sprite sprite) => new(sprite.Texture, sprite.UV, sprite.Name);
}

/// <summary>
/// A textured quad of <see cref="Width"/> x <see cref="Height"/> world units centred at (<see cref="X"/>, <see cref="Y"/>)
/// in its bone's space, rotated by <see cref="Rotation"/> degrees and scaled; tinted by <see cref="Color"/> times the slot colour.
/// A region without a picture (missing file) draws nothing.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    private float _x, _y, _rotation, _scaleX = 1f, _scaleY = 1f, _width, _height;
    private bool _dirty = true;
    // Corners in bone space: top-left, top-right, bottom-right, bottom-left (x, y pairs).
    private readonly float[] _offsets = new float[8];

    public RegionAttachment(string name) : base(name) { }

    /// <summary>Picture name in the rig's image folder (as written in the rig file).</summary>
    public string? ImageName { get; set; }
    public TextureRegion? Region { get; set; }
    /// <summary>The sprite this region was made from by <see cref="SpriteAttachments.FromSprite"/>, else null.</summary>
    public Sprite? Sprite { get; internal set; }
    public Color Color = Color.White;

    public float X { get => _x; set { _x = value; _dirty = true; } }
    public float Y { get => _y; set { _y = value; _dirty = true; } }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { _rotation = value; _dirty = true; } }
    public float ScaleX { get => _scaleX; set { _scaleX = value; _dirty = true; } }
    public float ScaleY { get => _scaleY; set { _scaleY = value; _dirty = true; } }
    /// <summary>World units.</summary>
    public float Width { get => _width; set { _width = value; _dirty = true; } }
    public float Height { get => _height; set { _height = value; _dirty = true; } }

    /// <summary>True when it has a picture that can still be drawn.</summary>
    public bool IsDrawable => Region != null && !Region.Texture.IsReleased;

    /// <summary>The quad's corners in bone space: top-left, top-right, bottom-right, bottom-left, as x/y pairs.</summary>
    public ReadOnlySpan<float> Offsets
    {
        get
        {
            if (_dirty) UpdateOffsets();
            return _offsets;
        }
    }

    /// <summary>Copies the placement (colour, offset, rotation, scale, size) of another region.</summary>
    public void CopyPlacementFrom(RegionAttachment reference)
    {
        Color = reference.Color;
        X = reference.X;
        Y = reference.Y;
        Rotation = reference.Rotation;
        ScaleX = reference.ScaleX;
        ScaleY = reference.ScaleY;
        Width = reference.Width;
        Height = reference.Height;
    }

    /// <summary>Corners in world space of the bone (skeleton space), written as x/y pairs in the order of <see cref="Offsets"/>.</summary>
    public void ComputeWorldVertices(Bone bone, Span<float> xy)
    {
        ReadOnlySpan<float> o = Offsets;
        for (int i = 0; i < 8; i += 2)
        {
            xy[i] = bone.A * o[i] + bone.B * o[i + 1] + bone.WorldX;
            xy[i + 1] = bone.C * o[i] + bone.D * o[i + 1] + bone.WorldY;
        }
    }

    private void UpdateOffsets()
    {
        float hw = _width * 0.5f * _scaleX, hh = _height * 0.5f * _scaleY;
        float r = _rotation * (MathF.PI / 180f), c = MathF.Cos(r), s = MathF.Sin(r);
        Span<float> local = stackalloc float[] { -hw, hh, hw, hh, hw, -hh, -hw, -hh };
        for (int i = 0; i < 8; i += 2)
        {
            _offsets[i] = c * local[i] - s * local[i + 1] + _x;
            _offsets[i + 1] = s * local[i] + c * local[i + 1] + _y;
        }
        _dirty = false;
    }

    public override Attachment Copy()
    {
        var a = new RegionAttachment(Name) { ImageName = ImageName, Region = Region, Sprite = Sprite };
        a.CopyPlacementFrom(this);
        return a;
    }
}

/// <summary>
/// Region attachments made from sprites (items put on a rig at run time), the cache of texture regions made for
/// sprites, and releasing a sprite's texture once nothing shows it any more.
/// </summary>
public static class SpriteAttachments
{
    private static readonly Dictionary<Sprite, TextureRegion> Cache = new(ReferenceEqualityComparer.Instance);

    /// <summary>Regions currently cached.</summary>
    public static int CachedRegionCount => Cache.Count;

    /// <summary>The texture region of a sprite (its texture rectangle), made once and cached.</summary>
    public static TextureRegion GetRegion(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (Cache.TryGetValue(sprite, out TextureRegion? r) && r.Texture == sprite.Texture) return r;
        r = TextureRegion.FromSprite(sprite);
        Cache[sprite] = r;
        return r;
    }

    /// <summary>
    /// A region attachment showing <paramref name="sprite"/> in exactly the box of <paramref name="reference"/>: it takes
    /// the reference's colour, offset, rotation, scale, width and height (the sprite's own size and pivot are ignored).
    /// It is named like the reference unless <paramref name="name"/> is given, so it can replace it in a skin.
    /// </summary>
    public static RegionAttachment FromSprite(Sprite sprite, RegionAttachment reference, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(reference);
        var a = new RegionAttachment(name ?? reference.Name) { ImageName = sprite.Name, Region = GetRegion(sprite), Sprite = sprite };
        a.CopyPlacementFrom(reference);
        return a;
    }

    /// <summary>Forgets every cached region (attachments already made keep theirs).</summary>
    public static void ClearCache() => Cache.Clear();

    /// <summary>
    /// Frees the texture of a sprite used by an item attachment (CPU and GPU copies). The resource cache forgets it,
    /// so loading the same picture again reads it afresh. The shared placeholder is never released.
    /// </summary>
    public static void ReleaseTexture(Sprite? sprite)
    {
        if (sprite == null || sprite.Texture.IsPlaceholder || sprite.Texture.IsReleased) return;
        Texture t = sprite.Texture;
        List<Sprite>? stale = null;
        foreach (var kv in Cache)
            if (kv.Value.Texture == t) (stale ??= new List<Sprite>()).Add(kv.Key);
        if (stale != null)
            foreach (Sprite s in stale) Cache.Remove(s);
        EngineRuntime.CurrentOrNull?.Resources.Forget(t);
        t.Release();
    }

    /// <summary>Releases the texture of an attachment made from a sprite; rig pieces (shared by every skeleton of the rig) are left alone.</summary>
    public static void ReleaseTexture(RegionAttachment? attachment)
    {
        if (attachment?.Sprite != null) ReleaseTexture(attachment.Sprite);
    }
}
