/*
 * Serves a signed two-step update from a local patch server and kills the game at varied moments
 * while it applies it. Set-up builds a version 5 application and the archives for 6 and 7; the
 * test then makes a version 5 baseline, times one undisturbed update and uses those times to place
 * the kills. For each point the baseline is copied afresh, RunAndKill interrupts the update, and
 * NextStart lets the game recover before StateOf compares every file. Progress is followed through
 * the game's log lines, so the marker texts must match what the game writes.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Morrowfenwick.Server.Patches;
using VarnCommon.Data;
using Xunit.Abstractions;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>
/// The game, as a separate process, is killed at random points of a hot update's download and unpacking; the
/// next start must find either the old version with the old files or the new version with the new files. A few
/// points run in every test run; MORROWFENWICK_KILL_POINTS asks for more.
/// </summary>
public sealed class UpdateKillTests : IAsyncLifetime
{
    /// <summary>
    /// With 8 KB a file, the two archives carry 601 files, about 4.7 MB. At the server's 6 MB a
    /// second that is roughly 0.8 s of download, long enough to aim a kill at.
    /// </summary>
    private const int Files = 400;
    private const int FileBytes = 8 * 1024;
    private const int DefaultPoints = 6;

    private readonly ITestOutputHelper _output;
    private readonly string _root = Directory.CreateTempSubdirectory("update-kill-").FullName;
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test runs.
    /// </summary>
    private PatchServer _server = null!;

    public UpdateKillTests(ITestOutputHelper output)
    {
        _output = output;
    }

    private string App => Path.Combine(_root, "app");

    private string Patches => Path.Combine(_root, "patches");

    public async Task InitializeAsync()
    {
        LayOutApplication();
        Directory.CreateDirectory(Path.Combine(Patches, "version"));
        Directory.CreateDirectory(Path.Combine(Patches, "patchs"));
        // The server must be up before the archives are listed, because each list line contains
        // its PatchUrl. The rate limit, 6 << 20 or 6,291,456 bytes a second, stretches the
        // download so that kills can land inside it.
        _server = await PatchServer.StartAsync(new PatchServerOptions(Patches, BytesPerSecond: 6L << 20));
        // Version 6 replaces only the first 200 files and version 7 replaces all 400 and adds a
        // script. A stop between the two archives would thus leave v6 content, which StateOf
        // accepts under neither version.
        var six = Archive("res_6_" + (Files / 2), Enumerable.Range(0, Files / 2).Select(i => ($"datas/f{i}.xml", Content("v6", i))));
        var seven = Archive("res_7_" + (Files + 1),
            Enumerable.Range(0, Files).Select(i => ($"datas/f{i}.xml", Content("v7", i))).Append(("scripts/added.lua", Content("v7", -1))));
        Signed("patchs/patchs_1_0.txt", six + "\n" + seven + "\n");
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since it serves files from the folder deleted last.
        await _server.DisposeAsync();
        _key.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task AGameKilledDuringTheUpdateStartsNextTimeOnTheOldVersionOrTheNewOneNeverAMix()
    {
        // An unset variable or one that is not a number falls back to the default count.
        var points = int.TryParse(Environment.GetEnvironmentVariable("MORROWFENWICK_KILL_POINTS"), CultureInfo.InvariantCulture, out var asked) ? asked : DefaultPoints;
        var data = Path.Combine(_root, "data");
        var baseline = Path.Combine(_root, "baseline");
        // The server first offers the version already packaged, so the baseline run installs
        // version 5 and has nothing to update. Only after that is 1.0.7 published.
        Signed("version/version.txt", "1.0.5\n");
        await RunToEnd(baseline);
        Assert.Equal("1.0.5\n", File.ReadAllText(Path.Combine(baseline, "PersistentData/version.txt")));
        Signed("version/version.txt", "1.0.7\n");

        // One whole update first, to learn when unpacking starts and when the update is in place.
        CopyFolder(baseline, data);
        var timing = await RunToEnd(data);
        // Proves that an undisturbed update works; without this, a game that never updates would
        // pass every kill point as "old".
        Assert.Equal("new", StateOf(data));
        _output.WriteLine($"download {timing.Unpack:F2} s, unpack and commit {timing.Done - timing.Unpack:F2} s after the version request");

        // The seed depends only on the number of points, so the same count draws the same
        // fractions again. The delays still vary a little, as they are scaled by the measured
        // times.
        var random = new Random(1234 + points);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var point = 0; point < points; point++)
        {
            // Each point needs an untouched version 5. The old folder has to go first because
            // CopyFolder does not overwrite.
            Directory.Delete(data, recursive: true);
            CopyFolder(baseline, data);

            // Half the points fall in the download, half in the unpacking and the commit.
            var delay = point % 2 == 0
                ? random.NextDouble() * timing.Unpack
                : timing.Unpack + (random.NextDouble() * (timing.Done - timing.Unpack) * 1.2);
            // Example: with unpacking at 0.8 s and the end at 1.0 s, even points fall between 0
            // and 0.8 s and odd points between 0.8 and 1.04 s. The factor 1.2 lets some land just
            // after the commit.
            var killedIn = await RunAndKill(data, delay);
            var state = await NextStart(data);
            _output.WriteLine($"point {point}: killed {delay:F3} s after the version request ({killedIn}); next start finds the {state} version");
            Assert.True(state is "old" or "new", $"Killed {delay:F3} s in ({killedIn}), the next start found {state}.");
            seen[state] = seen.GetValueOrDefault(state) + 1;
        }

        _output.WriteLine(string.Join(", ", seen.Select(s => $"{s.Value} {s.Key}")));
    }

    /// <summary>"old" or "new" when the data folder is wholly one version, else what is wrong with it.</summary>
    private static string StateOf(string writableRoot)
    {
        var folder = Path.Combine(writableRoot, "PersistentData");
        var version = File.ReadAllText(Path.Combine(folder, "version.txt"));
        // The match includes the line break, so a cut-off version file counts as unknown rather
        // than as old.
        var expected = version switch
        {
            "1.0.5\n" => "v5",
            "1.0.7\n" => "v7",
            _ => null,
        };
        if (expected is null)
        {
            return $"unknown version '{version}'";
        }

        // This script comes only with version 7, so it reveals a mix that the data files, which
        // exist in both versions, would not.
        var added = File.Exists(Path.Combine(folder, "scripts/added.lua"));
        for (var i = 0; i < Files; i++)
        {
            if (!File.ReadAllBytes(Path.Combine(folder, $"datas/f{i}.xml")).AsSpan().SequenceEqual(Content(expected, i)))
            {
                return $"mixed: version {version.Trim()} but datas/f{i}.xml is not of it";
            }
        }

        // The script must be present exactly when the version is 7. Version 5 without it is "old",
        // version 7 with it is "new", and the other two pairings are reported as mixed.
        return added == (expected == "v7") ? (expected == "v7" ? "new" : "old") : $"mixed: version {version.Trim()} and scripts/added.lua {(added ? "present" : "missing")}";
    }

    private async Task<string> NextStart(string data)
    {
        // The next start finds no server, so it does nothing but finish or discard what the killed one left.
        using var game = Start(data, "http://127.0.0.1:9/version/", frames: 120);
        // The limit of 120 frames ends this process by itself. Waiting for that, instead of
        // killing it, lets recovery finish before the files are read.
        await game.WaitForExitAsync();
        return StateOf(data);
    }

    private async Task<(double Unpack, double Done)> RunToEnd(string data)
    {
        // The frame limit is only a distant stop; the run normally ends with the kill below, once
        // the last marker has been logged.
        using var game = Start(data, _server.VersionUrl, frames: 2_000_000);
        var started = await Marker(game, "LoadVersionUrl");
        // A run with nothing to unpack, such as the baseline, never logs the first text. The
        // second then stands in, and both returned times are the same.
        var unpack = await Marker(game, "解压更新包>:", "localVerStr:");
        var done = await Marker(game, "localVerStr:");
        game.Kill();
        await game.WaitForExitAsync();
        return ((unpack - started).TotalSeconds, (done - started).TotalSeconds);
    }

    private async Task<string> RunAndKill(string data, double delay)
    {
        using var game = Start(data, _server.VersionUrl, frames: 2_000_000);
        // The delay counts from the version request, as the measured times do, so the varying time
        // a process takes to start does not shift the kill.
        await Marker(game, "LoadVersionUrl");
        await Task.Delay(TimeSpan.FromSeconds(delay));
        // The last progress line before the kill names the phase for the report. No such line yet
        // means the download was still going on.
        var phase = game.Lines.LastOrDefault(l => l.Contains("DownPatch", StringComparison.Ordinal) || l.Contains("解压更新包", StringComparison.Ordinal)
            || l.Contains("更新完成", StringComparison.Ordinal) || l.Contains("resources are ready", StringComparison.Ordinal)) ?? "downloading";
        game.Kill();
        await game.WaitForExitAsync();
        return phase.Length > 60 ? phase[..60] : phase;
    }

    /// <summary>
    /// Polls the captured log until the text appears and returns the time recorded for it, not the
    /// time it was noticed. With 3000 tries 10 ms apart it gives up after about 30 s.
    /// </summary>
    private static async Task<DateTime> Marker(GameProcess game, string text, string? orElse = null)
    {
        for (var i = 0; i < 3000; i++)
        {
            if (game.FirstTime(text) is { } at)
            {
                return at;
            }

            if (orElse is not null && game.FirstTime(orElse) is { } other)
            {
                return other;
            }

            // Checked after the log, so a marker written just before the process ended still
            // counts.
            if (game.HasExited)
            {
                throw new InvalidOperationException($"The game ended before '{text}':\n{string.Join('\n', game.Lines)}");
            }

            // Waiting for another process's output; no frames of this process are involved.
            await Task.Delay(10);
        }

        throw new TimeoutException($"The game did not log '{text}' within 30 s:\n{string.Join('\n', game.Lines)}");
    }

    /// <summary>
    /// Both kinds of start share these arguments; only the data folder, the version address and the
    /// frame limit differ. The public half of the test's key is passed along so that the game can
    /// check the signed lists. The caller disposes the process.
    /// </summary>
    private GameProcess Start(string data, string versionUrl, int frames) => new(Path.Combine(AppContext.BaseDirectory, "Morrowfenwick.dll"),
    [
        "--headless", "--app-dir", App, "--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.02",
        "--update-mode", "true", "--version-url", versionUrl, "--patch-url", _server.PatchUrl,
        "--patch-list-public-key", PatchSignature.PublicKeyText(_key),
    ]);

    private void LayOutApplication()
    {
        var packaged = Path.Combine(App, "Packaged");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Packaged", "Builtin"), Path.Combine(packaged, "Builtin"));
        File.WriteAllText(Path.Combine(packaged, "version.txt"), "1.0.5\n");
        // The packaged data is the v5 content that StateOf later expects, under the same file
        // names the archives use.
        WriteZip(Path.Combine(packaged, $"datas_{Files}.zip"), Enumerable.Range(0, Files).Select(i => ($"f{i}.xml", Content("v5", i))));
        WriteZip(Path.Combine(packaged, "scripts_1.zip"), [("Main.lua", "return 5"u8.ToArray())]);

        // The bundles and UI packages of the build, so that the start-up goes on past the update to the login screen.
        var built = Path.Combine(AppContext.BaseDirectory, "Packaged");
        CopyFolder(Path.Combine(built, "res"), Path.Combine(packaged, "res"));
        var bundles = File.ReadLines(Path.Combine(built, "files.txt")).Where(line => line.StartsWith("res/", StringComparison.Ordinal));
        // The list names the two archives written above and keeps only the res/ lines of the
        // build's own list, because the build's other entries are not laid out here.
        File.WriteAllText(Path.Combine(packaged, "files.txt"), $"datas_{Files}.zip|d|1\nscripts_1.zip|d|1\n" + string.Join("", bundles.Select(line => line + "\n")));
    }

    /// <summary>
    /// Writes the archive and returns its line for the patch list: address, SHA-256 in lower-case
    /// hex and length, parted by bars. Hash and length are taken from the finished file, so they
    /// describe exactly what the server sends.
    /// </summary>
    private string Archive(string stem, IEnumerable<(string Name, byte[] Bytes)> files)
    {
        var path = Path.Combine(Patches, "patchs", stem + ".zip");
        WriteZip(path, files);
        var bytes = File.ReadAllBytes(path);
        return $"{_server.PatchUrl}{stem}.zip|{Convert.ToHexStringLower(SHA256.HashData(bytes))}|{bytes.Length}";
    }

    private void Signed(string relative, string text)
    {
        // The same byte array is written and signed. Signing text encoded a second time could
        // differ from the file, for example by a byte order mark, and the signature would not
        // match.
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(Path.Combine(Patches, relative), bytes);
        File.WriteAllText(Path.Combine(Patches, relative + ".sig"), PatchSignature.Sign(bytes, _key));
    }

    private static void WriteZip(string path, IEnumerable<(string Name, byte[] Bytes)> files)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Create mode refuses an existing file, and the zip's directory is written on disposal, so
        // the archive can be read only after this method returns.
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, bytes) in files)
        {
            // Disposed at the end of each round, because an archive in Create mode allows only one
            // open entry at a time.
            using var stream = archive.CreateEntry(name, CompressionLevel.Fastest).Open();
            stream.Write(bytes);
        }
    }

    /// <summary>The bytes of file <paramref name="index"/> at a version: random, so that they do not pack small.</summary>
    private static byte[] Content(string version, int index)
    {
        var bytes = new byte[FileBytes];
        // String hashes differ from process to process but are stable within one. The bytes can
        // therefore be made again for comparison during this run, but not stored and compared in a
        // later one.
        new Random(HashCode.Combine(version.GetHashCode(StringComparison.Ordinal), index)).NextBytes(bytes);
        // The version's text replaces the first two bytes, so the same file always differs between
        // versions whatever the random part holds.
        Encoding.ASCII.GetBytes(version).CopyTo(bytes, 0);
        return bytes;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copying without overwrite throws when the target exists, so the destination must not
            // hold any of these files yet. Empty folders are not carried over.
            File.Copy(file, target);
        }
    }
}
