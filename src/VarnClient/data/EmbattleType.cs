namespace VarnClient.Data;

/// <summary>A formation type: heroes on the left and enemies on the right in dungeons, the party in the centre and enemies on both sides on the map.</summary>
public enum EmbattleType
{
    Left = 1,
    Right = 2,
    Center = 3,
    BothSides = 4,
}
