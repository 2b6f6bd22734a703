/*
 * Gives OpponentAI lower speed figures than AIHard and no lane changes; AIManager's fallback
 * choice.
 */
namespace Tollyhums.Race.AI;

public sealed class AIEasy : OpponentAI
{
    public override float CatchUpSpeed => 300f;
    public override float FarLeadSpeed => 250f;
    public override int NearLeadSpeedLimit => 350;
    public override float OffScreenSpeed => 50f;
    public override bool ChangesLanes => false;
}
