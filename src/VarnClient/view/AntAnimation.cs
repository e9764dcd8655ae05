using Morrowfenwick.Engine.Rendering;

namespace VarnClient.Component;

/// <summary>One animation of a <see cref="CAnimActor"/>: a name and the sprites it runs through.</summary>
public sealed class AntAnimation
{
    public AntAnimation(string name, Sprite[] frames)
    {
        this.name = name;
        this.frames = frames;
    }

#pragma warning disable CA1051 // the documented field names
    public string name;
    public Sprite[] frames;
#pragma warning restore CA1051
}
