using System.Text.Json;
using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Storage;

/// <summary>
/// Preferences in a JSON file. A save writes a temporary file beside it, flushes it to disk and renames
/// it over the old one, so an interrupted save leaves the previous values whole.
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
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        var temporary = FilePath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, new SortedDictionary<string, PreferenceValue>(Snapshot(), StringComparer.Ordinal), Json);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, FilePath, overwrite: true);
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
            var values = JsonSerializer.Deserialize<Dictionary<string, PreferenceValue>>(stream, Json);
            Load(values ?? []);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // Keep the unreadable file for a look rather than overwrite it on the next save.
            var kept = FilePath + ".unreadable";
            File.Copy(FilePath, kept, overwrite: true);
            Log.Error($"The preferences file '{FilePath}' cannot be read ({e.Message}); starting with none, the file is kept as '{kept}'.");
        }
    }
}
