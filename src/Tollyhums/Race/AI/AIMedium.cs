/*
 * Supplies fixed speeds that OpponentAI's Update reads each frame.
 */
namespace Tollyhums.Race.AI;

public sealed class AIMedium : OpponentAI
{
    public override float CatchUpSpeed => 330f;
    public override float FarLeadSpeed => 275f;
    /// <summary>
    /// Exclusive bound, so near-lead speeds roll from 275 to 384.
    /// </summary>
    public override int NearLeadSpeedLimit => 385;
    public override float OffScreenSpeed => 55f;
    public override bool ChangesLanes => true;
}
