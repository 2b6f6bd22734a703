/*
 * Exercises SkeletalUtility from finding an item's sprite to attaching it, taking it off, hiding
 * and colouring slots, and dressing race skeletons from the items held by SettingsBehaviour. A
 * test opens a headless host, builds a skeleton with Rig and often an item from inline JSON with
 * Item, calls the utility and reads the slot back, mostly with Shown. The checks rest on two
 * layers: the rig's default skin, shared by its skeletons and never to be changed, and a custom
 * skin owned by one skeleton, which holds its dressing. Visibility is separate from both and lives
 * in the alpha of the slot's colour.
 */
using System.Text.Json.Nodes;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.Assembly;

/// <summary>Dressing real shipped rigs with items read the way the catalogue reads them.</summary>
public sealed class SkeletonDressingTests : IDisposable
{
    /// <summary>
    /// Cleared before as well as after, so a case does not depend on what an earlier test left in
    /// the slots.
    /// </summary>
    public SkeletonDressingTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// The folder and the file share the rig's name, so "zolbin_seat" loads
    /// "Rigs/zolbin_seat/zolbin_seat". Callers read the Skeleton straight away without stepping the
    /// host, so it has to be available as soon as the path is set.
    /// </summary>
    private static SkeletonAnimation Rig(string rig)
    {
        var o = new SceneObject(rig);
        SkeletonAnimation a = o.AddComponent<SkeletonAnimation>();
        a.SkeletonDataPath = $"Rigs/{rig}/{rig}";
        return a;
    }

    /// <summary>
    /// Keys may be left out, and tests do so: an item without a type, bear or disabled slots is
    /// still created. Malformed JSON throws and fails the test.
    /// </summary>
    private static ItemDataModel Item(string json) => ItemDataModel.Create(JsonNode.Parse(json));

    /// <summary>
    /// IsType wants exactly a RegionAttachment, so a slot showing nothing at all fails here. An
    /// undressed wear slot still passes, because the rig gives it an attachment whose picture is
    /// "blank".
    /// </summary>
    private static RegionAttachment Shown(SkeletonAnimation a, string slot) =>
        Assert.IsType<RegionAttachment>(a.Skeleton!.FindSlot(slot)!.Attachment);

    /// <summary>
    /// The rows spell out the path rules. Tyre, body and decoration paths are relative to the
    /// bear's folder, while wear paths already include it, so the same bow_tie path is found as
    /// neckwear and gives nothing as body. For tyres the third segment names a sprite inside the
    /// sheet and a further one such as "extra" is ignored; without a third segment there is no
    /// sprite. In the expected value a "#" separates the sheet from the sprite's name.
    /// </summary>
    public static TheoryData<string, string, string, string?> SpritePaths() => new()
    {
        // category, bear, asset, the picture it must be (null: none)
        { "tyre", "zolbin", "Spritesheets/Tyres/tyre_monster/extra", "zolbin/Spritesheets/Tyres#tyre_monster" },
        { "tyre", "tovarine", "Spritesheets/Tyres/tyre_candy", "tovarine/Spritesheets/Tyres#tyre_candy" },
        { "tyre", "zolbin", "Spritesheets/Tyres", null },
        { "tyre", "zolbin", "Spritesheets/Tyres/no_such_tyre", null },
        { "neckwear", "mopwick", "mopwick/Sprites/Wear/bow_tie", "mopwick/Sprites/Wear/bow_tie" },
        { "body", "mopwick", "mopwick/Sprites/Wear/bow_tie", null },
        { "body", "mopwick", "Sprites/Body/body_flames", "mopwick/Sprites/Body/body_flames" },
        { "decoration", "snorvel", "Sprites/Decoration/pennant", "snorvel/Sprites/Decoration/pennant" },
        { "headwear", "snorvel", "Sprites/Decoration/pennant", null },
    };

    [Theory]
    [MemberData(nameof(SpritePaths))]
    public void AnItemsSpriteIsFoundByItsPathRules(string category, string bear, string asset, string? expected)
    {
        using HeadlessHost host = TestSupport.GameHost();
        ItemDataModel item = Item($"{{\"type\": \"{category}\", \"bear\": \"{bear}\", \"assets\": [\"{asset}\"]}}");
        Sprite? sprite = SkeletalUtility.SpriteForAsset(item, 0);
        if (expected == null)
        {
            Assert.Null(sprite);
            return;
        }
        Assert.NotNull(sprite);
        string[] parts = expected.Split('#');
        if (parts.Length == 2)
        {
            // Single fails when the sheet has no sprite of that name or more than one. Same then
            // demands the very object that Resources hands out, not an equal copy.
            Sprite fromSheet = Resources.LoadAll(parts[0]).Single(s => s.Name == parts[1]);
            Assert.Same(fromSheet, sprite);
        }
        else Assert.Same(Resources.Load<Sprite>(expected), sprite);
    }

