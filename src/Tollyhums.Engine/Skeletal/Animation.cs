using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Skeletal;

/// <summary>How values move from a key to the next: the key's curve governs the span up to the following key.</summary>
public enum CurveType : byte { Linear, Stepped, Smooth }

/// <summary>A named moment of an animation (a hop, a splash) reported to listeners as it is passed.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(string name, float time) { Name = name; Time = time; }
    public string Name { get; }
    /// <summary>Seconds from the animation's start.</summary>
    public float Time { get; }
    public override string ToString() => $"{Name}@{Time}";
}

/// <summary>Keys of one property over time, applied to a skeleton at a given animation time.</summary>
public abstract class Timeline
{
    protected Timeline(float[] times)
    {
        if (times.Length == 0) throw new ArgumentException("A timeline needs at least one key.", nameof(times));
        Times = times;
    }

    /// <summary>Key times in seconds, ascending.</summary>
    public float[] Times { get; }

    /// <summary>Poses the skeleton as this timeline says for <paramref name="time"/> seconds.</summary>
    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>Index of the last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    public static int KeyIndex(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        if (time < times[0]) return -1;
        if (time >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Where between key <paramref name="i"/> and the next the time lies, shaped by the key's curve (0..1);
    /// -1 for "hold the key's value".</summary>
    protected static float Mix(float[] times, CurveType[] curves, int i, float time)
    {
        if (i < 0 || i >= times.Length - 1 || curves[i] == CurveType.Stepped) return -1f;
        float span = times[i + 1] - times[i];
        float u = span <= 0f ? 1f : Mathx.Clamp01((time - times[i]) / span);
        return curves[i] == CurveType.Smooth ? u * u * (3f - 2f * u) : u;
    }
}

public enum BoneProperty : byte { Rotate, Translate, Scale }

/// <summary>
/// Rotation (degrees added to the setup rotation), translation (added to the setup position) or scale (multiplying the
/// setup scale) of one bone. Values hold one number per key for rotation, two (x, y) otherwise.
/// </summary>
public sealed class BoneTimeline : Timeline
{
    public BoneTimeline(int boneIndex, BoneProperty property, float[] times, float[] values, CurveType[] curves) : base(times)
    {
        int stride = property == BoneProperty.Rotate ? 1 : 2;
        if (values.Length != times.Length * stride || curves.Length != times.Length)
            throw new ArgumentException("Key values and curves must match the key times.");
        BoneIndex = boneIndex;
        Property = property;
        Values = values;
        Curves = curves;
    }

    public int BoneIndex { get; }
    public BoneProperty Property { get; }
    public float[] Values { get; }
    public CurveType[] Curves { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        if ((uint)BoneIndex >= (uint)skeleton.Bones.Length) return;
        Bone bone = skeleton.Bones[BoneIndex];
        BoneData setup = bone.Data;
        int i = KeyIndex(Times, time);
        float t = Mix(Times, Curves, i, time);
        int k = i < 0 ? 0 : i;
        bone._keyed = true;
        if (Property == BoneProperty.Rotate)
        {
            float v = Values[k];
            if (t >= 0f) v += (Values[k + 1] - v) * t;
            bone.Rotation = setup.Rotation + v;
            return;
        }
        float x = Values[k * 2], y = Values[k * 2 + 1];
        if (t >= 0f)
        {
            x += (Values[k * 2 + 2] - x) * t;
            y += (Values[k * 2 + 3] - y) * t;
        }
        if (Property == BoneProperty.Translate)
        {
            bone.X = setup.X + x;
            bone.Y = setup.Y + y;
        }
        else
        {
            bone.ScaleX = setup.ScaleX * x;
            bone.ScaleY = setup.ScaleY * y;
        }
    }
}

/// <summary>Which attachment a slot shows over time (always held from key to key); a null name shows nothing.</summary>
public sealed class AttachmentTimeline : Timeline
{
    public AttachmentTimeline(int slotIndex, float[] times, string?[] names) : base(times)
    {
        if (names.Length != times.Length) throw new ArgumentException("One name per key.");
        SlotIndex = slotIndex;
        Names = names;
    }

    public int SlotIndex { get; }
    public string?[] Names { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        if ((uint)SlotIndex >= (uint)skeleton.Slots.Length) return;
        Slot slot = skeleton.Slots[SlotIndex];
        slot._keyed = true;
        int i = KeyIndex(Times, time);
        string? name = Names[i < 0 ? 0 : i];
        if (name == null) { slot.SetAttachment(null); return; }
        if (slot.Attachment != null && string.Equals(slot.Attachment.Name, name, StringComparison.Ordinal)) return;
        slot.SetAttachment(skeleton.GetAttachment(SlotIndex, name));
    }
}

/// <summary>A slot's colour over time (replacing the colour, alpha included).</summary>
public sealed class ColorTimeline : Timeline
{
    public ColorTimeline(int slotIndex, float[] times, Color[] colors, CurveType[] curves) : base(times)
    {
        if (colors.Length != times.Length || curves.Length != times.Length) throw new ArgumentException("One colour and curve per key.");
        SlotIndex = slotIndex;
        Colors = colors;
        Curves = curves;
    }

    public int SlotIndex { get; }
    public Color[] Colors { get; }
    public CurveType[] Curves { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        if ((uint)SlotIndex >= (uint)skeleton.Slots.Length) return;
        Slot slot = skeleton.Slots[SlotIndex];
        slot._keyed = true;
        int i = KeyIndex(Times, time);
        float t = Mix(Times, Curves, i, time);
        int k = i < 0 ? 0 : i;
        slot.Color = t >= 0f ? Color.Lerp(Colors[k], Colors[k + 1], t) : Colors[k];
    }
}

/// <summary>A named set of timelines and events lasting <see cref="Duration"/> seconds.</summary>
public sealed class Animation
{
    public Animation(string name, float duration, Timeline[] timelines, AnimationEvent[] events)
    {
        Name = name;
        Duration = MathF.Max(0f, duration);
        Timelines = timelines;
        var sorted = (AnimationEvent[])events.Clone();
        Array.Sort(sorted, (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
    }

    public string Name { get; }
    /// <summary>Seconds; a looping track restarts after this long.</summary>
    public float Duration { get; }
    public Timeline[] Timelines { get; }
    /// <summary>Events sorted by time.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> seconds (wrapped when <paramref name="loop"/>, else clamped to the end).</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        for (int i = 0; i < Timelines.Length; i++) Timelines[i].Apply(skeleton, LocalTime(time, loop));
    }

    /// <summary>Track time mapped into 0..Duration.</summary>
    public float LocalTime(float time, bool loop)
    {
        if (time <= 0f || Duration <= 0f) return 0f;
        if (!loop) return MathF.Min(time, Duration);
        float t = time % Duration;
        // An exact multiple shows the last frame rather than jumping back to the first one.
        return t == 0f ? Duration : t;
    }

    public override string ToString() => Name;
}
