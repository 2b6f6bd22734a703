namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>
/// How one speaker is shaped from the base voice. <paramref name="Speed"/> plays the voice faster like a tape (pitch
/// and formants rise together, as in a smaller voice), <paramref name="PitchCents"/> moves the pitch alone,
/// <paramref name="Tempo"/> is the speaking rate that results (the synthesiser compensates for the speed-up),
/// <paramref name="Treble"/> tilts the timbre in dB at 3 kHz, <paramref name="Reverb"/> is the room (0..100).
/// </summary>
public sealed record VoiceProfile(string Id, double Speed, int PitchCents, double Tempo, double Treble, double Reverb);

/// <summary>One line to record: its resource path (under Content, no extension), its words and who says it.</summary>
public sealed record VoiceLine(string Path, string Text, VoiceProfile Speaker);

/// <summary>One bear: its voice, the name it is called by and the special object the villain takes from it.</summary>
public sealed record BearScript(string Id, string SpokenName, string SpecialObject, string Hello, VoiceProfile Voice);

/// <summary>
/// Every spoken line of the game, in our own words. The per-bear occasions are listed in the catalogue's field order;
/// <c>{name}</c> and <c>{object}</c> are filled in per bear. A list field holds alternatives, one drawn at random.
/// </summary>
public static class VoiceScript
{
    public const string VoicesDir = "Audio/Voices";

    // Festival's HTS voice speaks at about 180 Hz. A little tape speed-up gives each bear a child-sized voice; the
    // pitch shifts stay moderate because large ones sound thin and buzzy.
    public static readonly VoiceProfile Host = new("host", 1.04, 120, 1.0, 1, 18);
    public static readonly VoiceProfile Grimble = new("grimble", 0.93, -230, 1.12, 2, 22);
    /// <summary>The grown-up who speaks at the parental gate: the base voice slightly lowered and slowed, a small room, calm.</summary>
    public static readonly VoiceProfile GrownUp = new("grownup", 0.97, -80, 0.9, -1, 12);

    /// <summary>The six bears in the order of the bear enumeration.</summary>
    public static readonly BearScript[] Bears =
    {
        new("zolbin", "Zolbin", "kite", "Hi, I'm Zolbin! Let's fly like my kite!", new("zolbin", 1.08, 300, 1.12, 3, 12)),
        new("jibbetbear", "Jibbet Bear", "honey pot", "Hello, I'm Jibbet Bear! I love honey!", new("jibbetbear", 1.05, 150, 1.0, 0, 18)),
        new("tovarine", "Tovarine", "music box", "Hi there, I'm Tovarine! La la la!", new("tovarine", 1.14, 350, 0.95, 2, 30)),
        new("mopwick", "Mopwick", "paintbrush", "Hey, I'm Mopwick! Let's paint something fun!", new("mopwick", 0.97, -150, 0.9, -2, 20)),
        new("pemblebear", "Pemble Bear", "teapot", "Hello, I'm Pemble Bear! Is it tea time?", new("pemblebear", 1.18, 420, 1.05, 4, 14)),
        new("snorvel", "Snorvel", "telescope", "Ahoy, I'm Snorvel! I can see the stars!", new("snorvel", 1.0, 40, 0.86, -1, 35)),
    };

    /// <summary>A per-bear occasion: the catalogue field, whether it is a list, and its words (one per alternative).</summary>
    public sealed record Occasion(string Field, bool IsList, string[] Texts);

    /// <summary>The food and fuel items: catalogue field and the words for the item the child sees.</summary>
    public static readonly (string Field, string Text)[] FoodFuel =
    {
        ("banana", "A banana! Yum yum!"),
        ("highOctane", "Musical fuel! La la la!"),
        ("orangeSlices", "Juicy grapefruit!"),
        ("tropicalDrink", "A mango smoothie! Slurp!"),
        ("energyDrink", "A protein shake, for big strong muscles!"),
        ("proteinBar", "Chocolate! Just a little piece!"),
        ("apple", "A crunchy apple!"),
        ("eggOnToast", "An egg in a basket! Yummy!"),
        ("electroCharge", "Star fuel! So sparkly!"),
        ("turboGas", "Heart fuel, full of love!"),
        ("rainbowPower", "Magic dust fuel! Whoosh!"),
        ("chocolatechipCookies", "Chocolate chip cookies!"),
        ("bread", "Fresh French bread!"),
        ("frostedDoughnut", "A sprinkly doughnut!"),
        ("watermelon", "Watermelon! So juicy!"),
    };

