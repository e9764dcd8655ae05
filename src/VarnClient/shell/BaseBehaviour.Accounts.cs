using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    /// <summary>The account service over HTTP, once registered.</summary>
    public static UWRMgr? uwrMgr => CachedManager<UWRMgr>();
}
