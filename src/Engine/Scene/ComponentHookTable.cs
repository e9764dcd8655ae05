using System.Collections.Concurrent;
using System.Reflection;

namespace Morrowfenwick.Engine.Scene;

/// <summary>The per-frame hooks each component type overrides, found once per type.</summary>
internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Known = new();

    public static ComponentHooks Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnFrame)) ? ComponentHooks.Frame : ComponentHooks.None)
        | (Overrides(t, nameof(Component.OnAfterFrame)) ? ComponentHooks.AfterFrame : ComponentHooks.None)
        | (Overrides(t, nameof(Component.OnPhysicsStep)) ? ComponentHooks.PhysicsStep : ComponentHooks.None));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType
        != typeof(Component);
}
