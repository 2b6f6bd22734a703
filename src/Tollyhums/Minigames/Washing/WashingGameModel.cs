using System.Text.Json;
using System.Text.Json.Nodes;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Minigames.Washing;

/// <summary>
/// The washing game's data and state: the selected bear's washing JSON (which car slots show the dirt and the foam, and
/// the touch cells), parsed once when the model is created, and the game's current step.
/// </summary>
public sealed class WashingGameModel : Behaviour
{
    public enum WashingGameState
    {
        /// <summary>The game is being set up.</summary>
        Dust = 0,
        /// <summary>The car is dirty; waiting for the soap.</summary>
        Soap = 1,
        /// <summary>The soap is selected: touches add bubbles.</summary>
        Sud = 2,
        /// <summary>The hose is selected: touches rinse.</summary>
        Water = 3,
        /// <summary>The dryer is selected: touches dry.</summary>
        Dryer = 4,
        /// <summary>The car is clean; the sparkle plays.</summary>
        Sparkle = 5,
        /// <summary>The game is over or was left.</summary>
        GameEnd = 6,
    }

    /// <summary>The cells of the file in file order; null until a file with "colliders" has been parsed.</summary>
    public List<ReferenceColliderModel>? AllColliders;
    /// <summary>Car slots that show the dirt; shown when a game starts.</summary>
    public List<string>? dustSlots;
    /// <summary>Car slots of the foam; all hidden when a game ends.</summary>
    public List<string>? sudSlots;
    public WashingGameState currentWashingState;
    /// <summary>The sparkle of the current visit to the tab has been shown.</summary>
    public bool hasDisplayedSparkle;
    public JsonNode? _washingGame;
    public JsonArray? _allColliders;
    /// <summary>The selected bear's washing JSON.</summary>
    public TextAsset? JsonFile;

    protected override void Awake()
    {
        JsonFile ??= SettingsBehaviour.sharedInstance?.selectedBear?.washingGameJson;
        ParseData();
    }

    public void ParseData()
    {
        if (JsonFile == null) return;
        try
        {
            _washingGame = JsonNode.Parse(JsonFile.Text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // Unreadable content is a packaging fault: logged once a run (each visit reads it again), and the game has
            // no grid rather than a crash.
            Resources.ReportOnce($"WashingGameModel: {JsonFile.Name} is not readable JSON ({e.Message})");
            _washingGame = null;
            return;
        }
        JsonObject? root = _washingGame as JsonObject;
        KZUtility.DecodeJSONArrayToStringsArray(ref dustSlots, root?["dust"]);
        KZUtility.DecodeJSONArrayToStringsArray(ref sudSlots, root?["suds"]);
        _allColliders = root?["colliders"] as JsonArray;
        if (_allColliders == null)
        {
            Resources.ReportOnce($"WashingGameModel: {JsonFile.Name} holds no washing game (an object with its colliders)");
            return;
        }
        AllColliders = new List<ReferenceColliderModel>(_allColliders.Count);
        Log.Info("Reference Colliders count:" + _allColliders.Count);
        foreach (JsonNode? element in _allColliders) AllColliders.Add(ReferenceColliderModel.Create(element));
    }
}
