using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>Where the nitro effect plays for one bear (and, when <see cref="bodyID"/> is set, one car body).</summary>
public sealed class BearNitroData
{
    public Bear_Type type;
    /// <summary>The car body this record is for; 0 for any body of the bear's car.</summary>
    public int bodyID;
    /// <summary>Local position of the nitro effect.</summary>
    public Vector3 position;
    /// <summary>Which screen the record was made for; not consulted.</summary>
    public SceneType scene;
}

/// <summary>The nitro effect's placements per bear.</summary>
public sealed class NitroEffectPositions : DataAsset
{
    public const string DefaultPath = "Data/FoodFuel/NitroEffectPositions";

    public List<BearNitroData> positions = new();

    public static NitroEffectPositions? Load() => Resources.Load<NitroEffectPositions>(DefaultPath);

    /// <summary>The bear's record for the worn body, else its first record for any body; null without one.</summary>
    public BearNitroData? For(Bear_Type bear, int bodyId) => Placements.Pick(positions, p => p.type == bear, p => p.bodyID, bodyId);
}

internal static class Placements
{
    /// <summary>The first record of the bear for <paramref name="bodyId"/>, else the first of the bear for any body (0).</summary>
    public static T? Pick<T>(List<T> records, Func<T, bool> ofBear, Func<T, int> body, int bodyId) where T : class
    {
        T? any = null;
        foreach (T r in records)
        {
            if (!ofBear(r)) continue;
            int b = body(r);
            if (bodyId != 0 && b == bodyId) return r;
            if (b == 0) any ??= r;
        }
        return any;
    }
}
