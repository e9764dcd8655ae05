/*
 * Builds a typed table from a JSON source, with the row class's public fields serving as the
 * schema through reflection. Read checks the outer object, has ReadRow fill one item per array
 * element, and calls the table's Initialize once all rows are added. ReadRow has ValueOf convert
 * each member and takes null from it as the sign of a misfit, for which Describe words the
 * expected type.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using VarnCommon.Data;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// Reads the rows of one table from its readable source, <c>content/tables/NAME.json</c>:
/// <c>{ "rows": [ { "field": value, ... }, ... ] }</c> with one member per field of the row class, each given once,
/// no other members. Numbers for whole-number fields, true or false for flags, text for texts, the member's
/// name for enumerations, and [x, y, z] for vectors. Faults name the file, the row and the field.
/// </summary>
internal static class TableSourceReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>A table named <paramref name="name"/> holding the rows of <paramref name="path"/> in file order.</summary>
    public static TTable Read<TTable, TKey, TItem>(string path, string name)
        where TTable : KeyedTable<TKey, TItem>, new()
        where TKey : notnull
        where TItem : class, new()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path), Options);
        }
        catch (JsonException e)
        {
            throw new RecipeException($"{path}: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            // The count of one refuses extra members and also a second "rows", since enumeration
            // lists duplicates separately.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array
                || root.EnumerateObject().Count() != 1)
            {
                throw new RecipeException($"{path}: expected {{\"rows\": [...]}}.");
            }

            var table = new TTable { name = name };
            // Public properties are not covered, and a public field added to the row class becomes
            // mandatory in every row of the source.
            var fields = typeof(TItem).GetFields(BindingFlags.Instance | BindingFlags.Public);
            var number = 0;
            foreach (var row in rows.EnumerateArray())
            {
                // Counted before use, so messages call the first row 1.
                number++;
                table.AddItem(ReadRow<TItem>(path, number, row, fields));
            }

            // Program catches only RecipeException, so rows that the table refuses here must be
            // reported as one to end in a message and exit code 1.
            try
            {
                table.Initialize();
            }
            catch (InvalidOperationException e)
            {
                throw new RecipeException($"{path}: {e.Message}", e);
            }

            return table;
        }
    }

    private static TItem ReadRow<TItem>(string path, int number, JsonElement row, FieldInfo[] fields)
        where TItem : new()
    {
        if (row.ValueKind != JsonValueKind.Object)
        {
            throw new RecipeException($"{path}: row {number} is not an object.");
        }

        var item = new TItem();
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in row.EnumerateObject())
        {
            var field = fields.FirstOrDefault(f => f.Name == member.Name)
                ?? throw new RecipeException($"{path}: row {number} has the field \"{member.Name}\", which {typeof(TItem).Name} does not have.");
            if (!given.Add(member.Name))
            {
                throw new RecipeException($"{path}: row {number} gives the field \"{member.Name}\" twice.");
            }

            // JSON null also ends up as a fault, even for text fields, because ValueOf returns
            // null for it.
            field.SetValue(item, ValueOf(field.FieldType, member.Value)
                ?? throw new RecipeException($"{path}: row {number}, field \"{member.Name}\": {member.Value.GetRawText()} is not a {Describe(field.FieldType)}."));
        }

        // Fields left out are gathered and named together, rather than staying silently at their
        // defaults.
        var missing = fields.Select(f => f.Name).Where(n => !given.Contains(n)).ToList();
        return missing.Count == 0
            ? item
            : throw new RecipeException($"{path}: row {number} lacks the field(s) {string.Join(", ", missing)}.");
    }

    /// <summary>The value of a field of <paramref name="type"/>; none when the JSON does not fit.</summary>
    private static object? ValueOf(Type type, JsonElement value)
    {
        if (type == typeof(int))
        {
            // 3 fits; 3.5 and 3000000000 do not, and give null instead of being rounded or cut.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var whole) ? whole : null;
        }

        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : null;
        }

        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }

        if (type.IsEnum)
        {
            // The names are checked first because Enum.Parse also accepts numeric text such as "7"
            // and comma-separated lists. The match is case-sensitive.
            return value.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(value.GetString(), StringComparer.Ordinal)
                ? Enum.Parse(type, value.GetString()!)
                : null;
        }

        // A number too large for a float can parse as infinity, so the finiteness test is what
        // refuses [0, 1e39, 0].
        if (type == typeof(Vector3) && value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
            && value.EnumerateArray().All(c => c.ValueKind == JsonValueKind.Number && c.TryGetSingle(out var f) && float.IsFinite(f)))
        {
            var c = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return new Vector3(c[0], c[1], c[2]);
        }

        // A field type without a branch above lands here too, so any row giving it is refused;
        // supporting a new type takes a branch in this method and wording in Describe.
        return null;
    }

    /// <summary>
    /// The result completes "is not a ..." in ReadRow's message; for an enumeration it lists the
    /// accepted names.
    /// </summary>
    private static string Describe(Type type) =>
        type == typeof(int) ? "32-bit whole number"
        : type == typeof(bool) ? "true or false"
        : type == typeof(string) ? "text"
        : type == typeof(Vector3) ? "vector [x, y, z]"
        : type.IsEnum ? $"{type.Name} ({string.Join(", ", Enum.GetNames(type))})"
        : type.Name;
}
