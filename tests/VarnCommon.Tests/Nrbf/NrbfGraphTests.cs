/*
 * Checks that object graphs written as .NET binary-format records have the standard layout and
 * come back equal. TableGraphs does the writing and reading; the first test decodes its output
 * with the platform's NrbfDecoder instead, so that a mistake shared by writer and reader would
 * still show. The nested classes are the subjects of the other tests, and their field names are
 * recorded in the stream, so renaming one changes what is written.
 */
using System.Formats.Nrbf;
using VarnCommon.Data;
using VarnCommon.Nrbf;

namespace VarnCommon.Tests.Nrbf;

public sealed class NrbfGraphTests
{
    [Fact]
    public void ATableIsRecordedAsTheStandardFormatterLaysItOut()
    {
        var table = TableGraphs.Npcs(11000, 21001, 21002);

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(TableGraphs.Write(table)));

        Assert.Equal("VarnCommon.Data.NpcTable", root.TypeName.FullName);
        Assert.Equal("VarnCommon", root.TypeName.AssemblyName!.Name);
        Assert.Equal(["name", "dics", "items"], root.MemberNames);
        var list = root.GetClassRecord("items")!;
        // A List belongs to the system library, so its record carries member names and types but
        // no library id.
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(3, list.GetInt32("_size"));
        var slots = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        // The backing array is recorded whole, spare capacity included: the first _size slots hold
        // rows and the rest are null.
        Assert.Equal(table.items.Capacity, slots.Length);
        Assert.All(slots[3..], Assert.Null);
        var row = (ClassRecord)slots[1]!;
        Assert.Equal(["id", "name", "isMainCharacter", "sex", "country", "scale", "itemid"], row.MemberNames);
        var country = row.GetClassRecord("country")!;
        // An enumeration is recorded as a class with one member, value__, of its underlying type.
        Assert.Equal(("VarnCommon.Data.CountryType", (byte)CountryType.SHU), (country.TypeName.FullName, country.GetByte("value__")));
        var scale = row.GetClassRecord("scale")!;
        Assert.Equal(("Morrowfenwick.Engine.Vector3", -0.25f), (scale.TypeName.FullName, scale.GetSingle("z")));
        // A later row repeats no member names; its ClassWithId record points to an earlier record
        // of the same class.
        Assert.Equal(SerializationRecordType.ClassWithId, ((ClassRecord)slots[2]!).RecordType);
    }

    [Fact]
    public void TheSameGraphGivesTheSameBytes()
    {
        Assert.Equal(TableGraphs.Write(TableGraphs.Npcs(1, 2)), TableGraphs.Write(TableGraphs.Npcs(1, 2)));
    }

    [Fact]
    public void SharedObjectsAndCyclesComeBackSharedAndStringsAreWrittenOnce()
    {
        var first = new Node { label = "同名" };
        var second = new Node { label = "同名", next = first };
        // The loop is closed here, after both nodes exist. The array then holds first twice, so
        // one graph covers both a cycle and sharing.
        first.next = second;
        var graph = new[] { first, second, first };

        var bytes = TableGraphs.Write(graph);
        var back = TableGraphs.Read<Node[]>(bytes)!;

        Assert.Same(back[0], back[2]);
        Assert.Same(back[1], back[0].next);
        Assert.Same(back[0], back[1].next);
        Assert.Equal("同名", back[1].label);
        // Both labels use one string record, the second by reference, so the text's bytes occur
        // once.
        Assert.Equal(1, CountOf(bytes, "同名"u8));
    }

    [Fact]
    public void MapsArraysAndNestedListsSurviveAWriteAndARead()
    {
        // nowhere and none stay null, so empty nullable fields are covered beside filled ones, as
        // are null array entries and empty lists.
        var graph = new Holder
        {
            byName = new() { ["a"] = [1, 2], ["b"] = [] },
            words = ["x", null, null, "y"],
            points = [new(1f, 2f), new(3f, 4f)],
            rows = [[new NpcTableItem { id = 3 }], []],
            at = new System.Numerics.Vector2(5f, 6f),
            count = 4,
            country = CountryType.WEI,
        };

        var back = TableGraphs.Read<Holder>(TableGraphs.Write(graph))!;

        Assert.Equivalent(graph, back, strict: true);
    }

    [Fact]
    public void AThirtyTwoBitColourIsPackedWithRedInTheLowestByte()
    {
        // The colour's record is the value of tint, so it follows the outer class at once, and its
        // four channel bytes come last.
        var bytes = TableGraphs.Records(w =>
        {
            w.Library(2, "VarnCommon.Tests");
            w.Library(3, "AnyEngine");
            w.Class(1, typeof(Tinted).FullName!, [new("tint", NrbfMemberType.Class("AnyEngine.Color32", 3))], 2);
            w.Class(4, "AnyEngine.Color32",
            [
                new("r", NrbfMemberType.Of(NrbfPrimitiveType.Byte)),
                new("g", NrbfMemberType.Of(NrbfPrimitiveType.Byte)),
                new("b", NrbfMemberType.Of(NrbfPrimitiveType.Byte)),
                new("a", NrbfMemberType.Of(NrbfPrimitiveType.Byte)),
            ], 3);
            foreach (var channel in new byte[] { 1, 2, 3, 4 })
            {
                w.Primitive(NrbfPrimitiveType.Byte, channel);
            }
        });

        var tint = TableGraphs.Read<Tinted>(bytes)!.tint;

        // On a little-endian machine the bytes 1, 2, 3, 4 are the number 0x04030201: red is the
        // lowest byte, alpha the highest.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, BitConverter.GetBytes(tint));
    }

    [Fact]
    public void ATypeThatCannotBeRecordedIsNamed()
    {
        var error = Assert.Throws<ArgumentException>(() => TableGraphs.Write(new Unmarked()));
        Assert.Contains(typeof(Unmarked).FullName!, error.Message, StringComparison.Ordinal);
        Assert.Contains("not marked serializable", error.Message, StringComparison.Ordinal);

        // This class is marked serializable, but its field is declared as object, which is refused
        // too.
        Assert.Throws<ArgumentException>(() => TableGraphs.Write(new WithObject()));
    }

#pragma warning disable IDE1006, CA1051 // recorded member names
    [Serializable]
    internal sealed class Node
    {
        public string? label;
        public Node? next;
    }

    [Serializable]
    internal sealed class Holder
    {
        public Dictionary<string, List<int>>? byName;
        public string?[]? words;
        public System.Numerics.Vector2[]? points;
        public List<List<NpcTableItem>>? rows;
        public System.Numerics.Vector2? at;
        public System.Numerics.Vector2? nowhere = null;
        public int? count;
        public int? none = null;
        public CountryType? country;
    }

    [Serializable]
    internal sealed class Tinted
    {
        public uint tint = 0;
    }

    internal sealed class Unmarked
    {
        public int value = 1;
    }

    [Serializable]
    internal sealed class WithObject
    {
        public object? anything = 1;
    }
#pragma warning restore IDE1006, CA1051

    /// <summary>
    /// Counts matches that do not overlap, since the search goes on after each match. The text
    /// needs at least one byte, or the search would not advance.
    /// </summary>
    private static int CountOf(byte[] bytes, ReadOnlySpan<byte> text)
    {
        var count = 0;
        var rest = bytes.AsSpan();
        for (var at = rest.IndexOf(text); at >= 0; at = rest.IndexOf(text))
        {
            count++;
            rest = rest[(at + text.Length)..];
        }

        return count;
    }
}
