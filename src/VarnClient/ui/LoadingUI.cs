using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using VarnClient.Utility;

namespace VarnClient.UI;

/// <summary>
/// The loading panel of the start-up: a status line and a bar over the title's dusk, shown while the resources are
/// made ready. Extraction and the hot update report through it: their texts and progress, a download's bytes and
/// speed under the bar, and after a failure what failed with the choice to try again or to go on.
/// </summary>
public sealed class LoadingUI : BaseBehaviour
{
    public const string TemplatePath = "Prefabs/UI/LoadingPanel";
    public const string DetailPath = "Plate/Detail";
    public const string ChoicePath = "Plate/Choice";
    public const string FailureHeadline = "更新失败 · The update failed";

    private static readonly Color FailureColor = new(1f, 0.62f, 0.55f, 1f);

    private UiText? _detail;
    private SceneObject? _choice;
    private Color _statusColor;
    private Action? _onRetry;
    private Action? _onGoOn;

    private LoadingUI()
    {
    }

#pragma warning disable IDE1006 // the documented names
    private static LoadingUI? _instance => ClientSession.Current?.FindPart<LoadingUI>();

    /// <summary>The panel shown now; none before <see cref="Open"/> and after <see cref="Close"/>.</summary>
    public SceneObject? gameObject { get; private set; }

    /// <summary>The first text under the panel: the status line.</summary>
    public UiText? txt_status { get; private set; }

    /// <summary>The first slider under the panel: the bar.</summary>
    public UiSlider? slider_loadingBar { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The one loading screen of the running client, made at first use.</summary>
    public static LoadingUI Instance() => _instance ?? ClientSession.Require().Part(static () => new LoadingUI());

    /// <summary>
    /// Shows the panel under the UI canvas and then calls <paramref name="execOK"/> in the same frame. Without the
    /// panel's template nothing is shown, the error names the template, and <paramref name="execOK"/> is not called:
    /// the start-up cannot go on without its loading screen.
    /// </summary>
    public void Open(Action? execOK)
    {
        var template = resMgr?.LoadResAsset<ObjectTemplate>(TemplatePath);
        if (template is null)
        {
            Log.Error($"The loading panel's template \"{TemplatePath}\" is not in the built-in resources; the start-up stops here.");
            return;
        }

        gameObject = ScreenCanvas.Open(template, "LoadingPanel");
        txt_status = gameObject.GetComponentInChildren<UiText>();
        slider_loadingBar = gameObject.GetComponentInChildren<UiSlider>();
        _statusColor = txt_status?.Color ?? Color.White;
        _detail = gameObject.Find(DetailPath)?.GetComponent<UiText>();
        _choice = gameObject.Find(ChoicePath);
        ChoiceButton("btnRetry")?.Clicked.AddListener(() => Choose(_onRetry));
        ChoiceButton("btnGoOn")?.Clicked.AddListener(() => Choose(_onGoOn));
        execOK?.Invoke();
    }

    /// <summary>The choice's "try again" button; none when no panel shows or its template has no choice.</summary>
    public UiButton? RetryButton => ChoiceButton("btnRetry");

    /// <summary>The choice's "go on" button.</summary>
    public UiButton? GoOnButton => ChoiceButton("btnGoOn");

    /// <summary>Whether the failed-update choice is showing.</summary>
    public bool IsShowingChoice => _choice is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The line under the bar: a download's bytes, total and speed, or what failed; empty otherwise.</summary>
    public string Detail => _detail is { IsDestroyed: false } detail ? detail.Text : string.Empty;

    /// <summary>Shows a download's bytes so far, its total (negative when unknown) and its speed in bytes a second.</summary>
    public void UpdateLoadingDownload(long done, long total, double bytesPerSecond)
    {
        if (_detail is { IsDestroyed: false } detail)
        {
            detail.Text = ByteSizes.Download(done, total, bytesPerSecond);
        }
    }

    public void ClearLoadingDownload()
    {
        if (_detail is { IsDestroyed: false } detail)
        {
            detail.Text = string.Empty;
        }
    }

    /// <summary>
    /// Shows that the update failed, why under the bar, and the two ways on; each button hides the choice before it
    /// acts. A panel without the choice cannot ask, so the start-up goes on with what is installed.
    /// </summary>
    public void ShowFailure(string reason, Action onRetry, Action onGoOn)
    {
        ArgumentNullException.ThrowIfNull(reason);
        ArgumentNullException.ThrowIfNull(onRetry);
        ArgumentNullException.ThrowIfNull(onGoOn);
        if (_choice is not { IsDestroyed: false } choice || RetryButton is null || GoOnButton is null)
        {
            Log.Warning($"The loading panel has no choice to offer after a failure ({reason}); the start-up goes on with the installed resources.");
            onGoOn();
            return;
        }

        UpdateLoadingText(FailureHeadline);
        txt_status!.Color = FailureColor;
        if (_detail is { IsDestroyed: false } detail)
        {
            detail.Text = reason;
        }

        _onRetry = onRetry;
        _onGoOn = onGoOn;
        choice.SetActive(true);
    }

    private UiButton? ChoiceButton(string name) => _choice is { IsDestroyed: false } choice ? choice.Find(name)?.GetComponent<UiButton>() : null;

    private void Choose(Action? chosen)
    {
        _onRetry = null;
        _onGoOn = null;
        _choice?.SetActive(false);
        ClearLoadingDownload();
        if (txt_status is { IsDestroyed: false } status)
        {
            status.Color = _statusColor;
        }

        chosen?.Invoke();
    }

    /// <summary>Moves the bar to <paramref name="currValue"/> of <paramref name="maxValue"/>; an empty whole leaves it at the start.</summary>
    public void UpdateLoadingProgress(float currValue, float maxValue)
    {
        if (slider_loadingBar is null || slider_loadingBar.IsDestroyed)
        {
            return;
        }

        var share = maxValue > 0f ? currValue / maxValue : 0f;
        slider_loadingBar.Value = float.IsFinite(share) ? share : 0f;
    }

    public void UpdateLoadingText(string text)
    {
        if (txt_status is { IsDestroyed: false } status && status.Text != text)
        {
            status.Text = text;
        }
    }

    /// <summary>Lets go of the panel's textures and destroys it half a second later; nothing when no panel shows.</summary>
    public void Close()
    {
        if (!SceneObject.IsAlive(gameObject))
        {
            return;
        }

        Util.UnloadAsset(gameObject);
        Destroy(gameObject, 0.5f);
        gameObject = null;
        txt_status = null;
        slider_loadingBar = null;
        _detail = null;
        _choice = null;
        _onRetry = null;
        _onGoOn = null;
    }
}
