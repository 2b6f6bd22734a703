/*
 * Checks how VoiceOvers gets from a bear, an item name, a collectable kind or a count to an
 * AudioClip, and from the clip's Name to its caption. A clip's Name is its content path, so
 * comparing names shows which line was chosen, and a line that cannot be given is expected as
 * null, not as an exception. Tests that load a catalogue create an AudioHost first and hold it to
 * their end; its log is where load errors are looked for. Some tests read the shipped catalogue,
 * others fill a small VoiceOvers by hand or point the host at a temporary content folder.
 */
using Tollyhums.Audio;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Tests.Audio;

public sealed class VoiceOversTests
{
    /// <summary>
    /// The order matters: it is that of the enumeration (positions 0 to 5) and of the catalogue's
    /// entries, and tests below use one index for this array, vo.bears and the taunts. The villain,
    /// at position 6, is left out because he has no entry of his own.
    /// </summary>
    private static readonly Bear_Type[] Bears = { Bear_Type.zolbin, Bear_Type.jibbetbear, Bear_Type.tovarine, Bear_Type.mopwick, Bear_Type.pemblebear, Bear_Type.snorvel };

    /// <summary>
    /// Pairs an item name with the last part of the expected clip path; null means that no line may
    /// be found. The null rows change the case, add a leading space or use a field name, so only an
    /// exact match passes: "Banana" speaks, "banana" does not.
    /// </summary>
    public static TheoryData<string, string?> FoodFuelNames => new()
    {
        { "MusicalFuel", "highOctane" },
        { "GrapeFruit", "orangeSlices" },
        { "MangoSmoothie", "tropicalDrink" },
        { "ProteinShake", "energyDrink" },
        { "Chocolate", "proteinBar" },
        { "EggInABasket", "eggOnToast" },
        { "StarFuel", "electroCharge" },
        { "HeartFuel", "turboGas" },
        { "MagicDustFuel", "rainbowPower" },
        { "ChocolateChipCookie", "chocolatechipCookies" },
        { "FrenchBread", "bread" },
        { "Doughnut", "frostedDoughnut" },
        { "Banana", "banana" },
        { "Apple", "apple" },
        { "Watermelon", "watermelon" },
        { "banana", null },
        { "MUSICALFUEL", null },
        { "highOctane", null },
        { " Apple", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(FoodFuelNames))]
    public void FoodAndFuelNamesMapExactlyOntoTheirFieldsAndNothingElseSpeaks(string item, string? field)
    {
        using var a = new AudioHost();
        VoiceOvers vo = VoiceOvers.Load();
        AudioClip? clip = vo.LoadFoodFuelItemVO(Bear_Type.tovarine, item);
        if (field == null)
        {
            Assert.Null(clip);
            return;
        }

        Assert.Equal($"Audio/Voices/tovarine/{field}", clip?.Name);
    }

    /// <summary>
    /// Stars expect null because a star's line is asked for per bear, through LoadStarPickedVO. The
    /// names follow the catalogue's own spelling, "cheeryPicked" included, so correcting one only
    /// here would break the match.
    /// </summary>
    public static TheoryData<CollectableObjectType, string?> CollectableKinds => new()
    {
        { CollectableObjectType.StarYellow, null },
        { CollectableObjectType.StarRed, null },
        { CollectableObjectType.StarGreen, null },
        { CollectableObjectType.Cherry, "cheeryPicked" },
        { CollectableObjectType.Diamond, "blueJewelPicked" },
        { CollectableObjectType.Gem, "redJewelPicked" },
        { CollectableObjectType.Milkshake, "milkshakePicked" },
        { CollectableObjectType.Seashell, "seashellPicked" },
        { CollectableObjectType.Acorn, "acornPicked" },
        { CollectableObjectType.Cupcake, "cupcakePicked" },
        { CollectableObjectType.Icecream, "icecreamPicked" },
        { CollectableObjectType.Balloon, "balloonPicked" },
        { CollectableObjectType.Soccerball, "soccerBallPicked" },
        { CollectableObjectType.ToyHammer, "toyHammerPicked" },
        { CollectableObjectType.TeddyBear, "teddyBearPicked" },
        { (CollectableObjectType)15, null },
    };

    [Theory]
    [MemberData(nameof(CollectableKinds))]
    public void CollectablesSpeakTheirSharedLineAndStarsSayNothingHere(CollectableObjectType kind, string? field)
    {
        using var a = new AudioHost();
        VoiceOvers vo = VoiceOvers.Load();
        AudioClip? clip = vo.LoadCollectableObjectPickedVO(kind);
        Assert.Equal(field == null ? null : $"Audio/Voices/shared/{field}", clip?.Name);
    }

    [Fact]
    public void TheJewelLinesSayTheRightColour()
    {
        using var a = new AudioHost();
        VoiceOvers vo = VoiceOvers.Load();
        // The table above settles only which file is chosen; this reads the words that belong to
        // it. A missing clip or caption fails here as well, since null contains no text.
        Assert.Contains("blue", vo.CaptionFor(vo.LoadCollectableObjectPickedVO(CollectableObjectType.Diamond)?.Name));
        Assert.Contains("red", vo.CaptionFor(vo.LoadCollectableObjectPickedVO(CollectableObjectType.Gem)?.Name));
    }

