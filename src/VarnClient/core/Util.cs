using System.Globalization;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;

namespace VarnClient.Utility;

/// <summary>The helpers that the scripts can call: hashing, encoding, text checks, time, random numbers and files.</summary>
public static partial class Util
{
    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>The same digest as <see cref="md5"/>.</summary>
    public static string HashToMD5Hex(string sourceStr) => md5(sourceStr);

    /// <summary>MD5 of a file's bytes as 32 lower-case hexadecimal digits.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Base64 of the text's UTF-8 bytes.</summary>
    public static string Encode(string message) => Convert.ToBase64String(Encoding.UTF8.GetBytes(message));

    /// <summary>The UTF-8 text of Base64 input.</summary>
    public static string Decode(string message) => Encoding.UTF8.GetString(Convert.FromBase64String(message));

    /// <summary>Whether the text is non-empty and every character is a number character of any script.</summary>
    public static bool IsNumeric(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return false;
        }

        foreach (var c in str)
        {
            if (!char.IsNumber(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the text has no character outside "0" to "9"; the empty text has none.</summary>
    public static bool IsNumber(string strNumber)
    {
        ArgumentNullException.ThrowIfNull(strNumber);
        foreach (var c in strNumber)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The local time as "yyMMddHHmm", a cache-busting suffix for download addresses.</summary>
    public static string RandomTime() =>
        TimeProvider.System.GetLocalNow().ToString("yyMMddHHmm", CultureInfo.InvariantCulture);

    /// <summary>A uniform integer from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Random(float min, float max) => min + ((max - min) * System.Random.Shared.NextSingle());

    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>
    /// Copies the folder's files whose extension (with its dot) differs from <paramref name="filter"/>, replacing
    /// existing ones, then every sub-folder with all its files. Nothing when the source does not exist.
    /// </summary>
    public static void CopyDir(string srcDir, string destDir, string? filter)
    {
        var source = new DirectoryInfo(srcDir);
        if (!source.Exists)
        {
            return;
        }

        Directory.CreateDirectory(destDir);
        foreach (var file in source.EnumerateFiles())
        {
            if (!string.Equals(file.Extension, filter, StringComparison.Ordinal))
            {
                file.CopyTo(Path.Combine(destDir, file.Name), overwrite: true);
            }
        }

        foreach (var folder in source.EnumerateDirectories())
        {
            CopyDir(folder.FullName, Path.Combine(destDir, folder.Name), filter: null);
        }
    }

    /// <summary>True unless the machine reports the network unreachable.</summary>
    public static bool NetAvailable => NetworkInterface.GetIsNetworkAvailable();

    /// <summary>True when a local-area link (wired or Wi-Fi) is up.</summary>
    public static bool IsWifi => NetworkInterface.GetAllNetworkInterfaces().Any(IsLocalAreaLink);

    /// <summary>Does nothing: the desktop client has no vibration motor.</summary>
    public static void Vibrate()
    {
    }

    private static bool IsLocalAreaLink(NetworkInterface link) =>
        link.OperationalStatus == OperationalStatus.Up
        && link.NetworkInterfaceType is NetworkInterfaceType.Wireless80211
            or NetworkInterfaceType.Ethernet
            or NetworkInterfaceType.GigabitEthernet
            or NetworkInterfaceType.FastEthernetT
            or NetworkInterfaceType.FastEthernetFx
            or NetworkInterfaceType.Ethernet3Megabit;
}
