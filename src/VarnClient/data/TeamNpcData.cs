using System.Globalization;

namespace VarnClient.Data;

/// <summary>One member of an enemy team: its role, its numbers and what it leaves behind.</summary>
[Serializable]
public sealed class TeamNpcData : NPCDataBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint roleid;
    public long money;
    public List<uint>? drops;
#pragma warning restore IDE1006, CA1051

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture, "id={0} hp={1} attack={2} defense={3} exp={4} money={5}", roleid, hp, attack, defense, exp, money);
}
