using System.Text.Json.Serialization;
using System.Globalization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>The frames a second, smoothed, in green at the top left of the screen.</summary>
public sealed class CFPSDisplay : GameBehaviour
{
    public const float FontSize = 25f;

    /// <summary>The label's colour: (0, 1, 0, 1).</summary>
    public static readonly Color TextColor = new(0f, 1f, 0f, 1f);

#pragma warning disable CA1051 // the documented field name
    /// <summary>The frame time, smoothed: each frame it moves a tenth of the way to the frame's.</summary>
    public float deltaTime;
#pragma warning restore CA1051

    /// <summary>The label as it is drawn: three spaces, the rate without decimals, " FPS".</summary>
    [JsonIgnore]
    public string Label => string.Format(CultureInfo.InvariantCulture, "   {0:0.} FPS", 1f / deltaTime);

    protected override void OnUpdate() => deltaTime += (Host.Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnLateUpdate()
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        var width = Host.Input.ScreenWidth;
        var height = Host.Input.ScreenHeight;
        OverlayLabel.Draw(Host, new ScreenRectangle(0f, 0f, width, height / 50), Label, TextColor, FontSize, TextAlignment.TopLeft);
    }
}
