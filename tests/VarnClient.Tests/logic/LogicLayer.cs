using VarnClient.Logic;
using VarnClient.Tests.Data;

namespace VarnClient.Tests.Logic;

/// <summary>A battle logic layer over the shipped design data (changed where a test says), without an engine host.</summary>
internal sealed class LogicLayer : IDisposable
{
    private readonly DataFolder _data;

    public LogicLayer(Action<DataFolder>? data = null, float margin = 9f, int seed = 1)
    {
        _data = DataFolder.WithShippedData();
        data?.Invoke(_data);
        Manager = new LogicManager([margin], seed, DataFolder.LoadedConfig());
        Manager.Initialize();
    }

    public LogicManager Manager { get; }

    public LogicRegistry Logic => Manager.logic;

    public void Dispose()
    {
        Manager.OnDispose();
        _data.Dispose();
    }
}
