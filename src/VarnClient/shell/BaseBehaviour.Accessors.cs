using VarnClient.Component;
using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    /// <summary>The session's timer service, created at first use.</summary>
    protected static CTimer timerMgr => CTimer.Create();

    /// <summary>
    /// The manager behind a typed accessor: the one the session found before, else a fresh lookup that the session
    /// keeps only when it found something, so a manager registered later is still found.
    /// </summary>
    protected static T? CachedManager<T>()
        where T : BaseManager => ClientSession.Current?.CachedManager<T>();
}
