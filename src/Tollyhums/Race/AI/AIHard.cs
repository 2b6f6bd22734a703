/*
 * Gives OpponentAI higher speed figures than AIEasy, plus lane changes; AIManager enables it for
 * rm_HardMode.
 */
namespace Tollyhums.Race.AI;

public sealed class AIHard : OpponentAI
{
    public override float CatchUpSpeed => 360f;
    public override float FarLeadSpeed => 300f;
    public override int NearLeadSpeedLimit => 420;
    public override float OffScreenSpeed => 60f;
    public override bool ChangesLanes => true;
}
