using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;
using VarnClient.Logic.Handler;

namespace VarnClient.Logic.Manager;

/// <summary>
/// Runs a battle from the outside: prepares the battle point, spawns the hero party and the enemy teams, starts
/// the fight, brings in the next team when one is wiped out and reports the end of the fight to the scene-event
/// script. What differs between dungeons and the open map is left to the handler of the current battle type.
/// </summary>
public sealed class BattleHandlerManager : LogicBehaviour
{
    /// <summary>The built-in hero party, by role.</summary>
    private static readonly uint[] HeroRoles = [11000];

    private const float FightOverDelaySeconds = 0.5f;

#pragma warning disable IDE1006 // the documented field names
    private readonly Dictionary<BattleType, BaseBattleHandler> battleHandlers = [];
    private Callback? execOK;
    private Vector2 currPos;
#pragma warning restore IDE1006

    /// <summary>The handler of the current battle type, or none.</summary>
    public BaseBattleHandler? CurrHandler => battleHandlers.GetValueOrDefault(logicConst.BattleType);

    /// <summary>Registers one handler per battle type.</summary>
    public override void Initialize()
    {
        battleHandlers[BattleType.TurnBase] = logic.Create<TurnBaseBattleHandler>();
        battleHandlers[BattleType.FreeBattle] = logic.Create<FreeBattleHandler>();
    }

    /// <summary>Sets the battle point and works out the formation slots around it.</summary>
    public void Initialize(Vector2 pos)
    {
        currPos = pos;
        Log.Info("Initialize Battle Pos====================:>>" + LogicText.Of(pos));
        embattlePosMgr.Initialize(pos);
    }

    /// <summary>Empties the NPC table, spawns the built-in hero party and calls <paramref name="execOK"/> at once.</summary>
    public void SpawnHeros(Callback? execOK)
    {
        AddTestData();
        var formation = logicConst.BattleType == BattleType.FreeBattle ? EmbattleType.Center : EmbattleType.Left;
        var k = 0u;
        foreach (var hero in npcDataMgr.GetNpcDatas(NpcType.Hero))
        {
            k++;
            if (embattlePosMgr.GetItem(formation, k) is not { } slot)
            {
                continue;
            }

            hero.index = k;
            hero.faceDir = slot.faceDir;
            hero.position = slot.pos;
            StartMachine(hero);
        }

        execOK?.Invoke();
    }

    /// <summary>The current handler queues the teams of <paramref name="teamDatas"/>; then <paramref name="execOK"/> is called.</summary>
    public void InitNpcTeams(IReadOnlyList<string> teamDatas, Callback? execOK)
    {
        ArgumentNullException.ThrowIfNull(teamDatas);
        CurrHandler?.InitNpcTeams(teamDatas);
        execOK?.Invoke();
    }

    /// <summary>Spawns the first queued team and starts the fight; <paramref name="execOK"/> is called once the last team is beaten.</summary>
    public void StartFight(Callback? execOK)
    {
        this.execOK = execOK;
        MoveNextTurn();
        battleLogicMgr.BattleStart();
        CurrHandler?.StartFight();
    }

    /// <summary>
    /// Brings in the next queued team, or, with none left and no hero attacking, calls the fight's completion half
    /// a second later. The completion runs once per fight, however many combatants report the last wave beaten.
    /// </summary>
    public void MoveNextTurn()
    {
        var handler = CurrHandler;
        Log.Info("MoveNextTurn--------->>>" + (handler is null ? string.Empty : LogicText.Of(handler.GetTeamCount())));
        if (handler is null)
        {
            return;
        }

        if (handler.GetTeamCount() == 0)
        {
            if (npcDataMgr.IsAllNpcStateOK(NpcType.Hero, NpcState.Attack))
            {
                logic.After(FightOverDelaySeconds, FinishFight);
            }

            return;
        }

        SpawnNpcTeam();
        handler.MoveNextTurn();
    }

