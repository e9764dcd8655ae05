/*
 * Turns battle events into trace lines and, where an answer is expected, into replies queued
 * through Owe. A handler with a payload checks its type first, records the request, and only then
 * decides whether a reply is due. Spawns fill _characters and the continuation queued by a death
 * empties it again, so shows, moves and attacks are answered only for characters that spawned
 * earlier. Map loads and death fades end in a continuation instead of a bus event.
 */
using System.Globalization;
using System.Numerics;
using VarnClient.Data;
using VarnClient.Define;

namespace VarnClient.Logic.Simulation;

public sealed partial class HeadlessBattleView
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
        NpcMove = OnNpcMove,
        NpcFaceDir = OnNpcFaceDir,
        NpcShow = OnNpcShow,
        ShowDialog = OnShowDialog,
    };

    private void Listen() => Handlers.Subscribe();

    private void StopListening() => Handlers.Unsubscribe();

    private void OnNpcSpawn(GameEventData gameEvent)
    {
        // The pattern also rejects a spawn whose npcData is null: it leaves no trace line and gets
        // no reply.
        if (gameEvent.evParam is not NpcSpawnEvent { npcData: { } npc } spawn)
        {
            return;
        }

        Record(EventNames.EvNpcSpawn, Invariant(
            $"#{gameEvent.eventId} npc {npc.npcid} {npc.npcType} role {npc.roleid} at {Text(npc.position)} facing {npc.faceDir}{(spawn.isShowHUD ? " with hud" : string.Empty)}"));
        // TryAdd keeps the existing entry when the id is already in the view, so a repeated spawn
        // changes neither side nor role, yet it is still owed its own reply.
        _characters.TryAdd(npc.npcid, new Character(npc.npcType, npc.roleid));
        Owe(_timings.SpawnSeconds, EventNames.EvNpcSpawnOK, gameEvent.eventId);
    }

    private void OnNpcShow(GameEventData gameEvent)
    {
        if (gameEvent.evParam is not NpcShowEvent show)
        {
            return;
        }

        Record(EventNames.EvNpcShow, Invariant($"#{gameEvent.eventId} npc {show.npcid} over {show.showTime:F2} s") + Missing(show.npcid));
        if (!_characters.ContainsKey(show.npcid))
        {
            return;
        }

        // Zero and negative durations skip the queue, so this reply goes out even while
        // AnswersAutomatically is false, and the requester receives it before its own broadcast
        // returns.
        if (show.showTime <= 0f)
        {
            // No drop-in to play: the view answers in the same call.
            Deliver(new ViewReply(Time, Frames, ++_sequence, EventNames.EvNpcShowOK, gameEvent.eventId, show.npcid, null));
            return;
        }

        Owe(show.showTime, EventNames.EvNpcShowOK, gameEvent.eventId, show.npcid);
    }

    private void OnNpcMove(GameEventData gameEvent)
    {
        if (gameEvent.evParam is not NpcMoveEvent move)
        {
            return;
        }

        Record(EventNames.EvNpcMove, Invariant($"#{gameEvent.eventId} npc {move.npcid} to {Text(move.movePos)} in {move.moveTime:F2} s") + Missing(move.npcid));
        if (_characters.ContainsKey(move.npcid))
        {
            // Forget has to come before Owe: it matches by reply name and character, so in the
            // other order it would drop the new reply as well.
            Forget(EventNames.EvNpcMoveOK, move.npcid);
            Owe(move.moveTime, EventNames.EvNpcMoveOK, gameEvent.eventId, move.npcid);
        }
    }

    private void OnNpcSkillAttack(GameEventData gameEvent)
    {
        if (gameEvent.evParam is not NpcSkillAttackEvent attack)
        {
            return;
        }

        var how = (attack.bUseSkill ? " skill" : string.Empty) + (attack.bMoveToTarget ? " runs" : string.Empty) + (attack.bPlaySound ? " sound" : string.Empty);
        Record(EventNames.EvNpcSkillAttack, Invariant(
            $"#{gameEvent.eventId} npc {attack.attackerid} hits npc {attack.defenderid}: hp {attack.currHp}/{attack.maxHp}, shows {attack.amount}{how}")
            + Missing(attack.attackerid) + Missing(attack.defenderid));
        // Both sides must be in the view. The trace line above is written either way, with a note
        // for each one missing, but such an attack is neither counted nor answered.
        if (!_characters.ContainsKey(attack.attackerid) || !_characters.ContainsKey(attack.defenderid))
        {
            return;
        }

        Attacks++;
        Forget(EventNames.EvNpcSkillAttackOK, attack.attackerid);
        // With the default timings a skill that runs to its target is answered after 0.9 + 2 × 0.2
        // = 1.3 s, and a plain attack on the spot after 0.6 s.
        Owe(_timings.AttackSeconds(attack), EventNames.EvNpcSkillAttackOK, gameEvent.eventId, attack.attackerid);
    }

    private void OnNpcFaceDir(long npcid, FaceDir faceDir) =>
        Record(EventNames.EvNpcFaceDir, Invariant($"npc {npcid} {faceDir}") + Missing(npcid));

    private void OnNpcDeath(long npcid)
    {
        Record(EventNames.EvNpcDeath, Invariant($"npc {npcid}") + Missing(npcid));
        if (!_characters.TryGetValue(npcid, out var character))
        {
            return;
        }

        if (character.Side == NpcType.Enemy)
        {
            EnemyDeaths++;
        }

        // The character stays in _characters until this continuation runs, 0.5 s later by default,
        // so requests about it are still accepted during the fade.
        Owe(_timings.DeathFadeSeconds, "NpcGone", 0, npcid, () => _characters.Remove(npcid));
    }

    private void OnMoveCamera(Vector2 position, float time) =>
        Record(EventNames.EvMoveCamera, Invariant($"to {Text(position)} in {time:F2} s"));

    private void OnShowDialog(uint storyid, uint pageid, uint dlgid) =>
        Record(EventNames.EvShowDialog, Invariant($"story {storyid} page {pageid} line {dlgid}"));

    private void OnEnterScene(uint mapid, Callback continuation)
    {
        Record(EventNames.EvEnterScene, Invariant($"map {mapid}"));
        // The name only labels the trace line: Deliver sees a continuation and calls it instead of
        // broadcasting.
        Owe(_timings.SceneLoadSeconds, "SceneLoaded", 0, 0, () => continuation());
    }

    private void OnEnterDungeon(GameEventData gameEvent)
    {
        if (gameEvent.evParam is not EnterDungeonEvent dungeon)
        {
            return;
        }

        Record(EventNames.EvEnterDungeon, Invariant($"#{gameEvent.eventId} chapter {dungeon.chapterid} dungeon {dungeon.dungeonid}"));
        Owe(_timings.SceneLoadSeconds, EventNames.EvEnterDungeonOK, gameEvent.eventId);
    }

    private void OnBattleStart(GameEventData gameEvent)
    {
        if (gameEvent.evParam is BattleStartEvent start)
        {
            Battles++;
            Record(EventNames.EvBattleStart, Invariant($"#{gameEvent.eventId} {start.type}"));
        }
    }

    private void OnBattleEnd(GameEventData gameEvent)
    {
        if (gameEvent.evParam is BattleEndEvent end)
        {
            Record(EventNames.EvBattleEnd, Invariant($"#{gameEvent.eventId} {end.type} won {end.result}"));
        }
    }

    private string Missing(long npcid) => _characters.ContainsKey(npcid) ? string.Empty : Invariant($" (npc {npcid} is not in the view)");

    private static string Text(Vector3 value) => Invariant($"({value.X:F2}, {value.Y:F2}, {value.Z:F2})");

    private static string Text(Vector2 value) => Invariant($"({value.X:F2}, {value.Y:F2})");

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given, so 1.5 is traced as
    /// 1.50 on a machine that writes decimal commas too.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
