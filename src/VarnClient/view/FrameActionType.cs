namespace VarnClient.View;

/// <summary>Whose side of an attack a timed frame action plays.</summary>
public enum FrameActionType
{
    /// <summary>The attacker's: its clip, bullets, effects and the hit sound.</summary>
    Active = 0,

    /// <summary>The defender's: its health bar, the damage number and its flinch.</summary>
    Passive = 1,
}
