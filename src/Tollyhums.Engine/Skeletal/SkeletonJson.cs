/*
 * Turns rig JSON into a SkeletonData in one pass over a parsed document. LoadResource reads the
 * text from disk and hands it to Parse, which runs one reader per section, each filling the same
 * SkeletonData. The section order matters, because later readers resolve names against the bone
 * and slot lists built earlier and store the resulting indexes. The small helpers at the end turn
 * absent or mistyped values into defaults, so the readers work on plain strings, floats and
 * colours. Faults inside a section go to ReportOnce or are skipped silently, while
 * InvalidDataException is kept for text that cannot be a rig.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Skeletal;

/// <summary>
/// Reads the engine's rig files (<c>NAME.rig.json</c>): bones (parents first), slots in draw order, skins of region
/// attachments and animations. Content faults (unknown parents, bones or slots, missing pictures, malformed keys) are
/// logged once per rig and the faulty part is left out; only text that is not a rig at all fails the whole file.
/// </summary>
public static class SkeletonJson
{
    /// <summary>File name suffix of rig files.</summary>
    public const string Extension = ".rig.json";

    /// <summary>
    /// Parses rig text. <paramref name="images"/> resolves a picture path ("imagesPath/image") to a sprite, or null when
    /// missing; regions without a picture are kept (so dressing can still use their box) but draw nothing.
    /// Throws <see cref="InvalidDataException"/> when the text is not a rig.
    /// </summary>
    public static SkeletonData Parse(string json, string fallbackName, Func<string, Sprite?> images)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Rewrapped so that callers have one exception type for both bad syntax and a root of
            // the wrong kind; LoadResource catches only this type from Parse.
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }
        // JsonElement values are views into the document and stop working once it is disposed, so
        // the readers must copy strings and numbers out and must not keep an element in the
        // result.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a rig file holds one JSON object");
            // The name is settled first because the readers put it in their log messages, and
            // ImagesPath has to be set before ReadSkins builds picture paths from it.
            var data = new SkeletonData(Str(root, "name") ?? fallbackName)
            {
                ImagesPath = Str(root, "imagesPath") ?? "",
            };
            // Slots look up bones, skins look up slots, and animations look up both. Moving a
            // reader ahead of the one it depends on would make its names count as unknown and drop
            // the entries. Points depend on no other section.
            ReadPoints(root, data);
            ReadBones(root, data);
            ReadSlots(root, data);
            ReadSkins(root, data, images);
            ReadAnimations(root, data);
            return data;
        }
    }

    /// <summary>Loader behind <c>Resources.Load&lt;SkeletonData&gt;(path)</c>: reads <c>path + ".rig.json"</c> and its pictures.</summary>
    internal static SkeletonData? LoadResource(ResourceCache cache, string path)
    {
        // Each failure below ends in a report and null rather than an exception;
        // SkeletonAnimation.Initialize answers a null load with an empty rig.
        string file = cache.FullPath(path) + Extension;
        if (!File.Exists(file))
        {
            cache.ReportOnce(path, $"Rig not found: {path}");
            return null;
        }
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cache.ReportOnce(path, $"Rig unreadable: {path} ({e.Message})");
            return null;
        }
        try
        {
            // The last segment of the path serves as the rig's name when the JSON gives none.
            // Pictures are loaded through the same cache as the rig.
            SkeletonData d = Parse(text, Path.GetFileName(path), p => cache.Load<Sprite>(p));
            d.ResourcePath = path;
            return d;
        }
        catch (InvalidDataException e)
        {
            cache.ReportOnce(path, $"Rig unreadable: {path} ({e.Message})");
            return null;
        }
    }

    private static void ReadPoints(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("points", out JsonElement points)) return;
        if (points.ValueKind != JsonValueKind.Object)
        {
            data.ReportOnce($"Rig {data.Name}: points are not an object of named points; left out");
            return;
        }
        foreach (JsonProperty p in points.EnumerateObject())
        {
            // EnumerateObject also yields repeated property names, so without the ContainsKey test
            // a duplicate would make Add throw. The first point of a name wins.
            if (p.Value.ValueKind != JsonValueKind.Object || data.PointMap.ContainsKey(p.Name))
            {
                data.ReportOnce($"Rig {data.Name}: point '{p.Name}' is not an object with x and y, or is repeated; left out");
                continue;
            }
            // A missing or unusable coordinate becomes 0, so an empty object gives a point at the
            // skeleton's origin.
            data.PointMap.Add(p.Name, new Vector2(Num(p.Value, "x", 0), Num(p.Value, "y", 0)));
        }
    }

    /// <summary>
    /// Fills BoneList so that it holds at least one bone, a bone's Index equals its position, a
    /// parent stands before its children, and only the first bone has no parent.
    /// </summary>
    private static void ReadBones(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("bones", out JsonElement bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
        {
            data.ReportOnce($"Rig {data.Name}: no bones; a root bone stands in");
            data.BoneList.Add(new BoneData(0, "root", null));
            return;
        }
        foreach (JsonElement b in bones.EnumerateArray())
        {
            string? name = Str(b, "name");
            if (name == null || data.FindBone(name) != null)
            {
                data.ReportOnce($"Rig {data.Name}: a bone without a name or with a repeated name ('{name}') is left out");
                continue;
            }
            string? parentName = Str(b, "parent");
            // Only bones already added can be found here, which is what enforces parents first: a
            // bone naming one further down the file is treated as naming an unknown parent.
            BoneData? parent = parentName == null ? null : data.FindBone(parentName);
            if (parentName != null && parent == null)
            {
                data.ReportOnce($"Rig {data.Name}: bone '{name}' names an unknown parent '{parentName}' (parents come first); hung on the root");
                // The list is still empty when the first accepted bone names an unknown parent;
                // that bone then gets no parent and becomes the root itself.
                parent = data.BoneList.Count > 0 ? data.BoneList[0] : null;
            }
            else if (parent == null && data.BoneList.Count > 0)
            {
                // A second root would not move with the first: keep a single tree.
                parent = data.BoneList[0];
            }
            // The index is the count before adding, so skipped entries leave no gaps: with the
            // second of three entries rejected, the others get 0 and 1.
            data.BoneList.Add(new BoneData(data.BoneList.Count, name, parent)
            {
                X = Num(b, "x", 0), Y = Num(b, "y", 0), Rotation = Num(b, "rotation", 0),
                ScaleX = Num(b, "scaleX", 1), ScaleY = Num(b, "scaleY", 1),
            });
        }
        // Reached with an empty list when the array had entries but each was rejected; the rig
        // still needs a root.
        if (data.BoneList.Count == 0) data.BoneList.Add(new BoneData(0, "root", null));
    }

    /// <summary>
    /// Slots are optional, so a missing section is not reported. The list order becomes the draw
    /// order, and as with bones the index counts accepted slots only.
    /// </summary>
    private static void ReadSlots(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("slots", out JsonElement slots) || slots.ValueKind != JsonValueKind.Array) return;
        foreach (JsonElement s in slots.EnumerateArray())
        {
            string? name = Str(s, "name");
            string? boneName = Str(s, "bone");
            BoneData? bone = boneName == null ? null : data.FindBone(boneName);
            if (name == null || bone == null || data.FindSlotIndex(name) >= 0)
            {
                data.ReportOnce($"Rig {data.Name}: slot '{name}' has no known bone ('{boneName}') or a repeated name; left out");
                continue;
            }
            data.SlotList.Add(new SlotData(data.SlotList.Count, name, bone)
            {
                Color = ColorOf(s, "color", data),
                AttachmentName = Str(s, "attachment"),
            });
        }
    }

    private static void ReadSkins(JsonElement root, SkeletonData data, Func<string, Sprite?> images)
    {
        if (!root.TryGetProperty("skins", out JsonElement skins) || skins.ValueKind != JsonValueKind.Object) return;
        foreach (JsonProperty sk in skins.EnumerateObject())
        {
            // For "default" this finds the skin made by the SkeletonData constructor. A fresh
            // object would replace it in the lookup but leave the DefaultSkin property pointing at
            // an empty one. A skin name repeated in the file adds to the same skin.
            Skin skin = data.FindSkin(sk.Name) ?? new Skin(sk.Name);
            data.AddSkin(skin);
            // The skin is already registered at this point, so one with an unusable body can still
            // be found by name but gains no attachments.
            if (sk.Value.ValueKind != JsonValueKind.Object) continue;
            foreach (JsonProperty slotEntry in sk.Value.EnumerateObject())
            {
                int slotIndex = data.FindSlotIndex(slotEntry.Name);
                if (slotIndex < 0 || slotEntry.Value.ValueKind != JsonValueKind.Object)
                {
                    data.ReportOnce($"Rig {data.Name}: skin '{sk.Name}' names an unknown slot '{slotEntry.Name}'; left out");
                    continue;
                }
                foreach (JsonProperty att in slotEntry.Value.EnumerateObject())
                {
                    if (att.Value.ValueKind != JsonValueKind.Object) continue;
                    skin.SetAttachment(slotIndex, att.Name, ReadRegion(att.Name, att.Value, data, images));
                }
            }
        }
    }

    private static RegionAttachment ReadRegion(string name, JsonElement a, SkeletonData data, Func<string, Sprite?> images)
    {
        // The attachment name doubles as the picture name unless an image is given.
        string image = Str(a, "image") ?? name;
        var r = new RegionAttachment(name)
        {
            ImageName = image,
            X = Num(a, "x", 0), Y = Num(a, "y", 0), Rotation = Num(a, "rotation", 0),
            ScaleX = Num(a, "scaleX", 1), ScaleY = Num(a, "scaleY", 1),
            Width = Num(a, "width", 0), Height = Num(a, "height", 0),
            Color = ColorOf(a, "color", data),
        };
        // Trailing slashes are trimmed before joining, so an images path of "pics" or "pics/" with
        // image "hand" gives "pics/hand" either way.
        string path = data.ImagesPath.Length == 0 ? image : data.ImagesPath.TrimEnd('/') + "/" + image;
        Sprite? sprite = images(path);
        if (sprite == null) data.ReportOnce($"Rig {data.Name}: picture '{path}' of attachment '{name}' is missing; that part is not drawn");
        else
        {
            r.Region = TextureRegion.FromSprite(sprite);
            // A region without a size takes the picture's own size.
            if (r.Width <= 0f) r.Width = sprite.Size.X;
            // Width and height are filled in separately: a region with width 50 and no height, on
            // a 20 by 80 picture, becomes 50 by 80 and does not keep the picture's proportions.
            if (r.Height <= 0f) r.Height = sprite.Size.Y;
        }
        return r;
    }

    private static void ReadAnimations(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("animations", out JsonElement anims) || anims.ValueKind != JsonValueKind.Object) return;
        // Both lists are reused for each animation and cleared at the top of the loop; ToArray at
        // the end gives every Animation its own copy.
        var timelines = new List<Timeline>();
        var events = new List<AnimationEvent>();
        foreach (JsonProperty an in anims.EnumerateObject())
        {
            timelines.Clear();
            events.Clear();
            JsonElement a = an.Value;
            if (a.ValueKind != JsonValueKind.Object) continue;
            // Latest time among the accepted timelines and events, used as the duration when the
            // file gives no usable one. It starts at 0, so it cannot go negative.
            float lastKey = 0f;
            if (a.TryGetProperty("bones", out JsonElement bones) && bones.ValueKind == JsonValueKind.Object)
                foreach (JsonProperty bp in bones.EnumerateObject())
                {
                    BoneData? bone = data.FindBone(bp.Name);
                    if (bone == null || bp.Value.ValueKind != JsonValueKind.Object)
                    {
                        data.ReportOnce($"Rig {data.Name}: animation '{an.Name}' keys an unknown bone '{bp.Name}'; left out");
                        continue;
                    }
                    AddBoneTimeline(bp.Value, "rotate", BoneProperty.Rotate, bone.Index, timelines, ref lastKey, data, an.Name);
                    AddBoneTimeline(bp.Value, "translate", BoneProperty.Translate, bone.Index, timelines, ref lastKey, data, an.Name);
                    AddBoneTimeline(bp.Value, "scale", BoneProperty.Scale, bone.Index, timelines, ref lastKey, data, an.Name);
                }
            if (a.TryGetProperty("slots", out JsonElement slots) && slots.ValueKind == JsonValueKind.Object)
                foreach (JsonProperty sp in slots.EnumerateObject())
                {
                    int slot = data.FindSlotIndex(sp.Name);
                    if (slot < 0 || sp.Value.ValueKind != JsonValueKind.Object)
                    {
                        data.ReportOnce($"Rig {data.Name}: animation '{an.Name}' keys an unknown slot '{sp.Name}'; left out");
                        continue;
                    }
                    if (Keys(sp.Value, "attachment") is { } ak)
                    {
                        float[] times = new float[ak.Count];
                        var names = new string?[ak.Count];
                        for (int i = 0; i < ak.Count; i++)
                        {
                            times[i] = Num(ak[i], "time", 0);
                            // A key without a name stores null, in contrast to an event without
                            // one, which is dropped.
                            names[i] = Str(ak[i], "name");
                        }
                        // The last time is the largest only once Sorted has passed, and it exists
                        // because Keys never returns an empty list. A rejected timeline does not
                        // lengthen the animation.
                        if (Sorted(times, data, an.Name)) { timelines.Add(new AttachmentTimeline(slot, times, names)); lastKey = MathF.Max(lastKey, times[^1]); }
                    }
                    if (Keys(sp.Value, "color") is { } ck)
                    {
                        float[] times = new float[ck.Count];
                        var colors = new Color[ck.Count];
                        var curves = new CurveType[ck.Count];
                        for (int i = 0; i < ck.Count; i++)
                        {
                            times[i] = Num(ck[i], "time", 0);
                            colors[i] = ColorOf(ck[i], "color", data);
                            curves[i] = CurveOf(ck[i]);
                        }
                        if (Sorted(times, data, an.Name)) { timelines.Add(new ColorTimeline(slot, times, colors, curves)); lastKey = MathF.Max(lastKey, times[^1]); }
                    }
                }
            if (Keys(a, "events") is { } ev)
                foreach (JsonElement e in ev)
                {
                    string? en = Str(e, "name");
                    if (en == null) continue;
                    float t = Num(e, "time", 0);
                    events.Add(new AnimationEvent(en, t));
                    // Events are not checked for time order and stay in file order, so the maximum
                    // is taken at each one instead of from the last.
                    lastKey = MathF.Max(lastKey, t);
                }
            // A number in the file wins even when it is shorter than the last key. A duration
            // written as a string is ignored here, although Num would accept one for other fields.
            float duration = a.TryGetProperty("duration", out JsonElement dur) && dur.ValueKind == JsonValueKind.Number ? dur.GetSingle() : lastKey;
            // The negated test rejects NaN as well as negative values. A number too large for a
            // float, such as 1e39, reads as infinity and also falls back to the last key time.
            if (!(duration >= 0f) || float.IsInfinity(duration)) duration = lastKey;
            // AddAnimation replaces an earlier animation of the same name and moves it to the end
            // of the order.
            data.AddAnimation(new Animation(an.Name, duration, timelines.ToArray(), events.ToArray()));
        }
    }

    /// <summary>
    /// Builds one timeline for one property of a bone and raises lastKey to its final time; adds
    /// nothing when the property has no usable keys or they are out of order.
    /// </summary>
    private static void AddBoneTimeline(JsonElement bone, string prop, BoneProperty kind, int boneIndex, List<Timeline> into, ref float lastKey, SkeletonData data, string anim)
    {
        if (Keys(bone, prop) is not { } keys) return;
        // Rotation has one number per key, the other kinds an x and y side by side. Three
        // translate keys give 3 times and 6 values, with the second key's x at index 2 and y at
        // index 3.
        int stride = kind == BoneProperty.Rotate ? 1 : 2;
        // An omitted component takes the value that changes nothing: 1 for scale, 0 for rotation
        // and translation.
        float def = kind == BoneProperty.Scale ? 1f : 0f;
        var times = new float[keys.Count];
        var values = new float[keys.Count * stride];
        var curves = new CurveType[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            times[i] = Num(keys[i], "time", 0);
            curves[i] = CurveOf(keys[i]);
            if (stride == 1) values[i] = Num(keys[i], "value", def);
            else
            {
                values[i * 2] = Num(keys[i], "x", def);
                values[i * 2 + 1] = Num(keys[i], "y", def);
            }
        }
        if (!Sorted(times, data, anim)) return;
        into.Add(new BoneTimeline(boneIndex, kind, times, values, curves));
        lastKey = MathF.Max(lastKey, times[^1]);
    }

    /// <summary>
    /// Returns the object entries of a key array, or null when there are none, so callers can size
    /// arrays from the count and read the last element without a length check. Entries of other
    /// kinds are dropped without a report.
    /// </summary>
    private static List<JsonElement>? Keys(JsonElement owner, string prop)
    {
        if (!owner.TryGetProperty(prop, out JsonElement arr) || arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() == 0) return null;
        var list = new List<JsonElement>(arr.GetArrayLength());
        foreach (JsonElement k in arr.EnumerateArray())
            if (k.ValueKind == JsonValueKind.Object) list.Add(k);
        return list.Count == 0 ? null : list;
    }

    private static bool Sorted(float[] times, SkeletonData data, string anim)
    {
        // Equal neighbours pass: 0, 0.5, 0.5 is accepted, while 0, 0.5, 0.3 is refused. A key
        // without a time reads as 0, so one placed after a later key costs the whole timeline.
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1])
            {
                data.ReportOnce($"Rig {data.Name}: animation '{anim}' has keys out of time order; that timeline is left out");
                return false;
            }
        return true;
    }

    /// <summary>
    /// A missing or unrecognised curve name becomes Linear without a report.
    /// </summary>
    private static CurveType CurveOf(JsonElement key) => Str(key, "curve") switch
    {
        "stepped" => CurveType.Stepped,
        "smooth" => CurveType.Smooth,
        _ => CurveType.Linear,
    };

    /// <summary>
    /// The kind of the owner is tested first because TryGetProperty throws on anything but an
    /// object. A value of another type, such as a number, counts as absent.
    /// </summary>
    private static string? Str(JsonElement o, string prop) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(prop, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Num(JsonElement o, string prop, float def)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(prop, out JsonElement v)) return def;
        // The finite check keeps infinity out of poses and key times, since an oversized number
        // can parse successfully as infinity.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        // Numbers in quotes are accepted too. The invariant culture makes "1.5" read the same on
        // every machine, and the finite check is needed again because the text "NaN" parses.
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f)) return f;
        return def;
    }

    private static Color ColorOf(JsonElement o, string prop, SkeletonData data)
    {
        // An absent colour, or one that is not a string, is white without a report; only a string
        // that fails to parse is logged.
        string? s = Str(o, prop);
        if (s == null) return Color.White;
        if (Color.TryParseHex(s, out Color c)) return c;
        data.ReportOnce($"Rig {data.Name}: colour '{s}' is not RRGGBBAA; white is used");
        return Color.White;
    }
}
