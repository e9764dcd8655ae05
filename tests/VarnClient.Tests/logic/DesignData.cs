using System.Globalization;
using VarnClient.Tests.Data;

namespace VarnClient.Tests.Logic;

/// <summary>Small pieces of design data that the battle tests lay over the shipped data.</summary>
internal static class DesignData
{
    /// <summary>A team member of a role with its hit points; mana, growth and rewards as the shipped data has them.</summary>
    public static string Member(uint role, long hp = 100, uint hpInc = 0) => string.Create(CultureInfo.InvariantCulture,
        $"<member id=\"{role}\" hp=\"{hp}\" hpMax=\"{hp}\" hpInc=\"{hpInc}\" mp=\"0\" mpMax=\"100\" mpInc=\"10\" attack=\"8\" defense=\"2\" skillConsume=\"30\" exp=\"10\" money=\"5\"/>");

    /// <summary>Replaces the teams: each an id with its members.</summary>
    public static DataFolder Teams(this DataFolder data, params (uint Id, string[] Members)[] teams) => data.Write(
        "datas/Teams.xml",
        "<teams>" + string.Concat(teams.Select(t => $"<team id=\"{t.Id}\">{string.Concat(t.Members)}</team>")) + "</teams>");

    /// <summary>A map 9001 whose scene-event script is the given steps, each a position ("x_y") and its events.</summary>
    public static DataFolder Map(this DataFolder data, params (string Pos, string Events)[] steps) => data
        .Write("datas/Maps.xml", "<maps><map id=\"9001\" type=\"0\" eventid=\"9001\"/></maps>")
        .Write("datas/Events/9001.xml", Script(steps));

    /// <summary>A dungeon 901 of chapter 9 whose scene-event script is the given steps.</summary>
    public static DataFolder Dungeon(this DataFolder data, params (string Pos, string Events)[] steps) => data
        .Write("datas/Dungeons.xml", "<chapters><chapter id=\"9\" name=\"test\"><dungeon id=\"901\" name=\"test\" eventid=\"9901\"/></chapter></chapters>")
        .Write("datas/Events/9901.xml", Script(steps));

    /// <summary>Changes the job of a shipped role.</summary>
    public static DataFolder RoleJob(this DataFolder data, uint role, int job)
    {
        var path = DataFolder.Path + "datas/Npcs.xml";
        var text = File.ReadAllText(path);
        var marker = $"<npc id=\"{role}\"";
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        var jobAt = text.IndexOf("job=\"", at, StringComparison.Ordinal) + 5;
        return data.Write("datas/Npcs.xml", text[..jobAt] + job.ToString(CultureInfo.InvariantCulture) + text[(jobAt + 1)..]);
    }

    private static string Script((string Pos, string Events)[] steps) =>
        "<events>" + string.Concat(steps.Select((s, i) =>
            $"<event name=\"step{i + 1}\"{(s.Pos.Length == 0 ? string.Empty : $" pos=\"{s.Pos}\"")} eventids=\"{s.Events}\"/>")) + "</events>";
}
