using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Logic.FSM.TurnBaseState;

namespace VarnClient.Logic.Manager;

/// <summary>
/// The logic's one voice towards the presentation: every visible consequence of the battle is a named event on
/// the bus. Requests carry an event id and wait in <see cref="EventMappingManager"/> until the presentation
/// answers with the reply of the same id; the waiting continuation is then called.
/// </summary>
public sealed class BattleLogicManager : LogicBehaviour
{
    /// <summary>Adds the listeners of "BeginPlay" and of the five replies.</summary>
    public override void Initialize()
    {
        Messenger.AddListener<uint>(EventNames.EvBeginPlay, OnBeginPlay);
        Messenger.AddListener<long>(EventNames.EvEnterDungeonOK, OnEnterDungeonOK);
        Messenger.AddListener<long>(EventNames.EvNpcSkillAttackOK, OnNpcSkillAttackOK);
        Messenger.AddListener<long>(EventNames.EvNpcMoveOK, OnNpcMoveOK);
        Messenger.AddListener<long>(EventNames.EvNpcShowOK, OnNpcShowOK);
        Messenger.AddListener<long>(EventNames.EvNpcSpawnOK, OnNpcSpawnOK);
    }

    /// <summary>Removes the six listeners that <see cref="Initialize"/> added.</summary>
    public override void OnDispose()
    {
        Messenger.RemoveListener<uint>(EventNames.EvBeginPlay, OnBeginPlay);
        Messenger.RemoveListener<long>(EventNames.EvEnterDungeonOK, OnEnterDungeonOK);
        Messenger.RemoveListener<long>(EventNames.EvNpcSkillAttackOK, OnNpcSkillAttackOK);
        Messenger.RemoveListener<long>(EventNames.EvNpcMoveOK, OnNpcMoveOK);
        Messenger.RemoveListener<long>(EventNames.EvNpcShowOK, OnNpcShowOK);
        Messenger.RemoveListener<long>(EventNames.EvNpcSpawnOK, OnNpcSpawnOK);
    }

    /// <summary>Starts the scene-event script of the map.</summary>
    public void OnBeginPlay(uint mapid) => eventMgr.BeginPlayEvent(mapid);

    /// <summary>Asks for the map's scene; the scripts call <paramref name="callback"/> once it is ready.</summary>
    public void EnterScene(uint mapid, Callback callback) => Messenger.Broadcast(EventNames.EvEnterScene, mapid, callback);

    /// <summary>Asks for the combatant's character; the callback receives its id.</summary>
    public void NpcSpawn(NPCData npcData, Callback<object?>? callback)
    {
        ArgumentNullException.ThrowIfNull(npcData);
        Request(EventNames.EvNpcSpawn, GameEventType.NpcSpawn, new NpcSpawnEvent
        {
            isShowHUD = logicConst.BattleType == BattleType.TurnBase,
            npcData = npcData,
            callback = callback,
        });
    }

    /// <summary>Asks for the character to appear over <paramref name="showTime"/> seconds; the callback receives its id.</summary>
    public void NpcShow(long npcid, float showTime, Callback<object?>? callback) =>
        Request(EventNames.EvNpcShow, GameEventType.NpcShow, new NpcShowEvent { npcid = npcid, showTime = showTime, callback = callback });

    /// <summary>Asks for the character to walk; on arrival the record takes the position and the callback receives the id.</summary>
    public void NpcMove(long npcid, Vector3 movePos, float moveTime, Callback<object?>? callback) =>
        Request(EventNames.EvNpcMove, GameEventType.NpcMove, new NpcMoveEvent
        {
            npcid = npcid,
            movePos = movePos,
            moveTime = moveTime,
            callback = callback,
        });

    /// <summary>Asks the scripts to enter a dungeon; the callback receives the <see cref="EnterDungeonEvent"/> itself.</summary>
    public void EnterDungeon(uint chapterid, uint dungeonid, Callback? moveNext, Callback<object?>? callback) =>
        Request(EventNames.EvEnterDungeon, GameEventType.EnterDungeon, new EnterDungeonEvent
        {
            chapterid = chapterid,
            dungeonid = dungeonid,
            action = moveNext,
            callback = callback,
        });

