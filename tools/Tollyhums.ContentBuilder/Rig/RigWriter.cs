/*
 * Turns a RigData into indented JSON text. ToJson walks the model once, from points and bones
 * through slots and skins to animations, and emits entries in list order without sorting. The
 * small helpers below it fix how numbers, curves and two-value keys look, so a format change
 * belongs there. Optional parts are left out when empty, and a reader has to treat their absence
 * as the default.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tollyhums.ContentBuilder.Rig;

/// <summary>Writes rig files with a fixed key order and rounded numbers so output is byte-stable.</summary>
public static class RigWriter
{
    /// <summary>
    /// Returns the text and leaves saving to the caller. Names become JSON property names as they
    /// are, and Utf8JsonWriter does not check for duplicates, so unique names are up to whoever
    /// fills the rig.
    /// </summary>
    public static string ToJson(RigData rig)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", rig.Name);
            w.WriteString("imagesPath", rig.ImagesPath);
            // Points are optional and vanish when there are none, while bones, slots, skins and
            // animations are written even when empty.
            if (rig.Points.Count > 0)
            {
                w.WriteStartObject("points");
                foreach (var (name, x, y) in rig.Points)
                {
                    w.WriteStartObject(name);
                    Num(w, "x", x);
                    Num(w, "y", y);
                    w.WriteEndObject();
                }

                w.WriteEndObject();
            }

            w.WriteStartArray("bones");
            foreach (var b in rig.Bones)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                // A bone without a parent is written as its name alone, so an offset, rotation or
                // scale set on it does not reach the file. RigBuilder creates such bones at 0, 0.
                if (b.Parent != null)
                {
                    w.WriteString("parent", b.Parent);
                    Num(w, "x", b.X);
                    Num(w, "y", b.Y);
                    Num(w, "rotation", b.Rotation);
                    Num(w, "scaleX", b.ScaleX);
                    Num(w, "scaleY", b.ScaleY);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();

            // An array, like bones, so the order in which slots were added is kept in the file.
            w.WriteStartArray("slots");
            foreach (var s in rig.Slots)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteString("bone", s.Bone);
                w.WriteString("color", s.Color);
                if (s.Attachment != null)
                {
                    w.WriteString("attachment", s.Attachment);
                }
                else
                {
                    // A slot that starts out empty gets an explicit null, so the key is present
                    // for each slot.
                    w.WriteNull("attachment");
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartObject("skins");
            // Three nested levels, skin, slot and attachment name, each an object keyed by name.
            // RigBuilder adds "default" in its constructor, so that skin comes first in the rigs
            // it makes.
            foreach (var (skin, slots) in rig.Skins)
            {
                w.WriteStartObject(skin);
                foreach (var (slot, entries) in slots)
                {
                    w.WriteStartObject(slot);
                    foreach (var (name, r) in entries)
                    {
                        w.WriteStartObject(name);
                        w.WriteString("image", r.Image);
                        Num(w, "x", r.X);
                        Num(w, "y", r.Y);
                        Num(w, "rotation", r.Rotation);
                        Num(w, "scaleX", r.ScaleX);
                        Num(w, "scaleY", r.ScaleY);
                        Num(w, "width", r.Width);
                        Num(w, "height", r.Height);
                        w.WriteString("color", r.Color);
                        w.WriteEndObject();
                    }

                    w.WriteEndObject();
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();

            w.WriteStartObject("animations");
            foreach (var (name, a) in rig.Animations)
            {
                w.WriteStartObject(name);
                Num(w, "duration", a.Duration);
                // Tests whether the animation has bone entries, not whether those hold keys:
                // AnimationData.Bone adds an entry on first use, so a bone that was asked for but
                // given no keys comes out as an empty object.
                if (a.Bones.Count > 0)
                {
                    w.WriteStartObject("bones");
                    foreach (var (bone, t) in a.Bones)
                    {
                        w.WriteStartObject(bone);
                        if (t.Rotate.Count > 0)
                        {
                            w.WriteStartArray("rotate");
                            foreach (var k in t.Rotate)
                            {
                                w.WriteStartObject();
                                Num(w, "time", k.Time);
                                Num(w, "value", k.Value);
                                CurveOf(w, k.Curve);
                                w.WriteEndObject();
                            }

                            w.WriteEndArray();
                        }

                        Keys2(w, "translate", t.Translate);
                        Keys2(w, "scale", t.Scale);
                        w.WriteEndObject();
                    }

                    w.WriteEndObject();
                }

                if (a.Slots.Count > 0)
                {
                    w.WriteStartObject("slots");
                    foreach (var (slot, t) in a.Slots)
                    {
                        w.WriteStartObject(slot);
                        // Attachment keys carry no curve, since a swap of images has nothing to
                        // blend.
                        if (t.Attachment.Count > 0)
                        {
                            w.WriteStartArray("attachment");
                            foreach (var k in t.Attachment)
                            {
                                w.WriteStartObject();
                                Num(w, "time", k.Time);
                                // A null name is a real key that hides the slot's image from that
                                // time on, so it is written out as null and not skipped.
                                if (k.Name != null)
                                {
                                    w.WriteString("name", k.Name);
                                }
                                else
                                {
                                    w.WriteNull("name");
                                }

                                w.WriteEndObject();
                            }

                            w.WriteEndArray();
                        }

                        if (t.Color.Count > 0)
                        {
                            w.WriteStartArray("color");
                            foreach (var k in t.Color)
                            {
                                w.WriteStartObject();
                                Num(w, "time", k.Time);
                                w.WriteString("color", k.Color);
                                CurveOf(w, k.Curve);
                                w.WriteEndObject();
                            }

                            w.WriteEndArray();
                        }

                        w.WriteEndObject();
                    }

                    w.WriteEndObject();
                }

                if (a.Events.Count > 0)
                {
                    w.WriteStartArray("events");
                    // Events keep the order in which they were added; they are not sorted by time.
                    foreach (var (time, ev) in a.Events)
                    {
                        w.WriteStartObject();
                        Num(w, "time", time);
                        w.WriteString("name", ev);
                        w.WriteEndObject();
                    }

                    w.WriteEndArray();
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        // Read only after the writer has been disposed, otherwise the end of the JSON could be
        // missing. The final newline is a fixed "\n" on each platform.
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>
    /// Shared by translate and scale, whose keys have the same shape. An empty list writes nothing,
    /// not even the property name.
    /// </summary>
    private static void Keys2(Utf8JsonWriter w, string name, List<Key2> keys)
    {
        if (keys.Count == 0)
        {
            return;
        }

        w.WriteStartArray(name);
        foreach (var k in keys)
        {
            w.WriteStartObject();
            Num(w, "time", k.Time);
            Num(w, "x", k.X);
            Num(w, "y", k.Y);
            CurveOf(w, k.Curve);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Linear writes no property, so a missing "curve" means linear. A new Curve member would also
    /// be written as nothing until it gets a branch here.
    /// </summary>
    private static void CurveOf(Utf8JsonWriter w, Curve c)
    {
        if (c == Curve.Stepped)
        {
            w.WriteString("curve", "stepped");
        }
        else if (c == Curve.Smooth)
        {
            w.WriteString("curve", "smooth");
        }
    }

    /// <summary>
    /// Times and durations pass through here as well as positions, so keys less than 0.01 apart can
    /// end up at the same time: 0.501 and 0.504 both become 0.5. Halves round away from zero, so
    /// 0.125 gives 0.13 and -0.125 gives -0.13.
    /// </summary>
    private static void Num(Utf8JsonWriter w, string name, float v)
    {
        // Two decimals are far below a pixel; rounding keeps files stable and readable.
        double r = Math.Round(v, 2, MidpointRounding.AwayFromZero);
        // Rounding -0.004 yields negative zero, which compares equal to 0 and is replaced by plain
        // zero here.
        if (r == 0)
        {
            r = 0; // no "-0"
        }

        w.WritePropertyName(name);
        // The invariant culture keeps the decimal point a dot on any machine, and the format drops
        // trailing zeros: 1.50 becomes 1.5 and 2.00 becomes 2. WriteRawValue checks that its input
        // is valid JSON, so NaN or infinity throws here and does not reach the file.
        w.WriteRawValue(r.ToString("0.##", CultureInfo.InvariantCulture));
    }
}
