using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    private static UpdateManager? _updateMgr;
    private static ExtractManager? _extractMgr;

    public static UpdateManager? updateMgr => CachedManager(ref _updateMgr);

    public static ExtractManager? extractMgr => CachedManager(ref _extractMgr);

    /// <summary>Drops the cached managers of a registry that tests build again.</summary>
    private static void ForgetUpdateManagers()
    {
        _updateMgr = null;
        _extractMgr = null;
    }
}
