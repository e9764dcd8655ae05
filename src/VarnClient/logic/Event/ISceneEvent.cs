namespace VarnClient.Logic.Event;

/// <summary>One kind of step of a scene-event script.</summary>
public interface ISceneEvent
{
    /// <summary>Runs the event with its parameter text; <paramref name="moveNext"/> continues the turn's queue.</summary>
    void OnExecute(string param, Callback moveNext);
}
