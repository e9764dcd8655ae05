namespace VarnClient.Logic.Event;

/// <summary>Starts the fight; the script goes on once the last wave is beaten.</summary>
public sealed class EvStartFight : BaseSceneEvent
{
    public override void OnExecute(string param, Callback moveNext) => battleHandlerMgr.StartFight(moveNext);
}
