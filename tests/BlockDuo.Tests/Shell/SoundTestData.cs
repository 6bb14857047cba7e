using BlockDuo.Core;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;

namespace BlockDuo.Tests.Shell;

public static class SoundTestData
{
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
}
