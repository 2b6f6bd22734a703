using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;

namespace Tollyhums.Menus;

/// <summary>
/// Shown on the main screen when the shipped bear catalogue gave no bear at all (the file is missing or unreadable):
/// the bears fade, and a friendly sign with a bear, an orange warning badge and a short note for a parent says that the game's files
/// need repairing, instead of a screen where every tap quietly does nothing. With a readable catalogue it does nothing.
/// </summary>
public sealed class CatalogueProblemSign : Behaviour
{
    public const string LogLine = "MainScreen: the bear catalogue gave no bear; showing the problem sign";
    public const string ParentNote = "The bears could not be loaded.\nPlease reinstall Tollyhums.";

    /// <summary>Opacity of the bear cells while the sign is up.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>The sign itself, built switched off by the screen's layout.</summary>
    public SceneObject? sign;

    /// <summary>True once the sign is up.</summary>
    public bool Showing { get; private set; }

    protected override void Start()
    {
        BearSelectionList? catalogue = SettingsBehaviour.sharedInstance?.bearPrefabsList;
        if (catalogue != null && catalogue.AvailableBears().Count > 0) return;
        Showing = true;
        Log.Error(catalogue == null ? LogLine + " (no app state)" : $"{LogLine} ({catalogue.Source})");
        FadeBears();
        sign?.SetActive(true);
    }

    private static void FadeBears()
    {
        foreach (Engine.UI.Graphic g in SceneObject.FindObjectsOfType<Engine.UI.Graphic>())
            if (IsBearPart(g.SceneObject.Name)) g.Color = new Color(g.Color.R, g.Color.G, g.Color.B, g.Color.A * FadedAlpha);
        foreach (SpriteRenderer r in SceneObject.FindObjectsOfType<SpriteRenderer>())
            if (IsBearPart(r.SceneObject.Name)) r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, r.Color.A * FadedAlpha);
    }

    private static bool IsBearPart(string name) =>
        name.StartsWith("Bear_", StringComparison.Ordinal) || name.StartsWith("Cell_", StringComparison.Ordinal) || name.StartsWith("Trophy_", StringComparison.Ordinal);
}
