namespace Morrowfenwick.Engine.Scene;

/// <summary>
/// Marks a hook override whose only work is to call another overridable method of its class, as a base class of
/// a client's own components does. The frame loop then visits the hook only for types that override that method,
/// so such a base costs its idle components nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class HookForwardsToAttribute : Attribute
{
    public HookForwardsToAttribute(string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        MethodName = methodName;
    }

    /// <summary>The parameterless instance method the hook calls.</summary>
    public string MethodName { get; }
}
