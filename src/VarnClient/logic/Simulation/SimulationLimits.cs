namespace VarnClient.Logic.Simulation;

/// <summary>How a simulation steps its frames and when it gives up.</summary>
public sealed record SimulationLimits
{
    /// <summary>The fixed time of every frame, in seconds.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>The game time after which a script still running is given up.</summary>
    public double MaxSeconds { get; init; } = 7200;

    /// <summary>The game time without any event after which a script that has not ended counts as stalled.</summary>
    public double QuietSeconds { get; init; } = 60;
}
