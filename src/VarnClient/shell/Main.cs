using VarnClient.Define;

/// <summary>
/// The entry component, on the scene object tagged "GameManager": it builds the manager registry when it is
/// created and ticks it every frame.
/// </summary>
public sealed class Main : GameBehaviour
{
    /// <summary>The screens and services this run of the client keeps; let go of when the component goes.</summary>
    internal EntryParts Parts { get; } = new();

    protected override void OnAwake()
    {
        AppConst.AppState = AppState.IsPlaying;
        BaseBehaviour.Initialize();
    }

    protected override void OnUpdate() => BaseBehaviour.OnUpdate(Host.Time.DeltaTime);

    protected override void OnDestroyMe() => Parts.Dispose();
}
