/*
 * Checks what scripts can do with UI packages once the start-up has registered them: build a
 * component, work its list, set the default font, show a toast and unload a screen's textures.
 * Each test gets its own started host with an empty Main, adds Lua through Run, and then compares
 * the values returned to C# with the scene and the services.
 */
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Ui;
using VarnClient.UI;

namespace VarnClient.Tests;

public sealed class LuaUiPackagesTests : IDisposable
{
    private readonly ScriptHost _host = new("Main = {}");

    /// <summary>The start-up registers the packages of the data folder's UI bundles on its way to the login screen.</summary>
    public LuaUiPackagesTests()
    {
        _host.Start();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ScriptsBuildAComponentUnderTheCanvasAndWorkItsList()
    {
        // CreateObject gets no parent here, so the returned path shows that it chose the canvas
        // itself. The comparison with nil happens in Lua, which makes the third result a boolean.
        var results = _host.Run("""
            local box = UiPackages.CreateObject("Main", "Box")
            local rows = box:Find("rows"):GetComponent("UiList")
            return box.Path, UiPackages.GetPackage("Main"):HasComponent("Row"), UiPackages.GetPackage("Nope") == nil, rows.Owner.Name
            """);

        Assert.Equal(["/MainGame/UICanvas/Box", true, true, "rows"], results);
        var list = _host.Scene.Host.Scene.Find("/MainGame/UICanvas/Box/rows")!.GetComponent<UiList>()!;
        // The script adds no items, so this one came with the component.
        Assert.Equal(1, list.NumItems);
    }

    [Fact]
    public void ScriptsSetTheDefaultFontAndReachAListsItems()
    {
        var box = _host.Scene.Host.UiPackages.CreateObject("Main", "Box", _host.Scene.Host.Scene.Find("/MainGame/UICanvas")!);
        var list = box.Find("rows")!.GetComponent<UiList>()!;
        // The count goes from 3 to 4 with AddItem and back to 3 with RemoveItemAt; Lua's integer
        // arrives in C# as a long.
        _host.Run("""
            UiPackages.DefaultFont = "Alata-Regular"
            function Main.Fill(list)
              list.NumItems = 3
              list:AddItem()
              list:RemoveItemAt(0)
              return list.NumItems, list:GetItemAt(0).Name
            end
            """);

        var results = _host.Lua.CallFunction("Main.Fill", list)!;

        Assert.Equal([3L, "Row"], results);
        Assert.Equal("Alata-Regular", _host.Scene.Host.UiPackages.DefaultFont);
    }

    [Fact]
    public void ScriptsShowToastsAndLetGoOfAScreensTextures()
    {
        var box = _host.Scene.Host.UiPackages.CreateObject("Main", "Box", _host.Scene.Host.Scene.Find("/MainGame/UICanvas")!);
        // Taken before the script runs, so that the unload count can be read from the same texture
        // afterwards.
        var texture = box.Find("frame")!.GetComponent<UiImage>()!.Sprite!.Texture;
        _host.Run("""
            function Main.Leave(screen)
              Util.UnloadAsset(screen)
              Util.AndroidToast("再见")
            end
            """);

        _host.Lua.CallFunction("Main.Leave", box);
        _host.Scene.Step();

        Assert.Equal(1, texture.Unloads);
        Assert.Equal("再见", ClientSdk.Services.Device.ShowingToast?.Text);
    }
}
