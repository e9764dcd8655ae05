using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnClient.Manager;

/// <summary>
/// The reduced entry component, used instead of <see cref="Main"/> in a scene that carries it (a scene for working on
/// the UI packages): it starts the client session, builds the registry, begins the start-up chain and ticks the
/// registry, but asks for no permissions, shows no advertising and forwards nothing to the scripts.
/// </summary>
#pragma warning disable IDE1006, CA1707 // the documented name
public sealed class Main_fgui : GameBehaviour
#pragma warning restore IDE1006, CA1707
{
    private ClientSession? _session;

    protected override void OnAwake()
    {
        _session = ClientSession.Start(this, Host);
        AppConst.AppState = AppState.IsPlaying;
        BaseBehaviour.Initialize();
        Owner.KeepAlive = true;
        Host.Quitting += OnApplicationQuit;
        ManagementCenter.GetManager<GameManager>()?.Initialize();
    }

    /// <summary>Ticks the registry; an entry component refused because another session runs ticks nothing.</summary>
    protected override void OnUpdate()
    {
        if (_session is not null)
        {
            BaseBehaviour.OnUpdate(Host.Time.DeltaTime);
        }
    }

    protected override void OnDestroyMe()
    {
        Host.Quitting -= OnApplicationQuit;
        var session = _session;
        _session = null;
        session?.Stop();
        Log.Info("~Main_fgui was destroyed");
    }

    private void OnApplicationQuit()
    {
        if (_session is not null)
        {
            AppConst.AppState = AppState.Exiting;
        }
    }
}
