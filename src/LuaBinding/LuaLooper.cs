using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// Raises the per-frame, after-frame and physics-step beats into scripts. Scripts listen with
/// <c>Looper.Add("Frame" | "AfterFrame" | "PhysicsStep", fn [, self])</c>, which returns a handle for
/// <c>Looper.Remove</c>; listeners get <c>(self, deltaTime)</c>, or <c>(deltaTime)</c> without self.
/// </summary>
public sealed class LuaLooper
{
    private readonly LuaState _owner;

    internal LuaLooper(LuaState owner)
    {
        _owner = owner;
    }

    public void RaiseFrame(float deltaTime) => Raise("Frame", deltaTime);

    public void RaiseAfterFrame(float deltaTime) => Raise("AfterFrame", deltaTime);

    public void RaisePhysicsStep(float fixedDeltaTime) => Raise("PhysicsStep", fixedDeltaTime);

    /// <summary>Drops every listener, as when the host's looper component is destroyed.</summary>
    public void Clear()
    {
        var lua = _owner.BeginRuntimeCall("clearbeats", out var top);
        _owner.CallProtected(lua, top, 0, 0);
        lua.SetTop(top);
    }

    private void Raise(string beat, float deltaTime)
    {
        var lua = _owner.BeginRuntimeCall("beat", out var top);
        lua.PushString(beat);
        lua.PushNumber(deltaTime);
        _owner.CallProtected(lua, top, 2, 1, new LuaCallName("the listeners of the beat", beat));
        _owner.RaiseFailures(lua, top, beat + " listener");
    }
}
