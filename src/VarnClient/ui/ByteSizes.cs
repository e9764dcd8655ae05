using System.Globalization;

namespace VarnClient.UI;

/// <summary>Byte counts as a player reads them (B, KB, MB, GB), for the download line of the loading panel.</summary>
internal static class ByteSizes
{
    /// <summary>"done / total · speed/s", or "done · speed/s" when the total is unknown (negative).</summary>
    public static string Download(long done, long total, double bytesPerSecond)
    {
        var size = total >= 0 ? $"{Of(done)} / {Of(total)}" : Of(done);
        return $"{size} · {Of((long)bytesPerSecond)}/s";
    }

    public static string Of(long bytes) => bytes switch
    {
        >= 1L << 30 => (bytes / (double)(1L << 30)).ToString("0.00", CultureInfo.InvariantCulture) + " GB",
        >= 1L << 20 => (bytes / (double)(1L << 20)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        >= 1L << 10 => (bytes / (double)(1L << 10)).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => bytes.ToString(CultureInfo.InvariantCulture) + " B",
    };
}
