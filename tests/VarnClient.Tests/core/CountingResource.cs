namespace VarnClient.Tests;

/// <summary>Counts how often it is released, standing in for the script references a timer owns.</summary>
internal sealed class CountingResource : IDisposable
{
    public int Releases { get; private set; }

    public void Dispose() => Releases++;
}
