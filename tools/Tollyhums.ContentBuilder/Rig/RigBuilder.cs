using SkiaSharp;

namespace Tollyhums.ContentBuilder.Rig;

/// <summary>
/// Authors one rig. Bones are placed by their absolute position in a y-down "design" space (1x units,
/// origin at the rig origin); pieces are drawn in that same space, so art code never thinks about pivots:
/// each piece is rendered around its bone's position, trimmed, and its region offset computed from the trim.
/// </summary>
public sealed class RigBuilder
{
    public const int PixelScale = 2;

    private readonly Dictionary<string, SKPoint> _world = new();
    private readonly string _dir;
    private readonly HashSet<string> _images = new();
    private bool _blankWritten;

    public RigData Data { get; }

    public RigBuilder(string name, string contentRoot)
    {
        Data = new RigData { Name = name, ImagesPath = "Rigs/" + name };
        _dir = Path.Combine(contentRoot, "Rigs", name);
        Directory.CreateDirectory(_dir);
        Data.Skins.Add(("default", new()));
    }

    public SKPoint World(string bone) => _world[bone];

    /// <summary>Adds a bone whose pivot is at design position (x, y), y down.</summary>
    public void Bone(string name, string? parent, float x, float y)
    {
        var at = new SKPoint(x, y);
        _world[name] = at;
        if (parent == null)
        {
            Data.Bones.Add(new BoneData(name, null, 0, 0));
            return;
        }

        var p = _world[parent];
        Data.Bones.Add(new BoneData(name, parent, x - p.X, -(y - p.Y)));
    }

    public void Slot(string name, string bone, string? attachment, string color = "ffffffff") =>
        Data.Slots.Add(new SlotData(name, bone, color, attachment));

    public void Attach(string slot, string attachment, RegionData region, string skin = "default")
    {
        var skinEntry = Data.Skins.Find(s => s.Skin == skin);
        if (skinEntry.Slots == null)
        {
            skinEntry = (skin, new());
            Data.Skins.Add(skinEntry);
        }

        var slotEntry = skinEntry.Slots.Find(s => s.Slot == slot);
        if (slotEntry.Entries == null)
        {
            slotEntry = (slot, new());
            skinEntry.Slots.Add(slotEntry);
        }

        slotEntry.Entries.Add((attachment, region));
    }

    /// <summary>Slot whose setup attachment is one drawn piece of the same name.</summary>
    public void SlotPiece(string slot, string bone, Action<SKCanvas> draw, string color = "ffffffff", string skin = "default")
    {
        Slot(slot, bone, slot, color);
        Attach(slot, slot, Piece(slot, bone, draw), skin);
    }