    /// <summary>
    /// Spawns the next queued team. Members take the right-hand slots in turn-based battles; on the open map each
    /// member draws a distinct both-sides slot, and members left without one (more than four) are not spawned.
    /// </summary>
    public void SpawnNpcTeam()
    {
        if (CurrHandler?.NextTeamData() is not { } team)
        {
            return;
        }

        var turnBased = logicConst.BattleType == BattleType.TurnBase;
        var slots = turnBased ? null : DrawBothSidesSlots(team.teamNpcs.Count);
        for (var i = 0; i < team.teamNpcs.Count; i++)
        {
            var member = team.teamNpcs[i];
            var slot = turnBased
                ? embattlePosMgr.GetItem(EmbattleType.Right, (uint)i + 1)
                : i < slots!.Count ? embattlePosMgr.GetItem(EmbattleType.BothSides, (uint)slots[i] + 1) : null;
            if (slot is null)
            {
                continue;
            }

            if (configMgr.GetRoleData(member.roleid) is null)
            {
                Log.Error($"The team {team.id} has a member of role {member.roleid}, which is not in the design data; it is not spawned.");
                continue;
            }

            var enemy = npcDataMgr.NewNpcData(member.roleid, NpcType.Enemy);
            enemy.index = (uint)i;
            enemy.hp = member.hp;
            enemy.hpInc = member.hpInc;
            enemy.hpMax = member.hpMax;
            enemy.mp = member.mp;
            enemy.mpInc = member.mpInc;
            enemy.mpMax = member.mpMax;
            enemy.attack = member.attack;
            enemy.defense = member.defense;
            enemy.faceDir = slot.faceDir;
            enemy.position = slot.pos;
            npcDataMgr.AddNpcData(enemy);
            StartMachine(enemy);
        }
    }

    /// <summary>A spawn was acknowledged: the character fades in (enemies of a free battle at once) and turns to its facing.</summary>
    public void OnNpcSpawnOK(object? param)
    {
        var npcid = (long)param!;
        Log.Info("OnNpcSpawnOK:>" + LogicText.Of(npcid));
        if (npcDataMgr.GetNpcData(npcid) is not { } npc)
        {
            return;
        }

        var showTime = logicConst.BattleType == BattleType.FreeBattle && npc.npcType == NpcType.Enemy
            ? 0f
            : logicUtil.Random(0.2f, 0.5f);
        battleLogicMgr.NpcShow(npcid, showTime, OnNpcShowOK);
        battleLogicMgr.SetNpcFaceDir(npcid, npc.faceDir);
    }

    public override void OnDispose()
    {
        foreach (var handler in battleHandlers.Values)
        {
            handler.OnDispose();
        }

        execOK = null;
    }

    private void OnNpcShowOK(object? param)
    {
        var npcid = (long)param!;
        if (npcDataMgr.GetNpcData(npcid) is { } npc)
        {
            npc.npcState = NpcState.Ready;
        }

        Log.Info("OnNpcShowOK:>" + LogicText.Of(npcid));
    }

    /// <summary>The built-in party: the NPC table emptied, then one hero record per built-in role.</summary>
    private void AddTestData()
    {
        npcDataMgr.ClearNpcData();
        foreach (var roleid in HeroRoles)
        {
            if (configMgr.GetRoleData(roleid) is null)
            {
                Log.Error($"The hero role {roleid} is not in the design data; the party goes without it.");
                continue;
            }

            var hero = npcDataMgr.NewNpcData(roleid, NpcType.Hero);
            hero.position = new Vector3(currPos.X, currPos.Y, 0f);
            hero.hp = 100;
            hero.hpMax = 100;
            hero.mp = logicUtil.Random(0, 10);
            hero.mpInc = 10;
            hero.mpMax = 100;
            hero.attack = 10;
            hero.defense = 10;
            hero.skillConsume = 0;
            npcDataMgr.AddNpcData(hero);
        }
    }

    private void StartMachine(NPCData npc)
    {
        npc.fsm = new NpcFSM(logic);
        npc.fsm.Initialize(npc.npcid);
        battleLogicMgr.NpcSpawn(npc, OnNpcSpawnOK);
    }

    /// <summary>
    /// One distinct slot index from 0 to 3 per member, drawn as a float in [0, 4] and truncated. The draw stops when
    /// every member has one or the four indexes are used up (the closed end 4 counts as drawn but names no slot).
    /// </summary>
    private List<int> DrawBothSidesSlots(int members)
    {
        var drawn = new List<int>(Math.Min(members, 5));
        var slotsTaken = 0;
        while (drawn.Count < members && slotsTaken < 4)
        {
            var index = (int)logicUtil.Random(0f, 4f);
            if (drawn.Contains(index))
            {
                continue;
            }

            drawn.Add(index);
            if (index < 4)
            {
                slotsTaken++;
            }
        }

        return drawn;
    }

    private void FinishFight()
    {
        var done = execOK;
        execOK = null;
        done?.Invoke();
    }
}
