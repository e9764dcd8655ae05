namespace VarnClient.Component.FSM;

/// <summary>A store of named state-machine variables, each kept in an <see cref="FsmVar{T}"/> holder.</summary>
public sealed class FsmVariable
{
#pragma warning disable IDE1006 // the documented field name
    private readonly Dictionary<string, object> fsmVars = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    /// <summary>Stores a new holder of <paramref name="value"/>, replacing any entry of that name whatever its type.</summary>
    public void SetVar<T>(string key, T value) => fsmVars[key] = new FsmVar<T>(value);

    /// <summary>The holder stored under the name, or null when it is absent or holds another type.</summary>
    public FsmVar<T>? GetVar<T>(string varName) =>
        fsmVars.TryGetValue(varName, out var stored) ? stored as FsmVar<T> : null;

    public void RemoveVar(string varName) => fsmVars.Remove(varName);

    public void ClearVars() => fsmVars.Clear();
}
