namespace VarnClient.Data;

/// <summary>How an effect is drawn: a sprite-frame animation or a SWF clip.</summary>
public enum EffectType : byte
{
    Sprite = 1,
    Flash = 2,
}
