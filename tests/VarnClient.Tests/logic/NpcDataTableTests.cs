/*
 * Pins down the enumeration order and the duplicate rule of NpcDataTable. Records are walked in
 * slot order, not in order of id or arrival, and a removed record's slot is used again.
 */
using VarnClient.Logic;

namespace VarnClient.Tests.Logic;

public sealed class NpcDataTableTests
{
    [Fact]
    public void RecordsAddedAfterRemovingThreeThenTwoTakeTheSlotOfTwoThenThree()
    {
        var table = new NpcDataTable();
        foreach (var id in new long[] { 1, 2, 3, 4 })
        {
            table.TryAdd(Npc(id));
        }

        // Freed slots are reused last in, first out: 5 takes the slot of 2, then 6 takes the slot
        // of 3, giving 1, 5, 6, 4.
        table.Remove(3);
        table.Remove(2);
        table.TryAdd(Npc(5));
        table.TryAdd(Npc(6));

        Assert.Equal([1L, 5, 6, 4], table.Select(npc => npc.npcid));
    }

    [Fact]
    public void ClearingTheTableNumbersSlotsFromTheFirstAgain()
    {
        var table = new NpcDataTable();
        table.TryAdd(Npc(1));
        table.TryAdd(Npc(2));
        // Leaves a free slot behind just before Clear, which must forget it too, or the next
        // records could come out of order.
        table.Remove(1);
        table.Clear();

        table.TryAdd(Npc(3));
        table.TryAdd(Npc(4));
        table.TryAdd(Npc(5));

        Assert.Equal([3L, 4, 5], table.Select(npc => npc.npcid));
    }

    [Fact]
    public void ARecordWhoseIdIsThereAlreadyIsNotAdded()
    {
        var table = new NpcDataTable();
        var first = Npc(7);
        table.TryAdd(first);

        Assert.False(table.TryAdd(Npc(7)));
        Assert.Same(first, table.Get(7));
        Assert.Equal(1, table.Count);
    }

    [Fact]
    public void ChangingTheTableWhileWalkingItIsRefused()
    {
        var table = new NpcDataTable();
        // Two records are needed so that the walk still has somewhere to go after the first
        // removal.
        table.TryAdd(Npc(1));
        table.TryAdd(Npc(2));

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var npc in table)
            {
                table.Remove(npc.npcid);
            }
        });
    }

    private static NPCData Npc(long id) => new(id, 11000, NpcType.Hero);
}
