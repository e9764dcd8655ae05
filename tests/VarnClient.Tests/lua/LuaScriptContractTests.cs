/*
 * Runs the shipped Main.lua in a headless client and checks that it answers the calls the client
 * makes into it by name. The two tables supply function names and arguments, and a test gets a new
 * host from Shipped, which copies the shipped data and script into the temporary data folder
 * before starting. The last test adds its own script table to see a component bound and then found
 * by name and id.
 */
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class LuaScriptContractTests
{
    public static TheoryData<string, object?[]> Calls => new()
    {
        { "OnInitOK", [] },
        { "OnApplicationLogin", [1] },
        { "OnApplicationQuit", [1] },
        { "OnReceived", ["HeroInfo", new byte[] { 1, 2, 3 }] },
        { "RemoveHudObject", ["Knight"] },
        { "AddMsgItem", [1u, 2u, 3u] },
        { "MoveCamera", [new System.Numerics.Vector2(1f, 2f), 0.5f] },
        { "ADReward", [] },
        { "ADClose", [] },
        { "UIZhuFuSetCD", [3] },
    };

    /// <summary>The callback calls, and whether they ask for the battle's templates (which this client's bundles lack).</summary>
    public static TheoryData<string, object?[], bool> CallbackCalls => new()
    {
        { "Initialize", [], true },
        { "EnterScene", [1001u], true },
        { "EnterDungeon", [1u, 2u], true },
        { "LeaveDungeon", [], true },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void TheShippedMainScriptDefinesEveryFunctionTheClientCalls(string function, object?[] args)
    {
        using var host = Shipped();
        // Opened after the start-up, so only entries written from here on count; any level other
        // than Info fails the case.
        using var log = new LogCapture();

        // The check is on null, not on the results: a function that returns nothing still gives an
        // empty array, as AddHudObject does below.
        Assert.NotNull(Util.CallLuaMethod(function, args));
        Assert.DoesNotContain(log.Entries, entry => entry.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(CallbackCalls))]
    public void TheShippedMainScriptAnswersEveryCallbackOnce(string function, object?[] args, bool asksForTemplates)
    {
        using var host = Shipped();
        // C# skips disposal of a null using variable, so cases that ask for no templates simply
        // have no expected error.
        using var missing = asksForTemplates ? ExpectedLog.Error("prefabs/") : null;
        var answers = 0;
        Action callback = () => answers++;

        // The callback goes last, after the row's own arguments: EnterDungeon is called with 1, 2
        // and the callback.
        Assert.NotNull(Util.CallLuaMethod(function, [.. args, callback]));

        // Entering a map or a dungeon answers once its templates have arrived, on a later frame.
        host.StepUntil(() => answers > 0);
        // Thirty further frames give a second answer time to show itself. Running out of frames is
        // the good outcome here, so the result is ignored and the count decides.
        host.StepUntil(() => answers > 1, 30);
        Assert.Equal(1, answers);
    }

    [Fact]
    public void TheShippedMainScriptKeepsScriptBoundComponentsByNameAndId()
    {
        using var host = Shipped();
        host.Run("Chest = { Awake = function(object, id) Woke = object.Name .. ' ' .. id end }");
        var chest = host.Create("Chest");

        // The binding comes first, because CallTableFunc finds the object by the table name and
        // the instance id.
        Util.CallLuaMethod("AddComponent", "Chest", chest);
        Util.CallLuaMethod("CallTableFunc", "Chest", chest.InstanceId, "Awake");

        Assert.Equal(new object?[] { $"Chest {chest.InstanceId}" }, host.Run("return Woke"));
        Assert.Empty(Util.CallLuaMethod("AddHudObject", chest)!);
        Assert.Null(Util.GetFloatingTextPrefab());
    }

    private static ScriptHost Shipped()
    {
        var host = new ScriptHost();
        CopyFolder(Path.Combine(ScriptHost.ContentFolder, "datas"), Path.Combine(ScriptHost.DataFolder, "datas"));
        // The script must be in place before Start, which runs Main.
        host.Write("Main.lua", File.ReadAllText(Path.Combine(ScriptHost.ContentFolder, "scripts", "Main.lua")));
        return host.Start();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // Subfolders are kept: from/a/b.txt becomes to/a/b.txt. File.Copy throws if the target
            // already exists, so the destination must not hold these files yet.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
