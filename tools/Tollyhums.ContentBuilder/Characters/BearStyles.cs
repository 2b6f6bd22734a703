/*
 * Fixes the cast of bears: each entry in All joins one palette record, whose hex strings Of turns
 * into colours, with shape choices the palette does not hold. The list is built once when the type
 * is first used, so the palette needs at least six entries. In CarArt, CarShape 0 adds a wing, 1
 * raises the tail and 2 adds a fin.
 */
using SkiaSharp;
using Tollyhums.StandInArt;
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

/// <summary>
/// CarArt.Symbol has one case per value and no default, so a new emblem draws nothing until it gets
/// a case there.
/// </summary>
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
    /// <summary>
    /// Worked out from Fur on each read, so a copy with another fur colour gets a matching outline.
    /// </summary>
    public SKColor Line => OutlineOf(Fur);

    /// <summary>Each bear's look; the colours come from the game's <see cref="BearPalette"/>, which this project compiles in.</summary>
    public static readonly BearStyle[] All =
    {
        Of(BearPalette.Playable[0], EarKind.Round, Trait.Freckles, Emblem.Star, 1f, 0),
        Of(BearPalette.Playable[1], EarKind.Small, Trait.Tuft, Emblem.Heart, 0.9f, 1),
        Of(BearPalette.Playable[2], EarKind.Tall, Trait.StarPatch, Emblem.Bolt, 0.95f, 2),
        Of(BearPalette.Playable[3], EarKind.Round, Trait.Mop, Emblem.Flower, 0.9f, 1),
        Of(BearPalette.Playable[4], EarKind.Floppy, Trait.Spots, Emblem.Moon, 1f, 0),
        Of(BearPalette.Playable[5], EarKind.Pointy, Trait.EyePatch, Emblem.Paw, 1.3f, 2),
    };

    private static BearStyle Of(BearPalette.Colours c, EarKind ear, Trait trait, Emblem emblem, float muzzleScale, int carShape) =>
        new(c.Id, Hex(c.Fur), Hex(c.Muzzle), Hex(c.Inner), Hex(c.Nose), Hex(c.Eye), Hex(c.Fav), Hex(c.Fav2), Hex(c.Trait),
            ear, trait, emblem, muzzleScale, carShape);
}
