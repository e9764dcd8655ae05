/*
 * Feeds damaged or ill-typed record streams to the table reader and checks that each ends in an
 * NrbfFormatException whose message says what was wrong. Streams pairs a kind with a piece of the
 * expected message, Make turns the kind into bytes, and ReadAs picks the type to read them as. The
 * row helpers write the correct values around a single fault, so that the reader gets as far as
 * that fault. A separate test shows that a cycle, by contrast, is legal.
 */
using VarnCommon.Data;
using VarnCommon.Nrbf;

namespace VarnCommon.Tests.Nrbf;

public sealed class NrbfHostileStreamTests
{
    /// <summary>
    /// A kind is also a key into Make, where one without an arm throws before the reader runs, so a
    /// new row here needs an arm there.
    /// </summary>
    public static TheoryData<string, string> Streams => new()
    {
        { "truncated", "is truncated" },
        { "not a stream", "is not a readable object graph" },
        { "method call record", "is not a readable object graph" },
        { "huge declared length", "is not a readable object graph" },
        { "null run past the element bound", "more than 1048576 array elements" },
        { "size past the slots", "'_size' is 5, but '_items' holds 2 slots" },
        { "list holding itself", "NpcTable.items[0]: expected NpcTableItem, found a SystemClassWithMembersAndTypes record of System.Collections.Generic.List" },
        { "dangling reference", "does not hold a valid graph" },
        { "name is a number", "NpcTable.name: expected String, found a value of Int32" },
        { "row with a member too many", "records the members" },
        { "string where a row is declared", "is not a readable object graph" },
        { "row of another class", "NpcTable.items[0]: expected NpcTableItem, found a ClassWithMembersAndTypes record of VarnCommon.Data.ObjectPoolTableItem" },
        { "chain deeper than the bound", "values nest deeper than 64 levels" },
        { "country of another enumeration", "NpcTable.items[0].country" },
        { "scale with a member missing", "NpcTable.items[0].scale" },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void AHostileStreamFailsWithAClearError(string kind, string expected)
    {
        var bytes = Make(kind);

        var error = Assert.Throws<NrbfFormatException>(() => ReadAs(kind, bytes));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("test.bytes", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AClassThatLeadsBackToItselfIsReadAsTheSameObject()
    {
        // The link's only member value is a reference to record 1, which is the link itself.
        var bytes = TableGraphs.Records(w =>
        {
            w.Library(2, "VarnCommon.Tests");
            w.Class(1, typeof(Link).FullName!, [new("next", NrbfMemberType.Class(typeof(Link).FullName!, 2))], 2);
            w.Reference(1);
        });

        var link = TableGraphs.Read<Link>(bytes)!;

        Assert.Same(link, link.next);
    }

    /// <summary>
    /// The chain is made of Link records, so it is read as one; the table streams are read as an
    /// NpcTable.
    /// </summary>
    private static object? ReadAs(string kind, byte[] bytes) => kind == "chain deeper than the bound"
        ? TableGraphs.Read<Link>(bytes)
        : TableGraphs.Read<NpcTable>(bytes);

    /// <summary>
    /// NpcTableWith takes the slot count, the declared _size and a writer for the slots, so 2 and 5
    /// make a list that claims more rows than it has slots. Reference 3 leads back to the list
    /// itself, and 77 leads to no record. The run of 100,000,000 nulls passes the bound of
    /// 1,048,576 elements, which must stop the read.
    /// </summary>
    private static byte[] Make(string kind) => kind switch
    {
        "truncated" => TableGraphs.Write(TableGraphs.Npcs(1, 2))[..40],
        "not a stream" => "<npcs/>"u8.ToArray(),
        "method call record" => TableGraphs.Records(w => w.Raw([21, 0, 0, 0, 0])),
        "huge declared length" => TableGraphs.NpcTableWith(int.MaxValue, 0, w => w.Nulls(int.MaxValue)),
        "null run past the element bound" => TableGraphs.NpcTableWith(100_000_000, 0, w => w.Nulls(100_000_000)),
        "size past the slots" => TableGraphs.NpcTableWith(2, 5, w => w.Nulls(2)),
        "list holding itself" => TableGraphs.NpcTableWith(1, 1, w => w.Reference(3)),
        "dangling reference" => TableGraphs.NpcTableWith(1, 1, w => w.Reference(77)),
        "name is a number" => Replace(TableGraphs.Write(TableGraphs.Npcs(1)), w => w.Class(1, "VarnCommon.Data.NpcTable",
        [
            new("name", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
            new("dics", NrbfMemberType.Object),
            new("items", NrbfMemberType.Object),
        ], 2), w =>
        {
            // Values follow in declared order: the number 5 for name, then null for dics and
            // items, so name is the only wrong member.
            w.Primitive(NrbfPrimitiveType.Int32, 5);
            w.Null();
            w.Null();
        }),
        "row with a member too many" => TableGraphs.NpcTableWith(1, 1, w =>
        {
            // The class name is right but the member list is not: extra is unknown, and the row's
            // members other than id are absent.
            w.Class(20, "VarnCommon.Data.NpcTableItem", [new("id", NrbfMemberType.Of(NrbfPrimitiveType.Int32)), new("extra", NrbfMemberType.String)], 2);
            w.Primitive(NrbfPrimitiveType.Int32, 1);
            w.Null();
        }),
        "string where a row is declared" => TableGraphs.NpcTableWith(1, 1, w => w.String(20, "row")),
        "row of another class" => TableGraphs.NpcTableWith(1, 1, w =>
        {
            w.Class(20, "VarnCommon.Data.ObjectPoolTableItem", [new("id", NrbfMemberType.Of(NrbfPrimitiveType.Int32))], 2);
            w.Primitive(NrbfPrimitiveType.Int32, 1);
        }),
        "chain deeper than the bound" => TableGraphs.Records(w =>
        {
            // Writes 100 links, each the next value of the one before, against a bound of 64
            // levels. The first carries the class layout and the others reuse it through
            // ClassWithId. Library id 500 stays clear of the object ids 1 to 100.
            for (var id = 1; id <= 100; id++)
            {
                if (id == 1)
                {
                    w.Library(500, "VarnCommon.Tests");
                    w.Class(id, typeof(Link).FullName!, [new("next", NrbfMemberType.Class(typeof(Link).FullName!, 500))], 500);
                }
                else
                {
                    w.ClassWithId(id, 1);
                }
            }

            // Ends the chain, since link 100 still needs a value for next.
            w.Null();
        }),
        "country of another enumeration" => TableGraphs.NpcTableWith(1, 1, w =>
        {
            w.Class(20, "VarnCommon.Data.NpcTableItem", [.. RowMembers()], 2);
            RowStart(w);
            // This record has the same single byte member as a CountryType would, so only the type
            // name gives the fault away.
            w.Class(21, "VarnCommon.Data.SexType", [new("value__", NrbfMemberType.Of(NrbfPrimitiveType.Byte))], 2);
            w.Primitive(NrbfPrimitiveType.Byte, (byte)1);
            Vector(w, 22, "x", "y", "z");
            w.Primitive(NrbfPrimitiveType.Int32, 0);
        }),
        "scale with a member missing" => TableGraphs.NpcTableWith(1, 1, w =>
        {
            w.Class(20, "VarnCommon.Data.NpcTableItem", [.. RowMembers()], 2);
            RowStart(w);
            w.Class(21, "VarnCommon.Data.CountryType", [new("value__", NrbfMemberType.Of(NrbfPrimitiveType.Byte))], 2);
            w.Primitive(NrbfPrimitiveType.Byte, (byte)1);
            // The z member is missing from both the record's member list and its values, so the
            // stream itself stays readable.
            Vector(w, 22, "x", "y");
            w.Primitive(NrbfPrimitiveType.Int32, 0);
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>A one-record stream in the place of a written one: the header, a library, the record, its values.</summary>
    private static byte[] Replace(byte[] _, Action<NrbfRecordWriter> head, Action<NrbfRecordWriter> values) => TableGraphs.Records(w =>
    {
        // The class records in head refer to library 2, so it has to be written first.
        w.Library(2, "VarnCommon");
        head(w);
        values(w);
    });

    /// <summary>
    /// The seven members of a full row. RowStart writes values for the first four, and the caller
    /// adds country, scale and itemid in this order, because values carry no names.
    /// </summary>
    private static IEnumerable<NrbfMember> RowMembers() =>
    [
        new("id", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
        new("name", NrbfMemberType.String),
        new("isMainCharacter", NrbfMemberType.Of(NrbfPrimitiveType.Boolean)),
        new("sex", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
        new("country", NrbfMemberType.Class("VarnCommon.Data.CountryType", 2)),
        new("scale", NrbfMemberType.Class("Morrowfenwick.Engine.Vector3", 2)),
        new("itemid", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
    ];

    private static void RowStart(NrbfRecordWriter w)
    {
        w.Primitive(NrbfPrimitiveType.Int32, 1);
        w.Null();
        w.Primitive(NrbfPrimitiveType.Boolean, true);
        w.Primitive(NrbfPrimitiveType.Int32, 0);
    }

    /// <summary>
    /// Writes a 1 for each listed member, so the values match the declared list whatever its
    /// length.
    /// </summary>
    private static void Vector(NrbfRecordWriter w, int id, params string[] members)
    {
        w.Class(id, "Morrowfenwick.Engine.Vector3", [.. members.Select(m => new NrbfMember(m, NrbfMemberType.Of(NrbfPrimitiveType.Single)))], 2);
        foreach (var _ in members)
        {
            w.Primitive(NrbfPrimitiveType.Single, 1f);
        }
    }

#pragma warning disable IDE1006, CA1051, CS0649 // recorded member names, filled by the reader
    [Serializable]
    internal sealed class Link
    {
        public Link? next;
    }
#pragma warning restore IDE1006, CA1051, CS0649
}
