/*
 * These tests cover what is shipped around the bundles: the version file, the zip archives, the
 * file list and the signed patch sets. The first group builds a ContentTree and reads the archives
 * and files.txt back to compare names, digests and bytes. The patch tests run PatchSetBuild twice
 * on one folder, because the first run leaves the record of version 1.0.5 that the second compares
 * with.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using VarnCommon.Data;

namespace Morrowfenwick.ContentBuilder.Tests;

public sealed class PackagedContentTests : IDisposable
{
    /// <summary>
    /// One row is enough to produce a table file, which turns tables_0.zip into tables_1.zip.
    /// </summary>
    private const string Npcs = """{ "rows": [ { "id": 1, "name": "艾登", "isMainCharacter": true, "sex": 1, "country": "SHU", "scale": [1, 1, 1], "itemid": 5001 } ] }""";

    private readonly ContentTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void TheOutputHoldsTheVersionTheArchivesAndAFileListOfArchivesAndBundles()
    {
        _tree.Write("tables/NpcTable.json", Npcs);
        _tree.Build();

        Assert.Equal("1.0.5\n", File.ReadAllText(Path.Combine(_tree.Output, "version.txt")));
        var list = FileList.Read(File.ReadAllText(Path.Combine(_tree.Output, "files.txt")));
        Assert.True(list.IsValid);
        // The list separates two kinds of entry: archives are placed as DataDisk, while bundles
        // are StreamAsset and keep their res/ prefix.
        Assert.Equal(["datas_1.zip", "scripts_1.zip", "tables_1.zip"], list.Entries.Where(e => e.PlaceType == ResPlaceType.DataDisk).Select(e => e.Path));
        Assert.All(list.Entries.Where(e => e.PlaceType == ResPlaceType.StreamAsset), e => Assert.StartsWith("res/", e.Path, StringComparison.Ordinal));
        Assert.Contains(list.Entries, e => e.Path == "res/res");
        // The digest in the list is the MD5 of the whole zip file in lower-case hex, not of the
        // files inside it.
        var md5 = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(_tree.Output, "scripts_1.zip"))));
        Assert.Equal(md5, list.Entries.Single(e => e.Path == "scripts_1.zip").Digest);
        using var datas = ZipFile.OpenRead(Path.Combine(_tree.Output, "datas_1.zip"));
        Assert.Equal(["Npcs.xml"], datas.Entries.Select(e => e.FullName));
        using var tables = ZipFile.OpenRead(Path.Combine(_tree.Output, "tables_1.zip"));
        Assert.Equal(["NpcTable.bytes"], tables.Entries.Select(e => e.FullName));
        // The archive must hold the very bytes written under Data/Tables, so the packed and the
        // loose table cannot differ.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_tree.Output, "Data/Tables/NpcTable.bytes")), Unpacked(tables.Entries.Single()));
        // The archive name alone leads back to the data folder, with its capital: "tables_1.zip"
        // gives "Tables".
        Assert.Equal("Tables", PackagedArchiveName.Parse("tables_1.zip").DataFolder);
    }

    [Fact]
    public void ArchivesAreTheSameBytesInAnotherBuildAndCarryNoTime()
    {
        _tree.Build();
        var other = Path.Combine(Path.GetDirectoryName(_tree.Output)!, "other");
        // Changing the source's write time between the builds would change the archive if that
        // time were stored in it.
        File.SetLastWriteTimeUtc(Path.Combine(_tree.Content, "scripts/Main.lua"), new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        _tree.Build(other);

        foreach (var name in new[] { "datas_1.zip", "scripts_1.zip", "tables_0.zip", "files.txt" })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(_tree.Output, name)), File.ReadAllBytes(Path.Combine(other, name)));
        }

        using var scripts = ZipFile.OpenRead(Path.Combine(other, "scripts_1.zip"));
        // 1980 is the earliest year a zip entry's date can hold, so a fixed stamp at that minimum
        // shows that no real time was written.
        Assert.Equal(1980, scripts.Entries.Single().LastWriteTime.Year);
    }

    [Fact]
    public void AnArchiveWhoseCountChangesReplacesTheOldOne()
    {
        _tree.Build();
        _tree.Write("scripts/Battle.lua", "return 2");

        var outcome = _tree.Build();

        // The count is part of the name, so a second script gives scripts_2.zip. The old archive
        // must go, or two archives would claim the same scripts.
        Assert.Contains("scripts_2.zip", outcome.Written);
        Assert.Contains("scripts_1.zip", outcome.Removed);
        Assert.False(File.Exists(Path.Combine(_tree.Output, "scripts_1.zip")));
    }

    [Fact]
    public void AMissingOrBadVersionFailsTheBuild()
    {
        // Only the middle part is not a number, and the error calls that part the primary version.
        _tree.Write("version.txt", "1.x.5");

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains("The primary version 'x'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APatchSetPacksWhatChangedSinceAnEarlierVersionAndSignsItsTexts()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Key and patch set lie beside the content folder, inside the temporary root, so Dispose
        // removes them as well.
        var keyFile = Path.Combine(_tree.Content, "..", "signing.pem");
        File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
        var patchSet = Path.Combine(_tree.Content, "..", "patchset");
        const string Url = "http://127.0.0.1:8002/patchs/";
        // Runs without an earlier version, just to record 1.0.5. It must come before the edits
        // below, or there would be nothing to compare them with.
        new PatchSetBuild(_tree.Content, patchSet, Url, null, keyFile).Run();
        _tree.Write("version.txt", "1.0.6\n");
        _tree.Write("scripts/Main.lua", "return 6");
        _tree.Write("tables/NpcTable.json", Npcs);

        var lines = new PatchSetBuild(_tree.Content, patchSet, Url, "1.0.5", keyFile).Run();

        var version = File.ReadAllBytes(Path.Combine(patchSet, "version/version.txt"));
        Assert.Equal("1.0.6\n", Encoding.UTF8.GetString(version));
        var publicKey = PatchSignature.PublicKeyText(key);
        // The signature is checked against the raw bytes of the file, so even a changed line
        // ending would break it.
        Assert.True(PatchSignature.Verify(version, File.ReadAllText(Path.Combine(patchSet, "version/version.txt.sig")), publicKey));
        var listBytes = File.ReadAllBytes(Path.Combine(patchSet, "patchs/patchs_1_0.txt"));
        Assert.True(PatchSignature.Verify(listBytes, File.ReadAllText(Path.Combine(patchSet, "patchs/patchs_1_0.txt.sig")), publicKey));
        var entry = Assert.Single(PatchList.Read(Encoding.UTF8.GetString(listBytes)).Entries);
        // The name joins the patch number of 1.0.6 with the two files packed. The list's own name,
        // patchs_1_0.txt, uses the main and primary numbers.
        Assert.Equal(Url + "patch_6_2.zip", entry.Url);
        var archive = File.ReadAllBytes(Path.Combine(patchSet, "patchs/patch_6_2.zip"));
        // The entry carries the archive's SHA-256 and length, so a download can be checked before
        // it is opened.
        Assert.Equal(new PatchArchiveCheck(Convert.ToHexStringLower(SHA256.HashData(archive)), archive.Length), PatchArchiveCheck.Of(entry));
        using var zip = new ZipArchive(new MemoryStream(archive));
        // The unchanged Npcs.xml is absent: only the edited script and the new table are packed.
        Assert.Equal(["Tables/NpcTable.bytes", "scripts/Main.lua"], zip.Entries.Select(e => e.FullName));
        Assert.Contains("PatchListPublicKey: " + publicKey, lines);
    }

    /// <summary>
    /// The rows fail for different reasons: 1.0.4 was never built here, 1.1.5 has another primary
    /// number, and 1.0.5 is the current version itself.
    /// </summary>
    [Theory]
    [InlineData("1.0.4", "no record of 1.0.4")]
    [InlineData("1.1.5", "main and primary must be equal")]
    [InlineData("1.0.5", "the patch version must grow")]
    public void APatchSetNeedsARecordedEarlierVersionOfTheSameLine(string since, string reason)
    {
        var patchSet = Path.Combine(_tree.Content, "..", "patchset");
        new PatchSetBuild(_tree.Content, patchSet, "http://127.0.0.1/patchs/", null, null).Run();
        // For 1.0.5 the version stays as it is, so the patch number cannot grow; the other rows
        // move on to 1.0.6 so that this rule is not the one they break.
        if (since != "1.0.5")
        {
            _tree.Write("version.txt", "1.0.6");
        }

        var error = Assert.Throws<RecipeException>(() => new PatchSetBuild(_tree.Content, patchSet, "http://127.0.0.1/patchs/", since, null).Run());

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    private static byte[] Unpacked(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
