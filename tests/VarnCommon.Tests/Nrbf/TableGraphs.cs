/*
 * Makes the inputs of the NRBF reader tests in two ways: real tables passed through the graph
 * writer, and streams laid out record by record, whose counts, ids and slots a test can set
 * freely. For the second way, Records puts the header and the end around a body, NpcTableWith
 * writes the table, its list and the array head as such a body, and the caller's delegate fills
 * the slots, with NpcRow for a row. Object ids 1, 3, 4 and 10 and library id 2 are taken by
 * NpcTableWith, so rows need other ids.
 */
using System.Numerics;
using VarnCommon.Data;
using VarnCommon.Nrbf;

namespace VarnCommon.Tests.Nrbf;

/// <summary>Tables written and read with the shared converters, and streams made record by record.</summary>
internal static class TableGraphs
{
    /// <summary>
    /// Only rows whose id equals the first one are main characters, and no ids give an empty table,
    /// since ids[0] is read inside the loop. Npcs(3, 1, 2) adds rows 3, 1, 2 in that order, with
    /// sex 1, 1, 0 and itemid 30, 10, 20. Initialize is left to the caller.
    /// </summary>
    public static NpcTable Npcs(params int[] ids)
    {
        var table = new NpcTable { name = "NpcTable" };
        foreach (var id in ids)
        {
            table.AddItem(new NpcTableItem
            {
                id = id, name = "角色" + id, isMainCharacter = id == ids[0], sex = id % 2, country = CountryType.SHU,
                scale = new Vector3(1.5f, 2f, -0.25f), itemid = id * 10,
            });
        }

        return table;
    }

    public static byte[] Write(object graph) => NrbfGraphWriter.Write(graph, NrbfConverters.Standard);

    public static T? Read<T>(byte[] bytes)
        where T : class => NrbfGraphReader.Read<T>(new MemoryStream(bytes), NrbfConverters.Standard, "test.bytes");

    /// <summary>A stream made by hand: <paramref name="records"/> writes everything between the header (root id 1) and the end.</summary>
    public static byte[] Records(Action<NrbfRecordWriter> records)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken, so anything it still holds is out by
        // then; ToArray works on a MemoryStream even after it is closed.
        using (var writer = new NrbfRecordWriter(stream))
        {
            writer.Header(1);
            records(writer);
            writer.End();
        }

        return stream.ToArray();
    }

    /// <summary>
    /// An NPC table record (id 1) whose list (id 3) has <paramref name="capacity"/> slots of which
    /// <paramref name="rows"/> hold rows; <paramref name="slots"/> writes the slots' records after the array head.
    /// </summary>
    public static byte[] NpcTableWith(int capacity, int size, Action<NrbfRecordWriter> slots) => Records(w =>
    {
        w.Library(2, "VarnCommon");
        w.Class(1, "VarnCommon.Data.NpcTable",
        [
            new("name", NrbfMemberType.String),
            new("dics", NrbfMemberType.SystemClass(DicsName)),
            new("items", NrbfMemberType.SystemClass(ListName)),
        ], 2);
        // Member values follow in the order of the member list: the name in place, a null dics,
        // then a reference to object 3, which is defined only by the next record.
        w.String(10, "NpcTable");
        w.Null();
        w.Reference(3);
        w.Class(3, ListName,
        [
            new("_items", NrbfMemberType.Class("VarnCommon.Data.NpcTableItem[]", 2)),
            new("_size", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
            new("_version", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
        ], null);
        w.Reference(4);
        // The size is written as given and is not compared with the capacity or the rows, so a
        // test can make them disagree.
        w.Primitive(NrbfPrimitiveType.Int32, size);
        w.Primitive(NrbfPrimitiveType.Int32, 7);
        // The head only announces the slots. For a well-formed stream the delegate must fill
        // exactly that many: capacity 4 with two rows needs two nulls after them.
        w.Array(4, capacity, NrbfMemberType.Class("VarnCommon.Data.NpcTableItem", 2));
        slots(w);
    });

    /// <summary>One NPC row record in place, the first with its member list (metadata id <paramref name="id"/>).</summary>
    public static void NpcRow(NrbfRecordWriter w, int id, int rowId, int? metadataId = null)
    {
        if (metadataId is { } metadata)
        {
            // Takes the member list from an earlier row, which must already be in the stream:
            // NpcRow(w, 20, 1), then NpcRow(w, 21, 2, 20). Library 90, used by the vector below,
            // also comes from that first row.
            w.ClassWithId(id, metadata);
        }
        else
        {
            w.Library(90, "Engine, Version=9.9.9.9");
            w.Class(id, "VarnCommon.Data.NpcTableItem",
            [
                new("id", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
                new("name", NrbfMemberType.String),
                new("isMainCharacter", NrbfMemberType.Of(NrbfPrimitiveType.Boolean)),
                new("sex", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
                new("country", NrbfMemberType.Class("VarnCommon.Data.CountryType", 2)),
                new("scale", NrbfMemberType.Class("SomeEngine.Vector3", 90)),
                new("itemid", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
            ], 2);
        }

        // From here the seven values must keep the order and types of the member list above, for
        // both kinds of row, because primitives carry no name or type of their own.
        w.Primitive(NrbfPrimitiveType.Int32, rowId);
        w.Null();
        w.Primitive(NrbfPrimitiveType.Boolean, false);
        w.Primitive(NrbfPrimitiveType.Int32, 1);
        // The enum and the vector are objects with ids of their own, derived from the row's: row
        // 20 also uses 1020 and 2020. Row ids that lie 1000 or 2000 apart would therefore collide.
        w.Class(id + 1000, "VarnCommon.Data.CountryType", [new("value__", NrbfMemberType.Of(NrbfPrimitiveType.Byte))], 2);
        w.Primitive(NrbfPrimitiveType.Byte, (byte)CountryType.WU);
        w.Class(id + 2000, "SomeEngine.Vector3",
        [
            new("x", NrbfMemberType.Of(NrbfPrimitiveType.Single)),
            new("y", NrbfMemberType.Of(NrbfPrimitiveType.Single)),
            new("z", NrbfMemberType.Of(NrbfPrimitiveType.Single)),
        ], 90);
        w.Primitive(NrbfPrimitiveType.Single, 1f);
        w.Primitive(NrbfPrimitiveType.Single, 1f);
        w.Primitive(NrbfPrimitiveType.Single, 1f);
        w.Primitive(NrbfPrimitiveType.Int32, 0);
    }

    public const string ListName = "System.Collections.Generic.List`1[[VarnCommon.Data.NpcTableItem, VarnCommon]]";

    public const string DicsName =
        "System.Collections.Generic.Dictionary`2[[System.Int32, mscorlib],[VarnCommon.Data.NpcTableItem, VarnCommon]]";
}
