using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Manager;
using VarnClient.UI;
using VarnClient.Utility;

namespace VarnClient.Component;

/// <summary>
/// Brings the data folder up to date when the game starts, until the start-up's own chain takes this over: it
/// finishes an update that was cut short, extracts the packaged content when the data folder is incomplete or
/// older than the package, then runs the hot update, all shown on the loading overlay. A failure shows what
/// failed and lets the player try again or go on with the resources already installed.
/// </summary>
public sealed class ResourcePreparation : GameBehaviour
{
    /// <summary>True once the resources are ready, or the player chose to go on without the update.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the last attempt failed; none while it runs or after a success.</summary>
    public string? Failure { get; private set; }

    protected override void OnStart()
    {
        if (AppConst.DebugMode)
        {
            IsDone = true;
            return;
        }

        Begin();
    }

    private void Begin()
    {
        Failure = null;
        var extract = BaseBehaviour.extractMgr;
        var update = BaseBehaviour.updateMgr;
        if (extract is null || update is null)
        {
            Log.Warning("The registry holds no ExtractManager or UpdateManager: the resources are not prepared.");
            IsDone = true;
            return;
        }

        UpdateManager.RecoverInterruptedUpdate();
        var needExtract = extract.IsResNeedExtract();
        if (needExtract && !File.Exists(Util.AppContentPath() + ExtractManager.FileListName))
        {
            Log.Warning($"The packaged content folder '{Util.AppContentPath()}' holds no {ExtractManager.FileListName}, so there is nothing to extract: "
                + "the content builder lays it out (./play runs it). The resources are not prepared.");
            IsDone = true;
            return;
        }

        LoadingOverlay.Open();
        void Update() => StartRoutine(update.OnResUpdate(Done, Failed));
        void Extract() => StartRoutine(extract.OnResExtract(() => StartRoutine(extract.OnStreamAssetsResMove(Update, Failed)), Failed));
        if (needExtract)
        {
            Extract();
        }
        else
        {
            StartRoutine(extract.CheckVerCompare(Extract, Update));
        }
    }

    private void Done()
    {
        IsDone = true;
        LoadingOverlay.Find()?.Close();
        Log.Info("The resources are ready.");
    }

    private void Failed(string reason)
    {
        Failure = reason;
        var overlay = LoadingOverlay.Open();
        overlay.ShowFailure("更新失败 · The update failed: " + reason, Begin, GoOn);
    }

    private void GoOn()
    {
        Log.Warning("The player goes on with the resources installed before the update.");
        Failure = null;
        Done();
    }
}
