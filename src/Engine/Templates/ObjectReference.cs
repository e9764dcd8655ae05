using System.Text.Json;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// The name of a scene object of the same template in a component's settings: <c>{"object": "Joystick/Handler"}</c>,
/// the path from the top of the template (or scene) as its object paths are written, the top object's name first.
/// A setting of a component type names the object that carries the component.
/// </summary>
public sealed record ObjectReference
{
    private ObjectReference(string path, IReadOnlyList<string> names)
    {
        Path = path;
        Names = names;
    }

    /// <summary>The path as written: names separated by "/", a leading "/" allowed.</summary>
    public string Path { get; }

    /// <summary>The names along the path, the top object's first.</summary>
    public IReadOnlyList<string> Names { get; }

    public static ObjectReference To(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.StartsWith('/') ? path[1..] : path;
        var names = trimmed.Split('/');
        if (trimmed.Length == 0 || names.Any(static n => n.Length == 0))
        {
            throw new FormatException($"The object path '{path}' has an empty name in it; write names separated by single \"/\".");
        }

        return new ObjectReference(path, names);
    }

    /// <summary>Reads the JSON form; throws <see cref="FormatException"/> saying what is wrong and what is expected.</summary>
    public static ObjectReference Read(JsonElement value)
    {
        const string Expected = "an object of the template is named as {\"object\": \"Top/Child/…\"}";
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"Expected an object reference: {Expected}.");
        }

        string? path = null;
        foreach (var property in value.EnumerateObject())
        {
            if (property.Name != "object")
            {
                throw new FormatException($"An object reference has no key \"{property.Name}\": {Expected}.");
            }

            if (path is not null)
            {
                throw new FormatException("\"object\" is given twice in an object reference.");
            }

            path = property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { Length: > 0 } text
                ? text
                : throw new FormatException("\"object\" of an object reference must be a path that is not empty.");
        }

        return path is null ? throw new FormatException($"Not an object reference: {Expected}.") : To(path);
    }

    public bool Equals(ObjectReference? other) => other is not null && other.Path == Path;

    public override int GetHashCode() => Path.GetHashCode(StringComparison.Ordinal);

    /// <summary>How messages name it: "the object 'Joystick/Handler'".</summary>
    public override string ToString() => $"the object '{Path}'";
}
