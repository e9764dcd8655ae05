using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    /// <summary>The Lua host, once registered.</summary>
    public static LuaManager? luaMgr => CachedManager<LuaManager>();
}
