using VarnClient.Component;
using VarnClient.Logic;
using VarnClient.Tests.Data;

namespace VarnClient.Tests.Logic;

/// <summary>
/// A battle logic layer over the shipped design data (changed where a test says) in a running client, for tests
/// that call the layer directly and step no frames.
/// </summary>
internal sealed class LogicLayer : IDisposable
{
    private readonly ClientScene _client = new();
    private readonly DataFolder _data;

    public LogicLayer(Action<DataFolder>? data = null, float margin = 9f, int seed = 1)
    {
        _client.AddEntry();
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
        CTimer.Create().ClearAllTimer();
        _data.Dispose();
        _client.Dispose();
    }
}
