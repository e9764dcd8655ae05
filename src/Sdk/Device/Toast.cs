namespace Morrowfenwick.Sdk.Device;

/// <summary>A short message drawn over the window for a while, one after another when several come.</summary>
public sealed class Toast
{
    private readonly DeviceContext _context;

    private Toast(DeviceContext context, string text, ToastLength length)
    {
        _context = context;
        Text = text;
        Length = length;
    }

    public string Text { get; }

    public ToastLength Length { get; }

    public static Toast MakeText(DeviceContext context, string text, ToastLength length)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(text);
        return new Toast(context, text, length);
    }

    public void Show() => _context.Toasts.Enqueue(this);
}
