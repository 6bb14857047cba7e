using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Services;
using BlockDuo.UI;

namespace BlockDuo.Tests.Support;

/// <summary>A fresh headless host for one test: memory store, captured log, clean process-wide state.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(IKeyValueStore? store = null, IResources? resources = null, DateTime? start = null)
    {
        ObjectPool.ResetForTests();
        FxLayer.ResetForTests();
        SDKUtils.ResetForTests();
        PlayerPrefsMgr.ResetForTests();
        GameMgr.ResetForTests();
        MsgDispatcher.Instance?.Dispose();
        Sink = new MemorySink();
        Store = store ?? new MemoryStore();
        DataDir = Path.Combine(Path.GetTempPath(), "blockduo-test-" + Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new HostOptions
        {
            Headless = true,
            DataDir = DataDir,
            Store = Store,
            Resources = resources ?? new MemoryResources(),
            StartDate = start ?? new DateTime(2026, 3, 14, 9, 30, 0),
            Seed = 1234,
            LogToFile = false,
            LogToStderr = false,
            ExtraLogSink = Sink,
        });
        Platform.Attach(Host);
    }

    public EngineHost Host { get; }
    public IKeyValueStore Store { get; }
    public MemorySink Sink { get; }
    public string DataDir { get; }

    public void Dispose()
    {
        MsgDispatcher.Instance?.Dispose();
        Platform.Detach();
        Host.Dispose();
        try
        {
            if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
