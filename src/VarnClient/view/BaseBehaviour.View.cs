using VarnClient.Manager;
using VarnClient.View;

public abstract partial class BaseBehaviour
{
    /// <summary>The battle's table of combatant views.</summary>
    protected static NPCManager? npcMgr => CachedManager<NPCManager>();

    /// <summary>The bullets of the battle's attacks.</summary>
    protected static BulletManager? bulletMgr => CachedManager<BulletManager>();

    /// <summary>The effects of the battle's attacks.</summary>
    protected static EffectManager? effectMgr => CachedManager<EffectManager>();

    /// <summary>The battle's presentation, which owns the battle logic.</summary>
    public static BattleViewManager? battleViewMgr => CachedManager<BattleViewManager>();
}
