namespace VarnClient.Logic.Simulation;

/// <summary>A reply the stand-in view owes: a reply event with the request's id, or a continuation of the scripts.</summary>
public sealed class ViewReply
{
    internal ViewReply(double due, long notBeforeFrame, long sequence, string name, long eventId, long npcid, Action? continuation)
    {
        Due = due;
        NotBeforeFrame = notBeforeFrame;
        Sequence = sequence;
        Name = name;
        EventId = eventId;
        Npcid = npcid;
        Continuation = continuation;
    }

    /// <summary>The game time at which the animation behind it is over.</summary>
    public double Due { get; }

    /// <summary>The reply event, such as "NpcMoveOK", or the name of the scripts' step it continues.</summary>
    public string Name { get; }

    /// <summary>The id of the request answered; 0 for a continuation.</summary>
    public long EventId { get; }

    /// <summary>The character the animation belongs to; 0 when none.</summary>
    public long Npcid { get; }

    internal long NotBeforeFrame { get; }

    internal long Sequence { get; }

    internal Action? Continuation { get; }
}
