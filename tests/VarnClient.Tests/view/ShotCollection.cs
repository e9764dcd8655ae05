namespace VarnClient.Tests.View;

/// <summary>The tests that fire shots and play effects, sharing the packaged content built for them.</summary>
[CollectionDefinition(Name)]
public sealed class ShotCollection : ICollectionFixture<ShotContent>
{
    public const string Name = "Shots";
}
