using System.Numerics;
using VarnClient.Data;

namespace VarnClient.Logic.Manager;

/// <summary>The formation slots around the current battle point, worked out from the formation offsets of the design data.</summary>
public sealed class EmbattlePosManager : LogicBehaviour
{
    private static readonly (EmbattleType Type, uint Slots)[] Formations =
    [
        (EmbattleType.Left, 5),
        (EmbattleType.Right, 5),
        (EmbattleType.Center, 5),
        (EmbattleType.BothSides, 4),
    ];

#pragma warning disable IDE1006 // the documented field names
    private readonly Dictionary<EmbattleType, List<EmbattlePos>> embattles = [];
    private Vector2 battlePos;
#pragma warning restore IDE1006

    /// <summary>Works out every slot of every formation around the battle point.</summary>
    public void Initialize(Vector2 currPos)
    {
        battlePos = currPos;
        embattles.Clear();
        var center = new Vector3(currPos.X, currPos.Y, 0f);
        foreach (var (type, slots) in Formations)
        {
            var list = new List<EmbattlePos>((int)slots);
            for (var slot = 1u; slot <= slots; slot++)
            {
                var dir = FaceDir.Left;
                var pos = FindEmptyPos(center, type, slot, ref dir);
                list.Add(new EmbattlePos { id = slot, pos = pos, faceDir = dir });
            }

            embattles[type] = list;
        }
    }

    /// <summary>
    /// The position of slot <paramref name="index"/> of formation <paramref name="type"/> around <paramref name="pos"/>,
    /// and its facing through <paramref name="dir"/>; (0, 0, 0) with <paramref name="dir"/> unchanged when the design
    /// data has no offset for it. Both-sides slots stand just outside the view, facing inwards.
    /// </summary>
    public Vector3 FindEmptyPos(Vector3 pos, EmbattleType type, uint index, ref FaceDir dir)
    {
        if (configMgr.GetEmbattlePosData(type) is not { } offsets || !offsets.TryGetValue(index, out var o))
        {
            return Vector3.Zero;
        }

        float x;
        if (type == EmbattleType.BothSides)
        {
            var side = o.X > 0f ? 1f : -1f;
            x = pos.X + o.X + (side * logicConst.Viewport_Margin);
            dir = o.X > 0f ? FaceDir.Left : FaceDir.Right;
        }
        else
        {
            x = pos.X + o.X;
            dir = type == EmbattleType.Right ? FaceDir.Left : FaceDir.Right;
        }

        return new Vector3(x, pos.Y + o.Y, pos.Z + o.Z);
    }

    /// <summary>The slot of formation <paramref name="type"/> with id <paramref name="index"/>, or none.</summary>
    public EmbattlePos? GetItem(EmbattleType type, uint index) =>
        embattles.TryGetValue(type, out var slots) ? slots.Find(slot => slot.id == index) : null;

    public Vector2 GetBattlePos() => battlePos;

    /// <summary>Places every hero, in table order, in its centre slot around <paramref name="newPos"/>; <paramref name="dic"/> receives id → position.</summary>
    public void CaleHeroNpcPos(Vector2 newPos, Dictionary<long, Vector3> dic)
    {
        ArgumentNullException.ThrowIfNull(dic);
        var center = new Vector3(newPos.X, newPos.Y, 0f);
        foreach (var hero in npcDataMgr.NpcDatas)
        {
            if (hero.npcType != NpcType.Hero)
            {
                continue;
            }

            hero.position = FindEmptyPos(center, EmbattleType.Center, hero.index, ref hero.faceDir);
            dic[hero.npcid] = hero.position;
        }
    }

    /// <summary>Forgets every slot.</summary>
    public void Reset() => embattles.Clear();

    public override void OnDispose() => Reset();
}
