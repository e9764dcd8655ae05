/*
 * Receives the stages of an advertised application's download; RewardVideoAd holds one listener at
 * a time and drops reports once it is disposed or while none is set.
 */
namespace Morrowfenwick.Sdk.Ads;

/// <summary>The download of an application an ad advertises.</summary>
public interface IAppDownloadListener
{
    void OnIdle();

    void OnActive(long totalBytes, long currentBytes, string fileName, string appName);

    void OnPaused(long totalBytes, long currentBytes, string fileName, string appName);

    void OnFailed(long totalBytes, long currentBytes, string fileName, string appName);

    void OnFinished(long totalBytes, string fileName, string appName);

    void OnInstalled(string fileName, string appName);
}
