using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    /// <summary>The start-up driver of the registry.</summary>
    public static GameManager? gameMgr => CachedManager<GameManager>();
}
