namespace Morrowfenwick.LuaBinding;

/// <summary>An error raised by a script, or a script that failed to load, seen from the host.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message)
        : this(message, string.Empty, null)
    {
    }

    public LuaScriptException(string message, Exception innerException)
        : this(message, string.Empty, innerException)
    {
    }

    public LuaScriptException(string message, string scriptTraceback, Exception? innerException)
        : base(message, innerException)
    {
        ScriptTraceback = scriptTraceback;
    }

    /// <summary>The script's stack at the point of the error ("stack traceback:" and its lines), or empty.</summary>
    public string ScriptTraceback { get; }

    public override string ToString() =>
        ScriptTraceback.Length == 0 ? base.ToString() : $"{base.ToString()}{Environment.NewLine}{ScriptTraceback}";
}
