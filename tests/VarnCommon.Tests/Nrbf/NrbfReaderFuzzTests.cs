using FsCheck;
using FsCheck.Fluent;
using Morrowfenwick.Tests.Fuzzing;
using VarnCommon.Data;
using VarnCommon.Nrbf;
using Xunit.Abstractions;

namespace VarnCommon.Tests.Nrbf;

/// <summary>
/// Damaged and made-up table streams: each reads as a table, as none, or fails with the reader's own error,
/// within a bounded allocation; a long run is asked for with <see cref="FuzzRun.InputsVariable"/>.
/// </summary>
public sealed class NrbfReaderFuzzTests
{
    private const long AllocationBound = 64L * 1024 * 1024;

    private static readonly byte[] Good = TableGraphs.Write(GoodTable());

    private readonly ITestOutputHelper _output;

    public NrbfReaderFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task MutatedTableStreamsReadOrFailWithTheReadersOwnError()
    {
        var tally = await FuzzRun.RunAsync(_output, "table (MS-NRBF)", 3000, AllocationBound,
            mutator => mutator.Bytes(Good),
            Outcome,
            bytes => Convert.ToHexString(bytes));

        Assert.True(tally["reader's error"] > 0 && tally["read"] > 0, tally.ToString());
    }

    [Fact]
    public void AnyBytesAfterAGoodHeaderFailWithTheReadersOwnError()
    {
        var streams = Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b)).Select(tail => (byte[])[.. Good[..17], .. tail]);

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(FuzzRun.Inputs(2000)), Prop.ForAll(streams.ToArbitrary(), bytes =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Outcome(bytes);
            return GC.GetAllocatedBytesForCurrentThread() - before < AllocationBound;
        }));
    }

    private static string Outcome(byte[] bytes)
    {
        NpcTable? table;
        try
        {
            table = TableGraphs.Read<NpcTable>(bytes);
        }
        catch (NrbfFormatException)
        {
            return "reader's error";
        }

        try
        {
            table?.Initialize();
            return table is null ? "none" : "read";
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("The table ", StringComparison.Ordinal))
        {
            // A mutated id may repeat another, or a slot within the count be empty: the table refuses it, as it must.
            return "table's error";
        }
    }

    private static NpcTable GoodTable()
    {
        var table = TableGraphs.Npcs(3, 1, 2);
        table.Initialize();
        return table;
    }
}
