using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// A script value held by the host. It stays alive until <see cref="Release"/>, which must be called
/// exactly once: a second release is a bug and throws.
/// </summary>
public abstract class LuaReference
{
    private readonly int _reference;

    private protected LuaReference(LuaState owner, int reference)
    {
        Owner = owner;
        _reference = reference;
        owner.CountReference(1);
    }

    public bool IsReleased { get; private set; }

    internal LuaState Owner { get; }

    public void Release()
    {
        if (IsReleased)
        {
            throw new InvalidOperationException($"This {GetKind()} reference was already released.");
        }

        IsReleased = true;
        Owner.CountReference(-1);
        if (!Owner.IsDisposed)
        {
            Owner.Active.Unref(LuaRegistry.Index, _reference);
        }
    }

    internal void PushValue(LuaState owner, Lua lua)
    {
        ThrowIfUnusable();
        if (!ReferenceEquals(owner, Owner))
        {
            throw new InvalidOperationException($"This {GetKind()} reference belongs to another Lua state.");
        }

        lua.RawGetInteger(LuaRegistry.Index, _reference);
    }

    private protected void ThrowIfUnusable()
    {
        if (IsReleased)
        {
            throw new InvalidOperationException($"This {GetKind()} reference was released and can no longer be used.");
        }

        Owner.ThrowIfDisposed();
    }

    private protected abstract string GetKind();
}
