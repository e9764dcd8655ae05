using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.LuaBinding;

namespace VarnClient.Manager;

/// <summary>The few engine classes that the scripts' objects and controls need.</summary>
internal static partial class LuaClassTable
{
    private static void BindSceneObject(LuaState state) => state.Bind<SceneObject>("SceneObject", b => b
        .Alive(SceneObject.IsAlive)
        .Property("Name", node => node.Name, (node, name) => node.Name = name)
        .Property("InstanceId", node => node.InstanceId)
        .Property("Tag", node => node.Tag)
        .Property("Path", node => node.Path)
        .Property("ActiveSelf", node => node.ActiveSelf)
        .Method<bool>("SetActive", (node, active) => node.SetActive(active))
        .Function<string, SceneObject?>("Find", (node, path) => node.Find(path)));

    private static void BindUiButton(LuaState state) => state.Bind<UiButton>("UiButton", b => b
        .Alive(button => !button.IsDestroyed)
        .Property("Owner", button => button.Owner)
        .Property("Interactable", button => button.Interactable, (button, value) => button.Interactable = value)
        .Method("Click", button => button.Click()));

    private static void BindUiToggle(LuaState state) => state.Bind<UiToggle>("UiToggle", b => b
        .Alive(toggle => !toggle.IsDestroyed)
        .Property("Owner", toggle => toggle.Owner)
        .Property("IsOn", toggle => toggle.IsOn, (toggle, value) => toggle.IsOn = value));

    private static void BindUiTextInput(LuaState state) => state.Bind<UiTextInput>("UiTextInput", b => b
        .Alive(input => !input.IsDestroyed)
        .Property("Owner", input => input.Owner)
        .Property("Text", input => input.Text, (input, text) => input.Text = text));
}
