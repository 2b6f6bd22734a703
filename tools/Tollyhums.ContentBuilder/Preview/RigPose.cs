/*
 * Loads a rig from JSON, poses it at a point in time and draws it with SkiaSharp. The constructor
 * reads bones and slots into lists and applies the setup pose; Apply then resets that pose, layers
 * an animation over it and computes the world matrices that Draw and BonePosition read. Keyframes,
 * skins and regions are not copied out but looked up in the open JsonDocument, so the object works
 * until Dispose. The usual order is construct, Apply, optionally ForceVisible, then Draw. Images
 * are loaded when first drawn and kept for later draws.
 */
using System.Text.Json;
using SkiaSharp;

namespace Tollyhums.ContentBuilder.Preview;

/// <summary>
/// Independent reader and poser of rig files: it works from the JSON alone (not the builder's objects),
/// so previews also check that the written placement is right.
/// </summary>
public sealed class RigPose : IDisposable
{
    /// <summary>
    /// Holds the setup values from the file beside the posed values (the A-prefixed fields and
    /// World), which Apply rewrites on each call.
    /// </summary>
    private sealed class Bone
    {
        public required string Name;
        /// <summary>
        /// Index into _bones, or -1 for a root; a parent's index is lower than its child's.
        /// </summary>
        public int Parent = -1;
        public float X, Y, Rot, Sx = 1, Sy = 1;
        public float Ax, Ay, ARot, ASx = 1, ASy = 1;
        public SKMatrix World;
    }

    /// <summary>
    /// Pairs the setup colour and attachment with the current ones. A null Attachment means the
    /// slot shows nothing.
    /// </summary>
    private sealed class Slot
    {
        public required string Name;
        public int Bone;
        public SKColor Setup;
        public string? SetupAttachment;
        public SKColor Color;
        public string? Attachment;
    }

    private readonly JsonDocument _doc;
    private readonly List<Bone> _bones = new();
    /// <summary>
    /// Kept in file order, which is also the paint order: later slots cover earlier ones.
    /// </summary>
    private readonly List<Slot> _slots = new();
    private readonly Dictionary<string, SKImage> _images = new();
    private readonly string _imageDir;

    /// <summary>
    /// Draw looks here first and falls back to "default" slot by slot, so a skin may define just
    /// the slots it changes. A new value takes effect at the next Draw without another Apply.
    /// </summary>
    public string Skin { get; set; } = "default";

    /// <summary>
    /// Seat point in rig units, or null if the file has none. It is read once and does not follow
    /// the animated bones.
    /// </summary>
    public SKPoint? Seat { get; }

    /// <summary>
    /// The names are read from the document while enumerating, so go through them before Dispose.
    /// </summary>
    public IEnumerable<string> Animations => _doc.RootElement.GetProperty("animations").EnumerateObject().Select(p => p.Name);

    public float Duration(string animation) =>
        _doc.RootElement.GetProperty("animations").GetProperty(animation).GetProperty("duration").GetSingle();

