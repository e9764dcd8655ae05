/*
 * Plays the battle logic's events on screen or passes them to the scripts. Listen hooks the
 * handlers up to the events, and StopListening unhooks the same set. Handlers about one combatant
 * find its view by id through RoleOf and let the view do the work, while scene, dungeon, camera
 * and dialog events go through CallScript. Spawn, show, move, skill attack and dungeon entry are
 * requests: their handlers pass on a callback that ends in Reply, so the answer goes out when the
 * view or script calls back, not when the handler returns.
 */
using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Utility;
using VarnClient.View;

namespace VarnClient.Manager;

public sealed partial class BattleViewManager
{
    /// <summary>This view's handlers of the battle's events, made once so the same ones are let go.</summary>
    private BattleEventHandlers Handlers => _handlers ??= new BattleEventHandlers
    {
        NpcSpawn = OnNpcSpawn,
        NpcSkillAttack = OnNpcSkillAttack,
        NpcDeath = OnNpcDeath,
        MoveCamera = OnMoveCamera,
        EnterScene = OnEnterScene,
        EnterDungeon = OnEnterDungeon,
        BattleStart = OnBattleStart,
        BattleEnd = OnBattleEnd,
        ChooseNpc = OnChooseNpc,
        NpcMove = OnNpcMove,
        NpcFaceDir = OnNpcFaceDir,
        NpcShow = OnNpcShow,
        ShowDialog = OnShowDialog,
    };

    private void Listen() => Handlers.Subscribe();

    private void StopListening() => Handlers.Unsubscribe();

    private void OnNpcSpawn(GameEventData gameEvent)
    {
        if (gameEvent.evParam is not NpcSpawnEvent { npcData: { } npcData } spawn || npcMgr is not { } npcs)
        {
            return;
        }

        var view = npcs.CreateNpc<RoleView>(npcData, battleScene);
        if (view is null)
        {
            return;
        }

        // The view enters the map before it is initialized, so RoleOf can already find it by id
        // when the spawn answer sets off further events for this combatant.
        npcs.AddNpc(npcData.npcid, view);
        view.Initialize(npcData, npcData.position, () =>
        {
            // The object is spawned before the answer goes out, so whoever receives it can count
            // on the spawn call having been made.
            view.SpawnNpcObject(spawn.isShowHUD, RoleView.DefaultLayer);
            Reply(EventNames.EvNpcSpawnOK, gameEvent);
        });
    }

    private void OnNpcShow(GameEventData gameEvent)
    {
        if (gameEvent.evParam is NpcShowEvent show && RoleOf(show.npcid) is { } view)
        {
            view.ShowNpc(show.showTime, () => Reply(EventNames.EvNpcShowOK, gameEvent));
        }
    }

    private void OnNpcMove(GameEventData gameEvent)
    {
        if (gameEvent.evParam is not NpcMoveEvent move || RoleOf(move.npcid) is not { } view)
        {
            return;
        }

        view.MoveTo(move.npcid, move.movePos, move.moveTime, _ => Reply(EventNames.EvNpcMoveOK, gameEvent));
        // Written once the move has been handed to the view, so this line marks its start; the
        // answer marks its end.
        Log.Info("OnNpcMove npcid:" + Text(move.npcid) + " nextPos:" + Text(move.movePos));
    }

    private void OnNpcSkillAttack(GameEventData gameEvent)
    {
        // Both ids need a role view: with only the attacker or only the defender present, nothing
        // is played.
        if (gameEvent.evParam is not NpcSkillAttackEvent attack
            || RoleOf(attack.attackerid) is not { } attacker
            || RoleOf(attack.defenderid) is not { } defender)
        {
            return;
        }

        GLogger.White("OnAttackNpc:>>eventid:" + Text(gameEvent.eventId) + " attacker:" + Text(attack.attackerid)
            + " defender:" + Text(attack.defenderid) + " currhp:" + Text(attack.currHp) + " maxhp:" + Text(attack.maxHp));
        attacker.NpcSkillAttack(defender, attack, () => Reply(EventNames.EvNpcSkillAttackOK, gameEvent));
    }

    private void OnNpcDeath(long npcid)
    {
        if (RoleOf(npcid) is { } view)
        {
            // The view stays in the map until it calls back, so its id still resolves meanwhile.
            // The manager is looked up again at that moment, and if it is gone the removal is
            // skipped.
            view.OnNpcDeath(() => npcMgr?.RemoveNpc<RoleView>(npcid));
        }

        Log.Warning("OnNpcDeath:>>" + Text(npcid));
    }

    private void OnNpcFaceDir(long npcid, FaceDir dir) => RoleOf(npcid)?.SetFaceDir(dir);

    private void OnChooseNpc(long npcid)
    {
        if (npcMgr is { } npcs)
        {
            npcs.Current = npcid;
        }
    }

    /// <summary>
    /// The caller's continuation goes to the script as it is, so going on depends on the script
    /// calling it; no answer is broadcast here.
    /// </summary>
    private void OnEnterScene(uint mapid, Callback continuation) => CallScript("EnterScene", mapid, continuation);

    private void OnEnterDungeon(GameEventData gameEvent)
    {
        if (gameEvent.evParam is EnterDungeonEvent dungeon)
        {
            CallScript("EnterDungeon", dungeon.chapterid, dungeon.dungeonid, new Callback(() => Reply(EventNames.EvEnterDungeonOK, gameEvent)));
        }
    }

    private void OnMoveCamera(Vector2 position, float time) => CallScript("MoveCamera", position, time);

    private void OnShowDialog(uint storyid, uint pageid, uint dlgid) => CallScript("AddMsgItem", storyid, pageid, dlgid);

    private void OnBattleStart(GameEventData gameEvent)
    {
        if (gameEvent.evParam is BattleStartEvent start)
        {
            GLogger.Magenta("BattleStart----->>>" + start.type);
        }
    }

    private void OnBattleEnd(GameEventData gameEvent)
    {
        if (gameEvent.evParam is not BattleEndEvent end)
        {
            return;
        }

        void Ended() => GLogger.Red("BattleEnd---->>>" + end.type);
        // A turn-based battle logs its end only when the LeaveDungeon script calls back; other
        // types log it at once.
        if (end.type == BattleType.TurnBase)
        {
            CallScript("LeaveDungeon", new Callback(Ended));
        }
        else
        {
            Ended();
        }
    }

    /// <summary>The role view of the id; none when the id is not in the map or its view is of another kind.</summary>
    private RoleView? RoleOf(long npcid) => npcMgr?.GetNpc(npcid) as RoleView;

    /// <summary>
    /// Only the event id travels back: a move request with event id 7 is answered by EvNpcMoveOK
    /// carrying 7.
    /// </summary>
    private static void Reply(string name, GameEventData gameEvent) => Messenger.Broadcast(name, gameEvent.eventId);

    /// <summary>
    /// No caller uses what the script returns, so the results are released right away.
    /// </summary>
    private static void CallScript(string func, params object?[] args) => LuaResults.Release(Util.CallLuaMethod(func, args));

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(Vector3 value) => string.Create(CultureInfo.InvariantCulture, $"({value.X:F2}, {value.Y:F2}, {value.Z:F2})");
}
