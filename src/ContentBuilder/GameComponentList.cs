using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// The component types the game registers beyond the engine's, listed in <c>content/gamecomponents.json</c>. The
/// builder knows the engine's components only: it checks templates with those, lets the listed ones through
/// unread, and refuses any other type. The game's own tests read every shipped template with the game's registry,
/// settings and all, and keep the list equal to it.
/// </summary>
internal sealed class GameComponentList
{
    public const string FileName = "gamecomponents.json";

    private readonly HashSet<string> _names;

    private GameComponentList(HashSet<string> names, string? path)
    {
        _names = names;
        Path = path;
    }

    /// <summary>The list file, when the content has one.</summary>
    public string? Path { get; }

    public static GameComponentList Read(string contentFolder)
    {
        var path = System.IO.Path.Combine(contentFolder, FileName);
        if (!File.Exists(path))
        {
            return new GameComponentList([], null);
        }

        try
        {
            var names = JsonSerializer.Deserialize<ListFile>(File.ReadAllText(path), RecipeReader.Options)?.Components ?? [];
            if (names.Any(string.IsNullOrEmpty))
            {
                throw new RecipeException($"{path}: a component name is empty.");
            }

            return new GameComponentList(new HashSet<string>(names, StringComparer.Ordinal), path);
        }
        catch (JsonException e)
        {
            throw new RecipeException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The template as the engine's reader should see it: without the components of the listed types, so that it
    /// checks the rest. A template that names none of them, or does not parse, is given back as it is.
    /// </summary>
    public string EngineView(string json)
    {
        if (_names.Count == 0 || !_names.Any(n => json.Contains('"' + n + '"', StringComparison.Ordinal)))
        {
            return json;
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return json;
        }

        if (root is not JsonObject top)
        {
            return json;
        }

        var pending = new Stack<JsonObject>();
        pending.Push(top);
        while (pending.TryPop(out var node))
        {
            if (node["components"] is JsonArray components)
            {
                for (var i = components.Count - 1; i >= 0; i--)
                {
                    if (components[i] is JsonObject { } component && component["type"] is JsonValue type
                        && type.TryGetValue<string>(out var name) && _names.Contains(name))
                    {
                        components.RemoveAt(i);
                    }
                }
            }

            if (node["children"] is JsonArray children)
            {
                foreach (var child in children.OfType<JsonObject>())
                {
                    pending.Push(child);
                }
            }
        }

        return top.ToJsonString();
    }

    private sealed record ListFile(IReadOnlyList<string>? Components);
}
