using System.Numerics;
using VarnClient.Data;

namespace VarnClient.Logic.Event;

/// <summary>
/// Walks the hero party into the centre formation at the position of the move step, and continues at
/// once: the rest of the turn runs while the party walks, and the last arrival opens the next turn.
/// </summary>
public sealed class EvMoveNpc : BaseSceneEvent
{
    public override void OnExecute(Vector2 currPos, string param, Callback moveNext)
    {
        ArgumentNullException.ThrowIfNull(moveNext);
        TakeMoveData(currPos, param, out var moveTime, out var newPos);
        if (newPos is { } pos)
        {
            var targets = new Dictionary<long, Vector3>();
            embattlePosMgr.CaleHeroNpcPos(pos, targets);
            foreach (var hero in npcDataMgr.GetNpcDatas(NpcType.Hero))
            {
                hero.npcState = NpcState.Move;
                hero.faceDir = FaceDir.Right;
                battleLogicMgr.SetNpcFaceDir(hero.npcid, FaceDir.Right);
                battleLogicMgr.NpcMove(hero.npcid, targets[hero.npcid], moveTime, eventMgr.OnEvMoveNpcOK);
            }
        }

        moveNext();
    }
}
