using System.Globalization;

namespace VarnClient.Component.FSM;

/// <summary>
/// The holder of one state-machine variable. Writing <see cref="value"/> changes the variable for every
/// reader of this holder; storing the name again puts a new holder in place and detaches this one.
/// </summary>
public sealed class FsmVar<T>
{
    public T value;

    public FsmVar(T value)
    {
        this.value = value;
    }

    public override string ToString() => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}
