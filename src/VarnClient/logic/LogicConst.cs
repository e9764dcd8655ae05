using VarnClient.Data;

namespace VarnClient.Logic;

/// <summary>The two global settings of a logic layer: the scene type, from which the battle type follows, and the viewport margin.</summary>
public sealed class LogicConst
{
#pragma warning disable IDE1006, CA1051 // the documented names
    /// <summary>Half the width of the battle camera's view, in world units; formations use it to place enemies outside the screen.</summary>
    public float Viewport_Margin;

    /// <summary><see cref="SceneType.BigScene"/> while a map's script plays, <see cref="SceneType.Dungeon"/> once a dungeon is entered.</summary>
    public SceneType SceneType = SceneType.BigScene;
#pragma warning restore IDE1006, CA1051

    /// <summary>Free battles on the open map, turn-based battles in dungeons.</summary>
    public BattleType BattleType => SceneType == SceneType.Dungeon ? BattleType.TurnBase : BattleType.FreeBattle;
}
