namespace VarnClient.Data;

/// <summary>The way a combatant faces.</summary>
public enum FaceDir : byte
{
    Left = 1,
    Right = 2,
}
