namespace Tollyhums.Engine.Skeletal;

/// <summary>
/// Attachments by slot index and name. A rig has a default skin and may have named ones; a skeleton looks in its
/// current skin first, then in the default skin. Skins of a <see cref="SkeletonData"/> are shared by all its skeletons.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<Key, Attachment> _attachments = new();

    public Skin(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public int Count => _attachments.Count;

    /// <summary>Stores <paramref name="attachment"/> under a slot index and name, replacing what was there; null removes the entry.</summary>
    public void SetAttachment(int slotIndex, string name, Attachment? attachment)
    {
        if (slotIndex < 0) throw new ArgumentOutOfRangeException(nameof(slotIndex), "A slot index is never negative.");
        ArgumentNullException.ThrowIfNull(name);
        if (attachment == null) _attachments.Remove(new Key(slotIndex, name));
        else _attachments[new Key(slotIndex, name)] = attachment;
    }

    /// <summary>The attachment stored under this slot index and name, or null.</summary>
    public Attachment? GetAttachment(int slotIndex, string? name)
    {
        if (name == null || slotIndex < 0) return null;
        return _attachments.TryGetValue(new Key(slotIndex, name), out Attachment? a) ? a : null;
    }

    public void RemoveAttachment(int slotIndex, string name) => _attachments.Remove(new Key(slotIndex, name));

    /// <summary>Adds every entry of <paramref name="other"/> (the same attachment objects), replacing entries of the same slot and name.</summary>
    public void AddAttachments(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var kv in other._attachments) _attachments[kv.Key] = kv.Value;
    }

    /// <summary>Adds a copy of every attachment of <paramref name="other"/>, so later changes to either skin's attachments stay apart.</summary>
    public void CopySkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var kv in other._attachments) _attachments[kv.Key] = kv.Value.Copy();
    }

    /// <summary>Every entry as (slot index, name, attachment); allocates, not for per-frame use.</summary>
    public List<(int SlotIndex, string Name, Attachment Attachment)> GetEntries()
    {
        var list = new List<(int, string, Attachment)>(_attachments.Count);
        foreach (var kv in _attachments) list.Add((kv.Key.Slot, kv.Key.Name, kv.Value));
        list.Sort((a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : string.CompareOrdinal(a.Item2, b.Item2));
        return list;
    }

    public override string ToString() => Name;

    private readonly record struct Key(int Slot, string Name);
}
