using Morrowfenwick.Engine.Ui;
using VarnClient.Manager;

namespace VarnClient.Component;

/// <summary>Gives the button on its object a click sound.</summary>
public sealed class CButton : GameBehaviour
{
    /// <summary>The sound every click plays.</summary>
    public const string ClickSound = "Audios/20001";

    private UiButton? _button;

    protected override void OnStart()
    {
        _button = GetComponent<UiButton>();
        _button?.Clicked.AddListener(OnClick);
    }

    protected override void OnDestroyMe() => _button?.Clicked.RemoveListener(OnClick);

    private static void OnClick() => BaseBehaviour.GetManager<SoundManager>()?.Play(ClickSound);
}
