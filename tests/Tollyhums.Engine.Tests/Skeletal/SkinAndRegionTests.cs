/*
 * Covers how attachments are looked up through skins and how sprites become attachments that can
 * replace parts of a rig. A lookup goes by slot index and name, first in the skeleton's current
 * skin and then in the default skin. The skin tests tell variants apart by width, and the sprite
 * tests compare a new region with the rig piece it stands in for. Region caching is shared static
 * state in SpriteAttachments, so tests that count cached regions clear it first.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Engine.Tests.Skeletal;

public sealed class SkinAndRegionTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// The width serves as a fingerprint for which skin an attachment came from. A null attachment
    /// or one of another type throws here and so fails the test.
    /// </summary>
    private static float WidthOf(Attachment? a) => ((RegionAttachment)a!).Width;

    [Fact]
    public void Attachment_lookup_uses_current_skin_first_then_default_or_one_given_skin()
    {
        Skeleton s = RigFixtures.Skeleton();
        int eyes = s.FindSlotIndex("eyes"), body = s.FindSlotIndex("body");
        // No skin has been chosen yet, so this comes from the default skin, where the eyes are 8
        // wide; the "party" version is 9 wide.
        Assert.Equal(8f, WidthOf(s.GetAttachment(eyes, "eyes_open")));
        Assert.True(s.SetSkin("party"));
        Assert.Equal(9f, WidthOf(s.GetAttachment(eyes, "eyes_open")));   // current skin wins
        Assert.Equal(40f, WidthOf(s.GetAttachment(body, "body")));       // falls back to default
        Assert.Equal(8f, WidthOf(s.Data.DefaultSkin.GetAttachment(eyes, "eyes_open")));
        // The fallback belongs to the skeleton's lookup: a skin asked directly answers only for
        // what it holds itself.
        Assert.Null(s.Data.FindSkin("party")!.GetAttachment(body, "body"));
        Assert.Null(s.GetAttachment(eyes, "nothing"));
        // An index of -1, which FindSlotIndex returns for an unknown slot, is answered with null
        // and does not throw, so the two calls can be chained.
        Assert.Null(s.GetAttachment(-1, "body"));
    }

    [Fact]
    public void Setting_a_skin_switches_shown_attachments_that_the_new_skin_has()
    {
        using LogCapture log = Log.Capture();
        Skeleton s = RigFixtures.Skeleton();
        Slot eyes = s.FindSlot("eyes")!, hat = s.FindSlot("hat")!, body = s.FindSlot("body")!;
        // Kept before the switch so that the later check compares the very same object, not just
        // an equal width.
        Attachment defaultBody = body.Attachment!;
        s.SetSkin("party");
        Assert.Equal(9f, WidthOf(eyes.Attachment));  // setup attachment taken from the new skin
        Assert.Same(defaultBody, body.Attachment);  // not in the new skin: unchanged
        Assert.Null(hat.Attachment);                 // no setup attachment
        // Setting by name goes through the current skin, hence the party cap of 16 and not the
        // default one of 20.
        s.SetAttachment("hat", "cap");
        Assert.Equal(16f, WidthOf(hat.Attachment));
        // An unknown skin name is refused with false and an error in the log, and the skin in use
        // stays on.
        Assert.False(s.SetSkin("no_such_skin"));
        Assert.Equal("party", s.Skin!.Name);
        Assert.True(log.Contains("no_such_skin", LogLevel.Error));
    }

    [Fact]
    public void Set_attachment_by_name_or_object_reports_missing_slots_and_names()
    {
        Skeleton s = RigFixtures.Skeleton();
        Slot hat = s.FindSlot("hat")!;
        Assert.True(s.SetAttachment("hat", "cap"));
        Assert.Equal("cap", hat.Attachment!.Name);
        // A name that no skin knows leaves the slot as it was, so the cap is still shown after the
        // failed call.
        Assert.False(s.SetAttachment("hat", "crown"));
        Assert.Equal("cap", hat.Attachment!.Name);
        Assert.False(s.SetAttachment("nope", "cap"));
        // This attachment is in no skin. The overload that takes an object skips the lookup by
        // name and puts it straight into the slot.
        var own = new RegionAttachment("own") { Width = 3, Height = 3 };
        Assert.True(s.SetAttachment("hat", own));
        Assert.Same(own, hat.Attachment);
        // The cast picks the string overload, since a bare null would fit both. A null name is a
        // valid request to empty the slot and so returns true.
        Assert.True(s.SetAttachment("hat", (string?)null));
        Assert.Null(hat.Attachment);
        hat.SetAttachmentToSetupPose();
        Assert.Null(hat.Attachment);
    }

    [Fact]
    public void Copied_skin_is_independent_while_added_attachments_are_shared()
    {
        SkeletonData data = RigFixtures.Data();
        int eyes = data.FindSlotIndex("eyes");
        var copy = new Skin("Custom");
        // CopySkin clones the attachments, whereas AddAttachments below puts the same objects into
        // another skin. Editing a shared attachment would therefore show in the default skin too.
        copy.CopySkin(data.DefaultSkin);
        var shared = new Skin("Shared");
        shared.AddAttachments(data.DefaultSkin);
        Assert.Equal(data.DefaultSkin.Count, copy.Count);
        Assert.Same(data.DefaultSkin.GetAttachment(eyes, "eyes_open"), shared.GetAttachment(eyes, "eyes_open"));
        var copied = (RegionAttachment)copy.GetAttachment(eyes, "eyes_open")!;
        Assert.NotSame(data.DefaultSkin.GetAttachment(eyes, "eyes_open"), copied);
        // Changing the clone must not reach the default skin, whose eyes stay 8 wide.
        copied.Width = 99;
        Assert.Equal(8f, WidthOf(data.DefaultSkin.GetAttachment(eyes, "eyes_open")));
        // Replacing an entry is a change to one skin's own table, so the other skins keep what
        // they had under that name.
        copy.SetAttachment(eyes, "eyes_open", new RegionAttachment("eyes_open") { Width = 1 });
        Assert.Equal(8f, WidthOf(shared.GetAttachment(eyes, "eyes_open")));
    }

    [Fact]
    public void A_private_skin_dresses_one_skeleton_and_not_the_others_of_the_rig()
    {
        SkeletonData data = RigFixtures.Data();
        var a = new Skeleton(data);
        var b = new Skeleton(data);
        // The private skin becomes the skeleton's current skin at once, so entries put into it win
        // over the default skin for this skeleton only.
        Skin own = a.MakeSkinPrivate("Custom");
        Assert.Same(own, a.Skin);
        int hat = a.FindSlotIndex("hat");
        // The rig's own cap supplies the name and placement for the new item.
        var reference = (RegionAttachment)a.GetAttachment(hat, "cap")!;
        var item = SpriteAttachments.FromSprite(Sprite.FromTexture(Texture.Solid(8, 8, Color.Blue, "item")), reference);
        own.SetAttachment(hat, "cap", item);
        // Both skeletons ask for the same name; only the skin each of them wears decides which
        // object they get.
        a.SetAttachment("hat", "cap");
        b.SetAttachment("hat", "cap");
        Assert.Same(item, a.FindSlot("hat")!.Attachment);
        Assert.NotSame(item, b.FindSlot("hat")!.Attachment);
        Assert.Equal("cap", data.DefaultSkin.GetAttachment(hat, "cap")!.Name);
        // The shared cap was only read as a reference: its name is unchanged and it has not picked
        // up the sprite.
        Assert.Null(((RegionAttachment)data.DefaultSkin.GetAttachment(hat, "cap")!).Sprite);
    }

    [Fact]
    public void Sprite_region_fills_the_reference_box_exactly()
    {
        Skeleton s = RigFixtures.Skeleton();
        Slot hat = s.FindSlot("hat")!;
        var reference = (RegionAttachment)s.GetAttachment(hat.Index, "cap")!;
        // A sprite that is one cell of a sheet, with its own size and pivot, which the region ignores.
        var sheet = Texture.Solid(64, 32, Color.White, "sheet");
        var sprite = new Sprite(sheet, new Rect(16, 8, 32, 16), new Vector2(0f, 1f), 4f, "rim_2");
        RegionAttachment item = SpriteAttachments.FromSprite(sprite, reference);

        Assert.Equal("cap", item.Name);
        Assert.Same(sprite, item.Sprite);
        // The cell divided by the sheet size: 16/64 and 8/32 give 0.25, and (16 + 32)/64 and (8 +
        // 16)/32 give 0.75.
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), item.Region!.UV);
        Assert.Equal(reference.Color, item.Color);
        // Eight floats hold the x and y of four corners, with the top-left corner first.
        Span<float> want = stackalloc float[8], got = stackalloc float[8];
        reference.ComputeWorldVertices(hat.Bone, want);
        item.ComputeWorldVertices(hat.Bone, got);
        for (int i = 0; i < 8; i++) Assert.Equal(want[i], got[i], Eps);

        // The box itself: 20 x 10 scaled (2, 0.5) = 40 x 5, turned 30 degrees, centred 30 units above the body bone.
        float c = MathF.Cos(MathF.PI / 6), sn = MathF.Sin(MathF.PI / 6);
        // The corner lies at (-20, 2.5) from the box's centre. Turned by 30 degrees that is about
        // (-18.57, -7.83), and the centre is at 30 + 40 = 70 because the body bone sits at y 40,
        // so the corner ends near (-18.57, 62.17).
        Vector2 topLeft = new Vector2(-20 * c - 2.5f * sn, -20 * sn + 2.5f * c) + new Vector2(0, 30 + 40);
        Assert.Equal(topLeft.X, got[0], Eps);
        Assert.Equal(topLeft.Y, got[1], Eps);
        // Without a name the item takes the reference's, which lets it replace that entry in a
        // skin; a given name overrides this.
        Assert.Equal("rim_2", SpriteAttachments.FromSprite(sprite, reference, "rim_2").Name);
    }

    [Fact]
    public void Regions_of_sprites_are_cached_until_cleared()
    {
        // The cache outlives a single test, so entries left by others would spoil the count of 1
        // below.
        SpriteAttachments.ClearCache();
        var sprite = Sprite.FromTexture(Texture.Solid(4, 4, Color.White));
        TextureRegion r1 = SpriteAttachments.GetRegion(sprite);
        Assert.Same(r1, SpriteAttachments.GetRegion(sprite));
        Assert.Equal(1, SpriteAttachments.CachedRegionCount);
        SpriteAttachments.ClearCache();
        Assert.Equal(0, SpriteAttachments.CachedRegionCount);
        Assert.NotSame(r1, SpriteAttachments.GetRegion(sprite));
    }

    [Fact]
    public void Releasing_an_item_texture_frees_it_and_a_later_load_reads_it_again()
    {
        // Using declarations are disposed in reverse order, so the host is shut down before the
        // content folder it reads from is deleted.
        using var content = new TempFolder("content");
        Directory.CreateDirectory(Path.Combine(content, "Items"));
        File.WriteAllBytes(Path.Combine(content, "Items", "hat.png"), RigFixtures.Png(4, 4));
        using var host = TestSupport.Host(content);
        Skeleton s = RigFixtures.Skeleton();
        var reference = (RegionAttachment)s.GetAttachment(s.FindSlotIndex("hat"), "cap")!;

        // Starts from zero, so that the later count of 0 shows that releasing the texture also
        // dropped its cached region.
        SpriteAttachments.ClearCache();
        Sprite hat = Resources.Load<Sprite>("Items/hat")!;
        RegionAttachment item = SpriteAttachments.FromSprite(hat, reference);
        SpriteAttachments.ReleaseTexture(item);
        Assert.True(hat.Texture.IsReleased);
        Assert.False(item.IsDrawable);
        Assert.Equal(0, SpriteAttachments.CachedRegionCount);
        // The released texture must not be handed out again: this load has to yield a usable one,
        // from which a drawable attachment can be built.
        Sprite again = Resources.Load<Sprite>("Items/hat")!;
        Assert.False(again.Texture.IsReleased);
        Assert.True(SpriteAttachments.FromSprite(again, reference).IsDrawable);

        // Rig pieces are shared by every skeleton of the rig, and the placeholder by everything: neither is released.
        SpriteAttachments.ReleaseTexture(reference);
        Assert.True(reference.IsDrawable);
        SpriteAttachments.ReleaseTexture(Resources.PlaceholderSprite);
        Assert.False(Resources.PlaceholderSprite.Texture.IsReleased);
    }
}
