/*
 * The preferences file stores these as 0, 1 and 2, so their order must stay.
 */
namespace Morrowfenwick.Engine.Storage;

public enum PreferenceType
{
    Int,
    Float,
    String,
}
