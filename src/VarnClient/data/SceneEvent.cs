using System.Numerics;

namespace VarnClient.Data;

/// <summary>One step of a scene-event script: its battle point and the events that play there.</summary>
[Serializable]
public sealed class SceneEvent
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public string? name;
    public Vector2? pos;
    public List<EventData>? eventObjs;
#pragma warning restore IDE1006, CA1051
}
