namespace VarnClient.Logic.Event;

/// <summary>Asks for the map's scene; the game scripts continue the script once the scene is loaded.</summary>
public sealed class EvLoadScene : BaseSceneEvent
{
    /// <exception cref="SceneEventDataException">The parameter is not a map id.</exception>
    public override void OnExecute(string param, Callback moveNext)
    {
        var numbers = Numbers(param, "a map id");
        if (numbers.Length != 1)
        {
            throw new SceneEventDataException("a scene is named by one map id");
        }

        battleLogicMgr.EnterScene(numbers[0], moveNext);
    }
}
