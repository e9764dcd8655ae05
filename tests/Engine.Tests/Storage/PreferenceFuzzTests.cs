/*
 * Feeds damaged preference files to FilePreferenceStore and checks that it copes with each and
 * then saves a file that reads back without complaint. The test saves one good file as a sample,
 * FuzzRun mutates it, and Read loads each result and names its outcome for the tally. The rounds
 * share one file path and one QuietLog, so Read clears both before it opens a store.
 */
using System.Text;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Storage;
using Morrowfenwick.Tests.Fuzzing;
using Xunit.Abstractions;

namespace Morrowfenwick.Engine.Tests.Storage;

public sealed class PreferenceFuzzTests : IDisposable
{
    /// <summary>
    /// Serves the mutator as material and Read as the list of keys to look up. It mixes the
    /// sample's keys with the field names used inside entries, and the empty key.
    /// </summary>
    private static readonly string[] Keys = ["localVerStr", "volume", "name", "token", "type", "int", "float", "string", ""];

    /// <summary>
    /// Includes numbers beyond the range of their type, such as 3000000000 for an int and 1e39 for
    /// a float, and half a surrogate pair.
    /// </summary>
    private static readonly string[] Values =
    [
        "null", "true", "0", "1", "2", "3", "-1", "1.5", "1e39", "3000000000", "\"\"", "\"7\"", "\"Int\"", "\"\\ud800\"", "[]", "[1]", "{}",
        "{ \"type\": 0 }", "{ \"type\": 2, \"string\": null }", "{ \"type\": 1, \"float\": 1e39 }", "{ \"type\": 0, \"int\": 1.5 }",
    ];

    private static readonly string[] Tokens = [",", "{", "}", "[", "]", "\"", ":", "null", "\"type\": 0", "\"int\": ", "1e39", "\\u0000", "\\ud800", "晨"];

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-fuzz-").FullName;

    public PreferenceFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    private string FilePath => Path.Combine(_folder, "preferences.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task MutatedPreferenceFilesLoseOnlyTheirBadEntriesAndSaveWhatReadsBackClean()
    {
        var good = new FilePreferenceStore(FilePath);
        good.SetInt("localVerStr", 3);
        good.SetFloat("volume", 0.5f);
        good.SetString("name", "晨曦");
        good.SetString("token", "a\"b\\c");
        good.Save();
        var sample = File.ReadAllText(FilePath);
        using var log = new QuietLog();

        // Next(10) gives 0 to 9, so about half the inputs are changed as JSON, three in ten as
        // text and two in ten as raw bytes.
        var tally = await FuzzRun.RunAsync(_output, "preferences", 2000, 4 * 1024 * 1024,
            mutator => mutator.Random.Next(10) switch
            {
                < 5 => Encoding.UTF8.GetBytes(mutator.Json(sample, Keys, Values)),
                < 8 => Encoding.UTF8.GetBytes(mutator.Text(sample, Tokens)),
                _ => mutator.Bytes(Encoding.UTF8.GetBytes(sample)),
            },
            bytes => Read(bytes, log),
            Convert.ToHexString);

        // Each outcome must turn up at least once, or the run would pass without having tried that
        // path.
        Assert.True(tally["read"] > 0 && tally["read without some entries"] > 0 && tally["kept aside as unreadable"] > 0, tally.ToString());
    }

    private string Read(byte[] file, QuietLog log)
    {
        File.WriteAllBytes(FilePath, file);
        // A file set aside in an earlier round would otherwise be taken for this round's outcome.
        File.Delete(FilePath + ".unreadable");
        log.Memory.Clear();
        var store = new FilePreferenceStore(FilePath);
        // HasKey is read beside the values, since a stored -7 or "-" could not be told from the
        // default.
        var values = Keys.Select(k => (store.HasKey(k), store.GetInt(k, -7), store.GetFloat(k, -7f), store.GetString(k, "-"))).ToList();
        var outcome = File.Exists(FilePath + ".unreadable") ? "kept aside as unreadable"
            : log.Memory.Entries.Any(e => e.Level == LogLevel.Warning) ? "read without some entries"
            : "read";

        // What the store writes, it reads back whole and the same.
        store.Save();
        log.Memory.Clear();
        var again = new FilePreferenceStore(FilePath);
        if (log.Memory.Entries.Count > 0 || !values.SequenceEqual(Keys.Select(k => (again.HasKey(k), again.GetInt(k, -7), again.GetFloat(k, -7f), again.GetString(k, "-")))))
        {
            throw new InvalidOperationException("The saved preferences did not read back the same: " + File.ReadAllText(FilePath));
        }

        return outcome;
    }
}
