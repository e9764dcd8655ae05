namespace VarnClient.Manager;

/// <summary>What a text download routine fills in: the text, or none until a download succeeds.</summary>
public sealed class DownloadText
{
#pragma warning disable IDE1006, CA1051 // the documented field name
    public string? text;
#pragma warning restore IDE1006, CA1051
}
