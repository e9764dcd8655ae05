/*
 * Carries one character's values as plain fields and checks none of them.
 */
using System.Numerics;

namespace VarnCommon.Data;

/// <summary>One character of the NPC table.</summary>
[Serializable]
public sealed class NpcTableItem
{
#pragma warning disable IDE1006, CA1051 // the recorded member names, in their order
    /// <summary>
    /// Key of the NpcTable lookup; Initialize throws when two rows share it.
    /// </summary>
    public int id;
    public string? name;
    public bool isMainCharacter;
    public int sex;
    public CountryType country;
    public Vector3 scale;
    public int itemid;
#pragma warning restore IDE1006, CA1051
}
