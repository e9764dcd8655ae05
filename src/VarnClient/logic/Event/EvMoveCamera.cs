using System.Numerics;
using VarnClient.Define;

namespace VarnClient.Logic.Event;

/// <summary>Moves the camera along the x axis to the position of the move step (y is always 0), then continues.</summary>
public sealed class EvMoveCamera : BaseSceneEvent
{
    public override void OnExecute(Vector2 currPos, string param, Callback moveNext)
    {
        ArgumentNullException.ThrowIfNull(moveNext);
        TakeMoveData(currPos, param, out var moveTime, out var newPos);
        if (newPos is { } pos)
        {
            Messenger.Broadcast(EventNames.EvMoveCamera, new Vector2(pos.X, 0f), moveTime);
        }

        moveNext();
    }
}
