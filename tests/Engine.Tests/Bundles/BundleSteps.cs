namespace Morrowfenwick.Engine.Tests.Bundles;

/// <summary>Steps a host until a bundle operation is done and hands back what it made.</summary>
internal static class BundleSteps
{
    public static T Await<T>(this EngineHost host, AsyncOperation<T> operation)
    {
        Assert.True(host.RunUntil(() => operation.IsDone), "The operation did not finish.");
        Assert.True(operation.Succeeded, operation.Error);
        return operation.Result!;
    }

    public static string AwaitError(this EngineHost host, AsyncOperation operation)
    {
        Assert.True(host.RunUntil(() => operation.IsDone), "The operation did not finish.");
        Assert.False(operation.Succeeded, "The operation was expected to fail.");
        return operation.Error!;
    }
}
