/*
 * Checks turn-based fights in a dungeon scene, where a token decides who attacks next. Tests of
 * the full cycle add fighters and call Begin, which sets the machines searching and asks the
 * battle machine for a token. Tests of a single blow call Attack, which skips both search and
 * token. Results are read from hit points, mana, the log and the order of trace events.
 */
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.FSM.TurnBaseState;

namespace VarnClient.Tests.Logic.FSM.TurnBaseState;

public sealed class TurnBasedBattleTests : IDisposable
{
    private readonly LogicScene _scene = new();

    public TurnBasedBattleTests() => _scene.Battle(SceneType.Dungeon);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void WithHeroesH1H2AndEnemiesE1E2TheTokenGoesH1H2E1E2ThenH1Again()
    {
        // Sides are entered alternately so that the expected order, indices 0, 2, 1, 3, 0, can
        // only come from heroes going first and not from table order.
        var order = new[]
        {
            _scene.Enter(NpcType.Hero),
            _scene.Enter(NpcType.Enemy, hp: 10_000),
            _scene.Enter(NpcType.Hero),
            _scene.Enter(NpcType.Enemy, hp: 10_000),
        };
        Begin();

        Assert.True(_scene.RunUntil(() => _scene.Attackers().Count == 5));

        Assert.Equal([order[0].npcid, order[2].npcid, order[1].npcid, order[3].npcid, order[0].npcid], _scene.Attackers());
        Assert.Equal(
            _scene.Attackers().Select(id => "DispatchNpcToken----------------->>>>" + id),
            _scene.Log.Select(l => l.Entry.Message).Where(m => m.StartsWith("DispatchNpcToken", StringComparison.Ordinal)).Take(5));
    }

    [Fact]
    public void AnEnemyOfHundredHpDiesOnTheSecondHitOnceThatAttackIsReportedFinished()
    {
        _scene.Enter(NpcType.Hero);
        var enemy = _scene.Enter(NpcType.Enemy, hp: 100);
        Begin();

        Assert.True(_scene.RunUntil(() => _scene.Heard(EventNames.EvNpcDeath).Count == 1));

        // Name and text are joined into one list so that positions in it show which event came
        // first.
        var lines = _scene.View.Events.Select(e => e.Name + " " + e.Text).ToList();
        var hits = lines.FindAll(l => l.StartsWith("NpcSkillAttack #", StringComparison.Ordinal) && l.Contains($"hits npc {enemy.npcid}", StringComparison.Ordinal));
        Assert.Equal(2, hits.Count);
        Assert.Contains("hp 50/100", hits[0], StringComparison.Ordinal);
        Assert.Contains("hp 0/100", hits[1], StringComparison.Ordinal);
        // The second word of a hit line is its event number, so this finds the reply to that very
        // attack; the death must be the next line after it.
        var finished = lines.IndexOf("NpcSkillAttackOK " + hits[1].Split(' ')[1]);
        Assert.Equal(finished + 1, lines.IndexOf($"NpcDeath npc {enemy.npcid}"));
        Assert.Null(_scene.Logic.npcDataMgr!.GetNpcData(enemy.npcid));
        Assert.Null(enemy.fsm);
    }

    /// <summary>
    /// The skill costs 30: mana of 25 is left alone, 30 falls to 0 and 45 to 15. The damage is 50
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(25, false, 25)]
    [InlineData(30, true, 0)]
    [InlineData(45, true, 15)]
    public void AHeroPaysItsSkillOfThirtyOnlyWhenItsManaCoversIt(long mp, bool skill, long left)
    {
        var hero = _scene.Enter(NpcType.Hero);
        var enemy = _scene.Enter(NpcType.Enemy);
        hero.skillConsume = 30;
        hero.mp = mp;

        Attack(hero, enemy);

        var attack = Assert.Single(_scene.Heard(EventNames.EvNpcSkillAttack));
        Assert.Equal(skill, attack.Text.Contains(" skill", StringComparison.Ordinal));
        Assert.Equal(left, hero.mp);
        Assert.Equal(50, enemy.hp);
    }

    [Fact]
    public void AHeroLosesNoHitPointsAndAnEnemyNeverFallsBelowZero()
    {
        var hero = _scene.Enter(NpcType.Hero);
        // A hit takes 50, so 30 hit points would become -20 without the floor at zero.
        var enemy = _scene.Enter(NpcType.Enemy, hp: 30);

        Attack(enemy, hero);
        _scene.Step(2);
        Attack(hero, enemy);

        Assert.Equal(100, hero.hp);
        Assert.Equal(0, enemy.hp);
    }

    [Fact]
    public void ATokenHolderWhoseOpponentsAreAllGoneWaitsWithTheToken()
    {
        var hero = _scene.Enter(NpcType.Hero);
        hero.fsm!.ChangeState<TSearchState>();
        // Writes into the existing global holder, which gives the hero the token directly although
        // no enemy was ever entered.
        hero.fsm.GetGlobalVar<long>(TDispatchState.TokenNpcId)!.value = hero.npcid;

        _scene.Step(5);

        Assert.Empty(_scene.Heard(EventNames.EvNpcSkillAttack));
        Assert.True(hero.fsm.IsCurrentState<TSearchState>());
    }

    /// <summary>
    /// Fighters must be searching before the token is requested, or its holder would not be ready
    /// to act. The flag is written through an existing holder, so the battle machine must have been
    /// created already.
    /// </summary>
    private void Begin()
    {
        foreach (var npc in _scene.Logic.npcDataMgr!.NpcDatas)
        {
            npc.fsm!.ChangeState<TSearchState>();
        }

        _scene.Logic.battleFsm!.SetEnable(true);
        _scene.Logic.battleFsm.GetGlobalVar<bool>(TDispatchState.IsTakeNewToken)!.value = true;
    }

    private static void Attack(NPCData attacker, NPCData defender)
    {
        // The target is stored before the state change so that the attack state starts with its
        // defender known.
        attacker.fsm!.GetVar<long>(NpcFSM.TargetId)!.value = defender.npcid;
        attacker.fsm.ChangeState<TAttackState>();
    }
}
