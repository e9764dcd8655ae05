/*
 * Checks when BattleFSM regenerates hit points and mana. The constructor prepares a dungeon battle
 * for each test, which then adds combatants with Enter, enables the machine and passes it seconds
 * through OnUpdate. Mana has to be set after SetEnable(true), because enabling empties it.
 */
using VarnClient.Data;
using VarnClient.Logic;

namespace VarnClient.Tests.Logic;

public sealed class BattleFSMTests : IDisposable
{
    private readonly LogicScene _scene = new();

    public BattleFSMTests() => _scene.Battle(SceneType.Dungeon);

    /// <summary>
    /// Looked up on each use, since calling Battle again runs InitBattleFsm again.
    /// </summary>
    private BattleFSM Machine => _scene.Logic.battleFsm!;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void RegenerationOnceASecondStopsAtTheMaximum()
    {
        var npc = _scene.Enter(NpcType.Enemy);
        Machine.SetEnable(true);
        (npc.hp, npc.hpInc, npc.mp, npc.mpInc) = (98, 5, 95, 10);

        Machine.OnUpdate(0.6f);
        Assert.Equal((98L, 95L), (npc.hp, npc.mp));
        // The second is now complete: 98 + 5 and 95 + 10 both pass 100 and are capped there.
        Machine.OnUpdate(0.4f);

        Assert.Equal((100L, 100L), (npc.hp, npc.mp));
    }

    [Fact]
    public void StartingTheMachineEmptiesEveryonesManaAndAStoppedMachineDoesNothing()
    {
        var hero = _scene.Enter(NpcType.Hero);
        var enemy = _scene.Enter(NpcType.Enemy);
        (hero.mp, enemy.mp, enemy.hp, enemy.hpInc) = (40, 70, 50, 5);

        Machine.OnUpdate(5f);
        Assert.Equal((40L, 50L), (hero.mp, enemy.hp));
        Machine.SetEnable(true);

        Assert.Equal((0L, 0L), (hero.mp, enemy.mp));
        Assert.True(Machine.bRunning);
    }

    [Fact]
    public void AFreeBattleMachineOnlyRegenerates()
    {
        _scene.Battle(SceneType.BigScene);
        var npc = _scene.Enter(NpcType.Hero);
        Machine.SetEnable(true);

        Machine.OnUpdate(1f);

        Assert.IsType<VarnClient.Logic.FSM.FreeBattleState.FDispatchState>(Machine.CurrentState);
        // Enabling left 0 mana, and Enter sets mpInc to 10.
        Assert.Equal(10, npc.mp);
    }
}
