using BlockDuo.Data;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;

using BlockDuo.Tests.Data;

namespace BlockDuo.Tests.Shell;

/// <summary>The shipped sound table and clips, as the game finds them next to the binaries.</summary>
public sealed class SoundAssetsTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> GameSounds() =>
    [
        "通用点击（界面）", "通用-金币", "通用-背景音乐", "通用-good", "通用-great", "通用-perfect", "通用-倒计时",
        "通用-失败", "通用-结束后有新记录", "1010-点击方块", "1010-方块落下", "1010-松手方块滑下", "1010-方块消除",
        "1010-方块无处可放", "1010-方块变灰", "1010-3个方块出现", "1010-烟花声音", "1010-新奖杯", "1010-文字跳动",
        "木块爆炸-点击木块", "木块爆炸-合成", "木块爆炸-闪电", "木块爆炸-提示", "木块爆炸-撤回",
        "木块爆炸-combo1", "木块爆炸-combo2", "木块爆炸-combo3", "木块爆炸-combo4",
        "木块爆炸-lianji1", "木块爆炸-lianji2", "木块爆炸-lianji3", "骰子-游戏开始", "骰子-结算宝箱星星",
    ];

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void EverySoundHasARowAndAPlayableClip(string name)
    {
        var clip = SoundTable.ClipByName(name);
        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.InRange(clip.Seconds, 0.05, 40);
        // Clipped samples would crackle; the first and last should start and end in silence (no clicks).
        Assert.InRange(clip.Samples.Max(s => Math.Abs((int)s)), 1000, 32000);
        if (name != "通用-背景音乐")
        {
            Assert.InRange(Math.Abs((int)clip.Samples[0]), 0, 300);
            Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 300);
        }
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void MusicLoopsWithoutAJumpAtTheSeam()
    {
        var music = SoundTable.ClipByName("通用-背景音乐")!;
        Assert.InRange(music.Seconds, 20, 30);
        var s = music.Samples;
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The step from the last sample back to the first is no bigger than an ordinary step inside.
        Assert.True(Math.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.99)],
            $"seam step {Math.Abs(s[0] - s[^1])}");
    }

    [Fact]
    public void AllClipsTogetherStayUnderThreeMegabytes()
    {
        var dir = Path.Combine(FolderResources.DefaultRoot(), "sounds");
        var total = Directory.EnumerateFiles(dir, "*.wav").Sum(f => new FileInfo(f).Length);
        Assert.InRange(total, 1, 3 * 1024 * 1024);
    }
}