    /// <summary>
    /// Asks for an attack whose damage the attacking state has dealt already; the callback receives the defender's id.
    /// In a turn-based battle a warrior runs to its target and sounds play; the number shown is drawn from −100 to −1.
    /// </summary>
    public void NpcSkillAttack(NPCData attacker, NPCData defender, bool useSkill, Callback<object?>? callback)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        ArgumentNullException.ThrowIfNull(defender);
        var turnBased = logicConst.BattleType == BattleType.TurnBase;
        Request(EventNames.EvNpcSkillAttack, GameEventType.Battle, new NpcSkillAttackEvent
        {
            attackerid = attacker.npcid,
            defenderid = defender.npcid,
            bMoveToTarget = turnBased && attacker.jobType == JobType.Warrior,
            bPlaySound = turnBased,
            bUseSkill = useSkill,
            currHp = defender.hp,
            maxHp = defender.hpMax,
            amount = logicUtil.Random(-100, 0),
            callback = callback,
        });
    }

    public void SetNpcFaceDir(long npcid, FaceDir faceDir) => Messenger.Broadcast(EventNames.EvNpcFaceDir, npcid, faceDir);

    public void NpcDeath(long npcid) => Messenger.Broadcast(EventNames.EvNpcDeath, npcid);

    public void ShowDialog(uint storyid, uint pageid, uint dlgid) => Messenger.Broadcast(EventNames.EvShowDialog, storyid, pageid, dlgid);

    /// <summary>Runs the battle machine (every NPC's mana emptied first) and announces the battle.</summary>
    public void BattleStart()
    {
        RequireBattleFsm(nameof(BattleStart)).SetEnable(true);
        Messenger.Broadcast(EventNames.EvBattleStart, logic.NewEvent(GameEventType.BattleEvent, new BattleStartEvent { type = logicConst.BattleType }));
    }

    /// <summary>
    /// Stops the battle machine, puts the turn token back, removes every combatant, forgets the slots and the pending
    /// requests (their late replies are ignored) and announces the end with a won result.
    /// </summary>
    public void BattleEnd()
    {
        var machine = RequireBattleFsm(nameof(BattleEnd));
        machine.SetEnable(false);
        if (logicConst.BattleType == BattleType.TurnBase)
        {
            ResetGlobal(machine, TDispatchState.TokenNpcId, 0L);
            ResetGlobal(machine, TDispatchState.IsTakeNewToken, false);
        }

        ClearBattleNpcs();
        embattlePosMgr.Reset();
        evMappingMgr.Clear();
        Messenger.Broadcast(EventNames.EvBattleEnd, logic.NewEvent(GameEventType.BattleEvent, new BattleEndEvent
        {
            result = true,
            type = logicConst.BattleType,
        }));
    }

    /// <summary>Empties the machines of every hero, then every enemy, announces each death and removes them from the table.</summary>
    public void ClearBattleNpcs()
    {
        foreach (var side in (ReadOnlySpan<NpcType>)[NpcType.Hero, NpcType.Enemy])
        {
            foreach (var npc in npcDataMgr.GetNpcDatas(side))
            {
                npc.fsm?.RemoveAllStates();
                npc.fsm = null;
                NpcDeath(npc.npcid);
            }

            npcDataMgr.ClearNpcData(side);
        }
    }

    public void OnNpcSpawnOK(long eventId)
    {
        if (Reply<NpcSpawnEvent>(eventId) is { } spawn)
        {
            spawn.callback?.Invoke(spawn.npcData.npcid);
        }
    }

    public void OnNpcShowOK(long eventId)
    {
        if (Reply<NpcShowEvent>(eventId) is { } show)
        {
            show.callback?.Invoke(show.npcid);
        }
    }

    public void OnNpcMoveOK(long eventId)
    {
        if (Reply<NpcMoveEvent>(eventId) is not { } move)
        {
            return;
        }

        if (npcDataMgr.GetNpcData(move.npcid) is { } npc)
        {
            npc.position = move.movePos;
        }

        move.callback?.Invoke(move.npcid);
    }

    public void OnNpcSkillAttackOK(long eventId)
    {
        if (Reply<NpcSkillAttackEvent>(eventId) is not { } attack)
        {
            return;
        }

        attack.callback?.Invoke(attack.defenderid);
        Log.Info("OnNpcSkillAttackOK eventid:" + LogicText.Of(eventId) + " attacker:" + LogicText.Of(attack.attackerid)
            + " defender:" + LogicText.Of(attack.defenderid));
    }

    public void OnEnterDungeonOK(long eventId)
    {
        if (Reply<EnterDungeonEvent>(eventId) is { } dungeon)
        {
            dungeon.callback?.Invoke(dungeon);
        }
    }

    private static void ResetGlobal<T>(BattleFSM machine, string name, T value)
    {
        // Through the holder, so the states that hold it see the reset; a fresh holder only when there is none yet.
        if (machine.GetGlobalVar<T>(name) is { } holder)
        {
            holder.value = value;
        }
        else
        {
            machine.SetGlobalVar(name, value);
        }
    }

    private void Request(string eventName, GameEventType evType, GameEventBase payload)
    {
        var gameEvent = logic.NewEvent(evType, payload);
        evMappingMgr.Add(gameEvent);
        Messenger.Broadcast(eventName, gameEvent);
    }

    /// <summary>The pending request's payload when it is of the reply's kind; a reply to nothing pending is ignored.</summary>
    private T? Reply<T>(long eventId)
        where T : GameEventBase => evMappingMgr.Remove(eventId)?.evParam as T;

    private BattleFSM RequireBattleFsm(string operation) => battleFsm ?? throw new InvalidOperationException(
        $"{operation} needs a battle state machine: a scene-event script builds one when it begins or enters a dungeon.");
}
