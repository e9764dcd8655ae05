using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Sdk.Screens;

namespace Morrowfenwick.Sdk.Device;

/// <summary>
/// The toasts waiting and the one showing: a dark pill low on the screen that fades in, stays and fades out, then
/// makes room for the next.
/// </summary>
internal sealed class ToastQueue
{
    private readonly SdkScreen _screen;
    private readonly Queue<Toast> _waiting = new();
    private SceneObject? _root;

    public ToastQueue(SdkScreen screen)
    {
        _screen = screen;
    }

    /// <summary>The toast on the screen now, if any.</summary>
    public Toast? Showing => _root is { IsDestroyed: false } root && !root.IsDestroying ? root.GetComponent<ToastView>()?.Toast : null;

    public int Waiting => _waiting.Count;

    public void Enqueue(Toast toast)
    {
        _waiting.Enqueue(toast);
        if (Showing is null)
        {
            ShowNext();
        }
    }

    /// <summary>Takes the toasts away, the one showing and those waiting.</summary>
    public void Clear()
    {
        _waiting.Clear();
        if (_root is { IsDestroyed: false } root)
        {
            root.Destroy();
        }

        _root = null;
    }

    internal void ShowNext()
    {
        _root = null;
        if (!_waiting.TryDequeue(out var toast))
        {
            return;
        }

        _root = _screen.Canvas("Toast", 2000);
        var fonts = UiFonts.Default;
        var width = fonts is null ? 480f : MathF.Min(1100f, 80f + UiFonts.MeasureWidth(fonts, toast.Text, 26f));
        // Low on the screen, clear of the login screen's lowest plate, as a phone puts its toasts.
        var pill = _screen.Element("Pill", _root, new Vector2(0f, -316f), new Vector2(width, 60f));
        pill.AddComponent<UiGroup>().BlocksPointer = false;
        _screen.Shape(pill, new Color(0.1f, 0.1f, 0.12f, 0.88f));
        _screen.Text(pill, "Text", toast.Text, Vector2.Zero, new Vector2(width - 40f, 60f), 26f, Color.White);
        _root.AddComponent<ToastView>().Show(toast, this);
    }
}
