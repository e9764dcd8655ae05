using System.Globalization;
using System.Numerics;
using Google.Protobuf;

namespace VarnClient.Extensions;

/// <summary>
/// Value conversions and the parsers of configuration strings. Numbers are read and written with "." as the
/// decimal point, whatever the machine's culture.
/// </summary>
public static class AppExtensions
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The value as int32; text is parsed, floating values are rounded to the nearest, halves to even.</summary>
    public static int ToInt(this object? o) => ConvertValue(o, static (value, culture) => Convert.ToInt32(value, culture));

    public static uint ToUint(this object? o) => ConvertValue(o, static (value, culture) => Convert.ToUInt32(value, culture));

    public static long ToLong(this object? o) => ConvertValue(o, static (value, culture) => Convert.ToInt64(value, culture));

    public static float ToFloat(this object? o) => ConvertValue(o, static (value, culture) => Convert.ToSingle(value, culture));

    /// <summary>Null for empty or absent text; else every part between the separators converted to <typeparamref name="T"/>.</summary>
    public static List<T>? ToList<T>(this string? o, char splitChar)
        where T : IConvertible
    {
        if (string.IsNullOrEmpty(o))
        {
            return null;
        }

        var parts = o.Split(splitChar);
        var list = new List<T>(parts.Length);
        for (var i = 0; i < parts.Length; i++)
        {
            list.Add(ConvertPart<T>(o, parts, i));
        }

        return list;
    }

    /// <summary>Null for empty or absent text; else the first two parts as the vector's components.</summary>
    public static Vector2? ToVec2(this string? input, char splitChar)
    {
        if (string.IsNullOrEmpty(input))
        {
            return null;
        }

        var parts = SplitAtLeast(input, splitChar, 2, nameof(Vector2));
        return new Vector2(ConvertPart<float>(input, parts, 0), ConvertPart<float>(input, parts, 1));
    }

    /// <summary>Null for empty or absent text; else the first three parts as the vector's components.</summary>
    public static Vector3? ToVec3(this string? input, char splitChar)
    {
        if (string.IsNullOrEmpty(input))
        {
            return null;
        }

        var parts = SplitAtLeast(input, splitChar, 3, nameof(Vector3));
        return new Vector3(
            ConvertPart<float>(input, parts, 0),
            ConvertPart<float>(input, parts, 1),
            ConvertPart<float>(input, parts, 2));
    }

    /// <summary>The three components truncated toward zero, joined by the separator.</summary>
    public static string ToIntStr(this Vector3 vec, char splitChar) =>
        string.Join(splitChar, ((int)vec.X).ToString(Invariant), ((int)vec.Y).ToString(Invariant), ((int)vec.Z).ToString(Invariant));

    /// <summary>The three components in their shortest round-trip text, joined by the separator.</summary>
    public static string ToStr(this Vector3 vec, char splitChar) =>
        string.Join(splitChar, vec.X.ToString(Invariant), vec.Y.ToString(Invariant), vec.Z.ToString(Invariant));

    public static string? FirstCharToLower(this string? input) =>
        string.IsNullOrEmpty(input) ? input : char.ToLowerInvariant(input[0]) + input[1..];

    public static string? FirstCharToUpper(this string? input) =>
        string.IsNullOrEmpty(input) ? input : char.ToUpperInvariant(input[0]) + input[1..];

    /// <summary>Whether <paramref name="target"/> lies between the bounds, both included.</summary>
    public static bool Between<T>(this T target, T min, T max)
        where T : INumber<T> => min <= target && target <= max;

    /// <summary>Whether <paramref name="target"/> lies within <paramref name="distance"/> of <paramref name="other"/>, both ends included.</summary>
    public static bool Near(this float target, float other, float distance) =>
        other - distance <= target && target <= other + distance;

    /// <summary>The Protocol Buffers encoding of the message; none for no message.</summary>
    public static byte[]? Serialize(this IMessage? message) => message?.ToByteArray();

    private static T ConvertValue<T>(object? o, Func<object?, CultureInfo, T> convert)
    {
        try
        {
            return convert(o, Invariant);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw new FormatException(
                $"Cannot convert the value \"{Convert.ToString(o, Invariant)}\" ({o?.GetType().Name}) to {typeof(T).Name}.", e);
        }
    }

    private static T ConvertPart<T>(string text, string[] parts, int index)
        where T : IConvertible
    {
        try
        {
            return (T)Convert.ChangeType(parts[index], typeof(T), Invariant);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw new FormatException(
                $"Cannot convert part {index + 1} \"{parts[index]}\" of \"{text}\" to {typeof(T).Name}.", e);
        }
    }

    private static string[] SplitAtLeast(string input, char splitChar, int count, string target)
    {
        var parts = input.Split(splitChar);
        return parts.Length >= count
            ? parts
            : throw new FormatException(
                $"Cannot read \"{input}\" as {target}: it has {parts.Length} parts separated by '{splitChar}', {count} are needed.");
    }
}
