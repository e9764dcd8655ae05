/*
 * Checks how a manifest of bundles is built, ordered, refused and read back. Most tests build it
 * in memory through a helper that turns tuples of a name and its dependencies into the pairs the
 * constructor takes. Where the manifest also has to survive a file, the test writes bytes into the
 * temporary folder, opens them as a bundle and steps the host until the manifest asset is loaded
 * or has failed. The host and the folder are instance fields, so xUnit gives each test case its
 * own.
 */
using Morrowfenwick.Engine.Bundles;

namespace Morrowfenwick.Engine.Tests.Bundles;

public sealed class BundleManifestTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly SampleBundles _files = new();

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    private static BundleManifest Manifest(params (string Name, string[] Dependencies)[] rows) =>
        new(rows.Select(r => new KeyValuePair<string, IReadOnlyList<string>>(r.Name, r.Dependencies)));

    [Fact]
    public void ALongChainListsEveryBundleBeforeItInChainOrder()
    {
        // Bundle i needs i - 1 and i / 2, so many bundles are reached by more than one path: b10
        // needs b9 and b5, and b9 leads to b5 again. The expected list holds each of them once all
        // the same.
        var rows = Enumerable.Range(0, 2000).Select(i => ($"b{i}.ab", i == 0 ? Array.Empty<string>() : [$"b{i - 1}.ab", $"b{i / 2}.ab"])).ToArray();

        // Distinct is needed for b1, whose two dependencies are both b0 (1 - 1 and 1 / 2 are 0).
        var manifest = Manifest([.. rows.Select(r => (r.Item1, r.Item2.Distinct().ToArray()))]);

        Assert.Equal(Enumerable.Range(0, 1999).Select(i => $"b{i}.ab"), manifest.GetAllDependencies("b1999.ab"));
    }

    [Fact]
    public void AllDependenciesComeEachOnceAndAfterTheOnesTheyNeed()
    {
        var manifest = Manifest(
            ("ui/login.ab", ["ui/common.ab", "fonts.ab"]),
            ("ui/common.ab", ["atlas.ab", "fonts.ab"]),
            ("fonts.ab", []),
            ("atlas.ab", []));

        Assert.Equal(["ui/login.ab", "ui/common.ab", "fonts.ab", "atlas.ab"], manifest.AllBundles);
        Assert.Equal(["ui/common.ab", "fonts.ab"], manifest.GetDirectDependencies("ui/login.ab"));
        // The direct list starts with ui/common.ab, but here it comes last because atlas.ab and
        // fonts.ab have to be there first. fonts.ab is needed twice and listed once, and the
        // bundle asked about is left out.
        Assert.Equal(["atlas.ab", "fonts.ab", "ui/common.ab"], manifest.GetAllDependencies("ui/login.ab"));
        Assert.Empty(manifest.GetAllDependencies("fonts.ab"));
        // A name the manifest does not hold gives an empty list, not an exception.
        Assert.Empty(manifest.GetAllDependencies("unknown.ab"));
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("unknown")]
    [InlineData("itself")]
    [InlineData("twice")]
    public void AManifestThatCannotBeLoadedInOrderIsRefused(string fault)
    {
        // The last arm serves "twice", one name on two rows. Every arm involves a.ab, so a single
        // check of the message covers all the cases.
        var rows = fault switch
        {
            "circle" => new[] { ("a.ab", new[] { "b.ab" }), ("b.ab", new[] { "c.ab" }), ("c.ab", new[] { "a.ab" }) },
            "unknown" => [("a.ab", ["gone.ab"])],
            "itself" => [("a.ab", ["a.ab"])],
            _ => [("a.ab", []), ("a.ab", [])],
        };

        var error = Assert.Throws<ArgumentException>(() => Manifest(rows));

        Assert.Contains("a.ab", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../../x.ab", "segment")]
    [InlineData("ui/../../x.ab", "segment")]
    [InlineData("./x.ab", "segment")]
    [InlineData("ui//x.ab", "segment")]
    [InlineData("ui/", "segment")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("C:/x.ab", "colon")]
    [InlineData("ui\\..\\x.ab", "backslash")]
    [InlineData("x.ab\0.txt", "control character")]
    [InlineData("", "empty")]
    public void ANameThatLeavesTheBundleFolderIsRefusedWhenTheManifestIsRead(string name, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => Manifest(("ui/ok.ab", []), (name, [])));
        Assert.Contains("not a path inside the bundle folder", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\0', error.Message);

        // The forged file carries a valid checksum, so the bundle itself opens and the bad name is
        // met only when the manifest asset is loaded. That error must name the file as well as the
        // reason.
        var path = _files.Write("res", ForgedBundles.Manifest("ui/ok.ab", name));
        var bundle = _host.Await(AssetBundle.LoadAsync(path, _host));
        var failed = _host.AwaitError(bundle.LoadAssetAsync<BundleManifest>(BundleManifest.AssetName));
        Assert.Contains($"'{path}'", failed, StringComparison.Ordinal);
        Assert.Contains("not a path inside the bundle folder", failed, StringComparison.Ordinal);
    }

    [Fact]
    public void ALongChainOfDependenciesIsWalkedWithoutRecursion()
    {
        // A walk that called itself once per bundle could run out of stack at this depth, which
        // would end the test process instead of failing one test.
        const int length = 200_000;
        var rows = Enumerable.Range(0, length).Select(i => ($"b{i}.ab", i + 1 < length ? new[] { $"b{i + 1}.ab" } : []));

        var manifest = Manifest([.. rows]);

        var all = manifest.GetAllDependencies("b0.ab");
        Assert.Equal(length - 1, all.Count);
        // The far end of the chain has no dependencies and comes first; b1, the direct dependency
        // of b0, comes last.
        Assert.Equal(("b199999.ab", "b1.ab"), (all[0], all[^1]));
        // Swapping the last row for one that needs b0 closes the chain into a circle.
        var circle = Assert.Throws<ArgumentException>(() => Manifest([.. rows.SkipLast(1), ("b199999.ab", ["b0.ab"])]));
        Assert.Contains("circle: b0.ab → b1.ab", circle.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheManifestTravelsInTheManifestBundle()
    {
        // b.ab is listed before the bundle it needs, which shows that AllBundles keeps the written
        // order while GetAllDependencies works out its own.
        var written = Manifest(("b.ab", ["a.ab"]), ("a.ab", []));
        var path = _files.Write("res", new BundleWriter().AddManifest(written).ToArray());

        var bundle = _host.Await(AssetBundle.LoadAsync(path, _host));
        var manifest = _host.Await(bundle.LoadAssetAsync<BundleManifest>(BundleManifest.AssetName));

        Assert.Equal(["b.ab", "a.ab"], manifest.AllBundles);
        Assert.Equal(["a.ab"], manifest.GetAllDependencies("b.ab"));
    }
}
