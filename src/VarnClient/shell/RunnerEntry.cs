using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnClient.Manager;

/// <summary>
/// The headless battle runner's entry component: it starts the client session, builds the registry and ticks it
/// every frame, but begins no start-up chain: the runner has no screens, lays out the design data itself and plays a
/// battle against a stand-in view.
/// </summary>
public sealed class RunnerEntry : GameBehaviour
{
    private ClientSession? _session;

    protected override void OnAwake()
    {
        _session = ClientSession.Start(this, Host);
        AppConst.AppState = AppState.IsPlaying;
        BaseBehaviour.Initialize();
    }

    protected override void OnUpdate()
    {
        if (_session is not null)
        {
            BaseBehaviour.OnUpdate(Host.Time.DeltaTime);
        }
    }

    protected override void OnDestroyMe()
    {
        var session = _session;
        _session = null;
        session?.Stop();
        Log.Info("~RunnerEntry was destroyed");
    }
}
