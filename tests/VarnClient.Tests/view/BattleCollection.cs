namespace VarnClient.Tests.View;

/// <summary>The tests that play battles on the shipped content, sharing the packaged content built for them.</summary>
[CollectionDefinition(Name)]
public sealed class BattleCollection : ICollectionFixture<BattleContent>
{
    public const string Name = "Battles";
}
