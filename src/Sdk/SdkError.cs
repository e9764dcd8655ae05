namespace Morrowfenwick.Sdk;

/// <summary>Why an outside service refused or failed an operation: its code and its message.</summary>
public sealed record SdkError(int Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
