using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Logic.Event;

/// <summary>Queues the enemy teams named by the parameter, separated by ",", for the next fight.</summary>
public sealed class EvSpawnEnemy : BaseSceneEvent
{
    public override void OnExecute(string param, Callback moveNext)
    {
        ArgumentNullException.ThrowIfNull(param);
        Log.Info("EvSpawnEnemy...");
        battleHandlerMgr.InitNpcTeams(param.Split(','), moveNext);
    }
}
