namespace Morrowfenwick.Engine;

/// <summary>
/// Something that finishes on a later frame: a scene load, a resource load, a web request. It completes
/// on the main thread; routines can wait for it and <see cref="Completed"/> runs once it is done.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress { get; protected set; }

    /// <summary>Why the operation failed, or null when it succeeded or is still running.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>Runs when the operation is done; runs at once when added to a finished operation.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>Finishes the operation; call on the main thread.</summary>
    public void Complete(string? error = null)
    {
        if (IsDone)
        {
            throw new InvalidOperationException("The operation has already completed.");
        }

        Error = error;
        Progress = 1f;
        IsDone = true;
        var completed = _completed;
        _completed = null;
        completed?.Invoke(this);
    }

    public void Report(float progress) => Progress = Math.Clamp(progress, 0f, 1f);
}
