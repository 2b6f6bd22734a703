/*
 * Turns a BearStyle into two animated rigs under the content root, one seated and one standing.
 * Both build methods make the bones, then the slots from back to front, then the animation tracks,
 * and call Write last. Layout points use y down, while tracks count y up and turn
 * counter-clockwise for positive angles. The same points place the pivots and the drawings, which
 * keeps a limb turning about its own joint. The animation methods reach the rig only by bone, slot
 * and attachment names, so renaming one means changing its tracks too.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Rig;
using static Tollyhums.ContentBuilder.Characters.BearArt;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>The seated bear (in its car) and the stand-alone bear, one pair per bear.</summary>
public static class BearRigs
{
    /// <summary>
    /// Each name is both a piece and an attachment of the "eyes" slot, so animation keys must use
    /// these exact strings. The slot starts on eyes_open and Blink keys eyes_closed, so those two
    /// have to stay in the list.
    /// </summary>
    public static readonly (string Name, EyeMood Mood)[] EyeSet =
    {
        ("eyes_open", EyeMood.Open), ("eyes_happy", EyeMood.Happy), ("eyes_closed", EyeMood.Closed),
        ("eyes_sad", EyeMood.Sad), ("eyes_wink", EyeMood.Wink), ("eyes_wide", EyeMood.Wide),
    };

    /// <summary>
    /// The same rule holds for the "mouth" slot, where mouth_smile has to stay because the slot
    /// starts on it.
    /// </summary>
    public static readonly (string Name, MouthMood Mood)[] MouthSet =
    {
        ("mouth_smile", MouthMood.Smile), ("mouth_grin", MouthMood.Grin), ("mouth_closed", MouthMood.Closed),
        ("mouth_chew", MouthMood.Chew), ("mouth_o", MouthMood.O), ("mouth_sad", MouthMood.Sad),
    };

    // Seated layout (design space, y down, origin at the seat point = where the car's top edge hides the torso).
    private static readonly SKPoint SeatHead = new(0, -84);
    /// <summary>
    /// The left arm hangs close to the body: at rest it points about 58 degrees below level, which
    /// is where its track angles start from.
    /// </summary>
    private static readonly SKPoint SeatShoulderL = new(-21, -28), SeatPawL = new(-33, -9);
    /// <summary>
    /// The right paw is held further out and higher than the left. With the seat point on the car's
    /// door line at -100, its y of -18 comes to -118, the height of the steering wheel's centre in
    /// CarArt.
    /// </summary>
    private static readonly SKPoint SeatShoulderR = new(21, -28), SeatPawR = new(49, -18);

    // Standing layout (origin between the feet on the ground).
    private static readonly SKPoint StandHead = new(0, -128);
    /// <summary>
    /// Standing arms mirror each other about x = 0, so a matching gesture uses the same angle with
    /// opposite signs, such as -108 and 108.
    /// </summary>
    private static readonly SKPoint StandShoulderL = new(-25, -74), StandPawL = new(-37, -46);
    private static readonly SKPoint StandShoulderR = new(25, -74), StandPawR = new(37, -46);
    /// <summary>
    /// BuildStand repeats the hip coordinates as plain numbers for the leg bones, so a hip moved
    /// here must be moved there too, or the leg turns about a point beside its drawing.
    /// </summary>
    private static readonly SKPoint StandHipL = new(-15, -26), StandFootL = new(-18, -10);
    private static readonly SKPoint StandHipR = new(15, -26), StandFootR = new(18, -10);

    /// <summary>The seated rig's head point, shoulders and paws, for drawing clothes in the same design space.</summary>
    public static SKPoint SeatHeadPoint => SeatHead;
    /// <summary>
    /// A negative side picks the left limb at negative x; zero counts as right. StandArm and
    /// StandLeg follow the same rule.
    /// </summary>
    public static (SKPoint Shoulder, SKPoint Paw) SeatArm(int side) => side < 0 ? (SeatShoulderL, SeatPawL) : (SeatShoulderR, SeatPawR);
    public static SKPoint StandHeadPoint => StandHead;
    public static (SKPoint Shoulder, SKPoint Paw) StandArm(int side) => side < 0 ? (StandShoulderL, StandPawL) : (StandShoulderR, StandPawR);
    public static (SKPoint Hip, SKPoint Foot) StandLeg(int side) => side < 0 ? (StandHipL, StandFootL) : (StandHipR, StandFootR);

    public static void BuildSeat(BearStyle s, string contentRoot)
    {
        // The suffix keeps a bear's two rigs apart, since both are written with the same Id and
        // content root.
        var rb = new RigBuilder(s.Id + "_seat", contentRoot);
        var h = SeatHead;
        rb.Bone("root", null, 0, 0);
        rb.Bone("torso", "root", 0, 0);
        rb.Bone("arm_l", "torso", SeatShoulderL.X, SeatShoulderL.Y);
        rb.Bone("arm_r", "torso", SeatShoulderR.X, SeatShoulderR.Y);
        // Bone positions are design-space points, not offsets from the parent. The head pivots at
        // the neck, 44 units below its centre at -84, so a small turn swings the whole head
        // sideways.
        rb.Bone("head", "torso", 0, -40);
        // The ear pivots depend on the bear's style, so they are computed from the same head point
        // that the ear drawings receive below.
        var el = EarBase(s, h, -1);
        var er = EarBase(s, h, 1);
        rb.Bone("ear_l", "head", el.X, el.Y);
        rb.Bone("ear_r", "head", er.X, er.Y);

        // Slots are stacked in the order they are created, so moving a line from here on changes
        // what covers what. The cape, left arm and ears come before the torso and end up behind
        // it.
        DressSlot(rb, "dress_back", "torso", Wear.SeatCape);
        rb.SlotPiece("arm_l", "arm_l", c => Arm(c, s, SeatShoulderL, SeatPawL));
        DressSlot(rb, "sleeve_l", "arm_l", Wear.Sleeve(SeatShoulderL, SeatPawL));
        // Headwear has two slots with the same box, this one behind the ears and one in front of
        // the face at the end, so a hat can have parts on both sides of the head.
        DressSlot(rb, "headwear_back", "head", Wear.Hat(h));
        rb.SlotPiece("ear_l", "ear_l", c => Ear(c, s, h, -1));
        rb.SlotPiece("ear_r", "ear_r", c => Ear(c, s, h, 1));
        rb.SlotPiece("torso", "torso", c => SeatTorso(c, s));
        DressSlot(rb, "dress", "torso", Wear.SeatChest);
        DressSlot(rb, "neckwear", "torso", Wear.Neck(h));
        // The right arm has two slots on one bone: in front of the face (eating, drinking) or,
        // when raised, behind the head; animations switch between them by attachment keys. Its sleeve is
        // one slot in front of both: animations never key it, so a sleeve that was taken off (hidden by
        // its alpha) stays hidden when an animation ends and the keyed slots go back to their setup.
        // Raised, the arm reaches only the lower cheek, and the sleeve at the shoulder stays clear of the face.
        rb.Slot("arm_r_up", "arm_r", null);
        // The arm is drawn once and attached to both slots, so switching depth cannot change its
        // look. Only the slot calls decide the depth, which is why the piece can be made before
        // the head.
        var armR = rb.Piece("arm_r", "arm_r", c => Arm(c, s, SeatShoulderR, SeatPawR));
        rb.Attach("arm_r_up", "arm_r", armR);
        var sleeveR = rb.Box("arm_r", Wear.Sleeve(SeatShoulderR, SeatPawR));
        rb.SlotPiece("head", "head", c => Head(c, s, h));
        FaceSlots(rb, s, h);
        // Created after the face slots so that a paw brought to the mouth covers it.
        rb.Slot("arm_r", "arm_r", "arm_r");
        rb.Attach("arm_r", "arm_r", armR);
        rb.Slot("sleeve_r", "arm_r", "sleeve_r");
        rb.Attach("sleeve_r", "sleeve_r", sleeveR);
        // Eyewear and headwear come after the right arm, so glasses and the front of a hat stay on
        // top of a paw at the face.
        DressSlot(rb, "eyewear", "head", Wear.Eyes(h));
        DressSlot(rb, "headwear", "head", Wear.Hat(h));

        SeatAnimations(rb);
        rb.Write();
    }

    public static void BuildStand(BearStyle s, string contentRoot)
    {
        var rb = new RigBuilder(s.Id + "_stand", contentRoot);
        var h = StandHead;
        rb.Bone("root", null, 0, 0);
        rb.Bone("body", "root", 0, 0);
        rb.Bone("leg_l", "body", -15, -26);
        rb.Bone("leg_r", "body", 15, -26);
        rb.Bone("torso", "body", 0, -30);
        rb.Bone("arm_l", "torso", StandShoulderL.X, StandShoulderL.Y);
        rb.Bone("arm_r", "torso", StandShoulderR.X, StandShoulderR.Y);
        rb.Bone("head", "torso", 0, -86);
        var el = EarBase(s, h, -1);
        var er = EarBase(s, h, 1);
        rb.Bone("ear_l", "head", el.X, el.Y);
        rb.Bone("ear_r", "head", er.X, er.Y);

        // Slots placed from the head point keep the same names as in the seated rig; clothing
        // boxes that depend on the standing torso or arms carry a _stand suffix.
        DressSlot(rb, "dress_back_stand", "torso", Wear.StandCape);
        DressSlot(rb, "headwear_back", "head", Wear.Hat(h));
        rb.SlotPiece("ear_l", "ear_l", c => Ear(c, s, h, -1));
        rb.SlotPiece("ear_r", "ear_r", c => Ear(c, s, h, 1));
        // Each leg is followed at once by its own clothing, and both legs come before the torso,
        // so the body and the dress overlap the tops of the legs.
        rb.SlotPiece("leg_l", "leg_l", c => Leg(c, s, StandHipL, StandFootL, -1));
        DressSlot(rb, "legwear_l", "leg_l", Wear.Leg(StandHipL, StandFootL));
        rb.SlotPiece("leg_r", "leg_r", c => Leg(c, s, StandHipR, StandFootR, 1));
        DressSlot(rb, "legwear_r", "leg_r", Wear.Leg(StandHipR, StandFootR));
        rb.SlotPiece("torso", "torso", c => StandTorso(c, s));
        DressSlot(rb, "dress_stand", "torso", Wear.StandBody);
        DressSlot(rb, "neckwear", "torso", Wear.Neck(h));
        // Both arms lie over the torso but under the head here, and there is no arm_r_up slot, so
        // RaiseRight fits only the seated rig.
        rb.SlotPiece("arm_l", "arm_l", c => Arm(c, s, StandShoulderL, StandPawL));
        DressSlot(rb, "sleeve_l_stand", "arm_l", Wear.Sleeve(StandShoulderL, StandPawL));
        rb.SlotPiece("arm_r", "arm_r", c => Arm(c, s, StandShoulderR, StandPawR));
        DressSlot(rb, "sleeve_r_stand", "arm_r", Wear.Sleeve(StandShoulderR, StandPawR));
        rb.SlotPiece("head", "head", c => Head(c, s, h));
        FaceSlots(rb, s, h);
        DressSlot(rb, "eyewear", "head", Wear.Eyes(h));
        DressSlot(rb, "headwear", "head", Wear.Hat(h));

        StandAnimations(rb);
        rb.Write();
    }

    /// <summary>
    /// Makes a slot that shows an attachment of its own name, covering a rectangle instead of a
    /// drawing callback as in Piece. The place of the call among the other slots sets the garment's
    /// depth.
    /// </summary>
    private static void DressSlot(RigBuilder rb, string name, string bone, SKRect box)
    {
        rb.Slot(name, bone, name);
        rb.Attach(name, name, rb.Box(bone, box));
    }

    /// <summary>
    /// All expressions of one kind share a slot, so just one pair of eyes and one mouth show at a
    /// time. Call it right after the head slot, because slots made earlier would be covered by the
    /// head.
    /// </summary>
    private static void FaceSlots(RigBuilder rb, BearStyle s, SKPoint h)
    {
        rb.Slot("eyes", "head", "eyes_open");
        foreach (var (name, mood) in EyeSet)
        {
            rb.Attach("eyes", name, rb.Piece(name, "head", c => Eyes(c, s, h, mood)));
        }

        rb.Slot("mouth", "head", "mouth_smile");
        foreach (var (name, mood) in MouthSet)
        {
            rb.Attach("mouth", name, rb.Piece(name, "head", c => Mouth(c, s, h, mood)));
        }
    }

    /// <summary>
    /// Empties the front slot and fills the one behind the head at the same moment; with just one
    /// of the two keys the bear would show two right arms or none. Animations that bring the paw to
    /// the mouth leave this out, so the arm stays in front.
    /// </summary>
    private static void RaiseRight(AnimBuilder a) => a.Att("arm_r", (0, null)).Att("arm_r_up", (0, "arm_r"));

    /// <summary>
    /// Takes the same flat list of time, x scale, y scale that the parent bone's Scale gets. Its
    /// length must be a multiple of three and no scale may be zero, since each is used as a
    /// divisor.
    /// </summary>
    private static void CounterHead(AnimBuilder a, params float[] tsy)
    {
        // Keeps the big head from stretching as much as the body in squash poses.
        var keys = new List<float>();
        for (int i = 0; i < tsy.Length; i += 3)
        {
            // Undoes 70 percent of the inherited scale. For a parent y of 0.86, 1/0.86 is 1.163,
            // so the head gets 1 + 0.163 * 0.7 = 1.114 and ends at about 0.96 of its height
            // instead of 0.86.
            keys.AddRange(new[] { tsy[i], 1 + (1 / tsy[i + 1] - 1) * 0.7f, 1 + (1 / tsy[i + 2] - 1) * 0.7f });
        }

        a.Scale("head", keys.ToArray());
    }

    /// <summary>
    /// Closes the eyes for 0.12 and returns to the given open set, so a sad bear can blink without
    /// cheering up. The time must be above 0 and at least 0.12 before the end of the animation.
    /// </summary>
    private static void Blink(AnimBuilder a, float at, string open = "eyes_open") =>
        a.Att("eyes", (0, open), (at, "eyes_closed"), (at + 0.12f, open));

    private static void SeatAnimations(RigBuilder rb)
    {
        // Rot lists are pairs of time and angle; Move and Scale lists are triples of time, x and
        // y. Each track here ends on the value it starts with, so the idle can repeat without a
        // jump.
        var a = rb.Anim("idle_ani", 2.4f);
        a.Scale("torso", 0, 1, 1, 1.2f, 1.015f, 1.03f, 2.4f, 1, 1);
        a.Rot("head", 0, 0, 1.2f, 2.5f, 2.4f, 0);
        a.Move("head", 0, 0, 0, 1.2f, 0, 1.5f, 2.4f, 0, 0);
        a.Rot("ear_l", 0, 0, 0.3f, 9, 0.5f, -3, 0.7f, 0, 2.4f, 0);
        // The extra zero at 1.4 holds the right ear still until its flick; without it the turn to
        // -9 would begin at time 0. The left ear flicks at 0.3, so the two never twitch together.
        a.Rot("ear_r", 0, 0, 1.4f, 0, 1.6f, -9, 1.8f, 3, 2.0f, 0, 2.4f, 0);
        a.Rot("arm_r", 0, 0, 1.2f, -5, 2.4f, 0);
        a.Rot("arm_l", 0, 0, 1.2f, 3, 2.4f, 0);
        Blink(a, 1.9f);
        a.Att("mouth", (0, "mouth_smile"));

        a = rb.Anim("jumping-ani", 1.0f);
        // Squash at 0.12, stretch at 0.3, then settle. The torso and CounterHead share this one
        // list, so the head's correction keeps the same key times as the squash it corrects.
        float[] jump = { 0, 1, 1, 0.12f, 1.1f, 0.86f, 0.3f, 0.92f, 1.14f, 0.5f, 1.04f, 0.96f, 0.65f, 1, 1, 1.0f, 1, 1 };
        a.Scale("torso", jump);
        CounterHead(a, jump);
        a.Move("head", 0, 0, 0, 0.12f, 0, -4, 0.3f, 0, 8, 0.5f, 0, 2, 0.7f, 0, 0, 1.0f, 0, 0);
        a.Rot("head", 0, 0, 0.3f, -5, 0.6f, 3, 1.0f, 0);
        a.Rot("arm_l", 0, 0, 0.12f, 10, 0.3f, -88, 0.6f, -76, 1.0f, 0);
        // The arms rest at different angles, so equal lifts need different numbers: 48 takes the
        // right arm from 20 degrees below level to 28 above, while -88 takes the left from 58
        // below to about 30 above.
        a.Rot("arm_r", 0, 0, 0.12f, -10, 0.3f, 48, 0.6f, 38, 1.0f, 0);
        RaiseRight(a);
        a.Rot("ear_l", 0, 0, 0.3f, -16, 0.45f, 12, 0.6f, -4, 0.75f, 0, 1.0f, 0);
        a.Rot("ear_r", 0, 0, 0.3f, 16, 0.45f, -12, 0.6f, 4, 0.75f, 0, 1.0f, 0);
        a.Att("eyes", (0, "eyes_wide"), (0.15f, "eyes_happy"), (0.85f, "eyes_open"));
        a.Att("mouth", (0, "mouth_o"), (0.15f, "mouth_grin"), (0.85f, "mouth_smile"));
        // Fires at the key where the torso is stretched furthest, so retiming the jump list means
        // moving this too.
        a.Ev(0.3f, "hop");

        // The arms start and end already raised, so the cheer repeats without dropping them; a
        // switch from idle therefore begins away from the resting pose.
        a = rb.Anim("celebration-exp_ani", 1.0f);
        a.Rot("arm_l", 0, -74, 0.25f, -94, 0.5f, -74, 0.75f, -94, 1.0f, -74);
        a.Rot("arm_r", 0, 32, 0.25f, 52, 0.5f, 32, 0.75f, 52, 1.0f, 32);
        RaiseRight(a);
        a.Rot("head", 0, 0, 0.25f, 6, 0.5f, 0, 0.75f, -6, 1.0f, 0);
        a.Scale("torso", 0, 1, 1, 0.25f, 0.97f, 1.06f, 0.5f, 1, 1, 0.75f, 0.97f, 1.06f, 1.0f, 1, 1);
        a.Move("head", 0, 0, 0, 0.25f, 0, 3, 0.5f, 0, 0, 0.75f, 0, 3, 1.0f, 0, 0);
        a.Rot("ear_l", 0, 0, 0.25f, 10, 0.5f, 0, 0.75f, 10, 1.0f, 0);
        a.Rot("ear_r", 0, 0, 0.25f, -10, 0.5f, 0, 0.75f, -10, 1.0f, 0);
        a.Att("eyes", (0, "eyes_happy"));
        a.Att("mouth", (0, "mouth_grin"));

        a = rb.Anim("eating_ani", 1.2f);
        // No RaiseRight here, so the paw passes in front of the face. At 138 degrees the arm
        // swings from 20 below level to about 118, which puts the paw near (7, -54), under the
        // head's centre at (0, -84).
        a.Rot("arm_r", 0, 0, 0.25f, 138, 0.55f, 128, 0.8f, 138, 1.2f, 0);
        a.Rot("head", 0, 0, 0.3f, -3, 0.45f, 2, 0.6f, -3, 0.75f, 2, 0.9f, -3, 1.2f, 0);
        a.Scale("head", 0, 1, 1, 0.45f, 1.03f, 0.98f, 0.6f, 1, 1, 0.75f, 1.03f, 0.98f, 0.9f, 1, 1, 1.2f, 1, 1);
        a.Scale("torso", 0, 1, 1, 0.6f, 1.01f, 1.02f, 1.2f, 1, 1);
        a.Att("eyes", (0, "eyes_open"), (0.3f, "eyes_happy"), (1.1f, "eyes_open"));
        // The mouth changes every 0.15 from 0.3 on, on the same beat as the head's squash keys,
        // and the bite event marks the first chew. Shift all three together.
        a.Att("mouth", (0, "mouth_o"), (0.3f, "mouth_chew"), (0.45f, "mouth_closed"), (0.6f, "mouth_chew"),
            (0.75f, "mouth_closed"), (0.9f, "mouth_chew"), (1.05f, "mouth_closed"));
        a.Ev(0.3f, "bite");

        a = rb.Anim("drinking_ani", 1.6f);
        a.Rot("arm_r", 0, 0, 0.3f, 132, 1.3f, 132, 1.6f, 0);
        a.Rot("head", 0, 0, 0.4f, 8, 1.2f, 10, 1.6f, 0);
        // The three small lifts at 0.6, 0.8 and 1.0 match the gulp events below, and all fall
        // within 0.3 to 1.3, while the paw is held at the mouth.
        a.Move("head", 0, 0, 0, 0.5f, 0, 0, 0.6f, 0, 1.5f, 0.7f, 0, 0, 0.8f, 0, 1.5f, 0.9f, 0, 0, 1.0f, 0, 1.5f, 1.1f, 0, 0, 1.6f, 0, 0);
        a.Att("eyes", (0, "eyes_open"), (0.3f, "eyes_closed"), (1.3f, "eyes_happy"), (1.6f, "eyes_open"));
        a.Att("mouth", (0, "mouth_smile"), (0.3f, "mouth_o"), (1.3f, "mouth_grin"), (1.6f, "mouth_smile"));
        a.Ev(0.6f, "gulp").Ev(0.8f, "gulp").Ev(1.0f, "gulp");

        // Ends in the slumped pose instead of at rest. The final value of each track is the first
        // value of the same track in sad_exp_idle_ani, so the second can follow without a jump.
        a = rb.Anim("sad_exp_ani", 1.2f);
        a.Rot("head", 0, 0, 0.6f, -7, 0.9f, -5, 1.2f, -6);
        a.Move("head", 0, 0, 0, 0.6f, 0, -5, 1.2f, 0, -4);
        a.Rot("ear_l", 0, 0, 0.6f, 26, 1.2f, 22);
        a.Rot("ear_r", 0, 0, 0.6f, -26, 1.2f, -22);
        a.Rot("arm_l", 0, 0, 0.6f, 8, 1.2f, 8);
        a.Rot("arm_r", 0, 0, 0.6f, -26, 1.2f, -22);
        a.Scale("torso", 0, 1, 1, 0.6f, 1.02f, 0.95f, 1.2f, 1.02f, 0.95f);
        a.Att("eyes", (0, "eyes_sad"));
        a.Att("mouth", (0, "mouth_sad"));

        a = rb.Anim("sad_exp_idle_ani", 2.4f);
        a.Rot("head", 0, -6, 1.2f, -3, 2.4f, -6);
        a.Move("head", 0, 0, -4, 1.2f, 0, -3, 2.4f, 0, -4);
        a.Rot("ear_l", 0, 22, 1.2f, 18, 2.4f, 22);
        a.Rot("ear_r", 0, -22, 1.2f, -18, 2.4f, -22);
        a.Rot("arm_l", 0, 8, 2.4f, 8);
        a.Rot("arm_r", 0, -22, 1.2f, -18, 2.4f, -22);
        a.Scale("torso", 0, 1.02f, 0.95f, 1.2f, 1.02f, 0.97f, 2.4f, 1.02f, 0.95f);
        // The blink returns to eyes_sad, because the default would open the eyes into the neutral
        // look for the rest of the loop.
        Blink(a, 1.6f, "eyes_sad");
        a.Att("mouth", (0, "mouth_sad"));

        a = rb.Anim("washing_ani", 1.0f);
        a.Rot("torso", 0, 0, 0.25f, 2.5f, 0.5f, 0, 0.75f, -2.5f, 1.0f, 0);
        // The head turns against the torso it hangs from: 2.5 degrees from the torso and -6 of its
        // own leave it tilted by -3.5, so it sways opposite to the body.
        a.Rot("head", 0, 0, 0.25f, -6, 0.5f, 0, 0.75f, 6, 1.0f, 0);
        a.Rot("arm_r", 0, 28, 0.25f, 52, 0.5f, 28, 0.75f, 52, 1.0f, 28);
        RaiseRight(a);
        a.Rot("arm_l", 0, -20, 0.5f, -34, 1.0f, -20);
        a.Rot("ear_l", 0, 0, 0.25f, 8, 0.5f, 0, 0.75f, 8, 1.0f, 0);
        a.Rot("ear_r", 0, 0, 0.25f, -8, 0.5f, 0, 0.75f, -8, 1.0f, 0);
        a.Att("eyes", (0, "eyes_happy"));
        a.Att("mouth", (0, "mouth_grin"));

        a = rb.Anim("photo_pose3_ani", 2.0f);
        // A held pose with small movement: the right arm stays raised between 40 and 52, and each
        // track closes on its starting value.
        a.Rot("arm_r", 0, 40, 0.5f, 52, 1.0f, 40, 1.5f, 52, 2.0f, 40);
        RaiseRight(a);
        a.Rot("arm_l", 0, -12, 1.0f, -18, 2.0f, -12);
        a.Rot("head", 0, 9, 1.0f, 11, 2.0f, 9);
        a.Scale("torso", 0, 1, 1, 1.0f, 1.015f, 1.025f, 2.0f, 1, 1);
        a.Rot("ear_r", 0, 0, 1.0f, -6, 2.0f, 0);
        a.Att("eyes", (0, "eyes_wink"));
        a.Att("mouth", (0, "mouth_grin"));
    }

    private static void StandAnimations(RigBuilder rb)
    {
        var a = rb.Anim("idle_ani", 2.4f);
        a.Scale("torso", 0, 1, 1, 1.2f, 1.015f, 1.03f, 2.4f, 1, 1);
        a.Rot("head", 0, 0, 1.2f, -3, 2.4f, 0);
        a.Rot("arm_l", 0, 0, 1.2f, -4, 2.4f, 0);
        a.Rot("arm_r", 0, 0, 1.2f, 4, 2.4f, 0);
        a.Rot("ear_l", 0, 0, 0.3f, 9, 0.5f, -3, 0.7f, 0, 2.4f, 0);
        a.Rot("ear_r", 0, 0, 1.4f, 0, 1.6f, -9, 1.8f, 3, 2.0f, 0, 2.4f, 0);
        Blink(a, 1.9f);
        a.Att("mouth", (0, "mouth_smile"));

        a = rb.Anim("jar_happy_ani", 1.2f);
        // Hop keys the body's move and scale and the head's scale, so the lines below add only
        // rotations, faces and the event. It leaves the ground at 0.15, peaks at 0.4 and lands at
        // 0.65.
        Hop(a, 0.15f, 22);
        a.Rot("arm_l", 0, 0, 0.3f, -108, 0.8f, -98, 1.2f, 0);
        a.Rot("arm_r", 0, 0, 0.3f, 108, 0.8f, 98, 1.2f, 0);
        // The legs spread furthest at the top of the leap, 0.4, and are straight again on landing
        // at 0.65, so they depend on the start time given to Hop.
        a.Rot("leg_l", 0, 0, 0.4f, -12, 0.65f, 0, 1.2f, 0);
        a.Rot("leg_r", 0, 0, 0.4f, 12, 0.65f, 0, 1.2f, 0);
        a.Rot("ear_l", 0, 0, 0.4f, -14, 0.6f, 10, 0.8f, 0, 1.2f, 0);
        a.Rot("ear_r", 0, 0, 0.4f, 14, 0.6f, -10, 0.8f, 0, 1.2f, 0);
        a.Att("eyes", (0, "eyes_happy"), (1.1f, "eyes_open"));
        a.Att("mouth", (0, "mouth_grin"), (1.1f, "mouth_smile"));
        a.Ev(0.3f, "hop");

        a = rb.Anim("jar_happy_with_obj_ani", 1.4f);
        // Each 48 swings the left paw inward from x -37 to about -12 while the right mirrors it to
        // 12, making a clap. The clap events sit on those keys, and the body bounces 0.08 after
        // each.
        a.Rot("arm_l", 0, 0, 0.2f, 48, 0.35f, 22, 0.5f, 48, 0.65f, 22, 0.8f, 48, 1.1f, 0, 1.4f, 0);
        a.Rot("arm_r", 0, 0, 0.2f, -48, 0.35f, -22, 0.5f, -48, 0.65f, -22, 0.8f, -48, 1.1f, 0, 1.4f, 0);
        a.Move("body", 0, 0, 0, 0.2f, 0, 0, 0.28f, 0, 6, 0.35f, 0, 0, 0.5f, 0, 0, 0.58f, 0, 6, 0.65f, 0, 0, 0.8f, 0, 0, 0.88f, 0, 6, 0.95f, 0, 0, 1.4f, 0, 0);
        a.Rot("head", 0, 0, 0.4f, 4, 0.9f, -8, 1.4f, 0);
        a.Att("eyes", (0, "eyes_happy"), (0.9f, "eyes_open"));
        a.Att("mouth", (0, "mouth_grin"), (0.9f, "mouth_smile"));
        a.Ev(0.2f, "clap").Ev(0.5f, "clap").Ev(0.8f, "clap");

        a = rb.Anim("Special_object_ani1", 2.0f);
        // The standing arm rests about 67 degrees below level, so 66 holds it out nearly straight
        // and 84 lifts it to about 17 degrees above.
        a.Rot("arm_r", 0, 66, 0.5f, 84, 1.0f, 66, 1.5f, 84, 2.0f, 66);
        a.Rot("arm_l", 0, -8, 1.0f, -14, 2.0f, -8);
        a.Rot("torso", 0, -2, 1.0f, 2, 2.0f, -2);
        a.Rot("head", 0, -6, 1.0f, -9, 2.0f, -6);
        a.Rot("ear_r", 0, 0, 1.0f, -8, 2.0f, 0);
        a.Scale("body", 0, 1, 1, 0.5f, 1.02f, 0.98f, 1.0f, 1, 1, 1.5f, 1.02f, 0.98f, 2.0f, 1, 1);
        // A blink with the usual 0.12 length that falls back to the wide eyes.
        a.Att("eyes", (0, "eyes_wide"), (1.5f, "eyes_closed"), (1.62f, "eyes_wide"));
        a.Att("mouth", (0, "mouth_o"));

        a = rb.Anim("Special_object_ani2", 1.0f);
        // The arms finish held out at 70 degrees while the body, head and scale return to rest, so
        // this one does not end in the neutral pose.
        a.Rot("arm_l", 0, 0, 0.2f, -70, 0.5f, -82, 0.8f, -70, 1.0f, -70);
        a.Rot("arm_r", 0, 0, 0.2f, 70, 0.5f, 82, 0.8f, 70, 1.0f, 70);
        a.Move("body", 0, 0, 0, 0.25f, 0, 7, 0.45f, 0, 0, 0.65f, 0, 7, 0.85f, 0, 0, 1.0f, 0, 0);
        // The body's stretched keys at 0.25 and 0.65 match the two peaks of the move track, and
        // the flattened key at 0.45 matches the landing between them.
        float[] bounce = { 0, 1, 1, 0.12f, 1.05f, 0.94f, 0.25f, 0.97f, 1.04f, 0.45f, 1.05f, 0.94f, 0.65f, 0.97f, 1.04f, 0.85f, 1.03f, 0.97f, 1.0f, 1, 1 };
        a.Scale("body", bounce);
        CounterHead(a, bounce);
        a.Rot("head", 0, 0, 0.5f, 5, 1.0f, 0);
        a.Att("eyes", (0, "eyes_wide"), (0.55f, "eyes_happy"));
        a.Att("mouth", (0, "mouth_o"), (0.55f, "mouth_grin"));

        a = rb.Anim("Special_object_happy_ani3", 2.0f);
        // 1.3 is above 0.15 + 1.0, so Hop adds a second leap: off the ground at 0.8, peak 24 at
        // 1.05, landing at 1.3. The arm keys stay high until then and swing inward afterwards.
        Hop(a, 0.15f, 30, 1.3f);
        a.Rot("arm_l", 0, 0, 0.3f, -110, 1.3f, -100, 1.5f, 52, 1.8f, 52, 2.0f, 0);
        a.Rot("arm_r", 0, 0, 0.3f, 110, 1.3f, 100, 1.5f, -52, 1.8f, -52, 2.0f, 0);
        a.Rot("head", 0, 0, 0.4f, 6, 0.9f, -6, 1.5f, 8, 2.0f, 0);
        a.Rot("leg_l", 0, 0, 0.4f, -14, 0.65f, 0, 1.0f, -14, 1.25f, 0, 2.0f, 0);
        a.Rot("leg_r", 0, 0, 0.4f, 14, 0.65f, 0, 1.0f, 14, 1.25f, 0, 2.0f, 0);
        a.Rot("ear_l", 0, 0, 0.4f, -14, 0.6f, 10, 1.0f, -14, 1.2f, 10, 1.4f, 0, 2.0f, 0);
        a.Rot("ear_r", 0, 0, 0.4f, 14, 0.6f, -10, 1.0f, 14, 1.2f, -10, 1.4f, 0, 2.0f, 0);
        a.Att("eyes", (0, "eyes_happy"), (1.95f, "eyes_open"));
        a.Att("mouth", (0, "mouth_grin"), (1.95f, "mouth_smile"));
        a.Ev(0.3f, "hop").Ev(0.9f, "hop");
    }

    /// <summary>Squash, leap, land; a second leap when <paramref name="until"/> leaves room for one.</summary>
    private static void Hop(AnimBuilder a, float start, float height, float until = 0)
    {
        // Start must be above 0, or the crouch key would share its time with the opening one. The
        // body stays down until start, then rises and falls in 0.25 each.
        var move = new List<float> { 0, 0, 0, start, 0, 0, start + 0.25f, 0, height, start + 0.5f, 0, 0 };
        var scale = new List<float> { 0, 1, 1, start, 1.08f, 0.9f, start + 0.15f, 0.94f, 1.08f, start + 0.5f, 1.08f, 0.92f, start + 0.65f, 1, 1 };
        // The until value is compared here and used nowhere else; the second leap's timing comes
        // from start alone. Its last scale key falls at start + 1.3, so the animation has to be
        // longer than that.
        if (until > start + 1.0f)
        {
            float s2 = start + 0.65f;
            // The second leap reaches 80 percent of the first, so a height of 30 gives 24.
            move.AddRange(new[] { s2, 0, 0, s2 + 0.25f, 0, height * 0.8f, s2 + 0.5f, 0, 0 });
            // The first leap already left a neutral scale key at s2, so only the move list needs
            // one there.
            scale.AddRange(new[] { s2 + 0.15f, 0.95f, 1.07f, s2 + 0.5f, 1.08f, 0.92f, s2 + 0.65f, 1, 1 });
        }

        // Closing keys at the full duration keep the body on the ground and unscaled after the
        // last landing.
        move.AddRange(new[] { a.Duration, 0, 0 });
        scale.AddRange(new[] { a.Duration, 1, 1 });
        a.Move("body", move.ToArray());
        a.Scale("body", scale.ToArray());
        // The head hangs from the torso, which hangs from the body, so it inherits this squash and
        // needs the same softening as in the seated jump.
        CounterHead(a, scale.ToArray());
    }
}
