/*
 * Plays free-battle fights on the headless host and checks how a fighter picks a target, takes its
 * position, attacks and dies. The FreeBattle helper opens a scene in BigScene mode; a test then
 * usually adds fighters with Enter, switches one machine to FSearchState by hand and steps frames.
 * Outcomes come from the fighters' own state and from the view's trace, whose game times are
 * compared with the moment of locking. Time limits allow two extra frames because the logic
 * advances only on a frame.
 */
using System.Numerics;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.FSM.FreeBattleState;
using VarnClient.Logic.Simulation;
using static VarnClient.Tests.Logic.DesignData;

namespace VarnClient.Tests.Logic.FSM.FreeBattleState;

public sealed class FreeBattleTests
{
    /// <summary>
    /// Taken from the simulation's own constant, so the expected positions below follow when the
    /// viewport margin changes.
    /// </summary>
    private const float Margin = BattleSimulation.ViewportMargin;

    /// <summary>
    /// Enemies at 3 and -3 tie, so the earlier one wins. The last row is the surprising one: with
    /// 4, 0 and 5 the pick is 5, not 4, as in a scan where distance zero displaces the best so far
    /// and then yields to whatever comes next.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, -3f }, 0)]
    [InlineData(new[] { 3f, 2f }, 1)]
    [InlineData(new[] { 0f, 5f }, 1)]
    [InlineData(new[] { 4f, 0f, 5f }, 2)]
    public void TheNearestOpponentWinsTiesGoToTheEarlierInTableOrderAndDistanceZeroGivesWay(float[] enemyXs, int chosen)
    {
        using var scene = FreeBattle();
        var hero = scene.Enter(NpcType.Hero);
        // ToList makes the enemies enter once, in array order, before the search begins; a lazy
        // Select would delay that.
        var enemies = enemyXs.Select(x => scene.Enter(NpcType.Enemy, new Vector3(x, 0f, 0f), hp: 10_000)).ToList();

        hero.fsm!.ChangeState<FSearchState>();
        scene.Step();

        Assert.Equal(enemies[chosen].npcid, hero.fsm.GetVar<long>(NpcFSM.TargetId)!.value);
        Assert.Equal(NpcState.LockTarget, hero.npcState);
    }

    [Fact]
    public void AMageHeroNeverWalksAndHitsOneSecondAfterLockingThenEveryHalfToTwoSeconds()
    {
        using var scene = FreeBattle(data => data.RoleJob(11000, 2));
        var hero = scene.Enter(NpcType.Hero);
        // Enough hit points to outlast the six attacks, so the target does not change in between.
        scene.Enter(NpcType.Enemy, new Vector3(6f, 0f, 0f), hp: 100_000);
        hero.fsm!.ChangeState<FSearchState>();
        scene.Step();
        var locked = scene.View.Time;

        Assert.True(scene.RunUntil(() => scene.Attackers().Count == 6, 30));

        Assert.DoesNotContain(scene.Heard(EventNames.EvNpcMove), e => e.Text.Contains($"npc {hero.npcid} ", StringComparison.Ordinal));
        var attacks = scene.Heard(EventNames.EvNpcSkillAttack);
        var replies = scene.Heard(EventNames.EvNpcSkillAttackOK);
        Assert.InRange(attacks[0].Time - locked, 1, 1 + (2 * LogicScene.Frame));
        // Gaps run from the reply to the previous attack, not from its start, which is why the
        // loop begins at 1 and pairs attack i with reply i - 1.
        for (var i = 1; i < attacks.Count; i++)
        {
            Assert.InRange(attacks[i].Time - replies[i - 1].Time, 0.5, 2 + (2 * LogicScene.Frame));
        }
    }

    [Fact]
    public void AWarriorHeroOnItsBattlePositionHitsHalfASecondAfterLockingWithoutAMove()
    {
        using var scene = FreeBattle();
        // A margin of 9 would give 9 / 1.5 - 0.6 = 5.4. The enemy at x = 10 is to the right, so
        // the positive side applies and the hero already stands where it would walk.
        var battleX = (Margin / 1.5f) - 0.6f;
        var hero = scene.Enter(NpcType.Hero, new Vector3(battleX, 0f, 0f));
        scene.Enter(NpcType.Enemy, new Vector3(10f, 0f, 0f), hp: 10_000);
        hero.fsm!.ChangeState<FSearchState>();
        scene.Step();
        var locked = scene.View.Time;

        Assert.True(scene.RunUntil(() => scene.Attackers().Count == 1, 5));

        Assert.Empty(scene.Heard(EventNames.EvNpcMove));
        Assert.InRange(scene.Heard(EventNames.EvNpcSkillAttack)[0].Time - locked, 0.5, 0.5 + (2 * LogicScene.Frame));
    }

