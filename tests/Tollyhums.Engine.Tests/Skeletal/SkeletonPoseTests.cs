/*
 * Checks how a skeleton turns local bone values into world positions, and how its bones and slots
 * return to the setup pose. Each test builds its own skeleton or rig data through RigFixtures,
 * changes the pose by hand or with the "wave" animation, and then reads it back. Bone world values
 * are only current after UpdateWorldTransform, so tests that read them call it after a change. The
 * expected numbers come from the fixture rig: body at (0, 40), arm 10 to its right and turned 90
 * degrees, hand 20 along the arm with an x scale of 2.
 */
using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Engine.Tests.Skeletal;

public sealed class SkeletonPoseTests
{
    /// <summary>
    /// Absorbs the rounding that sines, cosines and chained multiplications leave in the floats.
    /// </summary>
    private const float Eps = 1e-3f;

    [Theory]
    // skeleton x, y, scaleX, bone, point in the bone's space, expected skeleton-space point
    [InlineData(0, 0, 1, "body", 0, 0, 0, 40)]
    [InlineData(0, 0, 1, "arm", 5, 0, 10, 45)]      // the arm is turned 90 degrees: its x axis points up
    [InlineData(0, 0, 1, "hand", 0, 0, 10, 60)]
    [InlineData(0, 0, 1, "hand", 1, 0, 10, 62)]     // the hand's own x scale of 2 on top of the arm's turn
    [InlineData(0, 0, -1, "arm", 5, 0, -10, 45)]    // mirrored skeleton
    [InlineData(0, 0, -1, "hand", 1, 0, -10, 62)]
    [InlineData(100, -5, 1, "hand", 0, 0, 110, 55)]
    public void Bone_world_transforms_chain_parents(float sx, float sy, float scaleX, string bone, float px, float py, float ex, float ey)
    {
        Skeleton s = RigFixtures.Skeleton();
        s.X = sx; s.Y = sy; s.ScaleX = scaleX;
        s.UpdateWorldTransform();
        Bone b = s.FindBone(bone)!;
        // Worked through for the hand row with point (1, 0): the hand's scale makes it 2 long, the
        // arm's turn points it up, and the hand's origin at (10, 60) gives (10, 62).
        Vector2 w = b.LocalToWorld(new Vector2(px, py));
        Assert.Equal(ex, w.X, Eps);
        Assert.Equal(ey, w.Y, Eps);
        // The way back has to undo scale, turn and mirroring, so the mirrored rows also show that
        // a negative ScaleX can be inverted.
        Vector2 back = b.WorldToLocal(w);
        Assert.Equal(px, back.X, Eps);
        Assert.Equal(py, back.Y, Eps);
    }

    [Fact]
    public void World_rotation_and_scale_follow_local_changes_after_update()
    {
        Skeleton s = RigFixtures.Skeleton();
        Bone arm = s.FindBone("arm")!, hand = s.FindBone("hand")!;
        Assert.Equal(90f, arm.WorldRotation, Eps);
        Assert.Equal(2f, hand.WorldScaleX, Eps);
        // The arm's own 90 degrees and the body's -90 cancel to 0. The arm's offset of 10 to the
        // right now points down, which takes it from the body's (0, 40) to (0, 30).
        s.FindBone("body")!.Rotation = -90f;
        Assert.Equal(90f, arm.WorldRotation, Eps); // nothing moves until the world transform is updated
        s.UpdateWorldTransform();
        Assert.Equal(0f, arm.WorldRotation, Eps);
        // Vector2 equality is exact, so the tiny residue of the rotation is rounded away first.
        Assert.Equal(new Vector2(0, 30), new Vector2(MathF.Round(arm.WorldX, 3), MathF.Round(arm.WorldY, 3)));
    }

    [Fact]
    public void Setup_pose_restores_bones_slot_colours_and_attachments_separately()
    {
        Skeleton s = RigFixtures.Skeleton();
        Slot eyes = s.FindSlot("eyes")!, dirt = s.FindSlot("dirt")!, hat = s.FindSlot("hat")!;
        Bone arm = s.FindBone("arm")!;
        // At half its length the animation has added 45 of its 90 degrees to the arm's setup
        // rotation of 90.
        s.Data.FindAnimation("wave")!.Apply(s, 0.5f, false);
        Assert.Equal(135f, arm.Rotation, Eps);
        s.SetAttachment("eyes", "eyes_closed");
        s.SetAttachment("hat", "cap");
        // The slot's setup alpha is 0, so an opaque colour gives the reset something visible to
        // undo.
        dirt.Color = Color.White;

        s.SetSlotsToSetupPose();
        Assert.Equal(135f, arm.Rotation, Eps);
        Assert.Equal("eyes_open", eyes.Attachment!.Name);
        Assert.Null(hat.Attachment);
        Assert.Equal(0f, dirt.Color.A);

        // The cap is put on again so that the bone reset can be seen to leave slots alone.
        s.SetAttachment("hat", "cap");
        s.SetBonesToSetupPose();
        Assert.Equal(90f, arm.Rotation, Eps);
        Assert.Equal(0f, s.FindBone("body")!.X, Eps);
        Assert.Equal(40f, s.FindBone("body")!.Y, Eps);
        Assert.NotNull(hat.Attachment);

        // The end of the animation moves arm, body and hand away from setup, so the combined reset
        // has both bones and the cap to restore.
        s.Data.FindAnimation("wave")!.Apply(s, 1f, false);
        s.SetToSetupPose();
        Assert.Equal(90f, arm.Rotation, Eps);
        Assert.Equal(2f, s.FindBone("hand")!.ScaleX, Eps);
        Assert.Null(hat.Attachment);
    }

    [Fact]
    public void Setup_colour_belongs_to_one_skeleton()
    {
        SkeletonData data = RigFixtures.Data();
        var a = new Skeleton(data);
        var b = new Skeleton(data);
        Slot dirtA = a.FindSlot("dirt")!;
        // SetupColor overrides the setup value on this slot alone. The reset must read it from
        // there, while the second skeleton and the shared rig data keep their alpha of 0.
        dirtA.SetupColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        dirtA.Color = Color.Clear;
        a.SetSlotsToSetupPose();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), dirtA.Color);
        b.SetSlotsToSetupPose();
        Assert.Equal(0f, b.FindSlot("dirt")!.Color.A);
        Assert.Equal(0f, data.FindSlot("dirt")!.Color.A);
    }

    [Fact]
    public void Slots_are_found_by_name_and_index_in_draw_order()
    {
        Skeleton s = RigFixtures.Skeleton();
        Assert.Equal(new[] { "body", "arm", "eyes", "dirt", "hat" }, s.Slots.Select(x => x.Name));
        Assert.Equal(3, s.FindSlotIndex("dirt"));
        Assert.Same(s.Slots[3], s.FindSlot("dirt"));
        // A missing name gives -1 from the index lookup and null from the slot lookup; a null name
        // is accepted and also finds nothing.
        Assert.Equal(-1, s.FindSlotIndex("nope"));
        Assert.Null(s.FindSlot("nope"));
        Assert.Null(s.FindSlot(null));
        Assert.Equal(new Color(1f, 128 / 255f, 128 / 255f, 1f), s.FindSlot("arm")!.Color);
    }
}