    /// <summary>
    /// The villain has an index although the catalogue has no entry for him, so callers must still
    /// check the index against the list. A value outside the enumeration gives -1, which cannot be
    /// taken for the first bear.
    /// </summary>
    [Theory]
    [InlineData(Bear_Type.zolbin, 0)]
    [InlineData(Bear_Type.jibbetbear, 1)]
    [InlineData(Bear_Type.tovarine, 2)]
    [InlineData(Bear_Type.mopwick, 3)]
    [InlineData(Bear_Type.pemblebear, 4)]
    [InlineData(Bear_Type.snorvel, 5)]
    [InlineData(Bear_Type.grimble, 6)]
    [InlineData((Bear_Type)42, -1)]
    public void BearIndexIsThePositionInTheEnumeration(Bear_Type bear, int index) => Assert.Equal(index, VoiceOvers.GetBearIndex(bear));

    [Fact]
    public void TheEntryIsFoundByPositionWhateverItsTypeFieldSays()
    {
        using var a = new AudioHost();
        var shipped = VoiceOvers.Load();
        var vo = new VoiceOvers();
        // All six entries claim to be zolbin. A search by type would find nothing for pemblebear,
        // while a lookup by position takes entry 4, which holds that bear's own line.
        for (int i = 0; i < 6; i++)
            vo.bears.Add(new BearVoiceOverClips { type = Bear_Type.zolbin, tapBearInMainScreen = shipped.bears[i].tapBearInMainScreen });
        Assert.Equal("Audio/Voices/pemblebear/tapBearInMainScreen", vo.LoadTapBearInMainScreenVO(Bear_Type.pemblebear)?.Name);
        Assert.Equal("Audio/Voices/zolbin/tapBearInMainScreen", vo.LoadTapBearInMainScreenVO(Bear_Type.zolbin)?.Name);
        // The villain's position lies past the six entries: no line rather than another bear's.
        Assert.Null(vo.LoadTapBearInMainScreenVO(Bear_Type.grimble));
    }

    /// <summary>
    /// The count is a zero-based index: with 0 objects in the jar the next one is "One!", and 19
    /// gives "Twenty!". Both 20 and -1 fall outside the list and must give no clip, and CaptionFor
    /// must then answer a null name with null.
    /// </summary>
    [Theory]
    [InlineData(0, "Audio/Voices/mopwick/count_01", "One!")]
    [InlineData(1, "Audio/Voices/mopwick/count_02", "Two!")]
    [InlineData(19, "Audio/Voices/mopwick/count_20", "Twenty!")]
    [InlineData(20, null, null)]
    [InlineData(-1, null, null)]
    public void CountLinesAreIndexedByTheObjectsAlreadyInTheJar(int count, string? path, string? words)
    {
        using var a = new AudioHost();
        VoiceOvers vo = VoiceOvers.Load();
        AudioClip? clip = vo.LoadSortingObjectsCountVO(Bear_Type.mopwick, count);
        Assert.Equal(path, clip?.Name);
        Assert.Equal(words, vo.CaptionFor(clip?.Name));
    }

    [Fact]
    public void ListLinesDrawEveryAlternativeAndNothingOutsideTheList()
    {
        using var a = new AudioHost();
        VoiceOvers vo = VoiceOvers.Load();
        var alternatives = vo.bears[2].enterCustomizationScreen;
        // With a single alternative, a varying choice would look the same as a fixed one.
        Assert.True(alternatives.Count >= 2);
        var seen = new HashSet<string>();
        // Enough draws to make a miss by chance negligible: if five alternatives were equally
        // likely, a given one would stay unseen with a chance of 0.8 to the power 200, about
        // 4e-20. The set comparison below fails both on an alternative never drawn and on a clip
        // from outside the list.
        for (int i = 0; i < 200; i++) seen.Add(vo.LoadEnterCustomizationScreenVO(Bear_Type.tovarine)!.Name);
        Assert.Equal(alternatives.ToHashSet(), seen);
    }

    [Fact]
    public void EmptyPathsEmptyListsAndMissingFilesGiveNoClip()
    {
        using var a = new AudioHost();
        // Each assertion reaches null by its own road. The only entry is blank and stands at
        // position 0, so zolbin finds empty fields, while jibbetbear at position 1 lies past the
        // end; the splash path is filled in but names no file.
        var vo = new VoiceOvers { splashScreenVO = "Audio/Voices/nobody/here" };
        vo.bears.Add(new BearVoiceOverClips());
        Assert.Null(vo.LoadTapBearInMainScreenVO(Bear_Type.zolbin));
        Assert.Null(vo.LoadJumpTriggeredVO(Bear_Type.zolbin));
        Assert.Null(vo.LoadSortingObjectsCountVO(Bear_Type.zolbin, 0));
        Assert.Null(vo.LoadSplashScreenVO());
        Assert.Null(vo.LoadStarPickedVO(Bear_Type.jibbetbear));
        Assert.Null(vo.LoadCollectableObjectPickedVO(CollectableObjectType.Cherry));
    }

