namespace Morrowfenwick.Engine.Routines;

/// <summary>
/// What a routine waits for. Instructions hold no state of the routine that yields them, so one
/// instance can be kept and yielded again and again.
/// </summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, double amount = 0)
    {
        Kind = kind;
        Amount = amount;
    }

    internal WaitKind Kind { get; }

    internal double Amount { get; }
}
