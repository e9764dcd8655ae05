using VarnClient.Component;
using VarnClient.Manager;
using VarnClient.Utility;

public abstract partial class BaseBehaviour
{
    private static CTimer? _timerMgr;

    /// <summary>The timer service, created at first use.</summary>
    protected static CTimer timerMgr => _timerMgr ??= CTimer.Create();

    /// <summary>
    /// The manager behind a typed accessor: the cached one, else a fresh lookup that is kept only when it found
    /// something, so a manager registered later is still found.
    /// </summary>
    protected static T? CachedManager<T>(ref T? cache)
        where T : BaseManager => cache ??= GetManager<T>();

    /// <summary>
    /// Empties both registries and puts the switches back. The registry is process-wide and built once per run;
    /// tests build it again for each case, so they alone call this.
    /// </summary>
    internal static void ResetForTests()
    {
        Managers.Clear();
        ExtManagers.Clear();
        Util.ResetFolders();
        AppConst.ResetSwitches();
        AppConst.Deployment = new DeploymentSettings();
        ManagementCenter.ForgetSceneObjects();
        ForgetResourceManagers();
        ForgetUpdateManagers();
        ForgetLuaManager();
        ForgetAccountManager();
    }
}
