using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    private static LuaManager? _luaMgr;

    /// <summary>The Lua host, once registered.</summary>
    public static LuaManager? luaMgr => CachedManager(ref _luaMgr);

    private static void ForgetLuaManager() => _luaMgr = null;
}