    public RigPose(string rigFile)
    {
        _doc = JsonDocument.Parse(File.ReadAllText(rigFile));
        _imageDir = Path.GetDirectoryName(rigFile)!;
        var root = _doc.RootElement;
        if (root.TryGetProperty("points", out var points) && points.TryGetProperty("seat", out var seat))
        {
            Seat = new SKPoint(seat.GetProperty("x").GetSingle(), seat.GetProperty("y").GetSingle());
        }

        foreach (var b in root.GetProperty("bones").EnumerateArray())
        {
            var bone = new Bone { Name = b.GetProperty("name").GetString()! };
            if (b.TryGetProperty("parent", out var p))
            {
                // The search covers just the bones read so far, so a parent listed later, missing
                // or equal to the bone itself gives -1 and is rejected. Apply relies on this
                // order.
                bone.Parent = _bones.FindIndex(x => x.Name == p.GetString());
                if (bone.Parent < 0)
                {
                    throw new InvalidDataException($"bone {bone.Name}: parent after child");
                }
            }

            bone.X = F(b, "x", 0);
            bone.Y = F(b, "y", 0);
            bone.Rot = F(b, "rotation", 0);
            bone.Sx = F(b, "scaleX", 1);
            bone.Sy = F(b, "scaleY", 1);
            _bones.Add(bone);
        }

        foreach (var s in root.GetProperty("slots").EnumerateArray())
        {
            var slot = new Slot
            {
                Name = s.GetProperty("name").GetString()!,
                Bone = _bones.FindIndex(x => x.Name == s.GetProperty("bone").GetString()),
                Setup = ParseColor(s.GetProperty("color").GetString()!),
                SetupAttachment = s.TryGetProperty("attachment", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null,
            };
            if (slot.Bone < 0)
            {
                throw new InvalidDataException($"slot {slot.Name}: unknown bone");
            }

            _slots.Add(slot);
        }

        // Gives the world matrices their first values, so that Draw and BonePosition work without
        // a prior call to Apply.
        Apply(null, 0);
    }

    /// <summary>Poses the rig: setup pose, then the animation sampled at <paramref name="time"/> (looped).</summary>
    public void Apply(string? animation, float time)
    {
        // Starting again from the setup values keeps successive calls from adding up, and also
        // discards what ForceVisible changed.
        foreach (var b in _bones)
        {
            b.ARot = b.Rot;
            b.Ax = b.X;
            b.Ay = b.Y;
            b.ASx = b.Sx;
            b.ASy = b.Sy;
        }

        foreach (var s in _slots)
        {
            s.Color = s.Setup;
            s.Attachment = s.SetupAttachment;
        }

        if (animation != null)
        {
            var anim = _doc.RootElement.GetProperty("animations").GetProperty(animation);
            float dur = anim.GetProperty("duration").GetSingle();
            // The remainder makes the animation loop: with a duration of 2, time 2.5 samples 0.5
            // and time 2 samples 0. A zero duration is pinned to 0, since a remainder by zero
            // would give NaN.
            float t = dur > 0 ? time % dur : 0;
            if (anim.TryGetProperty("bones", out var bones))
            {
                foreach (var bp in bones.EnumerateObject())
                {
                    var b = _bones.Find(x => x.Name == bp.Name) ?? throw new InvalidDataException($"{animation}: bone {bp.Name}");
                    if (bp.Value.TryGetProperty("rotate", out var r))
                    {
                        // Keys are relative to the setup pose: rotation and translation are added,
                        // scale is multiplied. A setup rotation of 10 with a key of 5 gives 15; a
                        // setup scale of 2 with a key of 0.5 gives 1.
                        b.ARot += Sample(r, t, "value", null).A;
                    }

                    if (bp.Value.TryGetProperty("translate", out var tr))
                    {
                        var v = Sample(tr, t, "x", "y");
                        b.Ax += v.A;
                        b.Ay += v.B;
                    }

                    if (bp.Value.TryGetProperty("scale", out var sc))
                    {
                        var v = Sample(sc, t, "x", "y");
                        b.ASx *= v.A;
                        b.ASy *= v.B;
                    }
                }
            }

            if (anim.TryGetProperty("slots", out var slots))
            {
                foreach (var sp in slots.EnumerateObject())
                {
                    var s = _slots.Find(x => x.Name == sp.Name) ?? throw new InvalidDataException($"{animation}: slot {sp.Name}");
                    if (sp.Value.TryGetProperty("attachment", out var at))
                    {
                        // No blending here: the last key at or before t wins, which needs keys in
                        // ascending time order. Before the first key the setup attachment stays,
                        // and a key whose name is not a string hides the slot.
                        foreach (var k in at.EnumerateArray())
                        {
                            if (k.GetProperty("time").GetSingle() <= t)
                            {
                                var n = k.GetProperty("name");
                                s.Attachment = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                            }
                        }
                    }

                    if (sp.Value.TryGetProperty("color", out var col))
                    {
                        // Unlike the bone channels, the sampled colour replaces the setup colour
                        // instead of combining with it.
                        s.Color = SampleColor(col, t);
                    }
                }
            }
        }

        foreach (var b in _bones)
        {
            // Concat applies its second matrix to points first, so a point is scaled, then
            // rotated, then moved, and then carried through the parent. One pass is enough because
            // the parent's World has already been updated.
            var local = SKMatrix.CreateTranslation(b.Ax, b.Ay);
            local = SKMatrix.Concat(local, SKMatrix.CreateRotationDegrees(b.ARot));
            local = SKMatrix.Concat(local, SKMatrix.CreateScale(b.ASx, b.ASy));
            b.World = b.Parent < 0 ? local : SKMatrix.Concat(_bones[b.Parent].World, local);
        }
    }

    /// <summary>Draws the posed rig; <paramref name="view"/> maps rig units (y up) to canvas pixels.</summary>
    public void Draw(SKCanvas canvas, SKMatrix view)
    {
        var skins = _doc.RootElement.GetProperty("skins");
        foreach (var s in _slots)
        {
            if (s.Attachment == null || s.Color.Alpha == 0)
            {
                continue;
            }

            JsonElement region = default;
            bool found = false;
            // The chosen skin is tried before "default". If neither has a region for this slot and
            // attachment, the slot is skipped without an error.
            foreach (var skinName in new[] { Skin, "default" })
            {
                if (skins.TryGetProperty(skinName, out var skin) && skin.TryGetProperty(s.Name, out var slotAtts) &&
                    slotAtts.TryGetProperty(s.Attachment, out region))
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                continue;
            }

            var img = Image(region.GetProperty("image").GetString()!);
            float w = region.GetProperty("width").GetSingle(), h = region.GetProperty("height").GetSingle();
            var m = SKMatrix.Concat(view, _bones[s.Bone].World);
            m = SKMatrix.Concat(m, SKMatrix.CreateTranslation(F(region, "x", 0), F(region, "y", 0)));
            m = SKMatrix.Concat(m, SKMatrix.CreateRotationDegrees(F(region, "rotation", 0)));
            // The extra -1 turns the image upright: image rows run downwards while rig units run
            // upwards, and the view's own flip would otherwise leave it upside down.
            m = SKMatrix.Concat(m, SKMatrix.CreateScale(F(region, "scaleX", 1), F(region, "scaleY", 1) * -1));
            // Region colour and slot colour are multiplied, so white leaves the other unchanged.
            // The matrix below scales the image's channels by the result.
            var tint = Mul(ParseColor(region.GetProperty("color").GetString()!), s.Color);
            canvas.Save();
            // Replaces the canvas matrix instead of adding to it, so the view passed in has to
            // contain the whole mapping to pixels. Restore brings the caller's matrix back.
            canvas.SetMatrix(m);
            using var paint = new SKPaint { IsAntialias = true };
            paint.ColorFilter = SKColorFilter.CreateColorMatrix(new float[]
            {
                tint.Red / 255f, 0, 0, 0, 0,
                0, tint.Green / 255f, 0, 0, 0,
                0, 0, tint.Blue / 255f, 0, 0,
                0, 0, 0, tint.Alpha / 255f, 0,
            });
            // The rectangle is centred on the region's origin and uses the size from the rig file,
            // so the image is stretched to that size whatever its pixel dimensions.
            canvas.DrawImage(img, new SKRect(-w / 2, -h / 2, w / 2, h / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            canvas.Restore();
        }
    }

    /// <summary>Shows every slot whose name starts with the prefix (as the washing game does through slot alpha).</summary>
    public void ForceVisible(string prefix)
    {
        // Raises just the alpha of the current pose: a slot without an attachment still is not
        // drawn, and the next Apply undoes the change. Call it between Apply and Draw.
        foreach (var s in _slots.Where(s => s.Name.StartsWith(prefix, StringComparison.Ordinal)))
        {
            s.Color = s.Color.WithAlpha(255);
        }
    }

    /// <summary>
    /// Returns where the bone's origin lies in rig units as of the last Apply; the translation part
    /// of World is exactly that point.
    /// </summary>
    public SKPoint BonePosition(string bone)
    {
        var b = _bones.Find(x => x.Name == bone) ?? throw new InvalidDataException("bone " + bone);
        return new SKPoint(b.World.TransX, b.World.TransY);
    }

    /// <summary>
    /// Loads the PNG relative to the rig file's folder on first use and caches it by name. The
    /// cache owns the image, so callers must not dispose it.
    /// </summary>
    private SKImage Image(string name)
    {
        if (!_images.TryGetValue(name, out var img))
        {
            img = SKImage.FromEncodedData(Path.Combine(_imageDir, name + ".png")) ?? throw new FileNotFoundException(name);
            _images[name] = img;
        }

        return img;
    }

    /// <summary>
    /// Samples one or two numeric channels at t; B is 0 when b is null. Keys must be non-empty and
    /// in ascending time order. Outside their range the first or last value is held.
    /// </summary>
    private static (float A, float B) Sample(JsonElement keys, float t, string a, string? b)
    {
        int n = keys.GetArrayLength();
        var first = keys[0];
        if (t <= first.GetProperty("time").GetSingle())
        {
            return (first.GetProperty(a).GetSingle(), b == null ? 0 : first.GetProperty(b).GetSingle());
        }

        for (int i = 0; i < n - 1; i++)
        {
            var k0 = keys[i];
            var k1 = keys[i + 1];
            float t0 = k0.GetProperty("time").GetSingle(), t1 = k1.GetProperty("time").GetSingle();
            // The half-open interval gives a t on a key's time to the segment starting there, and
            // skips two keys with equal times, so the division below cannot be by zero.
            if (t >= t0 && t < t1)
            {
                // The left key's curve shapes the segment. From 0 at time 0 to 10 at time 1, t =
                // 0.25 gives 2.5 when linear, about 1.56 when smooth and 0 when stepped.
                float u = Ease(k0, (t - t0) / (t1 - t0));
                float va = Lerp(k0.GetProperty(a).GetSingle(), k1.GetProperty(a).GetSingle(), u);
                float vb = b == null ? 0 : Lerp(k0.GetProperty(b).GetSingle(), k1.GetProperty(b).GetSingle(), u);
                return (va, vb);
            }
        }

        var last = keys[n - 1];
        return (last.GetProperty(a).GetSingle(), b == null ? 0 : last.GetProperty(b).GetSingle());
    }

    /// <summary>
    /// Follows the same key and holding rules as Sample, but blends whole colours through Ink.Mix.
    /// </summary>
    private static SKColor SampleColor(JsonElement keys, float t)
    {
        int n = keys.GetArrayLength();
        if (t <= keys[0].GetProperty("time").GetSingle())
        {
            return ParseColor(keys[0].GetProperty("color").GetString()!);
        }

        for (int i = 0; i < n - 1; i++)
        {
            float t0 = keys[i].GetProperty("time").GetSingle(), t1 = keys[i + 1].GetProperty("time").GetSingle();
            if (t >= t0 && t < t1)
            {
                float u = Ease(keys[i], (t - t0) / (t1 - t0));
                var c0 = ParseColor(keys[i].GetProperty("color").GetString()!);
                var c1 = ParseColor(keys[i + 1].GetProperty("color").GetString()!);
                return Tollyhums.ContentBuilder.Draw.Ink.Mix(c0, c1, u);
            }
        }

        return ParseColor(keys[n - 1].GetProperty("color").GetString()!);
    }

    /// <summary>
    /// Reshapes the progress u between two keys. "stepped" stays at 0, so the left value holds
    /// until the next key's time; "smooth" starts and ends with zero slope; a missing or unknown
    /// curve is linear.
    /// </summary>
    private static float Ease(JsonElement key, float u)
    {
        if (!key.TryGetProperty("curve", out var c))
        {
            return u;
        }

        return c.GetString() switch
        {
            "stepped" => 0,
            "smooth" => u * u * (3 - 2 * u),
            _ => u,
        };
    }

    private static float Lerp(float a, float b, float u) => a + (b - a) * u;

    private static float F(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    /// <summary>
    /// Expects eight hex digits without a leading #, alpha last: "ff800040" gives red 255, green
    /// 128, blue 0, alpha 64. A shorter string throws.
    /// </summary>
    private static SKColor ParseColor(string rrggbbaa) => new(
        Convert.ToByte(rrggbbaa[..2], 16), Convert.ToByte(rrggbbaa[2..4], 16),
        Convert.ToByte(rrggbbaa[4..6], 16), Convert.ToByte(rrggbbaa[6..8], 16));

    /// <summary>
    /// Multiplies channels as fractions of 255, rounding down: 128 with 128 gives 64, and 255
    /// leaves the other value as it is.
    /// </summary>
    private static SKColor Mul(SKColor a, SKColor b) => new(
        (byte)(a.Red * b.Red / 255), (byte)(a.Green * b.Green / 255), (byte)(a.Blue * b.Blue / 255), (byte)(a.Alpha * b.Alpha / 255));

    public void Dispose()
    {
        foreach (var i in _images.Values)
        {
            i.Dispose();
        }

        _doc.Dispose();
    }
}
