namespace Morrowfenwick.LuaBinding;

/// <summary>
/// What a state's scripts may take of the process: the memory the whole VM may hold, and the time one call
/// from the host may run (with everything it calls). Scripts arrive by download; these bound what they cost.
/// </summary>
public sealed record LuaStateOptions
{
    public const long DefaultMemoryBudgetBytes = 1024L * 1024 * 1024;

    /// <summary>The least memory budget a state accepts: the binding's own runtime needs a few megabytes.</summary>
    public const long MinimumMemoryBudgetBytes = 8L * 1024 * 1024;

    public static readonly TimeSpan DefaultCallTimeBudget = TimeSpan.FromSeconds(5);

    /// <summary>Bytes the VM may hold at once; a script allocating past it gets a script error.</summary>
    public long MemoryBudgetBytes { get; init; } = DefaultMemoryBudgetBytes;

    /// <summary>How long one call from the host may run before it ends with a script error naming it.</summary>
    public TimeSpan CallTimeBudget { get; init; } = DefaultCallTimeBudget;

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(MemoryBudgetBytes, MinimumMemoryBudgetBytes, nameof(MemoryBudgetBytes));
        ArgumentOutOfRangeException.ThrowIfLessThan(CallTimeBudget, TimeSpan.FromMilliseconds(1), nameof(CallTimeBudget));
    }
}