    public static readonly string[] Numbers =
    {
        "One!", "Two!", "Three!", "Four!", "Five!", "Six!", "Seven!", "Eight!", "Nine!", "Ten!",
        "Eleven!", "Twelve!", "Thirteen!", "Fourteen!", "Fifteen!", "Sixteen!", "Seventeen!", "Eighteen!", "Nineteen!", "Twenty!",
    };

    /// <summary>The per-bear occasions in catalogue field order (the food items and counts are expanded where they stand).</summary>
    public static IEnumerable<Occasion> Occasions(BearScript b)
    {
        yield return new("tapBearInMainScreen", false, new[] { b.Hello });
        yield return new("enterCustomizationScreen", true, new[] { "Welcome to my garage!", "Let's get ready for the big race!", "Ooh! What shall we do first?" });
        yield return new("bearCustomizationButtonTap", true, new[] { "Dress me up!", "Pick something fun for me to wear!", "How about a hat? Or some glasses?" });
        yield return new("carCustomizationButtonTap", true, new[] { "Let's make my car look amazing!", "What should my car wear today?", "Pick something shiny for my car!" });
        yield return new("washingGameButtonTap", false, new[] { "Bath time for my car!" });
        yield return new("foodFuelGameButtonTap", false, new[] { "I'm hungry! And my car needs fuel!" });
        yield return new("idleActivityOnCustomization", false, new[] { "Tap a button to play with me!" });
        foreach (var (field, text) in FoodFuel) yield return new(field, false, new[] { text });
        yield return new("idleActivityInWashingGame", false, new[] { "My car is still dirty! Pick a tool!" });
        yield return new("soapActivityInWashingGame", false, new[] { "Rub the soap all over! Scrub, scrub!" });
        yield return new("rinseActivityInWashingGame", false, new[] { "Now spray the water! Swoosh!" });
        yield return new("dryActivityInWashingGame", false, new[] { "Dry it off with the warm air!" });
        yield return new("afterWashInWashingGame", true, new[] { "Wow! My car is sparkling clean!", "So shiny! Thank you!", "Squeaky clean! Hooray!" });
        yield return new("idleActivityInFoodFuelGame", false, new[] { "Pick something yummy for me, or fuel for my car!" });
        yield return new("cameraButtonTapped", true, new[] { "Say cheese!", "Let's take a picture together!" });
        yield return new("idleInScreenshotScreen", false, new[] { "Tap the camera to take a photo!" });
        yield return new("backgroundSelectedInScreenshotScreen", false, new[] { "Ooh, I like this place!" });
        yield return new("raceButtonPressed", false, new[] { "Ready, steady, race!" });
        yield return new("tapTheScreenToJumpPrompt", false, new[] { "Tap the screen to jump!" });
        yield return new("grimbleGettingAway", false, new[] { $"Hee hee! I've got your {b.SpecialObject}! Catch me if you can, {b.SpokenName}!" });
        yield return new("jumpTriggered", true, new[] { "Whee!", "Up we go!", "Boing!" });
        yield return new("catchingUpToGrimble", false, new[] { "We're catching up! Keep going!" });
        yield return new("starPicked", false, new[] { "A star! Twinkle, twinkle!" });
        yield return new("caughtGrimble", false, new[] { $"We caught Grimble! My {b.SpecialObject} is back!" });
        yield return new("sortAllObjects", false, new[] { "Let's put everything in its jar!" });
        yield return new("idleInSortingGame", false, new[] { "Drag the treats into the jars!" });
        yield return new("sortingObjectsCount", true, Numbers);
        yield return new("everythingInPlace", false, new[] { "Everything is in its place! You did it!" });
        yield return new("oneSuperJumpLeft", false, new[] { "Only one super jump left!" });
        yield return new("eightSuperJumpsLeft", false, new[] { "Eight super jumps left!" });
        yield return new("superJumpTriggered", false, new[] { "Super jump! Whoa!" });
        yield return new("keepTappingOnFood", false, new[] { "Keep tapping to eat it all up!" });
    }

