using Tollyhums.Race.State;

namespace Tollyhums.Audio;

/// <summary>
/// One bear's recorded lines, by resource path. A single path is one line; a list holds alternatives, one drawn at
/// random on each use, except <see cref="sortingObjectsCount"/>, which is indexed by the count.
/// </summary>
public sealed class BearVoiceOverClips
{
    /// <summary>The bear this entry is for; informative only (the catalogue finds an entry by its position).</summary>
    public Bear_Type type;
    public string tapBearInMainScreen = "";
    public List<string> enterCustomizationScreen = new();
    public List<string> bearCustomizationButtonTap = new();
    public List<string> carCustomizationButtonTap = new();
    public string washingGameButtonTap = "";
    public string foodFuelGameButtonTap = "";
    public string idleActivityOnCustomization = "";
    public string banana = "";
    public string highOctane = "";
    public string orangeSlices = "";
    public string tropicalDrink = "";
    public string energyDrink = "";
    public string proteinBar = "";
    public string apple = "";
    public string eggOnToast = "";
    public string electroCharge = "";
    public string turboGas = "";
    public string rainbowPower = "";
    public string chocolatechipCookies = "";
    public string bread = "";
    public string frostedDoughnut = "";
    public string watermelon = "";
    public string idleActivityInWashingGame = "";
    public string soapActivityInWashingGame = "";
    public string rinseActivityInWashingGame = "";
    public string dryActivityInWashingGame = "";
    public List<string> afterWashInWashingGame = new();
    public string idleActivityInFoodFuelGame = "";
    public List<string> cameraButtonTapped = new();
    public string idleInScreenshotScreen = "";
    public string backgroundSelectedInScreenshotScreen = "";
    public string raceButtonPressed = "";
    public string tapTheScreenToJumpPrompt = "";
    public string grimbleGettingAway = "";
    public List<string> jumpTriggered = new();
    public string catchingUpToGrimble = "";
    public string starPicked = "";
    public string caughtGrimble = "";
    public string sortAllObjects = "";
    public string idleInSortingGame = "";
    public List<string> sortingObjectsCount = new();
    public string everythingInPlace = "";
    public string oneSuperJumpLeft = "";
    public string eightSuperJumpsLeft = "";
    public string superJumpTriggered = "";
    public string keepTappingOnFood = "";

    /// <summary>Every path this entry names, lists expanded (for checks that every line ships).</summary>
    public IEnumerable<string> AllPaths()
    {
        foreach (var f in typeof(BearVoiceOverClips).GetFields())
        {
            if (f.GetValue(this) is string s) yield return s;
            else if (f.GetValue(this) is List<string> list)
                foreach (var p in list) yield return p;
        }
    }
}
