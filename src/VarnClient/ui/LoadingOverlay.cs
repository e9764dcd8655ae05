using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.UI;

/// <summary>
/// Shows what extraction and hot update report: a text, a bar, during downloads the bytes done, the total and
/// the speed, and after a failed update what failed with the choice to try again or go on with the resources
/// already installed. It stands in for the start-up's loading panel and is found in the scene by its name, so
/// no process-wide state points at it.
/// </summary>
public sealed class LoadingOverlay : GameBehaviour
{
    public const string ObjectName = "LoadingOverlay";
    public const string RetryLabel = "重试 · Try again";
    public const string GoOnLabel = "继续 · Go on";

    private static readonly Color PanelColor = new(0.05f, 0.06f, 0.12f, 0.82f);
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.18f);
    private static readonly Color BarFront = new(0.98f, 0.76f, 0.42f, 1f);
    private static readonly Color TextColor = new(1f, 0.96f, 0.88f, 1f);
    private static readonly Color FailureColor = new(1f, 0.62f, 0.55f, 1f);
    private static readonly Color ButtonColor = new(0.26f, 0.3f, 0.48f, 1f);

    private UiText _status = null!;
    private UiText _detail = null!;
    private UiImage _fill = null!;
    private SceneObject _choice = null!;
    private UiButton _retry = null!;
    private UiButton _goOn = null!;
    private Action? _onRetry;
    private Action? _onGoOn;

    /// <summary>The text shown now.</summary>
    public string Text => _status.Text;

    /// <summary>The line under the bar: bytes, total and speed during a download; empty otherwise.</summary>
    public string Detail => _detail.Text;

    /// <summary>The share of the bar that is filled, from 0 to 1.</summary>
    public float Progress => _fill.FillAmount;

    /// <summary>Whether the failed-update choice is showing.</summary>
    public bool IsShowingChoice => _choice.ActiveSelf;

    public UiButton RetryButton => _retry;

    public UiButton GoOnButton => _goOn;

    /// <summary>The overlay of the running scene, if one is open.</summary>
    public static LoadingOverlay? Find() =>
        EngineHost.Current?.Scene.FindByName(ObjectName) is { IsDestroyed: false } node ? node.GetComponent<LoadingOverlay>() : null;

    /// <summary>The open overlay, or a new one under the canvas tagged "UICanvas" (or a canvas of its own).</summary>
    public static LoadingOverlay Open()
    {
        if (Find() is { } open)
        {
            return open;
        }

        var host = EngineHost.RequireCurrent();
        var parent = host.Scene.FindWithTag("UICanvas");
        if (parent is null)
        {
            parent = host.Scene.Create(ObjectName + "Canvas");
            parent.AddComponent<Canvas>();
        }

        var node = host.Scene.Create(ObjectName, parent);
        node.Layer = parent.Layer;
        node.AddComponent<UiRect>().StretchOverParent();
        return node.AddComponent<LoadingOverlay>();
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_status.Text != text)
        {
            _status.Text = text;
        }

        _status.Color = TextColor;
    }

    public void SetProgress(float curr, float max) => _fill.FillAmount = max > 0f ? curr / max : 0f;

    /// <summary>Shows a download's bytes so far, its total (negative when unknown) and its speed in bytes a second.</summary>
    public void SetDownload(long done, long total, double bytesPerSecond)
    {
        var size = total >= 0 ? $"{Size(done)} / {Size(total)}" : Size(done);
        _detail.Text = $"{size} · {Size((long)bytesPerSecond)}/s";
    }

    public void ClearDownload() => _detail.Text = string.Empty;

    /// <summary>Shows what failed and the two ways on; each button hides the choice before it acts.</summary>
    public void ShowFailure(string message, Action onRetry, Action onGoOn)
    {
        ArgumentNullException.ThrowIfNull(message);
        _status.Text = message;
        _status.Color = FailureColor;
        _detail.Text = string.Empty;
        _onRetry = onRetry;
        _onGoOn = onGoOn;
        _choice.SetActive(true);
    }

    public void Close()
    {
        if (!IsDestroyed)
        {
            Owner.Destroy();
        }
    }

    protected override void OnAwake()
    {
        var panel = Child(Owner, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1040f, 190f), new Vector2(0.5f, 0f));
        panel.AddComponent<UiImage>().Color = PanelColor;
        _status = Label(panel, "Status", new Vector2(0f, -16f), new Vector2(1000f, 40f), 26f);
        var bar = Child(panel, "Bar", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(940f, 16f), new Vector2(0.5f, 1f));
        var back = bar.AddComponent<UiImage>();
        back.Color = BarBack;
        back.RaycastTarget = false;
        var fill = Child(bar, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.GetComponent<UiRect>()!.StretchOverParent();
        _fill = fill.AddComponent<UiImage>();
        _fill.Color = BarFront;
        _fill.RaycastTarget = false;
        _fill.FillAmount = 0f;
        _detail = Label(panel, "Detail", new Vector2(0f, -94f), new Vector2(1000f, 30f), 20f);
        _choice = Child(panel, "Choice", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(940f, 48f), new Vector2(0.5f, 0f));
        _retry = Button(_choice, "Retry", RetryLabel, new Vector2(-240f, 0f), () => _onRetry);
        _goOn = Button(_choice, "GoOn", GoOnLabel, new Vector2(240f, 0f), () => _onGoOn);
        _choice.SetActive(false);
    }

    private UiButton Button(SceneObject parent, string name, string label, Vector2 position, Func<Action?> action)
    {
        var node = Child(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(400f, 48f), new Vector2(0.5f, 0.5f));
        var image = node.AddComponent<UiImage>();
        image.Color = ButtonColor;
        var button = node.AddComponent<UiButton>();
        button.TargetVisual = image;
        button.Clicked.AddListener(() =>
        {
            var chosen = action();
            _onRetry = null;
            _onGoOn = null;
            _choice.SetActive(false);
            chosen?.Invoke();
        });
        var text = Label(node, "Label", Vector2.Zero, new Vector2(400f, 48f), 22f);
        text.Owner.GetComponent<UiRect>()!.AnchorBottomLeft = new Vector2(0.5f, 0.5f);
        text.Owner.GetComponent<UiRect>()!.AnchorTopRight = new Vector2(0.5f, 0.5f);
        text.Owner.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        text.Alignment = TextAlignment.Center;
        text.Text = label;
        return button;
    }

    private static UiText Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var node = Child(parent, name, new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 1f));
        var text = node.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Alignment = TextAlignment.Center;
        text.Color = TextColor;
        text.RaycastTarget = false;
        return text;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var node = EngineHost.RequireCurrent().Scene.Create(name, parent);
        node.Layer = parent.Layer;
        var rect = node.AddComponent<UiRect>();
        rect.AnchorBottomLeft = anchor;
        rect.AnchorTopRight = anchor;
        rect.Pivot = pivot;
        rect.Position = position;
        rect.Size = size;
        return node;
    }

    private static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 => (bytes / (double)(1L << 30)).ToString("0.00", CultureInfo.InvariantCulture) + " GB",
        >= 1L << 20 => (bytes / (double)(1L << 20)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        >= 1L << 10 => (bytes / (double)(1L << 10)).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => bytes.ToString(CultureInfo.InvariantCulture) + " B",
    };
}
