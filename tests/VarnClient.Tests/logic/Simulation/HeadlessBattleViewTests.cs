/*
 * Checks when the headless view replies to requests for appearing, moving and attacking, since the
 * battle logic waits for those replies. The constructor starts a dungeon battle, each test adds
 * characters with Enter and sends requests through battleLogicMgr, and Answered collects the ids
 * that come back. Time passes only through Step, RunFor and RunUntil, so a reply can be tied to a
 * frame.
 */
using System.Numerics;
using VarnClient.Define;
using VarnClient.Logic;

namespace VarnClient.Tests.Logic.Simulation;

public sealed class HeadlessBattleViewTests : IDisposable
{
    private readonly LogicScene _scene = new();
    private readonly List<long> _answered = [];

    public HeadlessBattleViewTests() => _scene.Battle(VarnClient.Data.SceneType.Dungeon);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AnAppearanceOfNoDurationIsAnsweredInTheSameCall()
    {
        var npc = _scene.Enter(NpcType.Hero);

        _scene.Logic.battleLogicMgr!.NpcShow(npc.npcid, 0f, Answered);

        Assert.Equal([npc.npcid], _answered);
    }

    [Fact]
    public void ARequestIsAnsweredOnALaterFrameOnceItsAnimationIsOver()
    {
        var npc = _scene.Enter(NpcType.Hero);

        // Unlike an appearance of no duration, a move of 0 seconds is not answered inside the call
        // but on the next frame.
        _scene.Logic.battleLogicMgr!.NpcMove(npc.npcid, Vector3.One, 0f, Answered);
        Assert.Empty(_answered);
        _scene.Step();
        Assert.Equal([npc.npcid], _answered);

        _scene.Logic.battleLogicMgr.NpcShow(npc.npcid, 0.5f, Answered);
        // Stops one frame short of the half second, so the only reply so far is still the one from
        // the move.
        _scene.RunFor(0.5 - LogicScene.Frame);
        Assert.Single(_answered);
        _scene.Step();
        Assert.Equal(2, _answered.Count);
    }

    [Fact]
    public void RequestsAboutACharacterThatIsNotInTheViewGetNoReply()
    {
        var known = _scene.Enter(NpcType.Hero);
        var battle = _scene.Logic.battleLogicMgr!;

        battle.NpcMove(99, Vector3.One, 0.1f, Answered);
        battle.NpcShow(99, 0.1f, Answered);
        // The attacker is known but the target, 99, never entered the view, and that alone leaves
        // the request unanswered.
        battle.NpcSkillAttack(known, new NPCData(99, 21001, NpcType.Enemy), false, Answered);
        _scene.RunFor(3);

        Assert.Empty(_answered);
        // Nothing may stay queued either, or the unknown requests would keep the view busy.
        Assert.Empty(_scene.View.Pending);
    }

    [Fact]
    public void ASecondMoveOfTheSameCharacterReplacesTheFirstWhoseReplyNeverComes()
    {
        var npc = _scene.Enter(NpcType.Hero);
        var battle = _scene.Logic.battleLogicMgr!;
        var replies = new List<string>();

        battle.NpcMove(npc.npcid, Vector3.One, 1f, _ => replies.Add("first"));
        battle.NpcMove(npc.npcid, Vector3.UnitX, 0.2f, _ => replies.Add("second"));
        // Runs past the end of both moves, so a reply from the replaced one would have shown up.
        // The final position comes from the second move.
        _scene.RunFor(2);

        Assert.Equal(["second"], replies);
        Assert.Equal(Vector3.UnitX, npc.position);
    }

    [Fact]
    public void AnAttackTakesTheClipAndForARunnerTheRunThereAndBack()
    {
        var hero = _scene.Enter(NpcType.Hero);
        var enemy = _scene.Enter(NpcType.Enemy);
        _scene.Step();
        var asked = _scene.View.Time;

        _scene.Logic.battleLogicMgr!.NpcSkillAttack(hero, enemy, false, Answered);
        _scene.RunUntil(() => _answered.Count == 1);

        // The whole attack takes one second here. The reply can come up to a frame late, and 1e-9
        // absorbs rounding in the summed frame times.
        Assert.InRange(_scene.View.Time - asked, 1.0, 1.0 + LogicScene.Frame + 1e-9);
    }

    [Fact]
    public void TheViewAsksTheScriptsForTheSceneAndContinuesOnceItIsLoaded()
    {
        var loaded = 0;

        // The message carries the map id and a callback, which must be called exactly once, after
        // loading.
        Messenger.Broadcast<uint, Callback>(EventNames.EvEnterScene, 1001, () => loaded++);
        _scene.RunFor(1);

        Assert.Equal(1, loaded);
        Assert.Equal(["EnterScene map 1001", "SceneLoaded "], _scene.View.Events.Select(e => e.Name + " " + e.Text).TakeLast(2));
    }

    /// <summary>
    /// The id arrives boxed, and unboxing needs an exact long, so a null or another integer type
    /// would throw and fail the test.
    /// </summary>
    private void Answered(object? npcid) => _answered.Add((long)npcid!);
}
