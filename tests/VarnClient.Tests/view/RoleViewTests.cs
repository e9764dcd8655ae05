/*
 * Checks how RoleView plays attacks, hits, moves, turns and clips in a battle scene with real
 * characters. Tests drive the views mostly through broadcast events: Attack and Send return an id,
 * and RepliesTo shows whether and how often that id was answered. Time passes only through Step,
 * RunFor and RunUntil, so what is read between a call and the next step is what the call did by
 * itself. Several tests count frames or seconds exactly, and a change to the timing of runs,
 * tickers or fades will show up here.
 */
using System.Numerics;
using Morrowfenwick.TestSupport;
using VarnClient.Component;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.HUD;
using VarnClient.Manager;
using VarnClient.Logic;
using VarnClient.View;

namespace VarnClient.Tests.View;

[Collection(BattleCollection.Name)]
public sealed class RoleViewTests(BattleContent content) : IDisposable
{
    private readonly BattleViewScene _scene = new(content);

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyAnAttackThatRunsToItsTargetIsDrawnInFrontAndItsTickersWaitForTheRun(bool bMoveToTarget)
    {
        var attacker = _scene.Spawn(5);
        _scene.Spawn(6, 21001, NpcType.Enemy, x: 3f);
        var order = attacker.swfClip!.SortingOrder;
        // Tickers are counted before the attack. Without a run they are added inside the call;
        // with one the count is still the same when the call returns.
        var tickers = CTimer.Create().Tickers.Count;

        var attack = Attack(5, 6, bMoveToTarget);
        var startedInTheCall = CTimer.Create().Tickers.Count > tickers;
        var orders = new List<int>();
        Assert.True(_scene.RunUntil(
            () =>
            {
                // The order is recorded on each poll because it is back to normal by the time the
                // reply arrives; looking only at the end would miss the change.
                orders.Add(attacker.swfClip.SortingOrder);
                return _scene.RepliesTo(EventNames.EvNpcSkillAttackOK).ContainsKey(attack);
            },
            5));

        Assert.Equal(!bMoveToTarget, startedInTheCall);
        Assert.Equal(bMoveToTarget, orders.Contains(RoleView.AttackSortingOrder));
        Assert.Equal(order, attacker.swfClip.SortingOrder);
        // Whether or not it ran to the target, the attacker stands at its starting point when the
        // attack is answered.
        Assert.Equal(Vector3.Zero, attacker.gameObject!.Position);
    }

    [Fact]
    public void TheRunUpStopsShortOfTheTargetOnTheAttackersSide()
    {
        var attacker = _scene.Spawn(5);
        _scene.Spawn(6, 21001, NpcType.Enemy, x: 3f);

        Attack(5, 6, bMoveToTarget: true);
        // Slightly longer than the run itself, so the position is read when the attacker has
        // arrived but has not yet gone back.
        _scene.RunFor(RoleView.ApproachSeconds + 0.02);

        // The attacker comes from x = 0, so the gap is taken off the target's 3; one coming from
        // the right would stop on the other side.
        Assert.Equal(3f - RoleView.ApproachGap, attacker.gameObject!.Position.X, 3);
    }

    [Fact]
    public void AFrameCountOfZeroFiresOnTheFirstTimerUpdateAfterTheAttackStarts()
    {
        var attacker = _scene.Spawn(5);
        _scene.Spawn(6, 21001, NpcType.Enemy, x: 3f);

        Attack(5, 6, bMoveToTarget: false);
        // Read before any step: the call only sets up the ticker, and even a frame count of 0
        // needs one timer update to fire.
        var before = attacker.swfClip!.Clip!.Name;
        _scene.Step();

        Assert.Equal("11000_idle", before);
        Assert.Equal("11000_attack", attacker.swfClip.Clip!.Name);
    }

    [Fact]
    public void TheDefenderShowsTheHitOnItsBarWithADamageNumberAndAFlinch()
    {
        _scene.Spawn(5);
        var defender = _scene.Spawn(6, 21001, NpcType.Enemy, x: 3f);

        var attack = Attack(5, 6, bMoveToTarget: false, currHp: 25, maxHp: 100, amount: 75);
        Assert.True(_scene.RunUntil(() => defender.swfClip!.Clip!.Name == "21001_beAttacked", 3));
        // Fetched while the hit is being shown, because the number destroys itself soon after;
        // Single also proves that only one was made.
        var number = _scene.BattleScene.GetComponentsInChildren<FloatingText>(includeInactive: true).Single();
        Assert.True(_scene.RunUntil(() => _scene.RepliesTo(EventNames.EvNpcSkillAttackOK).ContainsKey(attack), 5));

        // 25 of 100 health points left gives a fill of 0.25, while the number shows the damage of
        // 75.
        Assert.Equal(0.25f, defender.mhudObj!.heathBar!.FillAmount, 3);
        Assert.Equal("75", number.textMesh!.Text);
        Assert.True(_scene.RunUntil(() => defender.swfClip!.Clip!.Name == "21001_idle", 3));
    }

