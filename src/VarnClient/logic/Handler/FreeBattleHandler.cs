using System.Collections;
using System.Globalization;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;
using VarnClient.Logic.Event;
using VarnClient.Logic.FSM.FreeBattleState;

namespace VarnClient.Logic.Handler;

/// <summary>The open map's battles: teams drawn at random from the configured ones, and everyone fights at once.</summary>
public sealed class FreeBattleHandler : BaseBattleHandler
{
    /// <summary>The most teams, and the most members of a team, one team entry may ask for.</summary>
    public const uint MaxDrawn = 1000;

    public override void StartFight() => logic.StartRoutine(StartBothSides());

    public override void MoveNextTurn() => logic.StartRoutine(DoStartFight<FSearchState>(NpcType.Enemy));

    /// <summary>
    /// Each team entry is a team id, count and size separated by "-": <c>count</c> teams of <c>size</c> members,
    /// each member drawn at random (with replacement) from the configured team. Teams the design data does not
    /// have, or that have no members to draw from, are skipped.
    /// </summary>
    /// <exception cref="SceneEventDataException">A team entry is not three whole numbers.</exception>
    public override void InitNpcTeams(IReadOnlyList<string> teamDatas)
    {
        ArgumentNullException.ThrowIfNull(teamDatas);
        turnTeams.Clear();
        foreach (var text in teamDatas)
        {
            var parts = text.Split('-');
            if (parts.Length < 3 || !Number(parts[0], out var teamid) || !Number(parts[1], out var count) || !Number(parts[2], out var size))
            {
                throw new SceneEventDataException($"\"{text}\" is not a team id, a count and a size separated by \"-\"");
            }

            if (count > MaxDrawn || size > MaxDrawn)
            {
                throw new SceneEventDataException($"\"{text}\" asks for more than {MaxDrawn} teams or members");
            }

            if (configMgr.GetTeamData(teamid) is not { } team)
            {
                Log.Error($"The team {teamid} is not in the design data; the battle goes on without it.");
                continue;
            }

            if (team.teamNpcs.Count == 0)
            {
                Log.Error($"The team {teamid} has no members to draw from; the battle goes on without it.");
                continue;
            }

            for (var n = 0u; n < count; n++)
            {
                var drawn = new TeamData { id = team.id };
                for (var m = 0u; m < size; m++)
                {
                    drawn.teamNpcs.Add(team.teamNpcs[logicUtil.Random(0, team.teamNpcs.Count)]);
                }

                turnTeams.Enqueue(drawn);
            }
        }
    }

    public override TeamData? NextTeamData() => turnTeams.TryDequeue(out var team) ? team : null;

    public override int GetTeamCount() => turnTeams.Count;

    public override void OnDispose() => turnTeams.Clear();

    private static bool Number(string text, out uint value) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private IEnumerator StartBothSides()
    {
        yield return DoStartFight<FSearchState>(NpcType.Hero);
        yield return DoStartFight<FSearchState>(NpcType.Enemy);
    }
}
