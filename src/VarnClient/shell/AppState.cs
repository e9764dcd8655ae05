namespace VarnClient.Define;

/// <summary>Where the application is in its life: not started, running, or shutting down.</summary>
public enum AppState
{
    None = 0,
    IsPlaying = 1,
    Exiting = 2,
}
