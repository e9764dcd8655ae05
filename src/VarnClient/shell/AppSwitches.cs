/*
 * Plain storage that AppConst's static properties reach through the running ClientSession on every
 * access, so a changed switch takes effect at the next read.
 */
using Morrowfenwick.Engine.Routines;
using VarnClient.Define;

/// <summary>The values behind <see cref="AppConst"/>'s assignable switches, for one session; initial values as documented.</summary>
internal sealed class AppSwitches
{
    public AppSwitches(string applicationDataPath)
    {
        // Joined without a separator check, so the path must come without a closing "/": "/app"
        // gives "/app/res/Tables/".
        TablePath = applicationDataPath + "/res/Tables/";
    }

    public bool DebugMode { get; set; }

    public bool LogMode { get; set; }

    /// <summary>
    /// While false, OnResUpdate only recovers an interrupted update, then reports success without
    /// contacting a server.
    /// </summary>
    public bool UpdateMode { get; set; }

    public bool NetworkMode { get; set; }

    public bool LuaByteMode { get; set; }

    public bool DebugConsole { get; set; }

    public bool ShowFps { get; set; }

    public int GameFrameRate { get; set; } = 30;

    public AppState AppState { get; set; } = AppState.None;

    /// <summary>
    /// Util.DataPath tests this before DebugMode, which therefore matters only on Desktop.
    /// </summary>
    public AppPlatform Platform { get; set; } = AppPlatform.Desktop;

    public string TablePath { get; set; }

    public string[] DataPrefixs { get; set; } = ["datas_", "scripts_", "tables_"];

    public string[] AssetPaths { get; set; } = ["/res/Datas/", "/res/Tables/", "/Packaged/res/", "/Packaged/lua/"];

#pragma warning disable IDE1006 // the documented name
    public WaitInstruction WaitForSeconds_01 { get; set; } = Wait.Seconds(0.1f);
#pragma warning restore IDE1006

    public WaitInstruction WaitForEndOfFrame { get; set; } = Wait.EndOfFrame;
}
