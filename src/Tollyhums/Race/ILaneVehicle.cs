namespace Tollyhums.Race;

/// <summary>A vehicle on the depth lanes: the depth value of the lane it is on (<c>LanePositionsInZ[LaneIndex]</c>).</summary>
public interface ILaneVehicle
{
    float CurrentLaneDepth { get; }
}
