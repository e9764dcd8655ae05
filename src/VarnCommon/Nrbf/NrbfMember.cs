namespace VarnCommon.Nrbf;

/// <summary>One member of a class record: its name and recorded type.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberType Type);
