namespace VarnClient.Component;

/// <summary>One unpacked file, handed from the unpacking worker to the main thread.</summary>
public sealed class UnzipEvent
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    /// <summary>The file's name as it stands in the archive.</summary>
    public readonly string name;

    /// <summary>Files unpacked in the batch so far, this one included; 1 for the first.</summary>
    public readonly uint currValue;
#pragma warning restore IDE1006, CA1051

    public UnzipEvent(string name, uint currValue)
    {
        this.name = name;
        this.currValue = currValue;
    }
}
