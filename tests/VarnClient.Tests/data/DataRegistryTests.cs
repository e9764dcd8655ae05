/*
 * Starts a client and checks that the configuration and table managers are registered as extension
 * managers, reached by name, through BaseBehaviour's accessors or by type through
 * ManagementCenter.
 */
using VarnCommon.Data;

namespace VarnClient.Tests.Data;

public sealed class DataRegistryTests
{
    [Fact]
    public void TheConfigurationAndTableManagersAreExtensionManagersFoundThroughTheirAccessors()
    {
        using var scene = ClientScene.Started();

        Assert.Same(BaseBehaviour.configMgr, BaseBehaviour.GetExtManager("ConfigManager"));
        Assert.Same(BaseBehaviour.tableMgr, BaseBehaviour.GetExtManager("TableManager"));
        Assert.Same(BaseBehaviour.configMgr, ManagementCenter.GetManager<ConfigManager>());
        Assert.Same(BaseBehaviour.tableMgr, ManagementCenter.GetManager<TableManager>());
        // The ordinary manager lookups must not find them, which keeps the two registries apart.
        Assert.Null(BaseBehaviour.GetManager<ConfigManager>());
        Assert.Null(ManagementCenter.GetManager("ConfigManager"));
        Assert.False(BaseBehaviour.configMgr.isOnUpdate || BaseBehaviour.tableMgr.isOnUpdate);
    }
}