    [Fact]
    public void AMissingOrBrokenCatalogueIsLoggedAndLeavesTheBearsSilent()
    {
        var content = new TempFolder("audio-content");
        string root = content;
        using var a = new AudioHost(content);
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        // The JSON breaks off inside the first bear, so the file exists but cannot be parsed.
        // Nothing is written for DefaultPath, which covers the missing file.
        File.WriteAllText(Path.Combine(root, "Audio", "Broken.json"), "{ \"bears\": [ { \"type\": 12 ");
        foreach (string path in new[] { VoiceOvers.DefaultPath, "Audio/Broken" })
        {
            VoiceOvers vo = VoiceOvers.Load(path);
            Assert.Empty(vo.bears);
            Assert.Null(vo.LoadStarPickedVO(Bear_Type.zolbin));
            Assert.Empty(vo.enterMainScreenVO);
        }

        // One error for each of the two paths: a silent failure or a repeated report would both
        // change the count.
        Assert.Equal(2, a.Host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Voice-over catalogue unreadable")));
    }

    /// <summary>Every occasion of every bear, lists expanded, and the shared lines: each names a shipped clip that
    /// loads, and each has its words for captions.</summary>
    [Fact]
    public void EveryLineOfEveryBearShipsLoadsAndHasItsWords()
    {
        using var a = new AudioHost();
        VoiceOvers vo = VoiceOvers.Load();
        Assert.Equal(6, vo.bears.Count);
        var listFields = typeof(BearVoiceOverClips).GetFields().Where(f => f.FieldType == typeof(List<string>)).ToList();
        var pathFields = typeof(BearVoiceOverClips).GetFields().Where(f => f.FieldType == typeof(string)).ToList();
        // These two counts pin the shape of the class: adding or removing an occasion fails here
        // until the number is changed on purpose.
        Assert.Equal(7, listFields.Count);
        Assert.Equal(39, pathFields.Count);
        var missing = new List<string>();
        for (int i = 0; i < Bears.Length; i++)
        {
            BearVoiceOverClips b = vo.bears[i];
            // Lookups go by position and ignore the type field, so this is what catches shipped
            // entries in the wrong order.
            Assert.Equal(Bears[i], b.type);
            foreach (var f in listFields) Assert.True(((List<string>)f.GetValue(b)!).Count > 0, $"{Bears[i]}.{f.Name} is empty");
            Assert.True(b.sortingObjectsCount.Count >= 20, $"{Bears[i]} counts only to {b.sortingObjectsCount.Count}");
            foreach (string path in b.AllPaths())
            {
                // The negated pattern also matches null, so a clip that does not load is reported
                // together with one of 0.2 s or less, or of 6 s or more.
                if (string.IsNullOrEmpty(path) || Resources.Load<AudioClip>(path) is not { Length: > 0.2f and < 6f }) missing.Add($"{Bears[i]}: '{path}'");
                else if (string.IsNullOrWhiteSpace(vo.CaptionFor(path))) missing.Add($"{path}: no words");
            }
        }

        // The splash line and the twelve collectable lines belong to no bear, so the loop over the
        // bears does not reach them.
        var shared = new[] { vo.splashScreenVO, vo.seashellPicked, vo.milkshakePicked, vo.acornPicked, vo.cheeryPicked, vo.icecreamPicked, vo.cupcakePicked,
            vo.soccerBallPicked, vo.balloonPicked, vo.toyHammerPicked, vo.redJewelPicked, vo.teddyBearPicked, vo.blueJewelPicked };
        foreach (string path in shared)
            if (Resources.Load<AudioClip>(path) == null || vo.CaptionFor(path) == null) missing.Add($"shared: '{path}'");
        Assert.Empty(missing);
        Assert.Equal(2, vo.enterMainScreenVO.Length);
        // This field holds loaded clips instead of paths. A null clip fails here, before the next
        // line reads its Name.
        Assert.All(vo.enterMainScreenVO, c => Assert.True(c is { Length: > 0.2f }));
        Assert.All(vo.enterMainScreenVO, c => Assert.NotNull(vo.CaptionFor(c!.Name)));
        Assert.DoesNotContain(a.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheVillainTauntsEachBearInHisOwnVoice()
    {
        using var a = new AudioHost();
        VoiceOvers vo = VoiceOvers.Load();
        var taunts = Bears.Select(b => vo.LoadGrimbleGettingAwayVO(b)!.Name).ToList();
        // Six different clips prove that no two bears share a taunt; the bear passed in is the one
        // spoken to, while the path shows the villain's voice. Index 3 below is mopwick's place in
        // Bears.
        Assert.Equal(6, taunts.Distinct().Count());
        Assert.All(taunts, t => Assert.StartsWith("Audio/Voices/grimble/", t));
        Assert.Contains("Mopwick", vo.CaptionFor(taunts[3]));
    }
}
