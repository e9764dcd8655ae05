/*
 * Checks the state of the network and handler managers before they are started, and the key
 * counting of HandlerManager by calling its OnUpdate directly.
 */
using VarnClient.Manager;

namespace VarnClient.Tests.Network;

public sealed class HandlerManagerTests
{
    [Fact]
    public void TheNetworkAndHandlerManagersAreRegisteredUnderTheirClassNamesAndWaitForTheirStart()
    {
        using var scene = new ClientScene(start: ClientStart.Begun);
        // Adding the entry comes before the lookups, which find the managers by class name.
        scene.AddEntry();

        var network = Assert.IsType<NetworkManager>(BaseBehaviour.GetManager("NetworkManager"));
        var handlers = Assert.IsType<HandlerManager>(BaseBehaviour.GetManager("HandlerManager"));

        Assert.Null(network.mClient);
        Assert.False(network.isOnUpdate);
        Assert.False(handlers.isOnUpdate);
    }

    [Fact]
    public void MovementKeysAreCountedOnlyWhileRunning()
    {
        using var scene = new ClientScene();
        var handlers = new HandlerManager();
        handlers.Initialize();
        // No frame is stepped between the two updates, so both see the same three characters. Only
        // isRunning differs: the count stays at 0 first, then becomes 2, not 3.
        scene.Host.Input.TypedCharacters.AddRange(['w', 'x', 'D']);

        handlers.OnUpdate(0f);
        Assert.Equal((0, true), (handlers.ClickCount, handlers.IsPressUp));

        handlers.isRunning = true;
        handlers.OnUpdate(0f);
        Assert.True(handlers.isOnUpdate);
        Assert.Equal((2, false), (handlers.ClickCount, handlers.IsPressUp));
    }
}
