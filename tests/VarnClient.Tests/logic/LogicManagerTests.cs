/*
 * Checks the logic layer as a whole: registering managers, reading arguments, choosing the battle
 * type, passing on the update tick and shutting down. Tests that need no frames use LogicLayer or
 * a bare LogicManager, while those that need scripts and timers use LogicScene. The update tick
 * travels over the shared Messenger, so disposal has to take the layer's listener off it.
 */
using VarnClient.Component;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.FSM.TurnBaseState;
using VarnClient.Logic.Manager;

namespace VarnClient.Tests.Logic;

public sealed class LogicManagerTests
{
    [Fact]
    public void InitializeRegistersEveryManagerUnderItsClassName()
    {
        using var layer = new LogicLayer();

        // The keys are compared in sequence, so this also fixes the order of registration, with
        // the LogicManager itself last.
        Assert.Equal(
            ["EventManager", "NPCDataManager", "BattleLogicManager", "EventMappingManager", "BattleHandlerManager", "EmbattlePosManager", "LogicManager"],
            layer.Logic.LogicManagers.Keys);
        Assert.Same(layer.Manager, layer.Logic.logicMgr);
        Assert.Same(layer.Logic.GetManager<EventManager>(), layer.Logic.eventMgr);
    }

    [Fact]
    public void RegisteringAManagerTwiceIsAnError()
    {
        using var layer = new LogicLayer();

        Assert.Throws<ArgumentException>(() => layer.Logic.AddManager<EventManager>());
    }

    [Fact]
    public void TheViewportMarginIsTheFirstArgumentAsAFloat()
    {
        // The margin may arrive as text and is converted; an empty argument list is rejected by
        // the constructor.
        var manager = new LogicManager(["4.5"], seed: 1);

        Assert.Equal(4.5f, manager.logic.logicConst.Viewport_Margin);
        Assert.Throws<ArgumentException>(() => new LogicManager([], seed: 1));
    }

    [Fact]
    public void BeforeAnyScriptTheBattlesAreFreeAndInADungeonTheyAreTurnBased()
    {
        using var scene = new LogicScene(data: data => data.Dungeon(("0_0", "4:1,1,1")));
        var logic = scene.Logic;
        Assert.Equal(SceneType.BigScene, logic.logicConst.SceneType);
        Assert.Equal(BattleType.FreeBattle, logic.logicConst.BattleType);

        scene.Simulation.EnterDungeon(901);
        scene.RunUntil(() => logic.logicConst.SceneType == SceneType.Dungeon);

        Assert.Equal(BattleType.TurnBase, logic.logicConst.BattleType);
        Assert.IsType<TDispatchState>(logic.battleFsm!.CurrentState);
    }

    [Fact]
    public void ATickWithoutABattleMachineStillAdvancesTheNpcMachines()
    {
        using var scene = new LogicScene(data: data => data.Map(("0_0", "1:11000")));
        scene.Simulation.BeginMap(9001);
        scene.RunUntil(() => scene.Logic.npcDataMgr!.GetNpcData(1) is { npcState: NpcState.Ready });
        var hero = scene.Logic.npcDataMgr!.GetNpcData(1)!;
        hero.fsm!.ChangeState<VarnClient.Logic.FSM.FreeBattleState.FSearchState>();
        // The battle machine is closed after the hero starts searching, and an enemy is put
        // straight into the table so the hero has something to lock. One broadcast tick must then
        // be enough.
        scene.Simulation.Logic.CloseBattleFsm();
        scene.Logic.npcDataMgr.AddNpcData(scene.Logic.npcDataMgr.NewNpcData(21001, NpcType.Enemy));

        Messenger.Broadcast(EventNames.EvLogicUpdate, LogicScene.Frame);

        Assert.Null(scene.Logic.battleFsm);
        Assert.Equal(NpcState.LockTarget, hero.npcState);
    }

    [Fact]
    public void AfterOnDisposeLogicUpdateNoLongerReachesTheLayer()
    {
        using var layer = new LogicLayer();
        layer.Manager.OnDispose();

        // Messenger throws when nobody listens, so the exception itself proves that the layer
        // unsubscribed. The layer is disposed again at the end of the test, so OnDispose must bear
        // a second call.
        var error = Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(EventNames.EvLogicUpdate, 0.1f));

        Assert.Contains("no listener found", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OnDisposeStopsTheTimersAndRoutinesOfTheLayer()
    {
        using var scene = new LogicScene(data: data => data.Map(("0_0", "1:11000_4:1,1,1,3_4:1,1,2")));
        scene.Simulation.BeginMap(9001);
        scene.Step(30);
        // After 30 frames, half a second, the script has shown its first dialog and waits on one
        // timer. Advancing the timers by 5 seconds after disposal must not bring the second
        // dialog.
        Assert.Equal(1, scene.Logic.PendingTimers);

        scene.Simulation.Logic.OnDispose();
        CTimer.Create().OnUpdate(5f);

        Assert.Equal(0, scene.Logic.PendingTimers);
        Assert.Single(scene.Heard(EventNames.EvShowDialog));
    }
}
