using Morrowfenwick.ContentBuilder;
using VarnClient.Utility;

namespace VarnClient.Tests.View;

/// <summary>
/// An application folder whose packaged content the content builder made from the whole shipped content, as the
/// game's build lays it out: the drawn characters, bullets, effects, containers, head-up display and sounds.
/// </summary>
public sealed class BattleContent : IDisposable
{
    public BattleContent()
    {
        Root = Directory.CreateTempSubdirectory("varn-battle-").FullName;
        var outcome = new ContentBuild(ScriptHost.ContentFolder, Path.Combine(Root, Util.PackagedContentFolder)).Run();
        Assert.DoesNotContain(outcome.Lines, line => line.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>The application folder.</summary>
    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
