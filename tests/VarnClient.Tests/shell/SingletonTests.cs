/*
 * Checks that Ins builds one shared instance through a non-public parameterless constructor and
 * throws for a type without one.
 */
namespace VarnClient.Tests;

public sealed class SingletonTests : IDisposable
{
    private readonly ClientScene _client = ClientScene.Started();

    public void Dispose() => _client.Dispose();

    [Fact]
    public void InsCreatesTheInstanceOnceWithItsPrivateConstructor()
    {
        Assert.Same(Hidden.Ins(), Hidden.Ins());
    }

    [Fact]
    public void TypeWithoutANonPublicParameterlessConstructorIsAnError()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Exposed.Ins());

        Assert.Equal(typeof(Exposed).FullName + " Non-public ctor() not found!", error.Message);
    }

    private sealed class Hidden : Singleton<Hidden>
    {
        private Hidden()
        {
        }
    }

    /// <summary>
    /// With no constructor declared, C# supplies a public parameterless one, which Ins does not
    /// accept.
    /// </summary>
    private sealed class Exposed : Singleton<Exposed>
    {
    }
}
