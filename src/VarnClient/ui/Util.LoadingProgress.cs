using VarnClient.UI;

namespace VarnClient.Utility;

/// <summary>The loading texts of extraction and hot update, for the start-up's loading panel; nothing happens while none shows.</summary>
public static partial class Util
{
    public static void UpdateLoadingProgressTxt(string text) => LoadingPanel?.UpdateLoadingText(text);

    public static void UpdateLoadingProgress(float curr, float max) => LoadingPanel?.UpdateLoadingProgress(curr, max);

    /// <summary>The text first, then the bar.</summary>
    public static void UpdateLoadingProgress(string text, float curr, float max)
    {
        UpdateLoadingProgressTxt(text);
        UpdateLoadingProgress(curr, max);
    }

    /// <summary>A download's bytes so far, its total (negative when unknown) and its speed, under the bar.</summary>
    internal static void UpdateLoadingDownload(long done, long total, double bytesPerSecond) =>
        LoadingPanel?.UpdateLoadingDownload(done, total, bytesPerSecond);

    internal static void ClearLoadingDownload() => LoadingPanel?.ClearLoadingDownload();

    private static LoadingUI? LoadingPanel => ClientSession.Current?.FindPart<LoadingUI>();
}
