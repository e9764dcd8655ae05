namespace VarnClient.Data;

/// <summary>An enemy team: its members in file order.</summary>
[Serializable]
public sealed class TeamData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;
    public List<TeamNpcData> teamNpcs = [];
#pragma warning restore IDE1006, CA1051
}
