using SkiaSharp;
using static Tollyhums.ContentBuilder.Draw.Ink;

namespace Tollyhums.ContentBuilder.Characters;

public enum EarKind
{
    Round,
    Small,
    Tall,
    Floppy,
    Pointy,
}

public enum Trait
{
    Freckles,
    Tuft,
    StarPatch,
    Mop,
    Spots,
    EyePatch,
}

public enum Emblem
{
    Star,
    Heart,
    Bolt,
    Flower,
    Moon,
    Paw,
}

/// <summary>What makes each bear recognisable: fur, ears, muzzle, a signature trait and a favourite colour for its car.</summary>
public sealed record BearStyle(
    string Id,
    SKColor Fur,
    SKColor Muzzle,
    SKColor Inner,
    SKColor Nose,
    SKColor Eye,
    SKColor Fav,
    SKColor Fav2,
    SKColor TraitColor,
    EarKind Ear,
    Trait Trait,
    Emblem Emblem,
    float MuzzleScale,
    int CarShape)
{
    public SKColor Line => OutlineOf(Fur);

    public static readonly BearStyle[] All =
    {
        new("zolbin", Hex("#f29a4a"), Hex("#fde2bf"), Hex("#ffc7a0"), Hex("#6b3a22"), Hex("#7a4a2a"),
            Hex("#f0453a"), Hex("#ffd23f"), Hex("#c9692c"), EarKind.Round, Trait.Freckles, Emblem.Star, 1f, 0),
        new("jibbetbear", Hex("#f7a3c6"), Hex("#ffe3ee"), Hex("#ff86b4"), Hex("#b53d6e"), Hex("#6a2c56"),
            Hex("#9a62e6"), Hex("#ffb6e4"), Hex("#f58bb8"), EarKind.Small, Trait.Tuft, Emblem.Heart, 0.9f, 1),
        new("tovarine", Hex("#7cc6f2"), Hex("#ecf9ff"), Hex("#bfe8ff"), Hex("#2f4f8a"), Hex("#2e5a96"),
            Hex("#ffc62e"), Hex("#ff8a3d"), Hex("#ffffff"), EarKind.Tall, Trait.StarPatch, Emblem.Bolt, 0.95f, 2),
        new("mopwick", Hex("#f3e1c4"), Hex("#fff8ec"), Hex("#f6b79a"), Hex("#7a4a35"), Hex("#5a3a26"),
            Hex("#5cc94a"), Hex("#fff06a"), Hex("#fff4e2"), EarKind.Round, Trait.Mop, Emblem.Flower, 0.9f, 1),
        new("pemblebear", Hex("#ffd15a"), Hex("#fff3d2"), Hex("#ffa968"), Hex("#7a4420"), Hex("#6a3c1c"),
            Hex("#3f8cff"), Hex("#ffffff"), Hex("#f2a63a"), EarKind.Floppy, Trait.Spots, Emblem.Moon, 1f, 0),
        new("snorvel", Hex("#a06e4e"), Hex("#ecd0ad"), Hex("#dba081"), Hex("#3a2218"), Hex("#4a2c1c"),
            Hex("#21c3c0"), Hex("#ffe14a"), Hex("#ecd0ad"), EarKind.Pointy, Trait.EyePatch, Emblem.Paw, 1.3f, 2),
    };
}
