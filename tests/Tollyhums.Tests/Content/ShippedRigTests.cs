/*
 * Loads skeleton rigs from the content folder and checks them against tables of names held here.
 * The string arrays feed Required, which turns them into one theory row per rig; the main test
 * loads that rig in a fresh headless host, then looks up each animation, slot and skin by name. A
 * leading '*' on a slot name travels through the row as a flag and is stripped before the lookup.
 * A second test checks the seat point and the dirt and foam slots of each bear's car.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Tests.Content;

/// <summary>The names the game plays and dresses by must exist in the shipped rigs, and every rig must load cleanly.</summary>
public sealed class ShippedRigTests
{
    /// <summary>
    /// Each name is a folder prefix: "zolbin" yields zolbin_seat, zolbin_stand and zolbin_car. The
    /// car test below repeats the list in its InlineData, so a new bear has to be added in both
    /// places.
    /// </summary>
    private static readonly string[] Bears = { "zolbin", "jibbetbear", "tovarine", "mopwick", "pemblebear", "snorvel" };

    private static readonly string[] SeatAnimations =
        { "idle_ani", "jumping-ani", "celebration-exp_ani", "eating_ani", "drinking_ani", "sad_exp_ani", "sad_exp_idle_ani", "washing_ani", "photo_pose3_ani" };
    private static readonly string[] SeatItemSlots = { "headwear", "eyewear", "neckwear", "dress" };
    private static readonly string[] StandAnimations =
        { "idle_ani", "jar_happy_ani", "jar_happy_with_obj_ani", "Special_object_ani1", "Special_object_ani2", "Special_object_happy_ani3" };
    private static readonly string[] CarAnimations = { "car_park", "car_race_start", "car_racing", "Special_object_ani" };
    private static readonly string[] CarItemSlots = { "body", "tyre_back", "tyre_front", "decoration" };

    /// <summary>Rig folder name, then animations, slots (with a region attachment at setup where marked by '*'), skins.</summary>
    public static TheoryData<string, string[], string[], string[]> Required()
    {
        var d = new TheoryData<string, string[], string[], string[]>();
        string[] none = Array.Empty<string>();
        foreach (string b in Bears)
        {
            // Six bears with three rigs each plus the six single rigs below make 24 rows.
            d.Add($"{b}_seat", SeatAnimations, Star(SeatItemSlots), none);
            d.Add($"{b}_stand", StandAnimations, none, none);
            d.Add($"{b}_car", CarAnimations, Star(CarItemSlots), none);
        }
        d.Add("grimble_car", new[] { "tail", "car_racing" }, new[] { "skateboard" }, none);
        d.Add("grimble_rider", new[] { "angry", "angry_loop" }, none, none);
        d.Add("heart_nitro", new[] { "heart_nitro" }, none, none);
        d.Add("steering_wheel", new[] { "right", "left" }, none, none);
        d.Add("fuel_pump", new[] { "tank_running", "fuel_tank_1", "fuel_tank_2", "fuel_tank_3", "fuel_tank_4", "fuel_tank_5" }, none, none);
        d.Add("hose_dryer", new[] { "water", "drying" }, new[] { "water", "dryer" }, new[] { "splash", "dryer" });
        return d;
    }

    /// <summary>
    /// Marks names for the stricter check: "headwear" becomes "*headwear", which demands a sized
    /// region attachment as well as the slot.
    /// </summary>
    private static string[] Star(string[] names) => Array.ConvertAll(names, n => "*" + n);

    [Theory]
    [MemberData(nameof(Required))]
    public void Rig_has_the_names_the_game_uses_and_loads_without_errors(string rig, string[] animations, string[] slots, string[] skins)
    {
        using HeadlessHost host = TestSupport.GameHost();
        string path = $"Rigs/{rig}/{rig}";
        // Checked ahead of the load, so an absent file is reported by its path and not as a null
        // result.
        Assert.True(File.Exists(Path.Combine(TestSupport.ContentRoot, path + SkeletonJson.Extension)), $"shipped rig missing: {path}");
        SkeletonData? data = Resources.Load<SkeletonData>(path);
        Assert.NotNull(data);
        Assert.Empty(host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)); // every picture present, nothing malformed

        foreach (string a in animations)
        {
            Animation? anim = data!.FindAnimation(a);
            Assert.True(anim != null, $"{rig}: animation '{a}' missing");
            Assert.True(anim!.Duration > 0f, $"{rig}: animation '{a}' has no length");
        }
        foreach (string s in slots)
        {
            // Only the local name loses the mark; s keeps it, so s[0] can still decide on the
            // attachment check. The type pattern there also fails on a null attachment.
            string name = s.TrimStart('*');
            SlotData? slot = data!.FindSlot(name);
            Assert.True(slot != null, $"{rig}: slot '{name}' missing");
            if (s[0] == '*')
                Assert.True(data.DefaultSkin.GetAttachment(slot!.Index, slot.AttachmentName) is RegionAttachment { Width: > 0, Height: > 0 },
                    $"{rig}: slot '{name}' needs a region attachment at setup to dress against");
        }
        foreach (string s in skins) Assert.True(data!.FindSkin(s) != null, $"{rig}: skin '{s}' missing");
    }

    [Theory]
    [InlineData("zolbin")]
    [InlineData("jibbetbear")]
    [InlineData("tovarine")]
    [InlineData("mopwick")]
    [InlineData("pemblebear")]
    [InlineData("snorvel")]
    public void Car_has_dirt_and_foam_slots_hidden_at_setup_and_a_seat(string bear)
    {
        using HeadlessHost host = TestSupport.GameHost();
        SkeletonData? car = Resources.Load<SkeletonData>($"Rigs/{bear}_car/{bear}_car");
        Assert.NotNull(car);
        Assert.NotNull(car!.FindPoint("seat"));
        // Slots are gathered by prefix, so their number is free. The NotEmpty checks are needed
        // because the loop below would pass without testing anything on an empty list.
        var dirt = car.Slots.Where(s => s.Name.StartsWith("dirt", StringComparison.Ordinal)).ToList();
        var foam = car.Slots.Where(s => s.Name.StartsWith("foam", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(dirt);
        Assert.NotEmpty(foam);
        foreach (SlotData s in dirt.Concat(foam))
        {
            // Hidden means alpha 0 with a drawable picture still attached: raising the alpha alone
            // has to be enough to show the slot.
            Assert.Equal(0f, s.Color.A);
            Assert.True(car.DefaultSkin.GetAttachment(s.Index, s.AttachmentName) is RegionAttachment { IsDrawable: true }, $"{s.Name} shows nothing when made visible");
        }
    }
}