    [Fact]
    public void AttachingDressesOnlyThisSkeletonInTheReferenceBox()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonAnimation first = Rig("zolbin_seat");
        SkeletonAnimation second = Rig("zolbin_seat");
        // Taken before dressing, because afterwards the slot shows the worn attachment and the
        // rig's own one is reachable only through the default skin.
        RegionAttachment reference = Shown(first, "headwear");
        Sprite crown = Resources.Load<Sprite>("zolbin/Sprites/Wear/crown")!;

        Assert.True(SkeletalUtility.AttachSprite("headwear", crown, first, "headwear"));

        RegionAttachment worn = Shown(first, "headwear");
        Assert.Same(crown, worn.Sprite);
        // The crown takes position, size and rotation from the rig's reference attachment and not
        // from its own picture, so any item fits the place the rig reserves for it.
        Assert.Equal((reference.X, reference.Y, reference.Width, reference.Height, reference.Rotation),
            (worn.X, worn.Y, worn.Width, worn.Height, worn.Rotation));
        Assert.Equal("headwear", worn.Name);
        // The rig's skins are untouched: the other skeleton, and one made later, still show the empty reference.
        Skeleton s = first.Skeleton!;
        Assert.Equal(SkeletalUtility.CustomSkinName, s.Skin!.Name);
        Assert.Same(reference, s.Data.DefaultSkin.GetAttachment(s.FindSlotIndex("headwear"), "headwear"));
        Assert.Same(reference, Shown(second, "headwear"));
        Assert.Same(reference, Shown(Rig("zolbin_seat"), "headwear"));
        // A reset to the setup pose keeps the dressing: it lives in the skeleton's own skin.
        s.SetSlotsToSetupPose();
        Assert.Same(worn, Shown(first, "headwear"));
    }

    [Fact]
    public void ASlotOrReferenceTheRigLacksAttachesNothing()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonAnimation bear = Rig("zolbin_seat");
        Sprite crown = Resources.Load<Sprite>("zolbin/Sprites/Wear/crown")!;
        // The slot and the attachment name are looked up separately. This call fails on the slot,
        // the next one on a name that the existing slot lacks, and both report false instead of
        // throwing.
        Assert.False(SkeletalUtility.AttachSprite("no_such_slot", crown, bear, "headwear"));
        Assert.False(SkeletalUtility.AttachSprite("headwear", crown, bear, "no_such_attachment"));
        Assert.False(SkeletalUtility.DettachSprite("headwear", bear, "headwear")); // nothing of its own to take off
        // The custom skin comes only with a successful attach, so after three refused calls the
        // skeleton has none.
        Assert.Null(bear.Skeleton!.Skin);
    }

    [Fact]
    public void OnlyAsManyAttachmentsAsAssetsAreMade()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonAnimation bear = Rig("zolbin_seat");
        // Assets, slots and attachments are paired by index. Three assets against five slots fill
        // dress, sleeve_l and sleeve_r; neckwear and eyewear have no partner and keep the rig's
        // blank picture.
        ItemDataModel item = Item("""
            {"type": "dresses", "bear": "zolbin", "skeleton": 1,
             "assets": ["zolbin/Sprites/Wear/sailor", "zolbin/Sprites/Wear/sailor_sleeve_l", "zolbin/Sprites/Wear/sailor_sleeve_r"],
             "slots": ["dress", "sleeve_l", "sleeve_r", "neckwear", "eyewear"],
             "attachments": ["dress", "sleeve_l", "sleeve_r", "neckwear", "eyewear"]}
            """);
        SkeletalUtility.AttachSpritesToSlots(item, bear);
        Assert.Equal(new[] { "sailor", "sailor_sleeve_l", "sailor_sleeve_r", "blank", "blank" },
            item.slots!.Select(slot => Shown(bear, slot).ImageName));
        // Looks into the skin itself, so an extra sprite that no slot happens to show would be
        // noticed too.
        Assert.Equal(3, bear.Skeleton!.Skin!.GetEntries().Count(e => e.Attachment is RegionAttachment { Sprite: not null }));
    }

    [Fact]
    public void TakingASpriteOffLeavesATransparentPictureAndFreesItsTexture()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonAnimation car = Rig("zolbin_car");
        ItemDataModel tyres = Item("""
            {"type": "tyre", "bear": "zolbin", "assets": ["Spritesheets/Tyres/tyre_monster", "Spritesheets/Tyres/tyre_monster"],
             "slots": ["tyre_back", "tyre_front"], "attachments": ["tyre_back", "tyre_front"]}
            """);
        SkeletalUtility.AttachSpritesToSlots(tyres, car);
        Texture sheet = Shown(car, "tyre_back").Region!.Texture;
        // Both tyres are cut from one sheet and so share its texture, which is what makes the
        // order of release below matter.
        Assert.Same(sheet, Shown(car, "tyre_front").Region!.Texture);

        Assert.True(SkeletalUtility.DettachSprite("tyre_back", car, "tyre_back"));
        // The front tyre still shows the sheet: it stays until the last slot showing it lets go.
        Assert.False(sheet.IsReleased);
        // The back tyre is already off, so this list call also shows that taking off twice does no
        // harm. Removing the front one ends the last use, and the sheet is released.
        SkeletalUtility.DettachSpritesFromSlots(tyres, car);
        Assert.True(sheet.IsReleased);
        foreach (string slot in tyres.slots!)
        {
            RegionAttachment nothing = Shown(car, slot);
            // The slot is not emptied but given a transparent picture, so the rig's own tyre stays
            // out of sight until RestoreRigAttachments is called.
            Assert.Equal(SkeletalUtility.NothingPicture, nothing.ImageName);
            Assert.False(nothing.Region!.Texture.IsPlaceholder);
            Assert.Equal(0, nothing.Region.Texture.GetPixel(1, 1).A);
        }
        // A default item gives the rig's own tyres back, also after a reset to the setup pose.
        SkeletalUtility.RestoreRigAttachments(tyres.slots, car);
        car.Skeleton!.SetSlotsToSetupPose();
        Assert.Equal("tyre", Shown(car, "tyre_back").ImageName);
        Assert.Equal("tyre", Shown(car, "tyre_front").ImageName);
    }

    [Fact]
    public void SlotVisibilityIsTheAlphaOfTheSlotColour()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonAnimation bear = Rig("zolbin_seat");
        Attachment? hat = bear.Skeleton!.FindSlot("headwear")!.Attachment;
        // The unknown slot stands in the middle on purpose: it must be skipped without ending the
        // loop, so ear_l after it is still hidden.
        SkeletalUtility.DisableUnwantedSlots(new[] { "headwear", "no_such_slot", "ear_l" }, bear);
        Assert.True(SkeletalUtility.IsSlotDisabled("headwear", bear));
        Assert.True(SkeletalUtility.IsSlotDisabled("ear_l", bear));
        // Hiding touches only the colour. The attachment stays in place, so showing the slot again
        // needs no new dressing.
        Assert.Same(hat, bear.Skeleton.FindSlot("headwear")!.Attachment);
        SkeletalUtility.EnableSingleSlotInSkeleton("ear_l", bear);
        Assert.False(SkeletalUtility.IsSlotDisabled("ear_l", bear));
        SkeletalUtility.EnableSlotsInSkeleton(new[] { "headwear" }, bear);
        Assert.Equal(1f, bear.Skeleton.FindSlot("headwear")!.Color.A);
        SkeletalUtility.DisableSingleSlotInSkeleton("eyewear", bear);
        Assert.True(SkeletalUtility.IsSlotDisabled("eyewear", bear));
        Assert.False(SkeletalUtility.IsSlotDisabled("no_such_slot", bear));
        // Nothing is asserted after these two calls; the test passes when a null list does not
        // throw.
        SkeletalUtility.DisableUnwantedSlots(null, bear);
        SkeletalUtility.EnableSlotsInSkeleton(null, bear);
    }

    [Fact]
    public void SetColorLogsAWarningAndSetsBothColours()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonAnimation car = Rig("zolbin_car");
        var red = new Color(1f, 0f, 0f, 0.5f);
        Assert.True(SkeletalUtility.SetColor("body", red, car));
        // The expected text contains the colour as its ToString prints it, so a change of that
        // format breaks this check too.
        Assert.True(host.Log.Contains("Setting color " + red + " on slot body", LogLevel.Warning));
        Slot body = car.Skeleton!.FindSlot("body")!;
        Assert.Equal(red, body.Color);
        // The setup colour is changed along with the current one, so a reset to the setup pose
        // does not bring the old colour back.
        Assert.Equal(red, body.SetupColor);
        // Unlike AttachSprite, this returns true for a slot the rig lacks, so the result does not
        // tell whether anything was coloured.
        Assert.True(SkeletalUtility.SetColor("no_such_slot", red, car));
    }

    [Fact]
    public void AttachRegionItemShowsTheRigsOwnAttachment()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonAnimation bear = Rig("zolbin_seat");
        // Hidden beforehand to show that attaching a region item also makes its slot visible
        // again.
        SkeletalUtility.DisableSingleSlotInSkeleton("eyes", bear);
        // The picture comes from the rig's own attachment called eyes_wink, looked up by name, and
        // not from the assets entry.
        ItemDataModel item = Item("""{"assets": ["x"], "slots": ["eyes"], "attachments": ["eyes_wink"]}""");
        SkeletalUtility.AttachRegionItemsToSlots(item, bear);
        Assert.Equal("eyes_wink", Shown(bear, "eyes").Name);
        Assert.False(SkeletalUtility.IsSlotDisabled("eyes", bear));
    }

    [Fact]
    public void ReDressingFollowsTheAppStatesItemsAndItsOrder()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // SettingsBehaviour.sharedInstance is read right after this, so the main screen has to be
        // loaded and stepped first.
        SceneManager.LoadScene(Tollyhums.Menus.SceneNames.MainScreen);
        host.Step();
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        // ear_r is listed both as a slot and as a disabled slot, and has no asset or attachment of
        // its own, so it tests only the order of hiding and showing.
        s.HeadwearData = Item("""
            {"type": "headwear", "bear": "zolbin", "skeleton": 1, "assets": ["zolbin/Sprites/Wear/crown"], "slots": ["headwear", "ear_r"],
             "attachments": ["headwear"], "disabled_slots": ["ear_l", "ear_r"]}
            """);
        s.DecorationData = Item("""
            {"type": "decoration", "bear": "zolbin", "assets": ["Sprites/Decoration/pennant"], "slots": ["decoration_roof"],
             "attachments": ["decoration_roof"], "caranimations": ["decoration_wave", "decoration_bob"], "disabled_slots": ["decoration"]}
            """);
        s.TyresData = Item("""
            {"type": "tyre", "bear": "zolbin", "assets": ["Spritesheets/Tyres/tyre_star"], "slots": ["tyre_front"],
             "attachments": ["tyre_front"], "disabled_slots": ["tyre_back"]}
            """);
        SkeletonAnimation bear = Rig("zolbin_seat");
        SkeletonAnimation car = Rig("zolbin_car");
        SkeletonAnimation other = Rig("zolbin_seat");

        SkeletalUtility.ReAttachCustomizationItemsForRace(bear, SkeletalAttachmentLoader.skeletonType.bearSkeleton);
        SkeletalUtility.ReAttachCustomizationItemsForRace(car, SkeletalAttachmentLoader.skeletonType.carSkeleton);
        // A value other than the two used above. This rig sees the same app state as the first
        // one, so if it stays undressed the type alone is the reason.
        SkeletalUtility.ReAttachCustomizationItemsForRace(other, (SkeletalAttachmentLoader.skeletonType)2);

        Assert.Equal("crown", Shown(bear, "headwear").ImageName);
        // Hidden before shown: a slot in both lists stays visible, the other one hidden.
        Assert.True(SkeletalUtility.IsSlotDisabled("ear_l", bear));
        Assert.False(SkeletalUtility.IsSlotDisabled("ear_r", bear));
        Assert.Equal("pennant", Shown(car, "decoration_roof").ImageName);
        Assert.True(SkeletalUtility.IsSlotDisabled("decoration", car));
        // Tyres are only attached: their hidden slots are not touched.
        Assert.Equal("tyre_star", Shown(car, "tyre_front").ImageName);
        Assert.False(SkeletalUtility.IsSlotDisabled("tyre_back", car));
        // The decoration's first animation loops on track 0, a second after the current one.
        TrackEntry queued = car.AnimationState!.GetCurrent(0)!;
        Assert.Equal("decoration_wave", queued.Name);
        Assert.True(queued.Loop);
        Assert.Equal(1f, queued.Delay);
        // Another skeleton type leaves the skeleton untouched.
        Assert.Null(other.Skeleton!.Skin);
        Assert.Equal("blank", Shown(other, "headwear").ImageName);
    }
}
