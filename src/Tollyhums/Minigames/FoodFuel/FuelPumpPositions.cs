using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>Where the pump, its pipe and the fuel can go for one bear (and, when <see cref="bodyID"/> is set, one car body).</summary>
public sealed class PositionData
{
    public Bear_Type type;
    /// <summary>The car body this record is for; 0 for any body of the bear's car.</summary>
    public int bodyID;
    /// <summary>Local position of the pump skeleton.</summary>
    public Vector3 position;
    /// <summary>Anchored position of both pipe pictures.</summary>
    public Vector3 pipePosition;
    /// <summary>Local position of the fuel can.</summary>
    public Vector3 fuelPosition;
}

/// <summary>The pump's placements per bear.</summary>
public sealed class FuelPumpPositions : DataAsset
{
    public const string DefaultPath = "Data/FoodFuel/FuelPumpPositions";

    public List<PositionData> positions = new();

    public static FuelPumpPositions? Load() => Resources.Load<FuelPumpPositions>(DefaultPath);

    /// <summary>The bear's record for the worn body, else its first record for any body; null without one.</summary>
    public PositionData? For(Bear_Type bear, int bodyId) => Placements.Pick(positions, p => p.type == bear, p => p.bodyID, bodyId);
}