    /// <summary>Draws a piece in design space around the bone's pivot, trims it and writes the PNG.</summary>
    public RegionData Piece(string image, string bone, Action<SKCanvas> draw, float halfExtent = 320)
    {
        if (!_images.Add(image))
        {
            throw new InvalidOperationException($"{Data.Name}: image {image} drawn twice");
        }

        var pivot = _world[bone];
        int px = (int)(halfExtent * 2 * PixelScale);
        using var bmp = new SKBitmap(new SKImageInfo(px, px, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(px / 2f, px / 2f);
            canvas.Scale(PixelScale);
            canvas.Translate(-pivot.X, -pivot.Y);
            draw(canvas);
            canvas.Flush();
        }

        var (x0, y0, x1, y1) = Trim(bmp);
        if (x1 <= x0 || y1 <= y0)
        {
            throw new InvalidOperationException($"{Data.Name}: piece {image} is empty");
        }

        if (x0 == 0 || y0 == 0 || x1 == px || y1 == px)
        {
            throw new InvalidOperationException($"{Data.Name}: piece {image} touches its canvas edge; raise halfExtent");
        }

        using (var crop = new SKBitmap(new SKImageInfo(x1 - x0, y1 - y0, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            bmp.ExtractSubset(crop, new SKRectI(x0, y0, x1, y1));
            Save(crop, image);
        }

        float cx = ((x0 + x1) / 2f - px / 2f) / PixelScale;
        float cy = ((y0 + y1) / 2f - px / 2f) / PixelScale;
        return new RegionData(image, cx, -cy, (x1 - x0) / (float)PixelScale, (y1 - y0) / (float)PixelScale);
    }

    /// <summary>Reference box for dressing: a transparent placeholder stretched over a design-space rectangle.</summary>
    public RegionData Box(string bone, SKRect r) => Box(bone, r.MidX, r.MidY, r.Width, r.Height);

    /// <summary>Reference box for dressing: a transparent placeholder stretched over a design-space rectangle.</summary>
    public RegionData Box(string bone, float cx, float cy, float w, float h)
    {
        if (!_blankWritten)
        {
            using var bmp = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
            bmp.Erase(SKColors.Transparent);
            Save(bmp, "blank");
            _blankWritten = true;
        }

        var p = _world[bone];
        return new RegionData("blank", cx - p.X, -(cy - p.Y), w, h);
    }

    public AnimBuilder Anim(string name, float duration)
    {
        var a = new AnimationData { Duration = duration };
        Data.Animations.Add((name, a));
        return new AnimBuilder(a);
    }

    public void Write()
    {
        File.WriteAllText(Path.Combine(_dir, Data.Name + ".rig.json"), RigWriter.ToJson(Data));
    }

    private void Save(SKBitmap bmp, string image)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(Path.Combine(_dir, image + ".png"));
        data.SaveTo(f);
    }

    private static (int, int, int, int) Trim(SKBitmap bmp)
    {
        var span = bmp.GetPixelSpan();
        int w = bmp.Width, h = bmp.Height;
        int x0 = w, y0 = h, x1 = 0, y1 = 0;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (span[row + x * 4 + 3] > 2)
                {
                    if (x < x0) x0 = x;
                    if (x >= x1) x1 = x + 1;
                    if (y < y0) y0 = y;
                    y1 = y + 1;
                }
            }
        }

        return (x0, y0, x1, y1);
    }
}

/// <summary>Fluent keys for one animation; translate values are y up, offsets from the setup pose.</summary>
public sealed class AnimBuilder
{
    private readonly AnimationData _a;

    public Curve Curve { get; set; } = Curve.Smooth;

    public AnimBuilder(AnimationData a) => _a = a;

    public float Duration => _a.Duration;

    /// <summary>Pairs of (time, degrees).</summary>
    public AnimBuilder Rot(string bone, params float[] tv)
    {
        var list = _a.Bone(bone).Rotate;
        for (int i = 0; i < tv.Length; i += 2)
        {
            list.Add(new Key1(tv[i], tv[i + 1], i + 2 < tv.Length ? Curve : Curve.Linear));
        }

        return this;
    }

    /// <summary>Triples of (time, x, y).</summary>
    public AnimBuilder Move(string bone, params float[] txy)
    {
        Add2(_a.Bone(bone).Translate, txy);
        return this;
    }

    /// <summary>Triples of (time, scaleX, scaleY) multiplying the setup scale.</summary>
    public AnimBuilder Scale(string bone, params float[] txy)
    {
        Add2(_a.Bone(bone).Scale, txy);
        return this;
    }

    public AnimBuilder Att(string slot, params (float Time, string? Name)[] keys)
    {
        var list = _a.Slot(slot).Attachment;
        foreach (var (t, n) in keys)
        {
            list.Add(new AttachmentKey(t, n));
        }

        return this;
    }

    public AnimBuilder Col(string slot, params (float Time, string Color)[] keys)
    {
        var list = _a.Slot(slot).Color;
        for (int i = 0; i < keys.Length; i++)
        {
            list.Add(new ColorKey(keys[i].Time, keys[i].Color, i + 1 < keys.Length ? Curve : Curve.Linear));
        }

        return this;
    }

    public AnimBuilder Ev(float time, string name)
    {
        _a.Events.Add((time, name));
        return this;
    }

    private void Add2(List<Key2> list, float[] txy)
    {
        for (int i = 0; i < txy.Length; i += 3)
        {
            list.Add(new Key2(txy[i], txy[i + 1], txy[i + 2], i + 3 < txy.Length ? Curve : Curve.Linear));
        }
    }
}
