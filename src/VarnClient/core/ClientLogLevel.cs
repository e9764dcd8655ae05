namespace VarnClient.Utility;

/// <summary>The three levels of the client's log.</summary>
public enum ClientLogLevel
{
    Info,
    Warning,
    Error,
}
