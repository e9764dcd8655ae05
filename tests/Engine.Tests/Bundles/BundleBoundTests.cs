/*
 * Checks the limit on how many bytes one bundle may take, which each host gets from
 * EngineHostOptions.MaxBundleBytes. The limit applies to the size of the file and to the sum of
 * the sizes its assets claim to inflate to. Both must be refused with an error naming the numbers,
 * the claimed sizes before memory is set aside for them. Forged rows supply claims that no honest
 * writer would make, and real bundles probe the limit from both sides.
 */
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Bundles;

public sealed class BundleBoundTests : IDisposable
{
    private const long MiB = 1024 * 1024;
    private readonly SampleBundles _files = new();

    public void Dispose() => _files.Dispose();

    [Theory]
    [InlineData("a 16384×16384 texture from a 1 MB file", BundleAssetType.Texture, 8 + (16_384L * 16_384 * 4))]
    [InlineData("a raw size of int.MaxValue", BundleAssetType.Text, int.MaxValue)]
    public void ABundleThatWouldInflatePastTheBoundIsRefusedBeforeAnythingIsAllocated(string bomb, BundleAssetType kind, long raw)
    {
        using var host = new EngineHost();
        // Just enough stored bytes that the claim is one deflate could make.
        var stored = new byte[((raw - 64) / BundleFormat.MaxDeflateRatio) + 1];
        new Random(5).NextBytes(stored);
        var path = _files.Write("bomb.ab", ForgedBundles.OneRow("big", kind, BundleCompression.Deflate, stored, (ulong)raw));
        var before = GC.GetTotalAllocatedBytes(precise: true);

        var error = host.AwaitError(AssetBundle.LoadAsync(path, host));

        Assert.Contains($"'{path}'", error, StringComparison.Ordinal);
        Assert.Contains($"its assets inflate to {raw} bytes, more than the {EngineHostOptions.DefaultMaxBundleBytes} one bundle may take", error, StringComparison.Ordinal);
        // The counter covers all threads of the process, so the 16 MiB leaves room for unrelated
        // work. The total allowed is still far below the gigabyte or more that the row claims.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 4 * stored.Length + (16 * MiB), bomb);
    }

    [Fact]
    public void AllAssetsTogetherCountAgainstTheBoundAndItIsTheHostsSetting()
    {
        var writer = new BundleWriter()
            .AddTexture("a", 64, 64, SampleBundles.Pixels(64, 64))
            .AddTexture("b", 64, 64, SampleBundles.Pixels(64, 64));
        var path = _files.Write("two.ab", writer.ToArray());
        using (var roomy = new EngineHost())
        {
            Assert.Equal(2, roomy.Await(AssetBundle.LoadAsync(path, roomy)).Assets.Count);
        }

        // Each texture inflates to 64 * 64 * 4 + 8 = 16392 bytes and would fit alone; together
        // they make 32784 and do not. The roomy host has just loaded the same file, so only the
        // setting differs.
        using var tight = new EngineHost(new EngineHostOptions { MaxBundleBytes = 30_000 });

        var error = tight.AwaitError(AssetBundle.LoadAsync(path, tight));

        Assert.Contains("its assets inflate to 32784 bytes, more than the 30000 one bundle may take", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileLargerThanTheBoundIsRefusedBeforeItIsRead()
    {
        using var host = new EngineHost(new EngineHostOptions { MaxBundleBytes = MiB });
        // Noise does not compress, so the file itself stays above the 1 MiB bound.
        var path = _files.Write("large.ab", new BundleWriter().AddText("noise", NoiseOf(2 * (int)MiB)).ToArray());

        var error = host.AwaitError(AssetBundle.LoadAsync(path, host));

        Assert.Contains($"more than the {MiB} one bundle may take", error, StringComparison.Ordinal);
        // Only the first digits are compared: the noise is 2,097,152 bytes, and the header and
        // table add a little that the test need not know.
        Assert.Contains("it is 2097", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(0x7FFFFFC8L)]
    public void ABoundOutsideWhatAnArrayCanHoldIsRefused(long bound)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new EngineHost(new EngineHostOptions { MaxBundleBytes = bound }));
    }

    [Fact]
    public void ATextureThatFitsTheBoundLoadsWithItsPixels()
    {
        // The bound equals the texture's inflated size of 16392 bytes exactly, so this also shows
        // that reaching the bound is allowed and only passing it is refused.
        using var host = new EngineHost(new EngineHostOptions { MaxBundleBytes = (64 * 64 * 4) + 8 });
        var path = _files.Write("fits.ab", new BundleWriter().AddTexture("a", 64, 64, SampleBundles.Pixels(64, 64)).ToArray());

        var texture = host.Await(host.Await(AssetBundle.LoadAsync(path, host)).LoadAssetAsync<Texture>("a"));

        Assert.Equal(SampleBundles.Pixels(64, 64), texture.Pixels);
    }

    private static byte[] NoiseOf(int length)
    {
        var bytes = new byte[length];
        new Random(9).NextBytes(bytes);
        return bytes;
    }
}
