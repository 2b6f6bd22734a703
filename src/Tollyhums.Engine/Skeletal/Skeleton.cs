using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Skeletal;

/// <summary>
/// A bone of one skeleton: local pose (position, rotation in degrees, scale) relative to its parent, and, after
/// <see cref="Skeleton.UpdateWorldTransform"/>, its transform in skeleton space as a 2x2 matrix [A B; C D] plus a position.
/// </summary>
public sealed class Bone
{
    internal bool _keyed;

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X, Y, Rotation, ScaleX, ScaleY;

    /// <summary>World (skeleton-space) matrix: a point (x, y) of the bone maps to (A x + B y + WorldX, C x + D y + WorldY).</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>Rotation of the bone's x axis in skeleton space, degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * (180f / MathF.PI);
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>A point in the bone's space, in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 p) => new(A * p.X + B * p.Y + WorldX, C * p.X + D * p.Y + WorldY);

    /// <summary>A skeleton-space point in the bone's space (a degenerate bone maps everything to its origin).</summary>
    public Vector2 WorldToLocal(Vector2 p)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float x = p.X - WorldX, y = p.Y - WorldY, inv = 1f / det;
        return new Vector2((D * x - B * y) * inv, (A * y - C * x) * inv);
    }

    internal void UpdateWorldTransform(float pa, float pb, float pc, float pd, float px, float py)
    {
        float r = Rotation * (MathF.PI / 180f), cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A slot of one skeleton: a place in the draw order on a bone, with a colour (alpha 0 hides it), its own setup colour,
/// and the attachment it currently shows.
/// </summary>
public sealed class Slot
{
    internal bool _keyed, _keyedBefore;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
        SetupColor = data.Color;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public string Name => Data.Name;
    public int Index => Data.Index;

    /// <summary>Current colour (straight RGBA); multiplies the attachment's colour. Alpha 0 hides the slot.</summary>
    public Color Color;
    /// <summary>The colour the setup pose restores; starts as the rig's setup colour and belongs to this skeleton only.</summary>
    public Color SetupColor;

    /// <summary>The attachment shown, or null.</summary>
    public Attachment? Attachment { get; private set; }

    /// <summary>Shows <paramref name="attachment"/> (or nothing for null).</summary>
    public void SetAttachment(Attachment? attachment) => Attachment = attachment;

    /// <summary>Setup colour and setup attachment (looked up in the current skin, then the default skin).</summary>
    public void SetToSetupPose()
    {
        Color = SetupColor;
        SetAttachmentToSetupPose();
    }

    /// <summary>Only the attachment back to the setup one; the colour is kept.</summary>
    public void SetAttachmentToSetupPose() =>
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);

    public override string ToString() => Name;
}

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: its bones, slots (in draw order) and current skin.
/// Call <see cref="UpdateWorldTransform"/> after changing bones; <see cref="SkeletonAnimation"/> does this every frame.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Bones = new Bone[data.BoneList.Count];
        for (int i = 0; i < Bones.Length; i++)
        {
            BoneData bd = data.BoneList[i];
            Bones[i] = new Bone(bd, bd.Parent == null ? null : Bones[bd.Parent.Index]);
        }
        Slots = new Slot[data.SlotList.Count];
        for (int i = 0; i < Slots.Length; i++)
        {
            SlotData sd = data.SlotList[i];
            Slots[i] = new Slot(sd, Bones[sd.Bone.Index], this);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    /// <summary>Bones, parents before children.</summary>
    public Bone[] Bones { get; }
    /// <summary>Slots in draw order (first at the back).</summary>
    public Slot[] Slots { get; }
    /// <summary>The current skin; null means only the default skin is used.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Offset of the root in the owning object's space, world units.</summary>
    public float X, Y;
    /// <summary>Scale of the whole skeleton; negative values mirror it.</summary>
    public float ScaleX = 1f, ScaleY = 1f;

    public Bone? RootBone => Bones.Length > 0 ? Bones[0] : null;

    public Bone? FindBone(string? name)
    {
        if (name == null) return null;
        foreach (Bone b in Bones)
            if (b.Data.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string? name)
    {
        int i = FindSlotIndex(name);
        return i < 0 ? null : Slots[i];
    }

    /// <summary>Draw-order index of the named slot, or -1.</summary>
    public int FindSlotIndex(string? name) => Data.FindSlotIndex(name);

    /// <summary>The attachment of that name for a slot: the current skin first, then the default skin; null when neither has it.</summary>
    public Attachment? GetAttachment(int slotIndex, string? name)
    {
        if (name == null) return null;
        return Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);
    }

    public Attachment? GetAttachment(string slotName, string? name) => GetAttachment(FindSlotIndex(slotName), name);

    /// <summary>The attachment of that name for a slot in one given skin only.</summary>
    public static Attachment? GetAttachment(Skin skin, int slotIndex, string? name) => skin.GetAttachment(slotIndex, name);

    /// <summary>
    /// Shows the named attachment (looked up like <see cref="GetAttachment(int, string)"/>) in the named slot; a null name shows nothing.
    /// Returns false, changing nothing, when the slot or the attachment does not exist.
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        Slot? slot = FindSlot(slotName);
        if (slot == null) return false;
        if (attachmentName == null) { slot.SetAttachment(null); return true; }
        Attachment? a = GetAttachment(slot.Index, attachmentName);
        if (a == null) return false;
        slot.SetAttachment(a);
        return true;
    }

    /// <summary>Shows <paramref name="attachment"/> in the named slot; false when the slot does not exist.</summary>
    public bool SetAttachment(string slotName, Attachment? attachment)
    {
        Slot? slot = FindSlot(slotName);
        if (slot == null) return false;
        slot.SetAttachment(attachment);
        return true;
    }

    /// <summary>
    /// Makes <paramref name="skin"/> current. Slots showing an attachment of the previous skin switch to the entry of the
    /// same name in the new skin when it has one; with no previous skin, slots take their setup attachment from the new
    /// skin when it has it. Null goes back to the default skin only.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (skin == Skin) return;
        if (skin != null)
        {
            for (int i = 0; i < Slots.Length; i++)
            {
                Slot slot = Slots[i];
                Attachment? found;
                if (Skin != null)
                {
                    Attachment? shown = slot.Attachment;
                    if (shown == null || Skin.GetAttachment(i, shown.Name) != shown) continue;
                    found = skin.GetAttachment(i, shown.Name);
                }
                else found = skin.GetAttachment(i, slot.Data.AttachmentName);
                if (found != null) slot.SetAttachment(found);
            }
        }
        Skin = skin;
    }

    /// <summary>Sets the rig's skin of that name; false (logged once) when the rig has no such skin.</summary>
    public bool SetSkin(string? skinName)
    {
        Skin? s = Data.FindSkin(skinName);
        if (s == null)
        {
            Data.ReportOnce($"Rig {Data.Name} has no skin '{skinName}'");
            return false;
        }
        SetSkin(s);
        return true;
    }

    /// <summary>
    /// Gives this skeleton a skin of its own named <paramref name="name"/>, holding copies of every attachment of the
    /// current skin (or the default skin), and makes it current: attachments can then be changed without touching other
    /// skeletons of the same rig.
    /// </summary>
    public Skin MakeSkinPrivate(string name)
    {
        var own = new Skin(name);
        own.CopySkin(Skin ?? Data.DefaultSkin);
        SetSkin(own);
        return own;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (Bone b in Bones) b.SetToSetupPose();
    }

    /// <summary>Every slot back to its setup colour and setup attachment.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (Slot s in Slots) s.SetToSetupPose();
    }

    /// <summary>Computes every bone's skeleton-space transform from the local poses.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            Bone b = Bones[i];
            Bone? p = b.Parent;
            if (p == null) b.UpdateWorldTransform(ScaleX, 0f, 0f, ScaleY, X, Y);
            else b.UpdateWorldTransform(p.A, p.B, p.C, p.D, p.WorldX, p.WorldY);
        }
    }

    /// <summary>Box (skeleton space) around every drawable region shown now, hidden slots included; false when there is none.</summary>
    public bool GetBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        Span<float> xy = stackalloc float[8];
        bool any = false;
        foreach (Slot s in Slots)
        {
            if (s.Attachment is not RegionAttachment r || !r.IsDrawable) continue;
            r.ComputeWorldVertices(s.Bone, xy);
            for (int i = 0; i < 8; i += 2)
            {
                min = Vector2.Min(min, new Vector2(xy[i], xy[i + 1]));
                max = Vector2.Max(max, new Vector2(xy[i], xy[i + 1]));
            }
            any = true;
        }
        if (!any) { min = max = Vector2.Zero; }
        return any;
    }

    public override string ToString() => Data.Name;
}
