using System.Globalization;
using VarnClient.Extensions;
using VarnClient.Utility;

/// <summary>General helpers: value conversion, text and number helpers, file sizes, time stamps.</summary>
public static partial class Utility
{
    public const int KB = 1024;
    public const int MB = 1048576;
    public const int GB = 1073741824;
    public const int UploadFileLen = 1048576;

    /// <summary>The start of Unix time, 1970-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime UST = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static int Int(object? o) => o.ToInt();

    public static long Long(object? o) => o.ToLong();

    /// <summary>The value as float32, rounded to 2 decimals, halves to even.</summary>
    public static float Float(object? o) => (float)Math.Round(o.ToFloat(), 2, MidpointRounding.ToEven);

    /// <summary>The value rounded to <paramref name="bit"/> decimals, halves to even.</summary>
    public static double TakeDecimalPointBit(double value, int bit) => Math.Round(value, bit, MidpointRounding.ToEven);

    /// <summary>The text after the last "_", or the whole text when it has none.</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>The number before the first "k" of a shortened count such as "1.5k".</summary>
    public static float GetSameViewNum(string str)
    {
        var end = str.IndexOf('k', StringComparison.Ordinal);
        return (end < 0 ? str : str[..end]).ToFloat();
    }

    /// <summary>The text without its tabs and line feeds.</summary>
    public static string ParseHTJson(string s) => s.Replace("\t", string.Empty, StringComparison.Ordinal)
        .Replace("\n", string.Empty, StringComparison.Ordinal);

    /// <summary>The part before "(Clone)", the suffix that copies of templates carry in their names.</summary>
    public static string ClearStrClone(string str)
    {
        var at = str.IndexOf("(Clone)", StringComparison.Ordinal);
        return at < 0 ? str : str[..at];
    }

    public static string GetUINameByRes(string ui_name) => ui_name + "_1280";

    /// <summary>True for no list or an empty one.</summary>
    public static bool IsInvalid<T>(ICollection<T>? list) => list is null || list.Count == 0;

    /// <summary>The size with its unit (B, KB, MB or GB, limits exclusive) and exactly <paramref name="c"/> decimals.</summary>
    public static string GetFileSizeWithB(long size, int c)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(c);
        var x = (float)size;
        var (value, unit) = size switch
        {
            > GB => (x / GB, "GB"),
            > MB => (x / MB, "MB"),
            > KB => (x / KB, "KB"),
            _ => (x, "B"),
        };
        return value.ToString("F" + c.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) + unit;
    }

    /// <summary>As <see cref="GetFileSizeWithB(long, int)"/> for decimal text; text that is no number counts as 0.</summary>
    public static string GetFileSizeWithB(string? size, int c) =>
        GetFileSizeWithB(long.TryParse(size, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bytes) ? bytes : 0L, c);

    /// <summary>Whole seconds from <see cref="UST"/> to <paramref name="dt"/> taken as UTC, truncated toward zero.</summary>
    public static long UnixTimeStamp(DateTime dt) => (dt.ToUniversalTime() - UST).Ticks / TimeSpan.TicksPerSecond;

    public static DateTime FromUnixTimeStamp(long timestamp) => UST.AddSeconds(timestamp);

    public static long GetTime() => Util.GetTime();

    public static int Random(int min, int max) => Util.Random(min, max);

    public static float Random(float min, float max) => Util.Random(min, max);

    public static string GetFileText(string path) => Util.GetFileText(path);

    /// <summary>A full collection, then the engine assets that nothing references any more are let go.</summary>
    public static void ClearMemory() => Util.ClearMemory();

    /// <summary>The packaged content (streaming) folder, ending in "/"; the same folder as <see cref="Util.AppContentPath"/>.</summary>
    public static string DataPath => Util.AppContentPath();

    public static bool NetAvailable => Util.NetAvailable;

    public static bool IsWifi => Util.IsWifi;
}
