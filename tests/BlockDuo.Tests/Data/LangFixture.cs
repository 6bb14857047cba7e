/*
 * Gives the language tests a host whose text loads can be counted. GameFixture wraps the given
 * resources, or the shipped ones, in CountingResources and hands that to a TestHost, so loads made
 * through the host pass the counter. The fixture must be disposed, which disposes the host.
 */
using BlockDuo.Core;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Data;

/// <summary>Counts the resource loads, to see that each table is read once.</summary>
public sealed class CountingResources(IResources inner) : IResources
{
    public Dictionary<string, int> Loads { get; } = new();
    public string? Resolve(string path) => inner.Resolve(path);
    public string? ResolveFolder(string path) => inner.ResolveFolder(path);
    public byte[]? LoadBytes(string path) => inner.LoadBytes(path);

    public string? LoadText(string path)
    {
        // Counts the request before it is passed on, so asking for a file that does not exist
        // counts too.
        Loads[path] = Loads.GetValueOrDefault(path) + 1;
        return inner.LoadText(path);
    }
}

/// <summary>The shared test host over the shipped assets, counting resource loads, with a fresh dispatcher.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly TestHost _host;

    public GameFixture(IResources? resources = null)
    {
        // Must come before the host is built, as the host receives this wrapper and not the bare
        // resources.
        Resources = new CountingResources(resources ?? TestHost.ShippedAssets());
        _host = new TestHost(resources: Resources);
        Dispatcher = new MsgDispatcher();
    }

    public MemorySink Log => _host.Sink;
    public NullAudio Audio => _host.Audio;
    public CountingResources Resources { get; }
    public EngineHost Host => _host.Host;
    public MsgDispatcher Dispatcher { get; }

    public static IResources ShippedAssets() => TestHost.ShippedAssets();

    public void Dispose() => _host.Dispose();

    internal static void ResetStatics() => TestHost.ResetStatics();
}
