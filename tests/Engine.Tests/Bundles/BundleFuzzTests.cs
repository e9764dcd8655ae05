/*
 * Feeds mutated bundles straight to the reader and the asset decoder, with no host and no file on
 * disk, and accepts only the errors that belong to bundles. FuzzRun takes a maker of inputs, the
 * Read method that runs one input and names its outcome, and a function that turns an input into
 * hex text. The outcomes are tallied, and the test needs all three to occur.
 */
using System.Numerics;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Tests.Fuzzing;
using Xunit.Abstractions;

namespace Morrowfenwick.Engine.Tests.Bundles;

public sealed class BundleFuzzTests
{
    /// <summary>
    /// Handed to the reader as its limit and used again to derive the limit given to the fuzz run,
    /// (4 * 1 MiB) + 1 MiB = 5 MiB, so raising it raises both.
    /// </summary>
    private const long Bound = 1024 * 1024;
    /// <summary>
    /// Only a label: no such file is opened, but errors must carry this name for Read to accept
    /// them.
    /// </summary>
    private const string Path = "fuzz.ab";
    private readonly ITestOutputHelper _output;

    public BundleFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task MutatedBundlesEndInTheirOwnErrorsWithinTheBound()
    {
        // Three starting points reach different decoders: one asset of every kind, a manifest with
        // dependency lists, and sprites, a clip and a nested template that refer to each other by
        // name.
        byte[][] samples =
        [
            SampleBundles.EveryKind().ToArray(),
            new BundleWriter().AddManifest(new BundleManifest(
            [
                new("ui/login.ab", ["ui/common.ab", "fonts.ab"]), new("ui/common.ab", ["fonts.ab"]), new("fonts.ab", []),
            ])).ToArray(),
            new BundleWriter()
                .AddTexture("sheet", 16, 16, SampleBundles.Pixels(16, 16))
                .AddSprite("f0", "sheet", new(0, 0, 8, 8), Vector2.Zero)
                .AddSprite("f1", "sheet", new(8, 8, 8, 8), new Vector2(0.5f, 0.5f))
                .AddClip("run", ["f0", "f1"], 10f, [new ClipSequence("Loop", 0, 2)])
                .AddTemplate("Hero", """{ "name": "Hero", "children": [ { "name": "Shadow", "components": [ { "type": "SpriteRenderer" } ] } ] }""")
                .ToArray(),
        ];
        using var log = new QuietLog();
        var templates = new TemplateReader(ComponentRegistry.CreateWithEngineTypes());

        var tally = await FuzzRun.RunAsync(_output, "bundle", 3000, (4 * Bound) + (1024 * 1024),
            mutator =>
            {
                var bytes = mutator.Bytes(mutator.Pick(samples));

                // Most inputs get a fitting checksum, so that the damage reaches the table and the assets.
                if (mutator.Random.Next(4) > 0 && bytes.Length >= BundleFormat.HeaderSize)
                {
                    BundleFormat.StampChecksum(bytes);
                }

                return bytes;
            },
            bytes => Read(bytes, templates),
            bytes => Convert.ToHexString(bytes));

        // Guards the test itself: if the mutations became so harsh that every file was refused, or
        // so mild that none was, the run would prove little, so it fails.
        Assert.True(tally["read whole"] > 0 && tally["refused whole"] > 0 && tally["read with damaged assets"] > 0, tally.ToString());
    }

    /// <summary>
    /// What the loader does off the main thread: check the file, then make every asset. A bundle's own errors are
    /// a <see cref="BundleFormatException"/> for the file and an <see cref="InvalidDataException"/> naming it for an asset.
    /// </summary>
    private static string Read(byte[] file, TemplateReader templates)
    {
        BundleContents contents;
        try
        {
            contents = BundleReader.Read(Path, file, Bound);
        }
        catch (BundleFormatException e) when (e.Path == Path)
        {
            return "refused whole";
        }

        var decoder = new BundleAssetDecoder(Path, contents, templates);
        var damaged = 0;
        foreach (var entry in contents.Entries)
        {
            // Each entry has its own try, so one damaged asset does not keep the entries after it
            // from being decoded.
            try
            {
                decoder.Load(entry.Name, entry.Type);
            }
            catch (InvalidDataException e) when (e.Message.StartsWith($"The bundle '{Path}' holds a damaged", StringComparison.Ordinal))
            {
                damaged++;
            }
        }

        return damaged == 0 ? "read whole" : "read with damaged assets";
    }
}
