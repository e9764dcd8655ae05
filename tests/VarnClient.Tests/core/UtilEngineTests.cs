/*
 * Checks the Util helpers that reach into the engine: preferences, the log switch and the camera's
 * half width. Preference calls add a prefix to the key and end up in the store of the running
 * ClientScene, so those tests create a scene first.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class UtilEngineTests
{
    [Fact]
    public void PreferencesLiveUnderTheGamePrefix()
    {
        using var scene = new ClientScene();
        var store = scene.Host.Preferences;

        Util.SetInt("gold", 5);
        Util.SetString("name", "Ayla");

        Assert.Equal("Morrowfenwick__gold", Util.GetKey("gold"));
        Assert.Equal(5, store.GetInt("Morrowfenwick__gold"));
        Assert.Equal("Ayla", store.GetString("Morrowfenwick__name"));
        Assert.Equal(5, Util.GetInt("gold"));
        Assert.True(Util.HasKey("name"));
        // The bare name must stay unused, which shows that the prefix is applied on writing and
        // not just by GetKey.
        Assert.False(store.HasKey("gold"));
    }

    [Fact]
    public void AbsentPreferencesReadAsZeroAndEmpty()
    {
        using var scene = new ClientScene();

        Assert.Equal(0, Util.GetInt("missing"));
        Assert.Equal(string.Empty, Util.GetString("missing"));
        Assert.False(Util.HasKey("missing"));
    }

    [Fact]
    public void SettingAKeyReplacesAValueOfAnotherTypeAndRemoveDataDeletesIt()
    {
        using var scene = new ClientScene();
        Util.SetInt("slot", 3);

        Util.SetString("slot", "three");
        Assert.Equal("three", Util.GetString("slot"));
        // A key holds one value: once the string has replaced the 3, reading an int falls back to
        // 0, as for an absent key.
        Assert.Equal(0, Util.GetInt("slot"));

        Util.RemoveData("slot");
        Assert.False(Util.HasKey("slot"));
    }

    [Fact]
    public void SetDebugStateSwitchesTheLog()
    {
        using var log = new LogCapture();

        Util.SetDebugState(false);
        Log.Info("hidden");
        Util.SetDebugState(true);
        Log.Info("shown");

        Assert.Equal(["shown"], log.Messages);
    }

    [Fact]
    public void CameraHalfWidthFollowsTheScreensShape()
    {
        using var scene = new ClientScene();
        Assert.Throws<InvalidOperationException>(() => Util.CameraHalfWidth());
        var eye = scene.Host.Scene.Create("Camera");
        eye.Tag = "MainCamera";
        eye.AddComponent<Camera>().Size = 3.6f;
        scene.Host.Input.ScreenWidth = 1280;
        scene.Host.Input.ScreenHeight = 720;

        // The camera's Size of 3.6 times the aspect 1280 / 720 gives 6.4; four decimals leave room
        // for float rounding.
        Assert.Equal(6.4f, Util.CameraHalfWidth(), 4);
    }
}