    /// <summary>The villain speaks the getting-away line; every other occasion is the bear's own voice.</summary>
    public static VoiceProfile SpeakerOf(BearScript b, string field) => field == "grimbleGettingAway" ? Grimble : b.Voice;

    /// <summary>Resource path of a line: the bear's folder (the villain's for his lines), the field, and the alternative's number.</summary>
    public static string PathOf(BearScript b, Occasion o, int index)
    {
        if (o.Field == "grimbleGettingAway") return $"{VoicesDir}/grimble/gettingAway_{b.Id}";
        string name = o.Field == "sortingObjectsCount" ? $"count_{index + 1:00}" : o.IsList ? $"{o.Field}_{index + 1}" : o.Field;
        return $"{VoicesDir}/{b.Id}/{name}";
    }

    /// <summary>The lines every bear shares, said by the host: collectables (catalogue field, words), the splash and the greeting.</summary>
    public static readonly (string Field, string Text)[] Collectables =
    {
        ("seashellPicked", "A seashell!"),
        ("milkshakePicked", "A milkshake!"),
        ("acornPicked", "An acorn!"),
        ("cheeryPicked", "A cherry!"),
        ("icecreamPicked", "An ice cream!"),
        ("cupcakePicked", "A cupcake!"),
        ("soccerBallPicked", "A soccer ball!"),
        ("balloonPicked", "A balloon!"),
        ("toyHammerPicked", "A toy hammer!"),
        ("redJewelPicked", "A red jewel!"),
        ("teddyBearPicked", "A teddy bear!"),
        ("blueJewelPicked", "A shiny blue jewel!"),
    };

    public const string SplashText = "Hello, friends! Welcome to Tollyhums!";
    public static readonly string[] Greeting = { "Hello there!", "Pick a bear, and let's play!" };

    /// <summary>Said when the parental gate opens, so a child who cannot read knows to fetch a parent.</summary>
    public const string ParentalGateText = "This part is for grown-ups.";

    public static string SharedPath(string name) => $"{VoicesDir}/shared/{name}";

    /// <summary>
    /// The words as the synthesiser should read them: the captions keep the written form, but a few names need
    /// spelling out (the synthesiser's letter-to-sound rules drop the h of "Tollyhums").
    /// </summary>
    public static string Spoken(string text) => text.Replace("Tollyhums", "Tolly hums", StringComparison.Ordinal);

    /// <summary>Every line to record, shared ones first.</summary>
    public static List<VoiceLine> AllLines()
    {
        var lines = new List<VoiceLine>();
        foreach (var (field, text) in Collectables) lines.Add(new(SharedPath(field), text, Host));
        lines.Add(new(SharedPath("splashScreen"), SplashText, Host));
        for (int i = 0; i < Greeting.Length; i++) lines.Add(new(SharedPath($"enterMainScreen_{i + 1}"), Greeting[i], Host));
        lines.Add(new(SharedPath("parentalGate"), ParentalGateText, GrownUp));
        foreach (var b in Bears)
        {
            foreach (var o in Occasions(b))
                for (int i = 0; i < o.Texts.Length; i++)
                    lines.Add(new(PathOf(b, o, i), o.Texts[i], SpeakerOf(b, o.Field)));
            // What the bear says when the child taps a dress-up item's icon (the items JSON names these paths).
            foreach (var (item, words) in Characters.ItemCatalogue.VoiceLines())
                lines.Add(new(Characters.ItemCatalogue.VoicePath(b.Id, item), words, b.Voice));
        }

        return lines;
    }
}
