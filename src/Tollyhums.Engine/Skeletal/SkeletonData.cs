using System.Numerics;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Skeletal;

/// <summary>Setup values of one bone, shared by every skeleton made from the same data.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    /// <summary>The parent bone; null for a root. Parents always come before their children.</summary>
    public BoneData? Parent { get; }
    /// <summary>Position in the parent's space, world units.</summary>
    public float X, Y;
    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation;
    public float ScaleX = 1f, ScaleY = 1f;

    public override string ToString() => Name;
}

/// <summary>Setup values of one slot: the bone it hangs on, its colour and the attachment shown at setup.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    /// <summary>Position in the draw order (0 is drawn first, at the back).</summary>
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>Setup colour; an alpha of 0 hides the slot.</summary>
    public Color Color = Color.White;
    /// <summary>Name of the attachment shown in the setup pose, or null for none.</summary>
    public string? AttachmentName;

    public override string ToString() => Name;
}

/// <summary>
/// A parsed rig: bones, slots, skins and animations. Immutable in use and shared by every <see cref="Skeleton"/>
/// made from it (skins included: give a skeleton its own skin before changing attachments, see <see cref="Skeleton.MakeSkinPrivate"/>).
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, Animation> _animations = new(StringComparer.Ordinal);
    private readonly List<Animation> _animationOrder = new();
    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SkeletonData(string name)
    {
        Name = name;
        DefaultSkin = new Skin("default");
        _skins.Add("default", DefaultSkin);
    }

    public string Name { get; }
    /// <summary>Folder of the piece pictures, relative to the content folder.</summary>
    public string ImagesPath { get; internal set; } = "";
    /// <summary>Resource path the data was loaded from, or empty.</summary>
    public string ResourcePath { get; internal set; } = "";
    /// <summary>Named points of the rig in skeleton space (world units): places where something else is put, such as
    /// another rig's root. A rig names any points it likes, or none.</summary>
    public IReadOnlyDictionary<string, Vector2> Points => PointMap;
    /// <summary>True when this stands in for a rig that could not be loaded: it has no bones, slots or animations.</summary>
    public bool IsEmptyStandIn { get; internal set; }

    internal readonly Dictionary<string, Vector2> PointMap = new(StringComparer.Ordinal);
    internal readonly List<BoneData> BoneList = new();
    internal readonly List<SlotData> SlotList = new();

    public IReadOnlyList<BoneData> Bones => BoneList;
    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<SlotData> Slots => SlotList;
    public Skin DefaultSkin { get; }
    public IReadOnlyCollection<Skin> Skins => _skins.Values;
    /// <summary>Animations in file order.</summary>
    public IReadOnlyList<Animation> Animations => _animationOrder;

    /// <summary>The named point, or null when the rig names no such point.</summary>
    public Vector2? FindPoint(string name) => PointMap.TryGetValue(name, out Vector2 p) ? p : null;

    public BoneData? FindBone(string name)
    {
        foreach (BoneData b in BoneList)
            if (b.Name == name) return b;
        return null;
    }

    /// <summary>Draw-order index of the named slot, or -1.</summary>
    public int FindSlotIndex(string? name)
    {
        if (name == null) return -1;
        for (int i = 0; i < SlotList.Count; i++)
            if (SlotList[i].Name == name) return i;
        return -1;
    }

    public SlotData? FindSlot(string name)
    {
        int i = FindSlotIndex(name);
        return i < 0 ? null : SlotList[i];
    }

    public Skin? FindSkin(string? name) => name != null && _skins.TryGetValue(name, out Skin? s) ? s : null;

    public Animation? FindAnimation(string? name) => name != null && _animations.TryGetValue(name, out Animation? a) ? a : null;

    internal void AddSkin(Skin skin) => _skins[skin.Name] = skin;
    internal void AddAnimation(Animation a)
    {
        if (_animations.TryGetValue(a.Name, out Animation? old)) _animationOrder.Remove(old);
        _animations[a.Name] = a;
        _animationOrder.Add(a);
    }

    /// <summary>Logs a content problem of this rig once.</summary>
    internal void ReportOnce(string message)
    {
        if (_reported.Add(message)) Core.Log.Error(message);
    }

    /// <summary>A rig with nothing in it, used where a rig could not be loaded so callers need no null checks.</summary>
    public static SkeletonData CreateEmpty(string name)
    {
        var d = new SkeletonData(name) { IsEmptyStandIn = true };
        d.BoneList.Add(new BoneData(0, "root", null));
        return d;
    }

    public override string ToString() => Name;
}
