using Morrowfenwick.Engine;

namespace Morrowfenwick.Sdk;

/// <summary>
/// An operation of an outside service that ends on a later frame, on the main thread, with a result or with the
/// service's error (code and message). Routines can wait for it like any engine operation.
/// </summary>
public sealed class SdkOperation<T> : AsyncOperation
    where T : class
{
    public T? Result { get; private set; }

    /// <summary>The service's error; none when the operation succeeded or is still running.</summary>
    public SdkError? Failure { get; private set; }

    internal void Succeed(T result)
    {
        Result = result;
        Complete();
    }

    internal void Fail(SdkError failure)
    {
        Failure = failure;
        Complete(failure.ToString());
    }
}
