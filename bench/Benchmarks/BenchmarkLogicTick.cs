using BenchmarkDotNet.Attributes;
using VarnClient.Data;
using VarnClient.Logic;
using VarnClient.Logic.FSM.TurnBaseState;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// One logic tick of a turn-based battle with 10 and with 100 combatants, half on each side, all searching while
/// nobody holds the turn token, and the battle machine running; the anchor is a bare loop over the same number of
/// objects doing a token check through a virtual call.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLogicTick
{
    private const float Frame = 1f / 60f;

    private LogicManager _logic = null!;
    private BareCombatant[] _bare = [];

    [Params(10, 100)]
    public int Npcs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _logic = new LogicManager([9f], BattleBench.Seed, BattleBench.Client.Config);
        _logic.Initialize();
        var layer = _logic.logic;
        layer.logicConst.SceneType = SceneType.Dungeon;
        _logic.InitBattleFsm();
        var npcs = layer.npcDataMgr!;
        for (var i = 0; i < Npcs; i++)
        {
            var npc = npcs.NewNpcData(i % 2 == 0 ? 11000u : 21001u, i % 2 == 0 ? NpcType.Hero : NpcType.Enemy);
            npc.hpMax = npc.hp = 100;
            npc.mpMax = 100;
            npc.mpInc = 10;
            npcs.AddNpcData(npc);
            npc.fsm = new NpcFSM(layer);
            npc.fsm.Initialize(npc.npcid);
            npc.fsm.ChangeState<TSearchState>();
        }

        layer.battleFsm!.SetEnable(true);
        _bare = [.. Enumerable.Range(1, Npcs).Select(id => new BareCombatant(id, token: 0))];
    }

    [GlobalCleanup]
    public void Cleanup() => _logic.OnDispose();

    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        foreach (var combatant in _bare)
        {
            combatant.Tick(Frame);
        }
    }

    [Benchmark]
    public void LogicTick() => _logic.OnUpdate(Frame);
}