    [Fact]
    public void AnArchersAttackFiresItsArrowOnItsFrameAndTheDefenderFlinchesWithItsHitEffect()
    {
        var archer = _scene.Spawn(6, 21003, NpcType.Enemy, x: 3f);
        var hero = _scene.Spawn(5);
        var bullets = BaseBehaviour.GetManager<BulletManager>()!;
        var effects = BaseBehaviour.GetManager<EffectManager>()!;

        // The archer's attack looses its arrow (bullet 2001) at frame 4; the hero's own attack times its flinch at 8,
        // with the archer's hit effect 3002.
        Attack(6, 5, bMoveToTarget: false);
        // A ticker set for frame n fires on step n + 1: the arrow of frame 4 is still missing
        // after 4 steps and there after the fifth, and the flinch of frame 8 comes with the ninth.
        _scene.Step(4);
        var early = bullets.GetView(1);
        _scene.Step();
        var arrow = bullets.GetView(1)!;
        _scene.Step(4);
        var spark = effects.GetView(1)!;

        Assert.Null(early);
        Assert.Equal("2001", arrow.data!.name);
        // The arrow aims at the hero's position raised by half the height of the archer, not of
        // the hero.
        Assert.Equal(hero.gameObject!.Position + new Vector3(0f, archer.Height / 2f, 0f), arrow.destPos);
        Assert.Equal(RoleView.BulletSeconds, arrow.duration);
        Assert.Equal(hero.gameObject.Position, spark.spawnPos);
        Assert.Equal("3002", spark.data!.name);
    }

    [Fact]
    public void ADefenderWithoutAnAttackOfItsOwnIsTimedByTheAttackersSkill()
    {
        _scene.Spawn(5);
        var defender = _scene.Spawn(6, 21001, NpcType.Enemy, x: 3f);
        // Removed before the attack is sent, so the defender has no frames of its own to time the
        // hit by.
        defender.roleData!.skills!.Remove(AnimNames.Attack);

        var attack = Attack(5, 6, bMoveToTarget: false, currHp: 40, maxHp: 100);
        Assert.True(_scene.RunUntil(() => _scene.RepliesTo(EventNames.EvNpcSkillAttackOK).ContainsKey(attack), 5));

        // 40 / 100 = 0.4 on the bar shows that the hit was still delivered.
        Assert.Equal(0.4f, defender.mhudObj!.heathBar!.FillAmount, 3);
    }

    [Fact]
    public void AnAttackerThatIsGoneMidAttackIsParkedWhereItStoodAndItsTickersDoNothingMore()
    {
        var attacker = _scene.Spawn(5);
        _scene.Spawn(6, 21001, NpcType.Enemy, x: 3f);
        var container = attacker.gameObject!;

        // The fade takes a second; the attack starts just before its end, so the run-up is still under way.
        Messenger.Broadcast(EventNames.EvNpcDeath, 5L);
        _scene.RunFor(0.95);
        var attack = Attack(5, 6, bMoveToTarget: true);
        // 0.95 + 0.1 seconds takes the fade past its end, so the container is back in the pool
        // while the run-up would still be moving it.
        _scene.RunFor(0.1);
        var parked = container.LocalPosition;
        _scene.RunFor(1);

        Assert.True(attacker.IsDisposed);
        Assert.Same(BattleViewScene.Objects.PoolRootObject, container.Parent);
        // The same place a second later: the run no longer moves a container that the pool may
        // hand to another character.
        Assert.Equal(parked, container.LocalPosition);
        Assert.False(_scene.RepliesTo(EventNames.EvNpcSkillAttackOK).ContainsKey(attack));
        var effects = BaseBehaviour.GetManager<EffectManager>()!;
        Assert.DoesNotContain(Enumerable.Range(1, 3), id => effects.GetView(id)?.data?.name == "3001");
    }

    [Fact]
    public void ASecondMoveReplacesTheFirstWhoseCallbackNeverComes()
    {
        var view = _scene.Spawn(5);

        var first = _scene.Send(EventNames.EvNpcMove, new NpcMoveEvent { npcid = 5, movePos = new Vector3(4f, 0f, 0f), moveTime = 1f });
        // Stops a fifth of the way through the first move, so it is really under way when the
        // second one replaces it.
        _scene.RunFor(0.2);
        var running = (view.bRunning, view.swfClip!.Clip!.Name);
        var second = _scene.Send(EventNames.EvNpcMove, new NpcMoveEvent { npcid = 5, movePos = new Vector3(-2f, 1f, 0f), moveTime = 0.5f });
        // Long enough for both moves to have ended, so the missing first reply is not merely late.
        _scene.RunFor(2);

        Assert.Equal((true, "11000_run"), running);
        Assert.False(_scene.RepliesTo(EventNames.EvNpcMoveOK).ContainsKey(first));
        Assert.Equal(1, _scene.RepliesTo(EventNames.EvNpcMoveOK).GetValueOrDefault(second));
        Assert.Equal(new Vector3(-2f, 1f, 0f), view.gameObject!.Position);
        Assert.False(view.bRunning);
        Assert.Equal("11000_idle", view.swfClip.Clip!.Name);
    }

