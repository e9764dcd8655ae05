using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Logic.Event;

/// <summary>Spawns the hero party and continues at once; the parameter is only logged.</summary>
public sealed class EvSpawnHero : BaseSceneEvent
{
    public override void OnExecute(string param, Callback moveNext)
    {
        Log.Info("EvSpawnHero..." + param);
        battleHandlerMgr.SpawnHeros(moveNext);
    }
}
