namespace Morrowfenwick.Engine;

/// <summary>An operation that yields a result when it succeeds.</summary>
public sealed class AsyncOperation<T> : AsyncOperation
{
    public T? Result { get; private set; }

    public void Succeed(T result)
    {
        Result = result;
        Complete();
    }

    public void Fail(string error) => Complete(error);
}
