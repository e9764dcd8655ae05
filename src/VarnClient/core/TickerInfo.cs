namespace VarnClient.Component;

/// <summary>One frame-count trigger of <see cref="CTimer"/>: fires once, after <see cref="frameCount"/> updates have passed.</summary>
public sealed class TickerInfo
{
    /// <summary>The caller's key, handed back to the action.</summary>
    public readonly uint typeId;

    /// <summary>Number of updates to let pass before firing.</summary>
    public readonly int frameCount;

    /// <summary>Updates counted so far.</summary>
    public int refCount;

    /// <summary>Handed to the action.</summary>
    public readonly object? param;

    /// <summary>Called once when the trigger fires.</summary>
    public readonly Action<uint, object?> action;

    internal TickerInfo(uint typeId, uint frameCount, object? param, Action<uint, object?> action)
    {
        this.typeId = typeId;
        // A count beyond the counter's range would never be reached; the largest reachable one is as good.
        this.frameCount = (int)Math.Min(frameCount, int.MaxValue);
        this.param = param;
        this.action = action;
    }

    /// <summary>Set when the trigger has fired; it is then removed at the end of that update.</summary>
    public bool HasFired { get; private set; }

    internal void Fire()
    {
        HasFired = true;
        action(typeId, param);
    }
}
