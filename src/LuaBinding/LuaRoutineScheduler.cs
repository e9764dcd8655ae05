using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// Script routines that wait across frames. Scripts start them with <c>Routine.Start(fn, ...)</c> and
/// wait with <c>Routine.WaitFrame()</c>, <c>Routine.WaitFrames(n)</c>, <c>Routine.WaitSeconds(s)</c> or
/// <c>Routine.WaitUntilDone(operation)</c>; <c>Routine.Stop(handle)</c> cancels one. The host calls
/// <see cref="Resume"/> once per frame with the frame's delta time.
/// </summary>
public sealed class LuaRoutineScheduler
{
    private static readonly LuaCallName StartName = new("a routine started by the host");
    private static readonly LuaCallName ResumeName = new("the script routines");

    private readonly LuaState _owner;

    internal LuaRoutineScheduler(LuaState owner)
    {
        _owner = owner;
    }

    /// <summary>How many routines are waiting.</summary>
    public int Count
    {
        get
        {
            var lua = _owner.BeginRuntimeCall("routinecount", out var top);
            _owner.CallProtected(lua, top, 0, 1);
            var count = (int)lua.ToInteger(-1);
            lua.SetTop(top);
            return count;
        }
    }

    /// <summary>Starts a routine from the host; it runs at once up to its first wait.</summary>
    public void Start(LuaFunctionRef function, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(args);
        var lua = _owner.BeginRuntimeCall("startroutine", out var top);
        try
        {
            LuaState.EnsureStack(lua, args.Length + 8, StartName);
            function.PushValue(_owner, lua);
        }
        catch
        {
            lua.SetTop(top);
            throw;
        }

        foreach (var arg in args)
        {
            _owner.PushObject(lua, arg);
        }

        _owner.CallProtected(lua, top, args.Length + 1, 0, StartName);
        lua.SetTop(top);
    }

    /// <summary>
    /// Resumes every routine whose wait is over. A routine that fails is dropped; the others still run
    /// this frame, and then the first failure is thrown (later ones are logged).
    /// </summary>
    public void Resume(float deltaTime)
    {
        var lua = _owner.BeginRuntimeCall("tick", out var top);
        lua.PushNumber(deltaTime);
        _owner.CallProtected(lua, top, 1, 1, ResumeName);
        _owner.RaiseFailures(lua, top, "routine");
    }
}
