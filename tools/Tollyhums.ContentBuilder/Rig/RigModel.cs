/*
 * Holds one rig as plain lists that RigBuilder and AnimBuilder fill and RigWriter turns into JSON
 * in list order. Named entries are tuples in lists, not dictionaries, so order survives but
 * duplicate names are not rejected here.
 */
namespace Tollyhums.ContentBuilder.Rig;

/// <summary>In-memory form of a rig file; y up, degrees counter-clockwise, 1x units.</summary>
public sealed class RigData
{
    public required string Name { get; init; }
    public required string ImagesPath { get; init; }
    /// <summary>Named points (rig units, y up), written as "points"; the car rigs name where their rider goes "seat".</summary>
    public List<(string Name, float X, float Y)> Points { get; } = new();
    /// <summary>
    /// RigBuilder looks up the parent's position when it adds a child, so parents come before their
    /// children.
    /// </summary>
    public List<BoneData> Bones { get; } = new();
    public List<SlotData> Slots { get; } = new();

    /// <summary>Skin name → slot name → attachment name → region; insertion order is kept.</summary>
    public List<(string Skin, List<(string Slot, List<(string Name, RegionData Region)> Entries)> Slots)> Skins { get; } = new();

    public List<(string Name, AnimationData Anim)> Animations { get; } = new();
}

/// <summary>
/// X and Y are relative to the parent: a bone at design (10, 30) under one at (10, 50) gets (0,
/// 20).
/// </summary>
public sealed record BoneData(string Name, string? Parent, float X, float Y, float Rotation = 0, float ScaleX = 1, float ScaleY = 1);

public sealed record SlotData(string Name, string Bone, string Color, string? Attachment);

/// <summary>
/// X and Y give the image centre relative to the bone. Sizes are in rig units, so a piece 120
/// pixels wide at PixelScale 2 has Width 60.
/// </summary>
public sealed record RegionData(string Image, float X, float Y, float Width, float Height,
    float Rotation = 0, float ScaleX = 1, float ScaleY = 1, string Color = "ffffffff");

public enum Curve
{
    Linear,
    Smooth,
    Stepped,
}

/// <summary>
/// Curve shapes the stretch to the next key, which is why AnimBuilder gives the last key Linear.
/// </summary>
public sealed record Key1(float Time, float Value, Curve Curve);

public sealed record Key2(float Time, float X, float Y, Curve Curve);

public sealed record AttachmentKey(float Time, string? Name);

public sealed record ColorKey(float Time, string Color, Curve Curve);

public sealed class BoneTimelines
{
    public List<Key1> Rotate { get; } = new();
    public List<Key2> Translate { get; } = new();
    public List<Key2> Scale { get; } = new();
}

public sealed class SlotTimelines
{
    public List<AttachmentKey> Attachment { get; } = new();
    public List<ColorKey> Color { get; } = new();
}

public sealed class AnimationData
{
    public required float Duration { get; init; }
    public List<(string Bone, BoneTimelines T)> Bones { get; } = new();
    public List<(string Slot, SlotTimelines T)> Slots { get; } = new();
    public List<(float Time, string Name)> Events { get; } = new();

    /// <summary>
    /// Finds or creates the entry, so repeated calls for one bone add to the same timelines.
    /// </summary>
    public BoneTimelines Bone(string name)
    {
        foreach (var (b, t) in Bones)
        {
            if (b == name)
            {
                return t;
            }
        }

        var n = new BoneTimelines();
        Bones.Add((name, n));
        return n;
    }

    public SlotTimelines Slot(string name)
    {
        foreach (var (s, t) in Slots)
        {
            if (s == name)
            {
                return t;
            }
        }

        var n = new SlotTimelines();
        Slots.Add((name, n));
        return n;
    }
}
