using VarnCommon.Data;

public abstract partial class BaseBehaviour
{
    private static ConfigManager? _configMgr;
    private static TableManager? _tableMgr;

    /// <summary>The design data, created at first use.</summary>
    public static ConfigManager configMgr => _configMgr ??= ConfigManager.Create();

    /// <summary>The binary tables, created at first use.</summary>
    public static TableManager tableMgr => _tableMgr ??= TableManager.Create();
}
