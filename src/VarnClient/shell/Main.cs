using VarnClient.Define;

/// <summary>
/// The entry component, on the scene object tagged "GameManager": its creation starts the client session and
/// builds the manager registry, it ticks the registry every frame, and its destruction (the game quitting, the
/// host going away) tears the session down, so the client can be started again in the same process.
/// </summary>
public sealed class Main : GameBehaviour
{
    private ClientSession? _session;

    protected override void OnAwake()
    {
        _session = ClientSession.Start(this, Host);
        AppConst.AppState = AppState.IsPlaying;
        BaseBehaviour.Initialize();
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
        var session = _session;
        _session = null;
        session?.Stop();
    }
}
