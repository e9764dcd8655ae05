namespace VarnClient.Logic;

/// <summary>Base of every event payload: the completion the logic calls when the matching reply arrives.</summary>
public abstract class GameEventBase
{
#pragma warning disable IDE1006, CA1051 // the documented field name
    /// <summary>What it receives is given by each request; none for the notices.</summary>
    public Callback<object?>? callback;
#pragma warning restore IDE1006, CA1051
}
