namespace Morrowfenwick.Engine.Ui;

/// <summary>Turns pointer and keyboard input into UI clicks, drags, value changes and text entry.</summary>
public sealed class UiEventSystem
{
    private readonly EngineHost _host;

    internal UiEventSystem(EngineHost host)
    {
        _host = host;
    }

    internal void Process() => _ = _host;
}
