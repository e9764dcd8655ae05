/*
 * Holds the string keys under which bus events are sent and received, so that both sides use one
 * spelling. Each value is its constant's name without the "Ev" prefix, and the values are all
 * distinct; two equal ones would merge two events. C# copies constants into the calling code, so
 * separately built assemblies need a rebuild after a change.
 */
namespace VarnClient.Define;

/// <summary>The names of the message-bus events between the battle logic, the presentation and the scripts.</summary>
public static class EventNames
{
    public const string EvLogicUpdate = "LogicUpdate";
    public const string EvNpcSpawn = "NpcSpawn";
    public const string EvNpcSpawnOK = "NpcSpawnOK";
    public const string EvEnterScene = "EnterScene";
    public const string EvBeginPlay = "BeginPlay";
    public const string EvMoveCamera = "MoveCamera";
    public const string EvNpcSkillAttack = "NpcSkillAttack";
    public const string EvNpcSkillAttackOK = "NpcSkillAttackOK";
    public const string EvNpcDeath = "NpcDeath";
    public const string EvEnterDungeon = "EnterDungeon";
    public const string EvEnterDungeonOK = "EnterDungeonOK";
    /// <summary>
    /// Has the same text as TimerNames.BattleStart, which names a timer, so changing one does not
    /// change the other.
    /// </summary>
    public const string EvBattleStart = "BattleStart";
    public const string EvBattleEnd = "BattleEnd";
    public const string EvChooseNpc = "ChooseNpc";
    public const string EvNpcMove = "NpcMove";
    public const string EvNpcMoveOK = "NpcMoveOK";
    public const string EvNpcFaceDir = "NpcFaceDir";
    public const string EvNpcShow = "NpcShow";
    public const string EvNpcShowOK = "NpcShowOK";
    public const string EvShowDialog = "ShowDialog";
}
