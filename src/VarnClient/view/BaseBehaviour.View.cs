using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    /// <summary>The battle's table of combatant views.</summary>
    protected static NPCManager? npcMgr => CachedManager<NPCManager>();

    /// <summary>The battle's presentation, which owns the battle logic.</summary>
    public static BattleViewManager? battleViewMgr => CachedManager<BattleViewManager>();
}
