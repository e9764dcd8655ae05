namespace VarnClient.Data;

/// <summary>One dialogue line: who says it, where on screen, and what.</summary>
[Serializable]
public sealed class DialogData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;

    /// <summary>The speaker's role.</summary>
    public uint roleid;

    /// <summary>The speaker's place on screen.</summary>
    public uint posid;
    public string? txtContent;
#pragma warning restore IDE1006, CA1051
}
