using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Race.State;

namespace Tollyhums.Race.Assembly;

/// <summary>
/// Dressing one skeletal animation: slot visibility through the alpha of the slot colour (the attachment stays), putting
/// an item's sprites into slots in place of the rig's reference attachments, taking them off again, and re-dressing a
/// skeleton from the app state's chosen items. Names the skeleton lacks, and absent lists, are skipped.
/// </summary>
/// <remarks>
/// Sprites always go into a skin of the skeleton's own: a skeleton still showing a skin of its rig gets a private copy
/// ("Custom") first, because the rig's skins are shared by every skeleton made from it, and a change there would dress
/// every later copy of the same car or bear too.
/// </remarks>
public static class SkeletalUtility
{
    /// <summary>Name of the private skin a skeleton gets before it is dressed.</summary>
    public const string CustomSkinName = "Custom";

    /// <summary>The picture a taken-off item leaves in its slot: each dressable rig ships a transparent "blank".</summary>
    public const string NothingPicture = "blank";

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

    // ---------------- sprites ----------------

    /// <summary>
    /// The sprite of attachment <paramref name="index"/> of an item. A sheet asset "Spritesheets/A/B/name" picks the
    /// sprite called name from the sheet "&lt;bear&gt;/Spritesheets/A"; any other asset is the sprite's path itself for bear
    /// clothes and "&lt;bear&gt;/asset" for car items. Null (logged once) when there is no such sprite.
    /// </summary>
    public static Sprite? SpriteForAsset(ItemDataModel item, int index)
    {
        if (item.assets == null || index < 0 || index >= item.assets.Count) return null;
        string asset = item.assets[index];
        string bear = item.bear.ToString();
        if (asset.StartsWith("Spritesheets/", StringComparison.Ordinal))
        {
            string[] parts = asset.Split('/');
            if (parts.Length < 3)
            {
                Log.Error($"SkeletalUtility: sheet asset '{asset}' of {item} names no sprite");
                return null;
            }
            string sheet = bear + "/" + parts[0] + "/" + parts[1];
            foreach (Sprite s in Resources.LoadAll(sheet))
                if (s.Name == parts[2]) return s;
            Log.Error($"SkeletalUtility: no sprite '{parts[2]}' in the sheet {sheet} ({item})");
            return null;
        }
        string path = IsBearItem(item.category) ? asset : bear + "/" + asset;
        return Resources.Load<Sprite>(path);
    }

    public static bool IsBearItem(Item_Type category) =>
        category is Item_Type.headwear or Item_Type.dresses or Item_Type.eyewear or Item_Type.neckwear;

    /// <summary>Puts every sprite of the item into its slot (nothing when assets, slots or attachments are absent).</summary>
    public static void AttachSpritesToSlots(ItemDataModel? item, SkeletonAnimation? skeletonAnimation)
    {
        if (item?.assets == null || item.attachments == null || item.slots == null) return;
        // Parallel lists: a shorter slot or attachment list is a content fault; what it covers is still attached.
        int n = System.Math.Min(item.assets.Count, System.Math.Min(item.slots.Count, item.attachments.Count));
        for (int i = 0; i < n; i++)
        {
            Sprite? sprite = SpriteForAsset(item, i);
            if (sprite != null) AttachSprite(item.slots[i], sprite, skeletonAnimation, item.attachments[i]);
        }
    }

    /// <summary>
    /// Puts <paramref name="itemToAttach"/> into the slot in place of the reference attachment of that name: the new
    /// attachment takes the reference's colour, offset, rotation, scale and size, is stored in the skeleton's own skin
    /// under the reference's name and shown at once. False when the slot or the reference does not exist.
    /// </summary>
    public static bool AttachSprite(string? slotName, Sprite? itemToAttach, SkeletonAnimation? skeletonAnimation, string? refAttachmentName)
    {
        Skeleton? skeleton = skeletonAnimation?.Skeleton;
        if (skeleton == null || itemToAttach == null || string.IsNullOrEmpty(slotName) || refAttachmentName == null) return false;
        int index = skeleton.FindSlotIndex(slotName);
        if (index < 0) return false;
        if (skeleton.GetAttachment(index, refAttachmentName) is not RegionAttachment reference)
        {
            if (skeleton.GetAttachment(index, refAttachmentName) != null)
                Log.Error($"SkeletalUtility: '{refAttachmentName}' in slot {slotName} of {skeleton} is no region to dress against");
            return false;
        }
        RegionAttachment dressed = SpriteAttachments.FromSprite(itemToAttach, reference, refAttachmentName);
        OwnSkin(skeleton).SetAttachment(index, refAttachmentName, dressed);
        skeleton.Slots[index].SetAttachment(dressed);
        return true;
    }

