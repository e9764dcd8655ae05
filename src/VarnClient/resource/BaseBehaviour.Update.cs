/*
 * Gives any caller the update and extract managers through CachedManager, or null.
 */
using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    public static UpdateManager? updateMgr => CachedManager<UpdateManager>();

    public static ExtractManager? extractMgr => CachedManager<ExtractManager>();
}
