namespace VarnClient.Define;

/// <summary>Names of the client-side message handlers.</summary>
public static class Protocal
{
    /// <summary>The handler that takes a message and does nothing with it.</summary>
    public const string Default = "Default";
}
