using System.Globalization;
using System.Numerics;

namespace VarnClient.Logic.Event;

/// <summary>Base of the scene-event steps: both forms of execution continue at once unless a step says otherwise.</summary>
public abstract class BaseSceneEvent : LogicBehaviour, ISceneEvent
{
    public virtual void OnExecute(string param, Callback moveNext)
    {
        ArgumentNullException.ThrowIfNull(moveNext);
        moveNext();
    }

    /// <summary>The form of the moves, which need the turn's battle point.</summary>
    public virtual void OnExecute(Vector2 currPos, string param, Callback moveNext)
    {
        ArgumentNullException.ThrowIfNull(moveNext);
        moveNext();
    }

    /// <summary>
    /// Reads a move step: a <see cref="MoveObjectType"/> number, optionally "," and a move time in seconds.
    /// An empty step is the current position with time 0; <see cref="MoveObjectType.NextPos"/> is the next
    /// step's position (none after the last step); <see cref="MoveObjectType.SpecifiedPos"/> gives none; any other
    /// number the current position.
    /// </summary>
    /// <exception cref="SceneEventDataException">The type or the time is not a number.</exception>
    public void TakeMoveData(Vector2 currPos, string param, out float moveTime, out Vector2? newPos)
    {
        ArgumentNullException.ThrowIfNull(param);
        moveTime = 0f;
        newPos = null;
        if (param.Length == 0)
        {
            newPos = currPos;
            return;
        }

        var comma = param.IndexOf(',', StringComparison.Ordinal);
        var typeText = comma < 0 ? param : param[..comma];
        if (!uint.TryParse(typeText, NumberStyles.None, CultureInfo.InvariantCulture, out var type))
        {
            throw new SceneEventDataException($"\"{typeText}\" is not a move type number");
        }

        if (comma >= 0)
        {
            var timeText = param[(comma + 1)..];
            if (!float.TryParse(timeText, NumberStyles.Float, CultureInfo.InvariantCulture, out moveTime) || !float.IsFinite(moveTime) || moveTime < 0f)
            {
                throw new SceneEventDataException($"\"{timeText}\" is not a move time in seconds");
            }
        }

        newPos = (MoveObjectType)type switch
        {
            MoveObjectType.SpecifiedPos => null,
            MoveObjectType.NextPos => eventMgr.GetNextPos(),
            _ => currPos,
        };
    }

    /// <summary>The parameter split on "," into unsigned whole numbers.</summary>
    /// <exception cref="SceneEventDataException">A piece is not an unsigned whole number.</exception>
    protected static uint[] Numbers(string param, string what)
    {
        ArgumentNullException.ThrowIfNull(param);
        var pieces = param.Split(',');
        var numbers = new uint[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!uint.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                throw new SceneEventDataException($"\"{pieces[i]}\" is not {what}");
            }
        }

        return numbers;
    }
}
