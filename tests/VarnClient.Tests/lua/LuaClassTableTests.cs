/*
 * Each test starts its own host, then either runs a chunk with host.Run or calls a function of
 * Main through Util. Values cross back as an object array in which Lua integers are long and Lua
 * floats are double, hence expectations such as 1L and 2.0. A wrong use comes back as a
 * LuaScriptException. The later tests follow longer paths through HUD objects, follow relations,
 * settings, the message bus and control events, where C# and script call each other.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.LuaBinding;
using VarnClient.Utility;

namespace VarnClient.Tests.Lua;

/// <summary>What the client publishes to the scripts, tried from a script as the game would.</summary>
public sealed class LuaClassTableTests
{
    /// <summary>
    /// Each row is a chunk and its single result. The DataPrefixs row joins the length 2 and the
    /// second entry "b_" to "2b_", and puts the previous array back before it returns. Arrays count
    /// from 1 on the script side, as AssetPaths[1] shows. The progress bar row fills to 0.5 and
    /// then resets, so 0.0 proves that Reset reached the image. Color.white.a plus Vector2.One.x is
    /// 1 + 1, a float and therefore 2.0.
    /// </summary>
    [Theory]
    [InlineData("return ManagementCenter.GetManager('ResourceManager'):GetABCount()", 1L)]
    [InlineData("return #ManagementCenter.GetManager('ResourceManager'):GetABNames()", 5L)]
    [InlineData("return ManagementCenter.GetManager('ShaderManager'):GetShader('Sprite/Outline') == nil", true)]
    [InlineData("return ManagementCenter.GetManager('SoundManager'):CanPlayBackSound()", true)]
    [InlineData("return BaseBehaviour.shaderMgr == ManagementCenter.GetManager('ShaderManager')", true)]
    [InlineData("return BaseBehaviour.fontMgr:GetFont('none') == nil", true)]
    [InlineData("AppConst.TablePath = '/tables/' return AppConst.TablePath", "/tables/")]
    [InlineData("local was = AppConst.DataPrefixs AppConst.DataPrefixs = { 'a_', 'b_' } local seen = #AppConst.DataPrefixs .. AppConst.DataPrefixs[2] AppConst.DataPrefixs = was return seen", "2b_")]
    [InlineData("return AppConst.AssetPaths[1]", "/res/Datas/")]
    [InlineData("return Util.InitVersionInfo('1.2.30'):ToString()", "1.2.30")]
    [InlineData("return Util.GetVersionInfo('no/such/version.txt') == nil", true)]
    [InlineData("return BaseBehaviour.Instantiate(SceneObject.New('Original')).Name", "Original")]
    [InlineData("local n = SceneObject.New('Box') n.LocalPosition = Vector3.New(1, 2) return n.Position.y", 2.0)]
    [InlineData("local n = SceneObject.New('Kid', SceneObject.New('Mother')) return n.Parent.Name .. '/' .. n.Name", "Mother/Kid")]
    [InlineData("SceneObject.New('Tagged').Tag = 'Player' return SceneObject.FindWithTag('Player').Name", "Tagged")]
    [InlineData("FrameTime.TimeScale = 0.5 return FrameTime.TimeScale", 0.5)]
    [InlineData("return Camera.Main == nil", true)]
    [InlineData("return Color.white.a + Vector2.One.x", 2.0)]
    [InlineData("return FollowType.ObjectFollowCamera + FollowType.CameraFollowRole", 1L)]
    [InlineData("""
        local bar = SceneObject.New('Bar')
        SceneObject.New('FillTop', bar):AddComponent('UiImage')
        local progress = bar:AddComponent('CMultiProgressBar')
        progress:SetColors() progress:SetValue(0.5) progress:Reset()
        return bar:Find('FillTop'):GetComponent('UiImage').FillAmount
        """, 0.0)]
    [InlineData("return BaseBehaviour.gameMgr == ManagementCenter.GetManager('GameManager') and BaseBehaviour.gameMgr.isOnUpdate", false)]
    [InlineData("return Util.LoadGameSettings().logMode", true)]
    public void ScriptsReachWhatIsPublished(string script, object expected)
    {
        using var host = new ScriptHost("Main = {}").Start();

        // Comparing whole arrays also fixes the number of results: a chunk returning two values or
        // none would fail.
        Assert.Equal(new[] { expected }, host.Run(script));
    }

    /// <summary>
    /// The number in each message counts script arguments without the receiver of a colon call, so
    /// 'yes' in SetActive('yes') is #1. LoadAssetAsync may be given nil as its second argument and
    /// still be faulted for the third. A table whose x is a string is not taken for a Vector3.
    /// </summary>
    [Theory]
    [InlineData("SceneObject.New('A'):SetActive('yes')", "bad argument #1 to 'SceneObject.SetActive' (boolean expected, got string)")]
    [InlineData("SceneObject.New('A'):GetComponent('Nope')", "bad argument #1 to 'SceneObject.GetComponent' (no component type 'Nope' is published to scripts)")]
    [InlineData("SceneObject.New('A'):MoveTo({ x = 'far' }, 1)", "bad argument #1 to 'SceneObject.MoveTo' (Vector3 expected, got table)")]
    [InlineData("SceneObject.New('A'):AddComponent('UiButton').Clicked:AddListener(5)", "bad argument #1 to 'UiEvent.AddListener' (function expected, got number)")]
    [InlineData("ManagementCenter.GetManager('ResourceManager'):LoadAssetAsync('ui', nil, 'Bitmap')", "bad argument #3 to 'ResourceManager.LoadAssetAsync' (no asset type 'Bitmap' is published to scripts)")]
    [InlineData("Messenger.AddListener('Tick', function() end, 7)", "bad argument #3 to 'Messenger.AddListener' (0 to 4 listener arguments expected, got 7)")]
    [InlineData("BaseBehaviour.Instantiate('text')", "bad argument #1 to 'BaseBehaviour.Instantiate' (scene object, component or template expected, got string)")]
    public void AWrongArgumentToAPublishedMemberIsABadArgument(string script, string message)
    {
        using var host = new ScriptHost("Main = {}").Start();

        var error = Assert.Throws<LuaScriptException>(() => host.Run(script));

        // Searched for rather than compared, because a script error can carry its source position
        // in front of the message.
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHudObjectAddedForAScriptComesBackToTheScript()
    {
        using var host = new ScriptHost("""
            Main = {}
            function Main.AddHudObject(role) return role:Find('Hud') end
            """).Start();
        // Builds the role with a child named Hud, which is what Main.AddHudObject looks up.
        host.Run("local role = SceneObject.New('user_7') SceneObject.New('Hud', role)");

        // The call goes from script to C# and back into script: Util.AddHudObject runs
        // Main.AddHudObject, gets the Hud child, and returns the HUDObject on it to the chunk. The
        // chunk itself adds no such component.
        var result = host.Run("return Util.AddHudObject(SceneObject.Find('/user_7'))");

        var hud = Assert.IsType<VarnClient.HUD.HUDObject>(Assert.Single(result));
        Assert.Equal("/user_7/Hud", hud.Owner.Path);
    }

    [Fact]
    public void ScriptsRegisterAndRemoveFollowRelationsByName()
    {
        using var host = new ScriptHost("Main = {}").Start();

        // 'Near' is added without offset or targets and then removed by name, so 'Far' has to be
        // the one relation left.
        host.Run("""
            local camera, far = SceneObject.New('Eye'), SceneObject.New('Far')
            local follow = SceneObject.New('Board'):AddComponent('CObjectFollow')
            follow:AddItem('Far', FollowType.ObjectFollowCamera, 0.5, camera, far)
            follow:AddItem('Near', FollowType.CameraFollowRole)
            follow:RemoveItem('Near')
            """);

        var follow = host.Scene.Host.Scene.Find("/Board")!.GetComponent<VarnClient.Component.CObjectFollow>()!;
        var relation = Assert.Single(follow.follows);
        // The script passes the camera before the followed object; comparing both names catches a
        // swap of the two.
        Assert.Equal(("Far", 0.5f, "Eye", "Far"), (relation.itemName, relation.offset_x, relation.cameraTarget!.Name, relation.followTarget!.Name));
    }

    [Fact]
    public void ScriptsReadTheBuiltInGameSettings()
    {
        // The settings are supplied as an in-memory resource. Their values, true and 45, are what
        // the script must read through Util.LoadGameSettings.
        var resources = new Morrowfenwick.Engine.Resources.MemoryResourceSource().Add("GameSettings.json", "{ \"showFps\": true, \"GameFrameRate\": 45 }");
        using var host = new ScriptHost("Main = {}", resources).Start();

        Assert.Equal(new object[] { true, 45L }, host.Run("local s = Util.LoadGameSettings() return s.showFps, s.GameFrameRate"));
    }

    [Fact]
    public void TypedCallsByNameReachTheScriptsAsTheyAre()
    {
        using var host = new ScriptHost("""
            Main = {}
            function Main.Echo(...) return ... end
            function Main.Kinds(a, b, c, d) return math.type(a) .. ' ' .. math.type(b) .. ' ' .. type(c) .. ' ' .. tostring(d) end
            """).Start();
        using var log = new LogCapture();

        // Echo returns its arguments untouched, so this shows both directions: the int 7 comes
        // back as 7L and the float 0.5f as the double 0.5, which holds it exactly.
        Assert.Equal(new object?[] { 7L, 0.5, "登录", true }, Util.CallMethod("Main", "Echo", 7, 0.5f, "登录", true));
        // An unsigned 7 arrives as a Lua integer, while 2.0 stays a float although it has no
        // fraction. The null string arrives as nil.
        Assert.Equal("integer float string nil", Util.CallLuaMethod("Kinds", 7u, 2.0, new string('x', 400), (string?)null)![0]);
        Assert.Null(Util.CallMethod("Main", "Missing", 1));
        Assert.Null(Util.CallMethod("Nowhere", "Echo", "a", "b"));
        // The missing function and the missing table each yield null and one warning, which makes
        // two.
        Assert.Equal(2, log.Entries.Count(entry => entry.Level == LogLevel.Warning));
    }

    [Fact]
    public void ScriptsListenOnTheBusAndHearEachOther()
    {
        using var host = new ScriptHost("""
            Main = {}
            Heard = {}
            local function hear(a, b) Heard[#Heard + 1] = tostring(a) .. ' ' .. tostring(b) end
            function Main.Listen() Messenger.AddListener('Score', hear, 2) end
            function Main.Forget() Messenger.RemoveListener('Score', hear, 2) end
            function Main.Send(points) Messenger.MarkAsPermanent('Score') Messenger.Broadcast('Score', 'gold', points) end
            function Main.Heard() return table.concat(Heard, '; ') end
            """).Start();

        // Listen and Forget pass the same local function and the same argument count, 2, so the
        // removal refers to the listener that was added.
        Util.CallLuaMethod("Listen");
        Util.CallLuaMethod("Send", 10);
        Util.CallLuaMethod("Forget");
        using var log = new LogCapture();
        // With the listener gone, Broadcast fails inside Main.Send. The failure reaches this
        // caller as an exception and leaves no error in the log, and 20 is never heard.
        Assert.Throws<LuaScriptException>(() => Util.CallLuaMethod("Send", 20));

        Assert.Equal("gold 10", Util.CallLuaMethod("Heard")![0]);
        Assert.DoesNotContain(log.Entries, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public void ControlsReportToScriptFunctions()
    {
        using var host = new ScriptHost("""
            Main = {}
            Seen = {}
            function Main.Setup()
              local toggle = SceneObject.New('Sound'):AddComponent('UiToggle')
              toggle.ValueChanged:AddListener(function(on) Seen[#Seen + 1] = 'toggle ' .. tostring(on) end)
              toggle.IsOn = true
              local slider = SceneObject.New('Volume'):AddComponent('UiSlider')
              slider.ValueChanged:AddListener(function(value) Seen[#Seen + 1] = 'slider ' .. value end)
              slider.Value = 0.25
              local input = SceneObject.New('Name'):AddComponent('UiTextInput')
              input.TextChanged:AddListener(function(text) Seen[#Seen + 1] = 'text ' .. text end)
              input.Text = 'Ann'
            end
            function Main.Seen() return table.concat(Seen, '; ') end
            """).Start();

        // Setup attaches each listener before it changes the value, so the change itself is
        // reported; the notes follow the order of the assignments.
        Util.CallLuaMethod("Setup");

        Assert.Equal("toggle true; slider 0.25; text Ann", Util.CallLuaMethod("Seen")![0]);
    }
}
