/*
 * JSON table sources become binary .bytes files, and design data is copied as it is; these tests
 * check both conversions and the errors for bad input. Each writes a source into a ContentTree,
 * builds, and then either reads the output back or expects a RecipeException. The messages matter
 * as much as the failure, since they must lead an editor to the file, row and field. Read decodes
 * a built table with NrbfGraphReader, so the comparison runs against typed rows and not raw bytes.
 */
using System.Numerics;
using VarnCommon.Data;
using VarnCommon.Nrbf;

namespace Morrowfenwick.ContentBuilder.Tests;

public sealed class TableBuildTests : IDisposable
{
    /// <summary>
    /// The leading comment and the trailing comma after the last row are deliberate input: table
    /// sources may contain both, though strict JSON forbids them.
    /// </summary>
    private const string Npcs = """
        // rows in the order the client keeps
        { "rows": [
          { "id": 3, "name": "雾灵", "isMainCharacter": false, "sex": 0, "country": "WU", "scale": [0.9, 0.9, 1], "itemid": 0 },
          { "id": 1, "name": "艾登", "isMainCharacter": true, "sex": 1, "country": "SHU", "scale": [1, 1, 1], "itemid": 5001 },
        ] }
        """;

    private const string Pools = """{ "rows": [ { "id": 1, "name": "NPCObject", "min": 5, "max": 10 } ] }""";

    private readonly ContentTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void TheTablesThatTheBuilderWritesReadBackEqualToTheirSourceRows()
    {
        _tree.Write("tables/NpcTable.json", Npcs);
        _tree.Write("tables/ObjectPoolTable.json", Pools);

        var outcome = _tree.Build();

        Assert.Contains("Data/Tables/NpcTable.bytes", outcome.Written);
        var npcs = Read<NpcTable>("NpcTable");
        Assert.Equal("NpcTable", npcs.name);
        // Fields left out of the expected rows stand for their defaults, such as itemid 0 and
        // isMainCharacter false. Equivalent compares member by member, so the row types need no
        // equality of their own, and strict also fails on members that were not expected.
        Assert.Equivalent(
            new[]
            {
                new NpcTableItem { id = 3, name = "雾灵", country = CountryType.WU, scale = new Vector3(0.9f, 0.9f, 1f) },
                new NpcTableItem { id = 1, name = "艾登", isMainCharacter = true, sex = 1, country = CountryType.SHU, scale = Vector3.One, itemid = 5001 },
            },
            npcs.items,
            strict: true);
        var pools = Read<ObjectPoolTable>("ObjectPoolTable");
        Assert.Equivalent(new ObjectPoolTableItem { id = 1, name = "NPCObject", min = 5, max = 10 }, Assert.Single(pools.items), strict: true);
        // Tables take part in the up-to-date check too, so an unchanged source must not be written
        // again.
        Assert.True(_tree.Build().UpToDate);
    }

    /// <summary>
    /// Rows are counted from 1 in the messages. Nothing is filled in or converted: an extra field,
    /// a missing "max", the text "2" for a number and a repeated id all stop the build. The last
    /// row is cut-off JSON, where only the file name can be relied on.
    /// </summary>
    [Theory]
    [InlineData("""{ "rows": [ { "id": 1, "name": "a", "min": 5, "max": 10, "size": 3 } ] }""", "row 1 has the field \"size\"")]
    [InlineData("""{ "rows": [ { "id": 1, "name": "a", "min": 5 } ] }""", "row 1 lacks the field(s) max")]
    [InlineData("""{ "rows": [ { "id": 1, "name": "a", "min": 5, "max": 10 }, { "id": "2", "name": "b", "min": 1, "max": 2 } ] }""", "row 2, field \"id\": \"2\" is not a 32-bit whole number")]
    [InlineData("""{ "rows": [ { "id": 1, "name": "a", "min": 5, "max": 10 }, { "id": 1, "name": "b", "min": 1, "max": 2 } ] }""", "holds the id 1 twice")]
    [InlineData("""{ "items": [] }""", "expected {\"rows\": [...]}")]
    [InlineData("""{ "rows": [ """, "ObjectPoolTable.json")]
    public void ABadSourceRowFailsTheBuildNamingTheFileTheRowAndTheField(string source, string expected)
    {
        _tree.Write("tables/ObjectPoolTable.json", source);

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains("ObjectPoolTable.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The enumeration error lists the accepted names, and a scale of two numbers is refused
    /// instead of getting a third by default.
    /// </summary>
    [Theory]
    [InlineData("""{ "rows": [ { "id": 1, "name": "a", "isMainCharacter": false, "sex": 0, "country": "QIN", "scale": [1, 1, 1], "itemid": 0 } ] }""", "is not a CountryType (NONE, WEI, SHU, WU)")]
    [InlineData("""{ "rows": [ { "id": 1, "name": "a", "isMainCharacter": false, "sex": 0, "country": "WEI", "scale": [1, 1], "itemid": 0 } ] }""", "is not a vector [x, y, z]")]
    public void AnEnumerationOrVectorThatDoesNotFitIsNamed(string source, string expected)
    {
        _tree.Write("tables/NpcTable.json", source);

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASourceOfNoKnownTableIsRefused()
    {
        // Valid rows under a misspelt file name: the name alone decides which table a source
        // belongs to, so the build must refuse it rather than skip it.
        _tree.Write("tables/NpcTabel.json", Npcs);

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains("NpcTabel.json: no shipped table is made from this file", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DesignDataIsCopiedIntoTheDataFolderAndAMalformedFileIsRefused()
    {
        _tree.Write("datas/Maps.xml", "<maps><map id=\"1001\"/></maps>");
        _tree.Write("datas/Events/1001.xml", "<events/>");

        var outcome = _tree.Build();

        // The subfolder under datas is kept in the output path.
        Assert.Contains("Data/datas/Events/1001.xml", outcome.Written);
        Assert.Equal("<maps><map id=\"1001\"/></maps>", File.ReadAllText(Path.Combine(_tree.Output, "Data", "datas", "Maps.xml")));

        // The document is well formed, but it declares an entity in a DTD, which the XML reader
        // prohibits. The expected text is the reader's own message, prefixed with the file name.
        _tree.Write("datas/Npcs.xml", "<!DOCTYPE npcs [<!ENTITY a \"aaaa\">]><npcs>&a;</npcs>");
        var error = Assert.Throws<RecipeException>(() => _tree.Build());
        Assert.Contains("Npcs.xml: For security reasons DTD is prohibited", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A file that decodes to something other than T gives null, which becomes an error naming the
    /// table instead of a null reference later in the test.
    /// </summary>
    private T Read<T>(string name)
        where T : class
    {
        using var file = File.OpenRead(Path.Combine(_tree.Output, "Data", "Tables", name + ".bytes"));
        return NrbfGraphReader.Read<T>(file, NrbfConverters.Standard, name) ?? throw new InvalidDataException($"{name} holds another table.");
    }
}
