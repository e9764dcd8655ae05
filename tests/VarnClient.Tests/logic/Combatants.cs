using System.Numerics;
using VarnClient.Data;
using VarnClient.Logic;

namespace VarnClient.Tests.Logic;

/// <summary>Puts combatants straight into a battle, as the battle handler would once their appearance was acknowledged.</summary>
internal static class Combatants
{
    /// <summary>Makes the battle of <paramref name="scene"/> turn-based (or free) around the origin, with a battle machine.</summary>
    public static void Battle(this LogicScene scene, SceneType sceneType)
    {
        scene.Logic.logicConst.SceneType = sceneType;
        scene.Logic.battleHandlerMgr!.Initialize(Vector2.Zero);
        scene.Simulation.Logic.InitBattleFsm();
    }

    /// <summary>A ready combatant with its machine, known to the view.</summary>
    public static NPCData Enter(this LogicScene scene, NpcType side, Vector3 position = default, long hp = 100, uint? role = null)
    {
        var npcs = scene.Logic.npcDataMgr!;
        var npc = npcs.NewNpcData(role ?? (side == NpcType.Hero ? 11000u : 21001u), side);
        npc.hp = npc.hpMax = hp;
        npc.mpMax = 100;
        npc.mpInc = 10;
        npc.position = position;
        npc.faceDir = side == NpcType.Hero ? FaceDir.Right : FaceDir.Left;
        npcs.AddNpcData(npc);
        npc.fsm = new NpcFSM(scene.Logic);
        npc.fsm.Initialize(npc.npcid);
        scene.Logic.battleLogicMgr!.NpcSpawn(npc, null);
        npc.npcState = NpcState.Ready;
        return npc;
    }

    /// <summary>The ids of the attackers, in the order their attacks were asked for.</summary>
    public static List<long> Attackers(this LogicScene scene) =>
        [.. scene.Heard("NpcSkillAttack").Select(e => long.Parse(e.Text.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture))];
}
