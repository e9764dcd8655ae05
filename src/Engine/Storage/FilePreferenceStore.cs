using System.Text.Json;
using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Storage;

/// <summary>
/// Preferences in a JSON file, replaced whole on every save (<see cref="AtomicFile"/>), so an interrupted save
/// leaves the previous values. An entry that holds no usable value is dropped with a warning when the file is
/// read; the other entries stay.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public FilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        LoadFile();
    }

    public string FilePath { get; }

    /// <summary>The default place: the user's configuration folder, then "Morrowfenwick/preferences.json".</summary>
    public static string DefaultPath(string applicationName) => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create),
        applicationName, "preferences.json");

    public override void Save()
    {
        AtomicFile.Write(FilePath, stream =>
            JsonSerializer.Serialize(stream, new SortedDictionary<string, PreferenceValue>(Snapshot(), StringComparer.Ordinal), Json));
        base.Save();
    }

    private void LoadFile()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using var stream = File.OpenRead(FilePath);
            using var document = JsonDocument.Parse(stream);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"the file holds a {document.RootElement.ValueKind} instead of an object");
            }

            Load(ReadEntries(document.RootElement));
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // Keep the unreadable file for a look rather than overwrite it on the next save.
            var kept = FilePath + ".unreadable";
            File.Copy(FilePath, kept, overwrite: true);
            Log.Error($"The preferences file '{FilePath}' cannot be read ({e.Message}); starting with none, the file is kept as '{kept}'.");
        }
    }

    private Dictionary<string, PreferenceValue> ReadEntries(JsonElement root)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in root.EnumerateObject())
        {
            string key;
            try
            {
                key = entry.Name;
            }
            catch (InvalidOperationException)
            {
                Log.Warning($"The preferences file '{FilePath}' holds a key with a \\u escape of half a surrogate pair; the entry is dropped.");
                continue;
            }

            var problem = PreferenceValue.TryRead(entry.Value, out var value);
            if (problem is null)
            {
                values[key] = value!;
            }
            else
            {
                Log.Warning($"The preferences file '{FilePath}' holds no usable value for '{key}' ({problem}); the entry is dropped.");
            }
        }

        return values;
    }
}
