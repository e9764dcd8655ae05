using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using VarnClient.Utility;

namespace VarnClient.UI;

/// <summary>
/// The loading panel of the start-up: a status line and a bar over the title's dusk, shown while the resources are
/// made ready. Extraction and the hot update report through it.
/// </summary>
public sealed class LoadingUI : BaseBehaviour
{
    public const string TemplatePath = "Prefabs/UI/LoadingPanel";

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
        execOK?.Invoke();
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
    }
}
