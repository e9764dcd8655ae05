/*
 * Writes bundle files to disk, loads them through an EngineHost and checks what comes back: assets
 * equal to those written, or an error that names the file and the reason. Loads are asynchronous
 * and finish while the host is pumped, which Await, AwaitError and RunUntil do. Good bytes come
 * from SampleBundles or BundleWriter, tables that break the rules from ForgedBundles, and damaged
 * files from altering a copy of good bytes. Damage after which BundleFormat.StampChecksum is
 * called gets past the checksum and reaches the later checks; without the stamp, the checksum
 * itself is what refuses it.
 */
using System.Buffers.Binary;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly SampleBundles _files = new();

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void EveryKindOfAssetComesBackAsItWasWritten()
    {
        var bundle = Load(SampleBundles.EveryKind().ToArray());

        var template = _host.Await(bundle.LoadAssetAsync<ObjectTemplate>("NPCObject"));
        Assert.Equal("SpriteRenderer", Assert.Single(template.Components).TypeName);
        var texture = _host.Await(bundle.LoadAssetAsync<Texture>("atlas"));
        Assert.Equal((8, 4), (texture.Width, texture.Height));
        Assert.Equal(SampleBundles.Pixels(8, 4), texture.Pixels);
        var clip = _host.Await(bundle.LoadAssetAsync<SpriteClip>("walk"));
        Assert.Equal(["walk_0", "walk_1", "walk_0"], clip.Sprites.Select(s => s.Name));
        // The clip lists walk_0 twice, and both frames must be one object, not two equal copies.
        // The next line asks the same of the texture, which was loaded on its own before the clip
        // was.
        Assert.Same(clip.Sprites[0], clip.Sprites[2]);
        Assert.Same(texture, clip.Sprites[1].Texture);
        // The atlas is 8 by 4 pixels, so the second 4 by 4 sprite starts at x = 4 and fills the
        // right half.
        Assert.Equal(new PixelRect(4, 0, 4, 4), clip.Sprites[1].Region);
        Assert.Equal(12f, clip.FrameRate);
        Assert.Equal(new ClipSequence("Default", 0, 3), clip.DefaultSequence);
        Assert.Equal(new ClipSequence("Step", 1, 2), clip.FindSequence("Step"));
        var sound = _host.Await(bundle.LoadAssetAsync<AudioClip>("click"));
        // 400 frames at 8000 Hz is 0.05 seconds of sound.
        Assert.Equal((8000, 1, 400), (sound.SampleRate, sound.Channels, sound.FrameCount));
        Assert.Equal([0, 1, 0, 0, 9, 9], _host.Await(bundle.LoadAssetAsync<FontFace>("Latin")).Data);
        var shader = _host.Await(bundle.LoadAssetAsync<ShaderAsset>("Tint"));
        Assert.Contains("gl_FragColor", shader.FragmentSource, StringComparison.Ordinal);
        // The accented letter takes two bytes in UTF-8, so a reader that treated each byte as a
        // character would fail here.
        Assert.Equal("héllo", _host.Await(bundle.LoadAssetAsync<TextAsset>("notes")).Text);
    }

    [Fact]
    public void AnAssetIsMadeOnceAndAllOfATypeComeInTableOrder()
    {
        var bundle = Load(SampleBundles.EveryKind().ToArray());

        // The sprites are made by this call first, so the load by name after it must hand back the
        // existing object instead of decoding the row again.
        var sprites = _host.Await(bundle.LoadAllAssetsAsync<Sprite>());
        var again = _host.Await(bundle.LoadAssetAsync<Sprite>("walk_1"));
        var everything = _host.Await(bundle.LoadAllAssetsAsync());
        // Asking for object matches by name alone, whatever the kind, so the result has to be
        // checked for its type.
        var byName = _host.Await(bundle.LoadAssetAsync("walk", typeof(object)));

        Assert.Equal(["walk_0", "walk_1"], sprites.Select(s => s.Name));
        Assert.Same(sprites[1], again);
        Assert.Equal(bundle.Assets.Count, everything.Count);
        // The nine are one template, texture, clip, sound, font, shader and text, plus two
        // sprites. Adding a kind to the sample means changing this number.
        Assert.Equal(9, everything.Count);
        Assert.IsType<SpriteClip>(byName);
        Assert.True(bundle.Contains("atlas", typeof(Texture)));
        Assert.False(bundle.Contains("atlas", typeof(Sprite)));
    }

    [Fact]
    public void AMissingAssetFailsItsLoadWithTheBundleAndTheName()
    {
        var bundle = Load(SampleBundles.EveryKind().ToArray());

        // walk_0 does exist, but as a sprite. Name and kind must both match, so asking for it as a
        // texture counts as missing.
        var error = _host.AwaitError(bundle.LoadAssetAsync<Texture>("walk_0"));

        Assert.Contains(bundle.Path, error, StringComparison.Ordinal);
        Assert.Contains("no Texture named 'walk_0'", error, StringComparison.Ordinal);
        // A type that no asset can have is a caller's mistake, so it throws at the call itself
        // instead of coming back as a failed load.
        Assert.Throws<NotSupportedException>(() => bundle.LoadAssetAsync<string>("notes"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadingForgetsTheBundleAndWithObjectsReleasesItsTextures(bool withObjects)
    {
        var bundle = Load(SampleBundles.EveryKind().ToArray());
        var sprite = _host.Await(bundle.LoadAssetAsync<Sprite>("walk_0"));

        // With false, the texture behind a sprite already handed out stays usable; with true it is
        // released under the sprite. Either way the bundle refuses further loads, even of a sprite
        // it had already made.
        bundle.Unload(withObjects);

        Assert.True(bundle.IsUnloaded);
        Assert.Equal(withObjects, sprite.Texture.IsReleased);
        Assert.Contains("has been unloaded", _host.AwaitError(bundle.LoadAssetAsync<Sprite>("walk_0")), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnloadDuringALoadFailsThatLoad()
    {
        var bundle = Load(SampleBundles.EveryKind().ToArray());

        // Nothing pumps the host between this call and Unload, so the load is still pending when
        // the bundle goes away and must end with an error rather than hang.
        var loading = bundle.LoadAssetAsync<Texture>("atlas");
        bundle.Unload(true);

        Assert.Contains("unloaded", _host.AwaitError(loading), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value selects the damage in the test's switch, the second is the part of the error
    /// expected for it. A key without an arm in the switch falls through to the missing file.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", "is truncated" },
        { "header only", "is truncated" },
        { "mark only", "is truncated" },
        { "text", "is not a bundle" },
        { "newer", "format version 2 is newer" },
        { "flipped", "checksum does not match" },
        { "longer", "follow the end" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileFailsTheLoadNamingTheFileAndTheReason(string damage, string reason)
    {
        var good = SampleBundles.EveryKind().ToArray();
        // Cuts at 20 and even 2 bytes must read as truncated, not as a foreign file. The newer
        // file is stamped again so that its version is what gets refused, while the flipped one
        // keeps its old checksum so that the mismatch is.
        var bytes = damage switch
        {
            "truncated" => good[..^10],
            "header only" => good[..20],
            "mark only" => good[..2],
            "text" => "hello, world, this is not a bundle at all, just words and more words"u8.ToArray(),
            "newer" => NewerVersion(good),
            "flipped" => Flip(good, good.Length - 3),
            "longer" => [.. good, 0],
            _ => null,
        };
        // Null bytes mean that nothing is written, so this path points at a file that does not
        // exist.
        var path = bytes is null ? Path.Combine(_files.Folder, "missing.ab") : _files.Write(damage + ".ab", bytes);

        var error = _host.AwaitError(AssetBundle.LoadAsync(path, _host));

        Assert.Contains($"'{path}'", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    // Small tables are searched row by row, larger ones through a map: both find every row and refuse a row listed twice.
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void EveryRowOfATableIsFoundByNameAndKind(int rows)
    {
        var names = Enumerable.Range(0, rows).Select(i => "text" + i).ToArray();
        var bundle = Load(ForgedBundles.Texts(names));

        foreach (var name in names)
        {
            Assert.Equal([7], _host.Await(bundle.LoadAssetAsync<TextAsset>(name)).Bytes);
        }

        // Neither row count reaches 99, so the name is absent from both tables. The line after
        // asks for a name that is present under another kind, which must miss as well.
        Assert.Contains("holds no TextAsset named 'text99'", _host.AwaitError(bundle.LoadAssetAsync<TextAsset>("text99")), StringComparison.Ordinal);
        Assert.Contains("holds no Texture named 'text0'", _host.AwaitError(bundle.LoadAssetAsync<Texture>("text0")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    public void ATableListingAnAssetTwiceIsRefused(int rows)
    {
        // The repeat is put last, as far as possible from its twin: 2 rows give text0, text0, and
        // 12 rows give text0 to text10 and then text0 again.
        var names = Enumerable.Range(0, rows - 1).Select(i => "text" + i).Append("text0").ToArray();
        var path = _files.Write("twice.ab", ForgedBundles.Texts(names));

        // The repeat is refused while the bundle loads, before any asset is asked for.
        var error = _host.AwaitError(AssetBundle.LoadAsync(path, _host));

        Assert.Contains($"'{path}'", error, StringComparison.Ordinal);
        Assert.Contains("asset 'text0' (Text) is listed twice", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ADamagedAssetFailsAloneAndTheOthersStillLoad()
    {
        // The writer accepts the unknown component type and the checksum fits, so the bundle
        // itself loads and the fault shows only once the template is made.
        var bytes = new BundleWriter()
            .AddTemplate("Broken", """{ "name": "Broken", "components": [ { "type": "NoSuchThing" } ] }""")
            .AddText("fine", [1, 2, 3])
            .ToArray();
        var bundle = Load(bytes);

        var error = _host.AwaitError(bundle.LoadAssetAsync<ObjectTemplate>("Broken"));

        Assert.Contains(bundle.Path + ":Broken", error, StringComparison.Ordinal);
        Assert.Contains("'NoSuchThing' is not registered", error, StringComparison.Ordinal);
        Assert.Equal([1, 2, 3], _host.Await(bundle.LoadAssetAsync<TextAsset>("fine")).Bytes);
        // Loading everything is all or nothing: one damaged asset fails the whole call, though the
        // sound ones can still be loaded by name.
        Assert.Contains("NoSuchThing", _host.AwaitError(bundle.LoadAllAssetsAsync()), StringComparison.Ordinal);
    }

    [Fact]
    public void RandomDamageNeverCrashesAndAlwaysEndsCleanly()
    {
        var good = SampleBundles.EveryKind().ToArray();
        // The fixed seed gives the same 500 files on every run, so a failing round can be
        // repeated.
        var random = new Random(20240611);
        for (var round = 0; round < 500; round++)
        {
            var bytes = Damage(good, random);

            // Half the rounds fix the checksum, so the damage reaches the table and the assets.
            if (round % 2 == 0 && bytes.Length >= 56)
            {
                BundleFormat.StampChecksum(bytes);
            }

            var path = _files.Write($"fuzz{round}.ab", bytes);
            var load = AssetBundle.LoadAsync(path, _host);
            // RunUntil gives false if the load does not finish, so a hang fails the test just as a
            // bad error does.
            Assert.True(_host.RunUntil(() => load.IsDone));
            if (!load.Succeeded)
            {
                AssertClean(load.Error, path);
                continue;
            }

            // A file that passed the checks may still hold damaged assets, so each is loaded on
            // its own and judged by the same rule as the file.
            foreach (var asset in load.Result!.Assets)
            {
                var one = load.Result.LoadAssetAsync(asset.Name, typeof(object));
                Assert.True(_host.RunUntil(() => one.IsDone));
                if (!one.Succeeded)
                {
                    AssertClean(one.Error, path);
                }
            }
        }
    }

    /// <summary>
    /// An acceptable failure has a message, names the file in quotes and does not contain the word
    /// 'unexpectedly'.
    /// </summary>
    private static void AssertClean(string? error, string path)
    {
        Assert.NotNull(error);
        Assert.Contains($"'{path}'", error, StringComparison.Ordinal);
        Assert.DoesNotContain("unexpectedly", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works on a copy, since the same good bytes serve all rounds. Of six equal chances, one cuts
    /// the file short, one overwrites bytes near the start, three flip bits and one inserts bytes.
    /// A round can leave the file unchanged, for instance when two flips hit the same bit, so a
    /// successful load is a valid outcome.
    /// </summary>
    private static byte[] Damage(byte[] good, Random random)
    {
        var bytes = (byte[])good.Clone();
        // Flips anywhere are the likeliest damage: with a fixed checksum they reach the assets themselves.
        switch (random.Next(6))
        {
            case 0:
                // The length drawn is below the full one and can be zero, so this arm shortens the
                // file in every case.
                return bytes[..random.Next(bytes.Length)];
            case 1:
                // Damage inside the header and table, where every byte means something.
                for (var i = random.Next(1, 4); i > 0; i--)
                {
                    bytes[random.Next(Math.Min(bytes.Length, 600))] = (byte)random.Next(256);
                }

                return bytes;
            case 2 or 3 or 4:
                for (var i = random.Next(1, 8); i > 0; i--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }

                return bytes;
            default:
                var at = random.Next(bytes.Length);
                // Inserts 1 to 15 random bytes in front of an existing byte, which shifts all that
                // follows; nothing is added after the last byte.
                return [.. bytes[..at], .. Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256)), .. bytes[at..]];
        }
    }

    /// <summary>
    /// Writes 2 into the 16-bit version field at offset 4, then stamps the checksum again so that
    /// the version is the only thing wrong.
    /// </summary>
    private static byte[] NewerVersion(byte[] good)
    {
        var bytes = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), 2);
        BundleFormat.StampChecksum(bytes);
        return bytes;
    }

    /// <summary>
    /// XOR with 0x40 changes exactly one bit whatever the byte held, so the content is sure to
    /// differ from what the stored checksum covers.
    /// </summary>
    private static byte[] Flip(byte[] good, int at)
    {
        var bytes = (byte[])good.Clone();
        bytes[at] ^= 0x40;
        return bytes;
    }

    /// <summary>
    /// The random file name keeps several bundles of one test apart. It is meant for bundles that
    /// must load; the tests of refused files call LoadAsync themselves and await the error.
    /// </summary>
    private AssetBundle Load(byte[] bytes) =>
        _host.Await(AssetBundle.LoadAsync(_files.Write($"b{Guid.NewGuid():N}.ab", bytes), _host));
}
