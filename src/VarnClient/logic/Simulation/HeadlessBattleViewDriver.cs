namespace VarnClient.Logic.Simulation;

/// <summary>Ticks a stand-in view once a frame with the frame's time, as the battle view manager is ticked by the registry.</summary>
public sealed class HeadlessBattleViewDriver : GameBehaviour
{
    internal HeadlessBattleView? View { get; set; }

    protected override void OnUpdate() => View?.Tick(Host.Time.DeltaTime);
}
