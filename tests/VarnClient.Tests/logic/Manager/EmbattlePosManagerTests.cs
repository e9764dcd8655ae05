/*
 * Checks where fighters are placed, using a small EmbattlePos.xml whose type ids 1 to 4 serve as
 * Left, Right, Center and BothSides. Each test gets its own LogicLayer built from that data and a
 * margin of 9. FindEmptyPos answers directly for a given point, the GetItem tests first call
 * Initialize to lay the slots around a centre, and CaleHeroNpcPos moves the hero records
 * themselves.
 */
using System.Numerics;
using VarnClient.Data;
using VarnClient.Logic;
using VarnClient.Logic.Manager;

namespace VarnClient.Tests.Logic.Manager;

public sealed class EmbattlePosManagerTests : IDisposable
{
    private const float Margin = 9f;

    private readonly LogicLayer _layer = new(data => data.Write("datas/EmbattlePos.xml", """
        <embattles>
          <embattle typeid="1"><slot id="1" offsetPos="-2,0,0"/></embattle>
          <embattle typeid="2"><slot id="1" offsetPos="2,1,0"/></embattle>
          <embattle typeid="3"><slot id="1" offsetPos="0,0,0"/><slot id="2" offsetPos="-1,1,0"/></embattle>
          <embattle typeid="4"><slot id="1" offsetPos="0,0.5,0"/><slot id="2" offsetPos="0.6,-0.5,0"/></embattle>
        </embattles>
        """), Margin);

    private EmbattlePosManager Slots => _layer.Logic.embattlePosMgr!;

    public void Dispose() => _layer.Dispose();

    [Fact]
    public void BothSidesWithOffsetZeroStandsAMarginLeftOfThePointFacingRight()
    {
        var dir = FaceDir.Left;

        // Slot 1 has offset (0, 0.5), so x is 10 - 9 = 1 and y is 2 + 0.5 = 2.5. The direction
        // goes in as Left to show that the call overwrites it.
        var pos = Slots.FindEmptyPos(new Vector3(10f, 2f, 0f), EmbattleType.BothSides, 1, ref dir);

        Assert.Equal(new Vector3(10f - Margin, 2.5f, 0f), pos);
        Assert.Equal(FaceDir.Right, dir);
    }

    [Fact]
    public void BothSidesWithAPositiveOffsetStandsAMarginRightFacingLeft()
    {
        var dir = FaceDir.Right;

        // Slot 2 has offset (0.6, -0.5): the positive x puts it on the right, at 10 + 0.6 + 9 =
        // 19.6, with y at 1.5.
        var pos = Slots.FindEmptyPos(new Vector3(10f, 2f, 0f), EmbattleType.BothSides, 2, ref dir);

        Assert.Equal(new Vector3(10.6f + Margin, 1.5f, 0f), pos);
        Assert.Equal(FaceDir.Left, dir);
    }

    [Theory]
    [InlineData(EmbattleType.Left, -2f, 0f, FaceDir.Right)]
    [InlineData(EmbattleType.Right, 2f, 1f, FaceDir.Left)]
    [InlineData(EmbattleType.Center, 0f, 0f, FaceDir.Right)]
    public void SlotsBesideThePointFaceInwards(EmbattleType type, float x, float y, FaceDir facing)
    {
        Slots.Initialize(new Vector2(5f, 1f));

        var slot = Slots.GetItem(type, 1)!;

        Assert.Equal(new Vector3(5f + x, 1f + y, 0f), slot.pos);
        Assert.Equal(facing, slot.faceDir);
    }

    [Fact]
    public void SlotsWithoutOffsetsAreMadeAtTheOriginAndCenterHasNoSixthSlot()
    {
        Slots.Initialize(new Vector2(5f, 1f));

        // Left has an offset for slot 1 only. Slot 5 still exists, but it stays at the world
        // origin instead of moving to the centre (5, 1).
        Assert.Equal(Vector3.Zero, Slots.GetItem(EmbattleType.Left, 5)!.pos);
        Assert.Equal(FaceDir.Left, Slots.GetItem(EmbattleType.Left, 5)!.faceDir);
        Assert.NotNull(Slots.GetItem(EmbattleType.BothSides, 4));
        Assert.Null(Slots.GetItem(EmbattleType.BothSides, 5));
        Assert.Null(Slots.GetItem(EmbattleType.Center, 6));
    }

    [Fact]
    public void HeroesTakeTheCentreSlotsOfTheirIndexAroundTheNewPosition()
    {
        var npcs = _layer.Logic.npcDataMgr!;
        var first = npcs.NewNpcData(11000, NpcType.Hero);
        var second = npcs.NewNpcData(11000, NpcType.Hero);
        (first.index, second.index) = (1, 2);
        (first.faceDir, second.faceDir) = (FaceDir.Left, FaceDir.Left);
        npcs.AddNpcData(first);
        npcs.AddNpcData(npcs.NewNpcData(21001, NpcType.Enemy));
        npcs.AddNpcData(second);
        var placed = new Dictionary<long, Vector3>();

        // Index 1 takes the Center offset (0, 0) and index 2 takes (-1, 1), which gives (12, 0)
        // and (11, 1). The enemy added between the heroes must not appear in the dictionary or
        // shift their slots.
        Slots.CaleHeroNpcPos(new Vector2(12f, 0f), placed);

        Assert.Equal(new Dictionary<long, Vector3> { [first.npcid] = new(12f, 0f, 0f), [second.npcid] = new(11f, 1f, 0f) }, placed);
        Assert.Equal(new Vector3(11f, 1f, 0f), second.position);
        Assert.Equal(FaceDir.Right, second.faceDir);
    }
}
