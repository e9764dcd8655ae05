namespace VarnCommon.Nrbf;

/// <summary>
/// The recorded type of a class member or of an array's elements: its kind, and the primitive type or the class
/// name (with the library record's id for classes outside the core library) that goes with it.
/// </summary>
public readonly record struct NrbfMemberType(
    NrbfBinaryType Kind, NrbfPrimitiveType Primitive = 0, string? ClassName = null, int LibraryId = 0)
{
    public static NrbfMemberType String => new(NrbfBinaryType.String);

    public static NrbfMemberType Object => new(NrbfBinaryType.Object);

    public static NrbfMemberType ObjectArray => new(NrbfBinaryType.ObjectArray);

    public static NrbfMemberType StringArray => new(NrbfBinaryType.StringArray);

    public static NrbfMemberType Of(NrbfPrimitiveType primitive) => new(NrbfBinaryType.Primitive, primitive);

    public static NrbfMemberType ArrayOf(NrbfPrimitiveType primitive) => new(NrbfBinaryType.PrimitiveArray, primitive);

    /// <summary>A class of the core library, recorded by name alone.</summary>
    public static NrbfMemberType SystemClass(string className) => new(NrbfBinaryType.SystemClass, ClassName: className);

    /// <summary>A class of another library, recorded by name and the id of that library's record.</summary>
    public static NrbfMemberType Class(string className, int libraryId) => new(NrbfBinaryType.Class, ClassName: className, LibraryId: libraryId);
}
