/*
 * Checks how BattleLogicManager sends requests to the view and matches the replies, and what it
 * does at the start and end of a battle. A request broadcasts an event with a running id and
 * stores its callback; a reply carrying that id runs the callback and forgets it. Automatic
 * answers are switched off, so tests broadcast replies themselves and choose their order, kind and
 * number. Ids start at 1 in each new scene, which is why replies can use fixed numbers.
 */
using System.Numerics;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.Manager;

namespace VarnClient.Tests.Logic.Manager;

public sealed class BattleLogicManagerTests : IDisposable
{
    private readonly LogicScene _scene = new();
    private readonly List<Callback<GameEventData>> _captures = [];

    public BattleLogicManagerTests() => _scene.View.AnswersAutomatically = false;

    private BattleLogicManager Battle => _scene.Logic.battleLogicMgr!;

    private NPCDataManager Npcs => _scene.Logic.npcDataMgr!;

    public void Dispose()
    {
        // Messenger is shared by the whole process, so a listener left behind would go on hearing
        // attacks in later tests.
        foreach (var listener in _captures)
        {
            Messenger.RemoveListener(EventNames.EvNpcSkillAttack, listener);
        }

        _scene.Dispose();
    }

    [Fact]
    public void TwoRequestsGetConsecutiveIdsAndTheirRepliesInEitherOrderReachTheirOwnCallbacks()
    {
        var (first, second) = (Add(NpcType.Hero), Add(NpcType.Hero));
        var arrived = new List<long>();

        Battle.NpcMove(first.npcid, new Vector3(1f, 0f, 0f), 1f, id => arrived.Add((long)id!));
        Battle.NpcMove(second.npcid, new Vector3(2f, 0f, 0f), 1f, id => arrived.Add((long)id!));
        // The second request has id 2 and is answered first, so the callbacks must arrive in reply
        // order, not in request order.
        Messenger.Broadcast(EventNames.EvNpcMoveOK, 2L);
        Messenger.Broadcast(EventNames.EvNpcMoveOK, 1L);

        Assert.Equal([second.npcid, first.npcid], arrived);
        Assert.Equal(new Vector3(1f, 0f, 0f), first.position);
        Assert.Equal(new Vector3(2f, 0f, 0f), second.position);
        // Answered requests leave the mapping, so nothing piles up during a long battle.
        Assert.Equal(0, _scene.Logic.evMappingMgr!.Count);
    }

