using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Templates;

/// <summary>A component whose settings hold objects: one, a component, a list of records that hold them, and an array.</summary>
public sealed class ObjectHolder : Component
{
    public SceneObject? Target { get; set; }

    public UiImage? Image { get; set; }

    public List<HeldEntry> Entries { get; set; } = [];

    public UiRect?[] Rects { get; set; } = [];

    public int Count { get; set; }

    /// <summary>What <see cref="Target"/> held when the created hook ran.</summary>
    [JsonIgnore]
    public SceneObject? TargetWhenCreated { get; private set; }

    protected internal override void OnCreated() => TargetWhenCreated = Target;
}