    /// <summary>Takes every sprite of the item off again (nothing when assets, slots or attachments are absent).</summary>
    public static void DettachSpritesFromSlots(ItemDataModel? item, SkeletonAnimation? skeletonAnimation)
    {
        if (item?.assets == null || item.attachments == null || item.slots == null) return;
        int n = System.Math.Min(item.assets.Count, System.Math.Min(item.slots.Count, item.attachments.Count));
        for (int i = 0; i < n; i++) DettachSprite(item.slots[i], skeletonAnimation, item.attachments[i]);
    }

    /// <summary>
    /// Replaces what the skeleton's own skin holds under <paramref name="refAttachmentName"/> in the slot with a
    /// transparent picture in the same place, shows it, and frees the taken-off sprite's texture when nothing else of
    /// the skeleton still shows it. False when the skeleton has no skin of its own or it holds no such attachment.
    /// </summary>
    public static bool DettachSprite(string? slotName, SkeletonAnimation? skeletonAnimation, string? refAttachmentName)
    {
        Skeleton? skeleton = skeletonAnimation?.Skeleton;
        if (skeleton == null || string.IsNullOrEmpty(slotName) || refAttachmentName == null) return false;
        int index = skeleton.FindSlotIndex(slotName);
        if (index < 0 || skeleton.Skin == null || IsRigSkin(skeleton, skeleton.Skin)) return false;
        if (skeleton.Skin.GetAttachment(index, refAttachmentName) is not RegionAttachment found) return false;
        RegionAttachment nothing = Nothing(skeleton, found);
        skeleton.Skin.SetAttachment(index, refAttachmentName, nothing);
        skeleton.Slots[index].SetAttachment(nothing);
        if (found.Sprite != null && found.ImageName != NothingPicture && !StillShown(skeleton, found.Sprite.Texture))
            SpriteAttachments.ReleaseTexture(found);
        return true;
    }

    /// <summary>Shows the skeleton's own attachment of that name in the slot (alpha 1); true. The sprite path is not used.</summary>
    public static bool AttachRegionItem(string? slotName, string? spritePath, string? refAttachmentName, SkeletonAnimation? skeletonAnimation)
    {
        Skeleton? skeleton = skeletonAnimation?.Skeleton;
        if (skeleton == null || string.IsNullOrEmpty(slotName)) return true;
        skeleton.SetAttachment(slotName, refAttachmentName);
        EnableSingleSlotInSkeleton(slotName, skeletonAnimation);
        return true;
    }

    public static void AttachRegionItemsToSlots(ItemDataModel? item, SkeletonAnimation? skeletonAnimation)
    {
        if (item?.assets == null || item.slots == null || item.attachments == null) return;
        int n = System.Math.Min(item.assets.Count, System.Math.Min(item.slots.Count, item.attachments.Count));
        for (int i = 0; i < n; i++) AttachRegionItem(item.slots[i], null, item.attachments[i], skeletonAnimation);
    }

    /// <summary>
    /// Gives every named slot back the rig's own setup drawing (what a default item does): the attachment comes from the
    /// rig's default skin and replaces, in the skeleton's own skin, any sprite stored under that name, so later resets
    /// to the setup pose show the rig's drawing too, not the transparent picture a taken-off item left.
    /// </summary>
    public static void RestoreRigAttachments(IReadOnlyList<string>? slots, SkeletonAnimation? skeletonAnimation)
    {
        Skeleton? skeleton = skeletonAnimation?.Skeleton;
        if (slots == null || skeleton == null) return;
        for (int i = 0; i < slots.Count; i++)
        {
            Slot? slot = skeleton.FindSlot(slots[i]);
            if (slot?.Data.AttachmentName is not { } name) continue;
            Attachment? own = skeleton.Data.DefaultSkin.GetAttachment(slot.Index, name);
            if (skeleton.Skin != null && !IsRigSkin(skeleton, skeleton.Skin)) skeleton.Skin.SetAttachment(slot.Index, name, own);
            slot.SetAttachment(own);
        }
    }

