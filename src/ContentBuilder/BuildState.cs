using System.Text.Json;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// The small file in the output folder that makes builds incremental: for every output it wrote, the hash
/// of its inputs and of its bytes. A damaged or foreign state file only costs a full rebuild.
/// </summary>
internal sealed class BuildState
{
    public const string FileName = ".content-build.json";
    private const int Version = 1;

    private readonly SortedDictionary<string, BuildRecord> _records;

    private BuildState(SortedDictionary<string, BuildRecord> records)
    {
        _records = records;
    }

    public IReadOnlyCollection<string> Outputs => _records.Keys;

    public static BuildState Load(string outputFolder)
    {
        var path = Path.Combine(outputFolder, FileName);
        try
        {
            var stored = File.Exists(path) ? JsonSerializer.Deserialize<Stored>(File.ReadAllText(path), RecipeReader.Options) : null;
            if (stored is { Version: Version })
            {
                return new BuildState(new SortedDictionary<string, BuildRecord>(stored.Outputs, StringComparer.Ordinal));
            }
        }
        catch (JsonException)
        {
            // Fall through to an empty state: everything is rebuilt.
        }

        return new BuildState(new SortedDictionary<string, BuildRecord>(StringComparer.Ordinal));
    }

    public BuildRecord? Find(string output) => _records.GetValueOrDefault(output);

    public void Set(string output, BuildRecord record) => _records[output] = record;

    public void Remove(string output) => _records.Remove(output);

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(new Stored(Version, _records), new JsonSerializerOptions(RecipeReader.Options) { WriteIndented = true });

    private sealed record Stored(int Version, IDictionary<string, BuildRecord> Outputs);
}
