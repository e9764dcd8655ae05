namespace VarnClient.Component.FSM;

public abstract partial class BaseFSM
{
    /// <summary>The machine's own variables.</summary>
    protected readonly FsmVariable fsmVariable = new();

    /// <summary>Variables shared by every machine of the client session, created on first use; they go with the session.</summary>
    private static FsmVariable GlobalVar => ClientSession.Require().Part(static () => new SharedVariables()).Variables;

    public void SetVar<T>(string key, T value) => fsmVariable.SetVar(key, value);

    public FsmVar<T>? GetVar<T>(string varName) => fsmVariable.GetVar<T>(varName);

    public void RemoveVar(string varName) => fsmVariable.RemoveVar(varName);

    public void ClearVars() => fsmVariable.ClearVars();

    public void SetGlobalVar<T>(string key, T value) => GlobalVar.SetVar(key, value);

    public FsmVar<T>? GetGlobalVar<T>(string varName) => GlobalVar.GetVar<T>(varName);

    public void RemoveGlobalVar(string varName) => GlobalVar.RemoveVar(varName);

    public void ClearGlobalVar() => GlobalVar.ClearVars();

    /// <summary>Where the session keeps the machines' shared variables.</summary>
    private sealed class SharedVariables
    {
        public FsmVariable Variables { get; } = new();
    }
}
