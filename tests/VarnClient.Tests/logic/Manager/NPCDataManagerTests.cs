/*
 * Checks the table of character records kept by NPCDataManager: the state test that covers one
 * side, the numbering of ids and clearing by side. Each test has a fresh LogicLayer, so ids start
 * at 1. NewNpcData only makes a record; it joins the table through AddNpcData, and the Add helper
 * does both.
 */
using VarnClient.Logic;
using VarnClient.Logic.Manager;

namespace VarnClient.Tests.Logic.Manager;

public sealed class NPCDataManagerTests : IDisposable
{
    private readonly LogicLayer _layer = new();

    private NPCDataManager Npcs => _layer.Logic.npcDataMgr!;

    public void Dispose() => _layer.Dispose();

    /// <summary>
    /// The answer depends on the state asked for. For Move a single hero that is Idle or already
    /// moving spoils it, while for Attack a mix of Search and Ready passes and one attacker spoils
    /// it. A side without records counts as OK.
    /// </summary>
    [Theory]
    [InlineData(NpcState.Move, new[] { NpcState.Ready, NpcState.Ready }, true)]
    [InlineData(NpcState.Move, new[] { NpcState.Ready, NpcState.Move }, false)]
    [InlineData(NpcState.Move, new[] { NpcState.Ready, NpcState.Idle }, false)]
    [InlineData(NpcState.Move, new NpcState[0], true)]
    [InlineData(NpcState.Attack, new[] { NpcState.Search, NpcState.Ready }, true)]
    [InlineData(NpcState.Attack, new[] { NpcState.Search, NpcState.Attack }, false)]
    [InlineData(NpcState.Attack, new NpcState[0], true)]
    public void IsAllNpcStateOKLooksOnlyAtTheGivenSide(NpcState asked, NpcState[] heroes, bool expected)
    {
        foreach (var state in heroes)
        {
            Add(NpcType.Hero).npcState = state;
        }

        // An enemy in the asked state changes nothing for the heroes.
        Add(NpcType.Enemy).npcState = asked;

        Assert.Equal(expected, Npcs.IsAllNpcStateOK(NpcType.Hero, asked));
    }

    [Fact]
    public void IdsStartAtOneAndKeepCountingWhenTheTableIsCleared()
    {
        var first = Npcs.NewNpcData(11000, NpcType.Hero);
        Npcs.AddNpcData(first);
        Npcs.ClearNpcData();

        // Clearing must not restart the counter, or a new record could share an id with one that
        // was removed earlier.
        var second = Npcs.NewNpcData(21001, NpcType.Enemy);

        Assert.Equal(1, first.npcid);
        Assert.Equal(2, second.npcid);
        Assert.Equal(VarnClient.Data.JobType.Warrior, second.jobType);
    }

    [Fact]
    public void ARoleMissingFromTheDesignDataMakesNoRecordAndUsesNoId()
    {
        // The role is looked up before an id is taken, so the next valid record still gets 1.
        var error = Assert.Throws<InvalidOperationException>(() => Npcs.NewNpcData(777, NpcType.Enemy));

        Assert.Contains("777", error.Message, StringComparison.Ordinal);
        Assert.Equal(1, Npcs.NewNpcData(11000, NpcType.Hero).npcid);
    }

    [Fact]
    public void ClearingOneSideLeavesTheOtherInItsOrder()
    {
        var hero = Add(NpcType.Hero);
        Add(NpcType.Enemy);
        var second = Add(NpcType.Hero);
        Add(NpcType.Enemy);

        // The sides are interleaved on purpose, so removing the enemies has to close gaps without
        // reordering the heroes.
        Npcs.ClearNpcData(NpcType.Enemy);

        Assert.Equal([hero, second], Npcs.NpcDatas);
        Assert.Empty(Npcs.GetNpcDatas(NpcType.Enemy));
    }

    /// <summary>
    /// Returns the same record that is in the table, so a test can still change its state after
    /// adding it.
    /// </summary>
    private NPCData Add(NpcType side)
    {
        var npc = Npcs.NewNpcData(side == NpcType.Hero ? 11000u : 21001u, side);
        Npcs.AddNpcData(npc);
        return npc;
    }
}
