using System.Globalization;
using FsCheck;
using FsCheck.Fluent;
using VarnCommon.Data;
using VarnCommon.Nrbf;

namespace VarnCommon.Tests.Nrbf;

/// <summary>
/// Damaged table streams: every mutation of a good stream reads as a table, as none, or fails with the reader's
/// own error, within a bounded allocation. <c>MORROWFENWICK_FUZZ_CASES</c> sets how many cases run (2,000 by default).
/// </summary>
public sealed class NrbfReaderFuzzTests
{
    private const long AllocationBound = 64L * 1024 * 1024;

    private static readonly byte[] Good = TableGraphs.Write(GoodTable());

    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("MORROWFENWICK_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var cases)
            ? cases
            : 2000;

    [Fact]
    public void MutatedTableStreamsReadOrFailWithTheReadersOwnError()
    {
        var pick = Gen.Choose(0, 3).SelectMany(kind => Gen.Choose(0, Good.Length - 1), (kind, at) => (kind, at))
            .SelectMany(_ => Gen.Choose(0, 255), (p, value) => (p.kind, p.at, value));
        var mutations = Gen.ArrayOf(pick)
            .Select(picks => Mutate(Good, picks));

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(Cases), Prop.ForAll(mutations.ToArbitrary(), ReadsOrFailsCleanly));
    }

    [Fact]
    public void ArbitraryBytesAfterAGoodHeaderFailWithTheReadersOwnError()
    {
        var streams = Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b)).Select(tail => (byte[])[.. Good[..17], .. tail]);

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(Cases), Prop.ForAll(streams.ToArbitrary(), ReadsOrFailsCleanly));
    }

    private static bool ReadsOrFailsCleanly(byte[] bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var table = TableGraphs.Read<NpcTable>(bytes);
            table?.Initialize();
        }
        catch (NrbfFormatException)
        {
        }
        catch (InvalidOperationException e) when (e.Message.Contains("twice", StringComparison.Ordinal))
        {
            // A mutated id may repeat one: the table refuses it, as it must.
        }

        return GC.GetAllocatedBytesForCurrentThread() - before < AllocationBound;
    }

    /// <summary>Each pick flips a byte, sets a byte, cuts the stream there, or repeats a stretch of it.</summary>
    private static byte[] Mutate(byte[] good, (int Kind, int At, int Value)[] picks)
    {
        var bytes = new List<byte>(good);
        foreach (var (kind, at, value) in picks)
        {
            if (bytes.Count == 0)
            {
                break;
            }

            var position = at % bytes.Count;
            switch (kind)
            {
                case 0:
                    bytes[position] ^= (byte)(1 << (value % 8));
                    break;
                case 1:
                    bytes[position] = (byte)value;
                    break;
                case 2:
                    bytes.RemoveRange(position, bytes.Count - position);
                    break;
                default:
                    bytes.InsertRange(position, bytes.GetRange(position, Math.Min(value, bytes.Count - position)));
                    break;
            }
        }

        return [.. bytes];
    }

    private static NpcTable GoodTable()
    {
        var table = TableGraphs.Npcs(3, 1, 2);
        table.Initialize();
        return table;
    }
}
