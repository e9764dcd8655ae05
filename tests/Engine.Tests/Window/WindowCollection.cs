namespace Morrowfenwick.Engine.Tests.Window;

/// <summary>The native window library allows one window per process, so every window test shares one.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
