/*
 * Times one toast on the canvas that ToastQueue builds: Show must run before the first frame to
 * set the length and the queue, then OnFrame counts unscaled time and finally hands over to the
 * queue.
 */
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Sdk.Device;

/// <summary>The toast on the screen: fades in, stays for its length, fades out and lets the next one come.</summary>
internal sealed class ToastView : Component
{
    private const float Fade = 0.2f;

    private ToastQueue _queue = null!;
    private UiGroup? _group;
    private float _shown;
    private float _length;

    public Toast Toast { get; private set; } = null!;

    public void Show(Toast toast, ToastQueue queue)
    {
        Toast = toast;
        _queue = queue;
        _length = toast.Length == ToastLength.Long ? 3.5f : 2f;
        _group = Owner.FindDescendant("Pill")?.GetComponent<UiGroup>();
        if (_group is not null)
        {
            _group.Alpha = 0f;
        }
    }

    protected override void OnFrame()
    {
        _shown += Host.Time.UnscaledDeltaTime;
        if (_group is not null)
        {
            // The nearer end sets the alpha: in a 2-second toast, 0.1 and 1.9 seconds both give
            // 0.1 / 0.2 = 0.5.
            _group.Alpha = Math.Clamp(MathF.Min(_shown, _length - _shown) / Fade, 0f, 1f);
        }

        if (_shown >= _length)
        {
            Owner.Destroy();
            _queue.ShowNext();
        }
    }
}
