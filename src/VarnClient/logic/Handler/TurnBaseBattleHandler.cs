using System.Collections;
using System.Globalization;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;
using VarnClient.Logic.Event;
using VarnClient.Logic.FSM.TurnBaseState;

namespace VarnClient.Logic.Handler;

/// <summary>The dungeon's battles: each queued team is one wave, and the turn token goes out once everyone searches.</summary>
public sealed class TurnBaseBattleHandler : BaseBattleHandler
{
    private const float FirstTokenDelaySeconds = 1f;

    /// <summary>Heroes, then enemies, start searching; the first token goes out one second after the last of them.</summary>
    public override void StartFight() => logic.StartRoutine(StartBothSides());

    /// <summary>The newly spawned team starts searching, and the next token may go out at once.</summary>
    public override void MoveNextTurn()
    {
        logic.StartRoutine(DoStartFight<TSearchState>(NpcType.Enemy));
        SetTakeNewToken();
    }

    /// <summary>Each team entry is a team id; teams the design data does not have are skipped.</summary>
    /// <exception cref="SceneEventDataException">A team entry is not a team id.</exception>
    public override void InitNpcTeams(IReadOnlyList<string> teamDatas)
    {
        ArgumentNullException.ThrowIfNull(teamDatas);
        turnTeams.Clear();
        foreach (var text in teamDatas)
        {
            if (!uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var teamid))
            {
                throw new SceneEventDataException($"\"{text}\" is not a team id");
            }

            if (configMgr.GetTeamData(teamid) is { } team)
            {
                turnTeams.Enqueue(team);
            }
            else
            {
                Log.Error($"The team {teamid} is not in the design data; the battle goes on without it.");
            }
        }
    }

    public override TeamData? NextTeamData() => turnTeams.TryDequeue(out var team) ? team : null;

    public override int GetTeamCount() => turnTeams.Count;

    public override void OnDispose() => turnTeams.Clear();

    private IEnumerator StartBothSides()
    {
        yield return DoStartFight<TSearchState>(NpcType.Hero);
        yield return DoStartFight<TSearchState>(NpcType.Enemy);
        logic.After(FirstTokenDelaySeconds, SetTakeNewToken);
    }

    private void SetTakeNewToken()
    {
        if (battleFsm?.GetGlobalVar<bool>(TDispatchState.IsTakeNewToken) is { } holder)
        {
            holder.value = true;
        }
    }
}
