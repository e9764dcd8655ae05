namespace VarnClient.Logic.Event;

/// <summary>
/// Ends the map's battle and asks the scripts to enter the dungeon "chapter,dungeon"; the map's script ends here,
/// and the dungeon's script begins once the dungeon is entered. An empty parameter enters no dungeon.
/// </summary>
public sealed class EvEnterDungeon : BaseSceneEvent
{
    /// <exception cref="SceneEventDataException">The parameter is not a chapter id and a dungeon id.</exception>
    public override void OnExecute(string param, Callback moveNext)
    {
        ArgumentNullException.ThrowIfNull(param);
        battleLogicMgr.BattleEnd();
        if (param.Length == 0)
        {
            eventMgr.EndScript();
            return;
        }

        var numbers = Numbers(param, "a chapter or dungeon id");
        if (numbers.Length < 2)
        {
            throw new SceneEventDataException("a dungeon is named by its chapter id and its dungeon id");
        }

        battleLogicMgr.EnterDungeon(numbers[0], numbers[1], null, eventMgr.OnEvDungeonEventOK);
    }
}
