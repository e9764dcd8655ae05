using VarnCommon.Data;

public abstract partial class BaseBehaviour
{
    /// <summary>The session's design data, created at first use.</summary>
    public static ConfigManager configMgr => ConfigManager.Create();

    /// <summary>The session's binary tables, created at first use.</summary>
    public static TableManager tableMgr => TableManager.Create();
}
