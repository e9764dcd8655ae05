using Morrowfenwick.Engine.Ui;

namespace VarnClient.Extensions;

/// <summary>Showing and hiding UI images without switching their objects off.</summary>
public static class ImageExtensions
{
    /// <summary>Makes the image opaque, keeping its red, green and blue.</summary>
    public static void Enable(this UiImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Color = image.Color with { A = 1f };
    }

    /// <summary>Clears the image's sprite and makes it fully transparent.</summary>
    public static void Disable(this UiImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = null;
        image.Color = image.Color with { A = 0f };
    }
}
