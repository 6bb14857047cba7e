using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Services;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

/// <summary>A headless host with a recording audio output and a fresh dispatcher, store cache and tables.</summary>
public sealed class SoundFixture : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("blockduo-sound-").FullName;

    public SoundFixture(IResources resources, MemoryStore? store = null)
    {
        ResetStatics();
        Store = store ?? new MemoryStore();
        Host = new EngineHost(new HostOptions
        {
            Headless = true,
            DataDir = _dir,
            Store = Store,
            LogToFile = false,
            LogToStderr = false,
            ExtraLogSink = Sink,
            Resources = resources,
            Audio = Audio,
        });
        Platform.Attach(Host);
        _ = new MsgDispatcher();
    }

    public NullAudio Audio { get; } = new();
    public MemorySink Sink { get; } = new();
    public MemoryStore Store { get; }
    public EngineHost Host { get; }

    /// <summary>A small table over tiny clips; "dup" names two rows, "gone" a missing clip, "text" a file that is not audio.</summary>
    public static MemoryResources SmallTable() => new MemoryResources()
        .Add("cfg/sound", "id\tname\tpath\nID\tName\tURL\n" +
                          "1\t通用-金币\tsounds/coin\n" +
                          "2\t通用-背景音乐\tsounds/music\n" +
                          "3\t1010-烟花声音\tsounds/pop\n" +
                          "4\tdup\tsounds/coin\n" +
                          "5\tdup\tsounds/pop\n" +
                          "6\tgone\tsounds/gone\n" +
                          "7\ttext\tcfg/sound\n")
        .Add("sounds/coin", WavDecoder.Encode(22050, 1, [1, 2, 3]))
        .Add("sounds/music", WavDecoder.Encode(22050, 1, [4, 5, 6, 7]))
        .Add("sounds/pop", WavDecoder.Encode(22050, 1, [8]));

    /// <summary>Builds a module the way the host does: made, then initialised.</summary>
    public static T Start<T>() where T : IMgr, new()
    {
        var m = new T();
        m.InitMgr();
        return m;
    }

    public static void ResetStatics()
    {
        MsgDispatcher.Instance?.Dispose();
        PlayerPrefsMgr.ResetForTests();
        ObjectPool.ResetForTests();
        SoundTable.ResetForTests();
        SDKUtils.ResetForTests();
    }

    public void Dispose()
    {
        ResetStatics();
        Platform.Detach();
        Host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
