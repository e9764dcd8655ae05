using System.Globalization;

namespace VarnCommon.Data;

/// <summary>How the numbers of the data formats (versions, patch numbers, file counts) are written.</summary>
internal static class DataNumbers
{
    /// <summary>Decimal digits, with white space around them allowed; no sign, since none of them is ever negative.</summary>
    public const NumberStyles Unsigned = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
}
