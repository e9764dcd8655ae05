using VarnCommon.Data;
using VarnCommon.Nrbf;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// The tables step: every table the client ships, read from its readable source under <c>content/tables/</c> and
/// written as one MS-NRBF stream, "Tables/NAME.bytes" of the data folder.
/// </summary>
public static class TableBuild
{
    public const string SourceFolder = "tables";
    public const string OutputFolder = "Tables";

    /// <summary>The shipped tables: the source's name (file stem and table name) and how it is read.</summary>
    private static readonly (string Name, Func<string, string, object> Read)[] Tables =
    [
        ("NpcTable", static (path, name) => TableSourceReader.Read<NpcTable, int, NpcTableItem>(path, name)),
        ("ObjectPoolTable", static (path, name) => TableSourceReader.Read<ObjectPoolTable, int, ObjectPoolTableItem>(path, name)),
    ];

    /// <summary>The source files of the tables, relative to the content folder, by table name.</summary>
    public static IEnumerable<(string Name, string Source)> Sources() =>
        Tables.Select(t => (t.Name, SourceFolder + "/" + t.Name + ".json"));

    /// <summary>The bytes of one table written from its source; faults name the file, the row and the field.</summary>
    public static byte[] Write(string contentFolder, string name)
    {
        var (_, read) = Tables.FirstOrDefault(t => t.Name == name);
        if (read is null)
        {
            throw new ArgumentException($"No shipped table is named {name}.", nameof(name));
        }

        var path = Path.Combine(contentFolder, SourceFolder, name + ".json");
        if (!File.Exists(path))
        {
            throw new RecipeException($"{path}: the rows of the table {name} are missing.");
        }

        return NrbfGraphWriter.Write(read(path, name), NrbfConverters.Standard);
    }
}
