namespace VarnClient.Logic.Event;

/// <summary>Where a move of the camera or the party goes.</summary>
public enum MoveObjectType : byte
{
    CurrentPos = 1,
    NextPos = 2,
    SpecifiedPos = 3,
}
