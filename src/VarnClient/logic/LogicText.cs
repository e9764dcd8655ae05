using System.Globalization;
using System.Numerics;

namespace VarnClient.Logic;

/// <summary>The text forms of positions in the battle log: one decimal, "." as decimal point, whatever the locale.</summary>
internal static class LogicText
{
    public static string Of(Vector2 value) =>
        string.Create(CultureInfo.InvariantCulture, $"({value.X:F1}, {value.Y:F1})");

    public static string Of(Vector3 value) =>
        string.Create(CultureInfo.InvariantCulture, $"({value.X:F1}, {value.Y:F1}, {value.Z:F1})");

    public static string Of(long value) => value.ToString(CultureInfo.InvariantCulture);
}