    [Fact]
    public void AWarriorHeroWalksBesideTheBattlePointOnItsTargetsSideInOneAndAHalfSeconds()
    {
        using var scene = FreeBattle();
        var hero = scene.Enter(NpcType.Hero, new Vector3(1f, 0.3f, 0f));
        scene.Enter(NpcType.Enemy, new Vector3(-10f, 0f, 0f), hp: 10_000);
        hero.fsm!.ChangeState<FSearchState>();

        scene.Step();

        var move = Assert.Single(scene.Heard(EventNames.EvNpcMove));
        // The target is on the left, so the offset turns negative: -5.40 for a margin of 9. Only x
        // changes; the hero keeps its own y of 0.30.
        Assert.EndsWith(Invariant($"to ({-((Margin / 1.5f) - 0.6f):F2}, 0.30, 0.00) in 1.50 s"), move.Text, StringComparison.Ordinal);
        Assert.Equal(FaceDir.Left, hero.faceDir);
    }

    [Fact]
    public void AnEnemyOnTheRightFacingLeftWalksToTheBattlePointPlusTheMarginOverOneAndAHalfInTwoSeconds()
    {
        using var scene = FreeBattle();
        scene.Enter(NpcType.Hero);
        var enemy = scene.Enter(NpcType.Enemy, new Vector3(12f, 0.5f, 0f));
        enemy.fsm!.ChangeState<FSearchState>();

        scene.Step();

        var move = Assert.Single(scene.Heard(EventNames.EvNpcMove));
        // An enemy stops at the full margin over 1.5, without the 0.6 a warrior hero subtracts, so
        // a margin of 9 gives 6.00.
        Assert.EndsWith(Invariant($"npc {enemy.npcid} to ({Margin / 1.5f:F2}, 0.50, 0.00) in 2.00 s"), move.Text, StringComparison.Ordinal);
        Assert.Equal(NpcState.LockTarget, enemy.npcState);
    }

    [Fact]
    public void AHitTargetAtZeroHitPointsDiesAndItsMachineAndRecordGo()
    {
        using var scene = FreeBattle(data => data.RoleJob(11000, 3));
        var hero = scene.Enter(NpcType.Hero);
        var enemy = scene.Enter(NpcType.Enemy, new Vector3(4f, 0f, 0f), hp: 50);
        // Death clears enemy.fsm, so the machine is kept here to check afterwards that its states
        // were emptied.
        var enemyMachine = enemy.fsm!;
        hero.fsm!.ChangeState<FSearchState>();

        Assert.True(scene.RunUntil(() => scene.Heard(EventNames.EvNpcDeath).Count == 1, 10));

        Assert.Equal(NpcState.Death, enemy.npcState);
        Assert.Null(enemy.fsm);
        Assert.Empty(enemyMachine.States);
        Assert.Null(scene.Logic.npcDataMgr!.GetNpcData(enemy.npcid));
        Assert.True(hero.fsm.IsCurrentState<FSearchState>());
    }

    [Fact]
    public void WhenTheHeroDownsTheLastEnemyOfTheLastWaveTheFightEndsHalfASecondLater()
    {
        // The entry 3-1-1 asks for one team of one member drawn from team 3, so a single death
        // finishes the last wave. The dialog step follows the fight and marks the time it ended.
        using var scene = new LogicScene(data: data => data
            .Teams((3, [Member(21001)]))
            .Map(("0_0", "1:11000_2:3-1-1_8_4:1,1,1")));

        scene.Simulation.BeginMap(9001);
        Assert.True(scene.RunUntil(() => scene.Heard(EventNames.EvShowDialog).Count == 1));

        var death = Assert.Single(scene.Heard(EventNames.EvNpcDeath));
        Assert.InRange(scene.Heard(EventNames.EvShowDialog)[0].Time - death.Time, 0.5, 0.5 + (2 * LogicScene.Frame));
    }

    [Fact]
    public void ADelayedAttackOfAnNpcThatDiedMeanwhileDoesNothing()
    {
        using var scene = FreeBattle(data => data.RoleJob(11000, 2));
        var hero = scene.Enter(NpcType.Hero);
        var enemy = scene.Enter(NpcType.Enemy, new Vector3(6f, 0f, 0f));
        hero.fsm!.ChangeState<FSearchState>();
        scene.Step();

        enemy.fsm!.ChangeState<FDeathState>();
        // The hero has locked but its delayed attack is still due. Two seconds of frames go well
        // past the one-second delay, so an attack that survived the removal would show up in the
        // trace.
        hero.fsm.RemoveAllStates();
        scene.RunFor(2);

        Assert.Empty(scene.Heard(EventNames.EvNpcSkillAttack));
    }

    /// <summary>
    /// The data change runs before the configuration is loaded, so the scene sees it. The caller
    /// owns the scene and must dispose it.
    /// </summary>
    private static LogicScene FreeBattle(Action<VarnClient.Tests.Data.DataFolder>? data = null)
    {
        var scene = new LogicScene(data: data);
        scene.Battle(SceneType.BigScene);
        return scene;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is chosen; an ordinary
    /// interpolated string could give 5,40 on some machines and miss the trace text.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
