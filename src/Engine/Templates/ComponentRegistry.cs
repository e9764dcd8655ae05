using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// The component types that templates may name. Only registered types can be made from data, so a
/// downloaded template cannot create arbitrary classes.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _byType = [];

    /// <summary>A registry that knows the engine's own components.</summary>
    public static ComponentRegistry CreateWithEngineTypes()
    {
        var registry = new ComponentRegistry();
        EngineComponentTypes.RegisterAll(registry);
        return registry;
    }

    public IReadOnlyCollection<string> Names => _byName.Keys;

    /// <summary>Registers a type under its class name, or the given name.</summary>
    public ComponentRegistry Register<T>(string? name = null)
        where T : Component, new()
    {
        name ??= typeof(T).Name;
        if (_byName.TryGetValue(name, out var existing) && existing != typeof(T))
        {
            throw new InvalidOperationException($"The component name '{name}' is taken by {existing.FullName}.");
        }

        _byName[name] = typeof(T);
        _byType[typeof(T)] = name;
        return this;
    }

    public bool TryResolve(string name, out Type type) => _byName.TryGetValue(name, out type!);

    /// <summary>The name a type is registered under, or null when it is not registered.</summary>
    public string? NameOf(Type type) => _byType.GetValueOrDefault(type);
}
