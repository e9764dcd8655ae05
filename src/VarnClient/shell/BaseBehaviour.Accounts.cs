using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    private static UWRMgr? _uwrMgr;

    /// <summary>The account service over HTTP, once registered.</summary>
    public static UWRMgr? uwrMgr => CachedManager(ref _uwrMgr);

    private static void ForgetAccountManager() => _uwrMgr = null;
}
