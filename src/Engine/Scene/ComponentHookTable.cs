using System.Collections.Concurrent;
using System.Reflection;

namespace Morrowfenwick.Engine.Scene;

/// <summary>The per-frame hooks each component type overrides, found once per type.</summary>
internal static class ComponentHookTable
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly ConcurrentDictionary<Type, ComponentHooks> Known = new();

    public static ComponentHooks Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnFrame)) ? ComponentHooks.Frame : ComponentHooks.None)
        | (Overrides(t, nameof(Component.OnAfterFrame)) ? ComponentHooks.AfterFrame : ComponentHooks.None)
        | (Overrides(t, nameof(Component.OnPhysicsStep)) ? ComponentHooks.PhysicsStep : ComponentHooks.None));

    /// <summary>
    /// Whether the type's hook does work: it is overridden, and when the override only forwards to another method,
    /// that method is overridden below the class that forwards.
    /// </summary>
    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, Instance, Type.EmptyTypes)!;
        if (method.DeclaringType == typeof(Component))
        {
            return false;
        }

        var forward = method.GetCustomAttribute<HookForwardsToAttribute>();
        if (forward is null)
        {
            return true;
        }

        var target = type.GetMethod(forward.MethodName, Instance, Type.EmptyTypes)
            ?? throw new InvalidOperationException(
                $"{method.DeclaringType!.Name}.{hook} forwards to {forward.MethodName}, which {type.Name} does not have.");
        return target.DeclaringType != method.DeclaringType;
    }
}
