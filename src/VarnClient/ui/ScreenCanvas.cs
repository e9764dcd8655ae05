using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;

namespace VarnClient.UI;

/// <summary>The object tagged "UICanvas", under which the client's screens are made.</summary>
internal static class ScreenCanvas
{
    public const string Tag = "UICanvas";

    /// <summary>The live canvas object, or an error that says the start scene lacks it.</summary>
    public static SceneObject Require() =>
        EngineHost.RequireCurrent().Scene.FindWithTag(Tag)
        ?? throw new InvalidOperationException($"No active object is tagged \"{Tag}\": the start scene must carry the UI canvas that screens are made under.");

    /// <summary>Builds a screen template under the canvas, named <paramref name="name"/>, at local position zero and scale one.</summary>
    public static SceneObject Open(ObjectTemplate template, string name)
    {
        ArgumentNullException.ThrowIfNull(template);
        var canvas = Require();
        var screen = template.Instantiate(EngineHost.RequireCurrent().Scene, canvas);
        screen.Name = name;
        screen.LocalPosition = Vector3.Zero;
        screen.LocalScale = Vector3.One;
        return screen;
    }
}
