using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>
/// Flips the image of the child "Animation" through a list of sprites, each shown for <see cref="time"/> seconds;
/// round and round, or once, stopping on the last.
/// </summary>
public sealed class UIFrameAnimation : GameBehaviour
{
    /// <summary>Seconds each sprite is shown.</summary>
    public float time { get; set; } = 0.1f;

    public bool loop { get; set; } = true;

    public Sprite[]? sprites { get; set; }

#pragma warning disable CA1051 // the documented field names
    /// <summary>The sprite shown.</summary>
    public int index;

    /// <summary>Seconds the sprite shown has been shown.</summary>
    public float frameTime;

    public UiImage? image;
#pragma warning restore CA1051

    protected override void OnAwake()
    {
        index = 0;
        frameTime = 0f;
        image = Owner.Find("Animation")?.GetComponent<UiImage>();
        Show();
    }

    protected override void OnUpdate()
    {
        if (image is null || sprites is not { Length: > 0 } frames || !(time > 0f))
        {
            return;
        }

        frameTime += Host.Time.DeltaTime;
        while (frameTime >= time)
        {
            frameTime -= time;
            if (index + 1 < frames.Length)
            {
                index++;
            }
            else if (loop)
            {
                index = 0;
            }
            else
            {
                frameTime = 0f;
                break;
            }
        }

        Show();
    }

    private void Show()
    {
        if (image is not null && sprites is { Length: > 0 } frames)
        {
            image.Sprite = frames[Math.Clamp(index, 0, frames.Length - 1)];
        }
    }
}
