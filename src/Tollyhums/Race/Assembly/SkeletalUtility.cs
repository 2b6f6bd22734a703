using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.Math;

namespace Tollyhums.Race.Assembly;

/// <summary>
/// Slot visibility on one skeletal animation: a slot is shown or hidden through the alpha of its colour (the
/// attachment stays). Names the skeleton lacks, and absent lists, are skipped.
/// </summary>
public static class SkeletalUtility
{
    public static void DisableUnwantedSlots(IReadOnlyList<string>? slots, SkeletonAnimation? skeletonAnimation)
    {
        if (slots == null) return;
        for (int i = 0; i < slots.Count; i++)
        {
            Slot? s = Find(slots[i], skeletonAnimation);
            if (s != null && s.Color.A > 0f) SetAlpha(s, 0f);
        }
    }

    public static void DisableSingleSlotInSkeleton(string? slotName, SkeletonAnimation? skeletonAnimation)
    {
        Slot? s = Find(slotName, skeletonAnimation);
        if (s != null) SetAlpha(s, 0f);
    }

    public static void EnableSlotsInSkeleton(IReadOnlyList<string>? slots, SkeletonAnimation? skeletonAnimation)
    {
        if (slots == null) return;
        for (int i = 0; i < slots.Count; i++)
        {
            Slot? s = Find(slots[i], skeletonAnimation);
            if (s != null) SetAlpha(s, 1f);
        }
    }

    public static void EnableSingleSlotInSkeleton(string? slotName, SkeletonAnimation? skeletonAnimation)
    {
        Slot? s = Find(slotName, skeletonAnimation);
        if (s != null) SetAlpha(s, 1f);
    }

    /// <summary>True when the slot exists and its alpha is exactly 0.</summary>
    public static bool IsSlotDisabled(string? slotName, SkeletonAnimation? skeletonAnimation) =>
        Find(slotName, skeletonAnimation) is { } s && s.Color.A == 0f;

    private static Slot? Find(string? name, SkeletonAnimation? anim) =>
        string.IsNullOrEmpty(name) ? null : anim?.Skeleton?.FindSlot(name);

    private static void SetAlpha(Slot s, float a) => s.Color = new Color(s.Color.R, s.Color.G, s.Color.B, a);
}
