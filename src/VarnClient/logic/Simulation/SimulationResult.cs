namespace VarnClient.Logic.Simulation;

/// <summary>How a simulated script ended.</summary>
public enum SimulationResult : byte
{
    /// <summary>The script played its last step.</summary>
    Finished = 0,

    /// <summary>The script could not begin, or ended early on a fault in its data.</summary>
    Failed = 1,

    /// <summary>Nothing happened any more for a long while, and the script had not ended.</summary>
    Stalled = 2,

    /// <summary>The game-time limit came first.</summary>
    TimedOut = 3,

    /// <summary>The run was stopped before the script ended: its frames were used up or its window was closed.</summary>
    Stopped = 4,
}
