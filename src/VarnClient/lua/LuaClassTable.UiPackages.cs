/*
 * Lets scripts build screens from UI packages and fill lists with items. Objects can be created by
 * package name through UiPackages or from a UiPackage already in hand; both use the screen canvas
 * as parent, though the second accepts another one.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Engine.UiPackages;
using Morrowfenwick.LuaBinding;
using VarnClient.UI;

namespace VarnClient.Manager;

/// <summary>The UI packages as the scripts see them: the game's screens are built from their components.</summary>
internal static partial class LuaClassTable
{
    /// <summary><c>UiPackages.CreateObject(package, component)</c> builds a component under the UI canvas.</summary>
    private static void BindUiPackages(LuaState state) => state.Bind<UiPackagesScript>("UiPackages", b => b
        .StaticFunction<string, string, SceneObject>("CreateObject",
            (package, component) => Packages.CreateObject(package, component, ScreenCanvas.Require()))
        .StaticFunction<string, UiPackage?>("GetPackage", name => Packages.GetPackage(name))
        .StaticProperty("DefaultFont", () => Packages.DefaultFont, name => Packages.DefaultFont = name));

    /// <summary>
    /// The canvas is required only when the parent is nil or omitted, since just one branch is
    /// evaluated; with an explicit parent, CreateObject works without a screen canvas.
    /// </summary>
    private static void BindUiPackage(LuaState state) => state.Bind<UiPackage>("UiPackage", b => b
        .Property("Name", package => package.Name)
        .Function<string, bool>("HasComponent", (package, component) => package.HasComponent(component))
        .RawMethod("CreateObject", (package, call) =>
            call.Return(package.CreateObject(call.Get<string>(1), call.IsNil(2) ? ScreenCanvas.Require() : call.Get<SceneObject>(2)))));

    /// <summary>
    /// Indexes go to the list as the script gives them, with no shift from Lua's 1-based counting.
    /// </summary>
    private static void BindUiList(LuaState state) => state.Bind<UiList>("UiList", b => b
        .Extends<Morrowfenwick.Engine.Scene.Component>()
        .Property("NumItems", list => list.NumItems, (list, count) => list.NumItems = count)
        .Property("Spacing", list => list.Spacing, (list, spacing) => list.Spacing = spacing)
        .Function("AddItem", list => list.AddItem())
        .Function<int, SceneObject?>("GetItemAt", (list, index) => list.GetItemAt(index))
        .Method<int>("RemoveItemAt", (list, index) => list.RemoveItemAt(index))
        .Method("RemoveAllItems", list => list.RemoveAllItems()));

    /// <summary>
    /// Read from the current host on each use, so the lambdas never keep an old package system.
    /// </summary>
    private static UiPackageSystem Packages => EngineHost.RequireCurrent().UiPackages;

    /// <summary>
    /// Type argument for the static UiPackages functions; carries no state.
    /// </summary>
    private sealed class UiPackagesScript;
}
