namespace Tollyhums.StandInArt;

/// <summary>
/// The bears' colours, the one source for the content builder's pictures and the game's stand-ins. It is plain text
/// ("#rrggbb") with no engine or drawing types, so the builder compiles this same file into its own project.
/// </summary>
public static class BearPalette
{
    /// <summary>One bear's colours: fur, muzzle, inner ear, nose, eyes, the favourite colour and a second one for the
    /// car, and the colour of its signature trait.</summary>
    public sealed record Colours(string Id, string Fur, string Muzzle, string Inner, string Nose, string Eye, string Fav, string Fav2, string Trait);

    /// <summary>The playable bears in catalogue order.</summary>
    public static readonly Colours[] Playable =
    {
        new("zolbin", "#f29a4a", "#fde2bf", "#ffc7a0", "#6b3a22", "#7a4a2a", "#f0453a", "#ffd23f", "#c9692c"),
        new("jibbetbear", "#f7a3c6", "#ffe3ee", "#ff86b4", "#b53d6e", "#6a2c56", "#9a62e6", "#ffb6e4", "#f58bb8"),
        new("tovarine", "#7cc6f2", "#ecf9ff", "#bfe8ff", "#2f4f8a", "#2e5a96", "#ffc62e", "#ff8a3d", "#ffffff"),
        new("mopwick", "#f3e1c4", "#fff8ec", "#f6b79a", "#7a4a35", "#5a3a26", "#5cc94a", "#fff06a", "#fff4e2"),
        new("pemblebear", "#ffd15a", "#fff3d2", "#ffa968", "#7a4420", "#6a3c1c", "#3f8cff", "#ffffff", "#f2a63a"),
        new("snorvel", "#a06e4e", "#ecd0ad", "#dba081", "#3a2218", "#4a2c1c", "#21c3c0", "#ffe14a", "#ecd0ad"),
    };

    /// <summary>The colours of any other face the stand-ins paint (the villain's): a purple bear.</summary>
    public static readonly Colours Other = new("other", "#8a5ab8", "#d9c2ef", "#b58ad9", "#3a2440", "#3a2440", "#4b2a6e", "#4b2a6e", "#8a5ab8");

    /// <summary>The colours of the bear named <paramref name="id"/> (a resource-path name such as "zolbin"), or <see cref="Other"/>.</summary>
    public static Colours For(string id)
    {
        foreach (Colours c in Playable)
            if (c.Id == id) return c;
        return Other;
    }
}
