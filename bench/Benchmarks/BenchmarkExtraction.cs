/*
 * Times the client's own extraction of generated archives against the unzip command on the same
 * input. SetUp builds the packaged folder, with its version and file list, before it starts the
 * client on it. Both benchmarks return a count of the files found on disk afterwards.
 */
using System.Diagnostics;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using VarnClient.Manager;
using VarnClient.Utility;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// First-run extraction of a packaged content folder (two archives, 1,200 files, about 24 MB unpacked) into an
/// empty data folder through <see cref="ExtractManager.OnResExtract(Action?)"/> on a headless host stepped with a
/// fixed delta. The anchor copies the same archives and unpacks them with Debian's <c>unzip -o</c>.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkExtraction
{
    private static readonly (string Name, int Files)[] Archives = [("datas_1000.zip", 1000), ("scripts_200.zip", 200)];
    private string _folder = string.Empty;
    private BenchClient? _client;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("bench-extract-").FullName;
        var packaged = Path.Combine(_folder, Util.PackagedContentFolder);
        Directory.CreateDirectory(packaged);
        // The fixed seed gives the archives the same contents in each run, which keeps timings
        // comparable.
        var random = new Random(7);
        foreach (var (name, files) in Archives)
        {
            using var archive = ZipFile.Open(Path.Combine(packaged, name), ZipArchiveMode.Create);
            for (var i = 0; i < files; i++)
            {
                // The stream is closed at the end of each pass, because an archive being created
                // allows only one open entry at a time.
                using var stream = archive.CreateEntry($"sub{i % 10}/file{i}.xml", CompressionLevel.Optimal).Open();
                stream.Write(PartlyRandom(random, 20 * 1024));
            }
        }

        File.WriteAllText(Path.Combine(packaged, "version.txt"), "1.0.0\n");
        File.WriteAllText(Path.Combine(packaged, "files.txt"), string.Concat(Archives.Select(a => a.Name + "|d|1\n")));
        _client = new BenchClient(_folder);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _client?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int UnzipCommand()
    {
        var target = Path.Combine(_folder, "unzipped");
        // Output of an earlier iteration is removed so that unzip starts from an empty folder and
        // the final count covers this run alone.
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }

        Directory.CreateDirectory(target);
        foreach (var (name, _) in Archives)
        {
            var copy = Path.Combine(target, name);
            File.Copy(Path.Combine(_folder, Util.PackagedContentFolder, name), copy);
            // The part of the name before the underscore becomes the folder: datas_1000.zip
            // unpacks into datas.
            using var unzip = Process.Start(new ProcessStartInfo("unzip", ["-o", "-qq", copy, "-d", Path.Combine(target, name.Split('_')[0])]))!;
            unzip.WaitForExit();
            // With the copied archives gone, the count is 1,000 + 200 = 1,200 unpacked files.
            File.Delete(copy);
        }

        return Directory.GetFiles(target, "*", SearchOption.AllDirectories).Length;
    }

    [Benchmark]
    public int ExtractManagerFirstRun()
    {
        var extract = BaseBehaviour.extractMgr!;
        var done = false;
        // The extraction is a routine that advances as the host steps, so the callback's flag ends
        // the loop below; 10,000 frames, about 167 seconds of game time, are the limit.
        ManagementCenter.main!.StartRoutine(extract.OnResExtract(() => done = true));
        if (!_client!.Host.RunUntil(() => done, maxFrames: 10_000, deltaSeconds: 1f / 60f))
        {
            throw new InvalidOperationException("The extraction did not finish.");
        }

        return Directory.GetFiles(Util.DataPath + "datas", "*", SearchOption.AllDirectories).Length;
    }

    /// <summary>Text-like bytes: runs of one letter between random ones, so that they pack to about half.</summary>
    private static byte[] PartlyRandom(Random random, int length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++)
        {
            // Each group of eight bytes is four equal letters and four random printable
            // characters, and the letter changes every 64 bytes: index 130 gives 'c', index 132 a
            // random one.
            bytes[i] = (byte)(i % 8 < 4 ? 'a' + (i / 64 % 26) : random.Next(32, 127));
        }

        return bytes;
    }
}