    [Fact]
    public void FacingRightMirrorsTheCharacterAndFacingLeftTurnsItBack()
    {
        var view = _scene.Spawn(5);
        // Different values in X and Y show that a turn flips only the sign of X and keeps the
        // size, here 2 to -2 and back.
        view.roleObject!.LocalScale = new Vector3(2f, 1.5f, 0f);

        Messenger.Broadcast(EventNames.EvNpcFaceDir, 5L, FaceDir.Right);
        var right = view.roleObject.LocalScale;
        Messenger.Broadcast(EventNames.EvNpcFaceDir, 5L, FaceDir.Left);

        Assert.Equal(new Vector3(-2f, 1.5f, 0f), right);
        Assert.Equal(new Vector3(2f, 1.5f, 0f), view.roleObject.LocalScale);
    }

    [Theory]
    [InlineData(3f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-3f, 1f)]
    public void LookingAtAPointTurnsTowardsIt(float x, float sign)
    {
        var view = _scene.Spawn(5);

        view.LookAt(new Vector2(x, 0f));

        Assert.Equal(sign, Math.Sign(view.roleObject!.LocalScale.X));
    }

    [Fact]
    public void AClipStopArrivesAfterPlaySwfClipHasReturnedAndBringsTheIdleBack()
    {
        var view = _scene.Spawn(5);
        // Capture starts after the spawn, so messages from creating the character are not counted.
        using var log = new LogCapture();

        view.PlayRoleAnim(AnimNames.BeAttacked, false);
        // Still 0 on return: the stop is reported in a later frame, so a caller can finish its own
        // work before the idle clip takes over.
        var inTheCall = log.Messages.Count;
        Assert.True(_scene.RunUntil(() => log.Messages.Count > 0, 3));

        Assert.Equal(0, inTheCall);
        Assert.Equal(["OnPlayingClipOK::>>user_5 beAttacked"], log.Messages);
        Assert.Equal("11000_idle", view.swfClip!.Clip!.Name);
    }

    [Fact]
    public void ASkillTheRoleLacksIsLoggedOnceAndOnlyThatAttackStaysUnanswered()
    {
        _scene.Spawn(5);
        _scene.Spawn(6, 21001, NpcType.Enemy, x: 3f);
        _scene.View(5)!.roleData!.skills!.Remove(AnimNames.Skill);
        // The True at the end is bUseSkill, since both failing attacks are sent with bMoveToTarget
        // false.
        using var expected = ExpectedLog.Error("!!!NpcSkillAttackInternal:>>5 6 True");

        var first = Attack(5, 6, bMoveToTarget: false, bUseSkill: true);
        var second = Attack(5, 6, bMoveToTarget: false, bUseSkill: true);
        // Sent the other way round and without the skill, it shows that the failed attacks do not
        // block later ones.
        var plain = Attack(6, 5, bMoveToTarget: false);
        _scene.RunFor(3);

        Assert.Equal(1, expected.Count);
        Assert.Contains("role 11000 has no skill \"skill\"", expected.Lines[0], StringComparison.Ordinal);
        Assert.False(_scene.RepliesTo(EventNames.EvNpcSkillAttackOK).ContainsKey(first));
        Assert.False(_scene.RepliesTo(EventNames.EvNpcSkillAttackOK).ContainsKey(second));
        Assert.Equal(1, _scene.RepliesTo(EventNames.EvNpcSkillAttackOK).GetValueOrDefault(plain));
    }

    [Fact]
    public void AClipTheCharacterLacksIsLoggedOnceWithItsRole()
    {
        var view = _scene.Spawn(5);
        using var expected = ExpectedLog.Error("role 11000 (npc 5) has no clip \"dance\"");

        view.PlayRoleAnim("dance", false);
        // Asked for again with the other flag, the missing clip still gives no second log line,
        // and the idle clip keeps playing.
        view.PlayRoleAnim("dance", true);
        _scene.RunFor(1);

        Assert.Equal(1, expected.Count);
        Assert.Equal("11000_idle", view.swfClip!.Clip!.Name);
    }

    /// <summary>
    /// Sends one attack event and returns the id under which its reply is counted. The defaults
    /// describe a hit of 50 that leaves 50 of 100 points; tests that check the bar or the number
    /// pass their own values.
    /// </summary>
    private long Attack(long attacker, long defender, bool bMoveToTarget, bool bUseSkill = false, long currHp = 50, long maxHp = 100, int amount = 50) =>
        _scene.Send(EventNames.EvNpcSkillAttack, new NpcSkillAttackEvent
        {
            attackerid = attacker,
            defenderid = defender,
            currHp = currHp,
            maxHp = maxHp,
            amount = amount,
            bMoveToTarget = bMoveToTarget,
            bUseSkill = bUseSkill,
        });
}