    /// <summary>Writes the warning line, then sets the slot's colour and setup colour; true (a missing slot changes nothing).</summary>
    public static bool SetColor(string? slotName, Color colorToSet, SkeletonAnimation? skeletonAnimation)
    {
        Log.Warning("Setting color " + colorToSet + " on slot " + slotName);
        Slot? s = Find(slotName, skeletonAnimation);
        if (s == null) return true;
        s.Color = colorToSet;
        s.SetupColor = colorToSet;
        return true;
    }

    // ---------------- re-dressing ----------------

    /// <summary>Dresses one skeleton with the app state's chosen items of its kind; absent items are skipped.</summary>
    public static void ReAttachCustomizationItemsForRace(SkeletonAnimation? skeletonAnimation, SkeletalAttachmentLoader.skeletonType skeletonType)
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (s == null || skeletonAnimation == null) return;
        switch (skeletonType)
        {
            case SkeletalAttachmentLoader.skeletonType.carSkeleton:
                if (s.DecorationData is { } decoration)
                {
                    PutOn(decoration, skeletonAnimation);
                    if (decoration.carAnimations is { Count: > 0 } loops)
                        skeletonAnimation.AnimationState?.AddAnimation(0, loops[0], true, 1f);
                }
                AttachSpritesToSlots(s.TyresData, skeletonAnimation);
                PutOn(s.BodyData, skeletonAnimation);
                break;
            case SkeletalAttachmentLoader.skeletonType.bearSkeleton:
                PutOn(s.HeadwearData, skeletonAnimation);
                PutOn(s.DressData, skeletonAnimation);
                PutOn(s.eyeWearData, skeletonAnimation);
                PutOn(s.neckWearData, skeletonAnimation);
                break;
        }
    }

    // Attach, then hide what the item hides, then show its own slots (so a slot in both lists ends up shown).
    private static void PutOn(ItemDataModel? item, SkeletonAnimation anim)
    {
        if (item == null) return;
        AttachSpritesToSlots(item, anim);
        DisableUnwantedSlots(item.disabled_slots, anim);
        EnableSlotsInSkeleton(item.slots, anim);
    }

    // ---------------- helpers ----------------

    /// <summary>The skeleton's own skin, made from a copy of its current one when it still shows a skin of its rig.</summary>
    public static Skin OwnSkin(Skeleton skeleton)
    {
        if (skeleton.Skin != null && !IsRigSkin(skeleton, skeleton.Skin)) return skeleton.Skin;
        return skeleton.MakeSkinPrivate(CustomSkinName);
    }

    private static bool IsRigSkin(Skeleton skeleton, Skin skin) =>
        skin == skeleton.Data.DefaultSkin || skeleton.Data.FindSkin(skin.Name) == skin;

    private static RegionAttachment Nothing(Skeleton skeleton, RegionAttachment place)
    {
        string path = skeleton.Data.ImagesPath + "/" + NothingPicture;
        Sprite? blank = Resources.Load<Sprite>(path);
        var a = new RegionAttachment(place.Name) { ImageName = NothingPicture };
        a.CopyPlacementFrom(place);
        // Without the rig's transparent picture the region stays without one, which draws nothing as well.
        if (blank != null) a = SpriteAttachments.FromSprite(blank, place, place.Name);
        return a;
    }

    private static bool StillShown(Skeleton skeleton, Texture texture)
    {
        foreach (Slot s in skeleton.Slots)
            if (s.Attachment is RegionAttachment r && r.Region?.Texture == texture) return true;
        return false;
    }

    private static Slot? Find(string? name, SkeletonAnimation? anim) =>
        string.IsNullOrEmpty(name) ? null : anim?.Skeleton?.FindSlot(name);

    private static void SetAlpha(Slot s, float a) => s.Color = new Color(s.Color.R, s.Color.G, s.Color.B, a);
}
