namespace VarnCommon.Data;

/// <summary>The country a character belongs to.</summary>
public enum CountryType : byte
{
    NONE = 0,
    WEI = 1,
    SHU = 2,
    WU = 3,
}
