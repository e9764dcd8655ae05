namespace VarnClient.Data;

/// <summary>The kind of an item shown in the scripts' item lists.</summary>
public enum ItemType
{
    Head = 0,
    Item = 1,
    Skill = 2,
}