    [Fact]
    public void ASecondReplyWithTheSameIdIsIgnored()
    {
        var npc = Add(NpcType.Hero);
        var calls = 0;
        Battle.NpcMove(npc.npcid, Vector3.One, 1f, _ => calls++);

        Messenger.Broadcast(EventNames.EvNpcMoveOK, 1L);
        Messenger.Broadcast(EventNames.EvNpcMoveOK, 1L);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void AReplyOfAnotherKindThanTheRequestIsIgnoredAndForgetsTheRequest()
    {
        var npc = Add(NpcType.Hero);
        var calls = 0;
        Battle.NpcShow(npc.npcid, 0.3f, _ => calls++);

        // The reply of the wrong kind uses up id 1 without calling back, so the correct reply that
        // follows finds nothing either.
        Messenger.Broadcast(EventNames.EvNpcMoveOK, 1L);
        Messenger.Broadcast(EventNames.EvNpcShowOK, 1L);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void AReplyAfterBattleEndIsIgnored()
    {
        var npc = Add(NpcType.Hero);
        // The battle machine has to exist first, because BattleEnd stops it.
        _scene.Simulation.Logic.InitBattleFsm();
        var calls = 0;
        Battle.NpcShow(npc.npcid, 0.3f, _ => calls++);

        Battle.BattleEnd();
        Messenger.Broadcast(EventNames.EvNpcShowOK, 1L);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void AMoveReplyForANpcThatLeftTheTableStillCallsBack()
    {
        var npc = Add(NpcType.Enemy);
        long? arrived = null;
        Battle.NpcMove(npc.npcid, Vector3.One, 1f, id => arrived = (long)id!);
        Npcs.RemoveNpcData(npc.npcid);

        Messenger.Broadcast(EventNames.EvNpcMoveOK, 1L);

        // The callback still gets the id of the removed fighter, so code waiting for the move can
        // carry on; it must not assume that the fighter is still in the table.
        Assert.Equal(npc.npcid, arrived);
    }

    [Fact]
    public void TheFirstEventOfEveryLogicLayerHasIdOne()
    {
        var npc = Add(NpcType.Hero);
        Battle.NpcShow(npc.npcid, 0.2f, null);
        Battle.NpcShow(npc.npcid, 0.2f, null);
        Assert.Equal(2, _scene.Logic.evIndex);
        // Disposed early so that the next scene starts alone. The scene ignores the repeated
        // Dispose at the end of the test.
        _scene.Dispose();

        using var next = new LogicScene();
        var again = next.Logic.npcDataMgr!.NewNpcData(11000, NpcType.Hero);
        next.Logic.battleLogicMgr!.NpcShow(again.npcid, 0.2f, null);

        Assert.Equal(1, next.Logic.evIndex);
        Assert.Equal(1, again.npcid);
    }

    /// <summary>
    /// Running needs both a dungeon and a warrior, while the sound depends on the dungeon alone.
    /// </summary>
    [Theory]
    [InlineData(SceneType.Dungeon, JobType.Warrior, true, true)]
    [InlineData(SceneType.Dungeon, JobType.Mage, false, true)]
    [InlineData(SceneType.Dungeon, JobType.Archer, false, true)]
    [InlineData(SceneType.BigScene, JobType.Warrior, false, false)]
    [InlineData(SceneType.BigScene, JobType.Mage, false, false)]
    public void OnlyATurnBasedWarriorRunsToItsTargetAndOnlyTurnBasedAttacksSound(SceneType scene, JobType job, bool runs, bool sound)
    {
        _scene.Logic.logicConst.SceneType = scene;
        var attacker = Add(NpcType.Hero);
        attacker.jobType = job;
        var defender = Add(NpcType.Enemy);
        // Differs from the maximum of 100 so that swapped current and maximum values in the event
        // would be noticed.
        defender.hp = 50;
        var attacks = Capture();

        Battle.NpcSkillAttack(attacker, defender, useSkill: true, null);

        var attack = Assert.IsType<NpcSkillAttackEvent>(Assert.Single(attacks).evParam);
        Assert.Equal((runs, sound, true), (attack.bMoveToTarget, attack.bPlaySound, attack.bUseSkill));
        Assert.Equal((attacker.npcid, defender.npcid, 50L, 100L), (attack.attackerid, attack.defenderid, attack.currHp, attack.maxHp));
    }

    [Fact]
    public void TheNumberShownIsDrawnFromMinusHundredToMinusOne()
    {
        var (attacker, defender) = (Add(NpcType.Hero), Add(NpcType.Enemy));
        var attacks = Capture();

        // With 100 equally likely values, 500 draws would miss a given end about 0.7 % of the
        // time; the fixed seed makes the outcome the same on every run.
        for (var i = 0; i < 500; i++)
        {
            Battle.NpcSkillAttack(attacker, defender, useSkill: false, null);
        }

        var amounts = attacks.Select(a => ((NpcSkillAttackEvent)a.evParam).amount).ToList();
        Assert.All(amounts, amount => Assert.InRange(amount, -100, -1));
        Assert.Contains(-100, amounts);
        Assert.Contains(-1, amounts);
    }

    [Fact]
    public void BattleEndAnnouncesEveryHeroThenEveryEnemyDeadThenTheEndWon()
    {
        // The enemy is added first, so the expected order of heroes before enemies cannot come
        // from table order.
        var enemy = Add(NpcType.Enemy);
        var (hero, second) = (Add(NpcType.Hero), Add(NpcType.Hero));
        foreach (var npc in Npcs.NpcDatas)
        {
            // Add creates fighters without a machine, so each gets one here to show that BattleEnd
            // takes it away again.
            npc.fsm = new NpcFSM(_scene.Logic);
            npc.fsm.Initialize(npc.npcid);
        }

        var heroMachine = hero.fsm!;
        _scene.Simulation.Logic.InitBattleFsm();

        Battle.BattleEnd();

        Assert.Equal(
            [$"NpcDeath npc {hero.npcid}", $"NpcDeath npc {second.npcid}", $"NpcDeath npc {enemy.npcid}", "BattleEnd #1 FreeBattle won True"],
            _scene.View.Events.Select(e => e.Name + " " + e.Text.Split(" (")[0]));
        Assert.Empty(Npcs.NpcDatas);
        Assert.Null(hero.fsm);
        Assert.Empty(heroMachine.States);
        Assert.False(_scene.Logic.battleFsm!.bRunning);
    }

    [Fact]
    public void BattleStartEmptiesEveryonesManaAndRunsTheBattleMachine()
    {
        var hero = Add(NpcType.Hero);
        hero.mp = 40;
        _scene.Simulation.Logic.InitBattleFsm();

        Battle.BattleStart();

        Assert.Equal(0, hero.mp);
        Assert.True(_scene.Logic.battleFsm!.bRunning);
        Assert.Equal("BattleStart #1 FreeBattle", string.Join(" ", _scene.Heard(EventNames.EvBattleStart).Select(e => e.Name + " " + e.Text)));
    }

    /// <summary>
    /// A missing battle machine must give an error that names it, not a bare null reference.
    /// </summary>
    [Fact]
    public void BattleStartWithoutABattleMachineNamesWhatIsMissing()
    {
        var error = Assert.Throws<InvalidOperationException>(Battle.BattleStart);

        Assert.Contains("battle state machine", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Creating a fighter and putting it into the table are separate steps, and both are done here.
    /// It gets 100 of 100 hit points but no state machine.
    /// </summary>
    private NPCData Add(NpcType side)
    {
        var npc = Npcs.NewNpcData(side == NpcType.Hero ? 11000u : 21001u, side);
        npc.hp = npc.hpMax = 100;
        Npcs.AddNpcData(npc);
        return npc;
    }

    /// <summary>
    /// Call this before the attack, as earlier events are not replayed. The returned list keeps
    /// filling while the listener is attached, and the same delegate is stored so that Dispose can
    /// remove it.
    /// </summary>
    private List<GameEventData> Capture()
    {
        var heard = new List<GameEventData>();
        Callback<GameEventData> listener = heard.Add;
        Messenger.AddListener(EventNames.EvNpcSkillAttack, listener);
        _captures.Add(listener);
        return heard;
    }
}
