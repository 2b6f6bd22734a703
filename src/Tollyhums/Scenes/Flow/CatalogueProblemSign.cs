using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;

namespace Tollyhums.Scenes.Flow;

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

    /// <summary>True once the sign is up.</summary>
    public bool Showing { get; private set; }

    protected override void Start()
    {
        BearSelectionList? catalogue = SettingsBehaviour.sharedInstance?.bearPrefabsList;
        if (catalogue != null && catalogue.AvailableBears().Count > 0) return;
        Showing = true;
        Log.Error(catalogue == null ? LogLine + " (no app state)" : $"{LogLine} ({catalogue.Source})");
        FadeBears();
        Build();
    }

    private static void FadeBears()
    {
        foreach (SpriteRenderer r in SceneObject.FindObjectsOfType<SpriteRenderer>())
        {
            string name = r.SceneObject.Name;
            if (name.StartsWith("Bear_", StringComparison.Ordinal) || name.StartsWith("Cell_", StringComparison.Ordinal) || name.StartsWith("Trophy_", StringComparison.Ordinal))
                r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, r.Color.A * FadedAlpha);
        }
    }

    private void Build()
    {
        FlowScenes.AddSprite("ProblemPanel", FlowArt.Panel(FlowArt.Hex("#fff6e0"), 620, 380), new Vector3(0, 10, -5), 40, SceneObject);
        SceneObject bear = FlowScenes.AddSprite("ProblemBear", FlowArt.BearFace(Bear_Type.mopwick, 170), new Vector3(-130, 50, -6), 41, SceneObject);
        Bobbing b = bear.AddComponent<Bobbing>();
        b.height = 6f; b.speed = 1.2f; b.sway = 3f;
        FlowScenes.AddSprite("ProblemBadge", Badge(120), new Vector3(130, 60, -6), 42, SceneObject);

        // The note is for a parent: children read the pictures.
        Canvas canvas = Ui.CreateCanvas("ProblemNote", sortingOrder: 50);
        canvas.SceneObject.SetParent(SceneObject, false);
        RectTransform note = Ui.Create("Note", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -190f), new Vector2(1150f, 200f));
        Ui.AddText(note, ParentNote, 62, FlowArt.Hex("#7a3b1e"));
    }

    /// <summary>A round orange badge with a white exclamation mark.</summary>
    private static Sprite Badge(int size)
    {
        var c = new FlowArt.Canvas(size * 2, size * 2);
        float s = size * 2 / 200f;
        c.Fill(p => FlowArt.Circle(p, new(100 * s, 100 * s), 88 * s), FlowArt.Hex("#ff9a3c"));
        c.Fill(p => FlowArt.Box(p, new(100 * s, 82 * s), new(13 * s, 40 * s), 12 * s), Color.White, outline: false, shade: false);
        c.Fill(p => FlowArt.Circle(p, new(100 * s, 150 * s), 14 * s), Color.White, outline: false, shade: false);
        return c.ToSprite("problem-badge");
    }
}
