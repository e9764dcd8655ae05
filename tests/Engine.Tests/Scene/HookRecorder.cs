using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tests.Scene;

/// <summary>Writes every hook it receives into a shared journal as "name:hook".</summary>
internal sealed class HookRecorder : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    public Action<HookRecorder>? OnFrameAction { get; set; }

    public Action? OnDestroyedAction { get; set; }

    /// <summary>Physics steps depend on the frame delta, so most tests leave them out of the journal.</summary>
    public bool RecordPhysics { get; set; }

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");

    protected internal override void OnEnabled() => Journal.Add($"{Label}:enabled");

    protected internal override void OnFirstFrame() => Journal.Add($"{Label}:first");

    protected internal override void OnFrame()
    {
        Journal.Add($"{Label}:frame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnAfterFrame() => Journal.Add($"{Label}:after");

    protected internal override void OnPhysicsStep()
    {
        if (RecordPhysics)
        {
            Journal.Add($"{Label}:physics");
        }
    }

    protected internal override void OnDisabled() => Journal.Add($"{Label}:disabled");

    protected internal override void OnDestroyed()
    {
        Journal.Add($"{Label}:destroyed");
        OnDestroyedAction?.Invoke();
    }
}
