/*
 * Drives SoundMgr through messages and checks what reaches a recording audio output, the log and
 * the store. Each test sends switch or play messages through MsgCenter, then reads the recorded
 * calls, the current music or the state of a voice. The dispatcher, the store cache and the sound
 * table are static, so the fixture must be up before the module starts and goes down after it.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Shell;
using BlockDuo.Tests.Data;

namespace BlockDuo.Tests.Shell;

public sealed class SoundMgrTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the fixture stands before Start builds the
    /// module on top of it. xUnit makes a new instance for each test case, so no recorded calls
    /// carry over.
    /// </summary>
    private readonly GameFixture _f = new(SoundTestData.SmallTable());
    private SoundMgr _mgr = SoundTestData.Start<SoundMgr>();

    public void Dispose()
    {
        _mgr.Dispose();
        _f.Dispose();
    }

    private IEnumerable<AudioCall> Calls(AudioCallKind kind) => _f.Audio.Calls.Where(c => c.Kind == kind);

    // Forgets the module and the store cache, as a new run of the app would, keeping the store.
    private void Restart()
    {
        // Pending values must reach the store before the reset drops the cache, or the restarted
        // module would read the old ones.
        PlayerPrefsMgr.Flush();
        GameFixture.ResetStatics();
        // Made for its side effect: the new module needs a live dispatcher to register with, so
        // this comes before Start.
        _ = new MsgDispatcher();
        _mgr = SoundTestData.Start<SoundMgr>();
    }

    [Theory]
    [InlineData(MsgID.GetSoundStatus)]
    [InlineData(MsgID.GetBgSoundStatus)]
    public void SwitchesAreOnByDefault(MsgID ask) => Assert.Equal(1, MsgCenter.Send(ask)?.AsInt());

    /// <summary>
    /// A switch keeps just 0 or 1: sending 7 or -1 is answered and stored as 1.
    /// </summary>
    [Theory]
    [InlineData(MsgID.SwitchSoundStatus, MsgID.GetSoundStatus, SoundMgr.SoundKey, 0, 0)]
    [InlineData(MsgID.SwitchSoundStatus, MsgID.GetSoundStatus, SoundMgr.SoundKey, 1, 1)]
    [InlineData(MsgID.SwitchSoundStatus, MsgID.GetSoundStatus, SoundMgr.SoundKey, 7, 1)]
    [InlineData(MsgID.SwitchBgSoundStatus, MsgID.GetBgSoundStatus, SoundMgr.BgSoundKey, 0, 0)]
    [InlineData(MsgID.SwitchBgSoundStatus, MsgID.GetBgSoundStatus, SoundMgr.BgSoundKey, 1, 1)]
    [InlineData(MsgID.SwitchBgSoundStatus, MsgID.GetBgSoundStatus, SoundMgr.BgSoundKey, -1, 1)]
    public void SwitchIsStoredAnsweredAndKeptOverARestart(MsgID set, MsgID ask, string key, int value, int expected)
    {
        MsgCenter.Send(set, value);
        Assert.Equal(expected, MsgCenter.Send(ask)?.AsInt());
        Restart();
        // The default of -5 matches no expected value, so a key that was never written fails here
        // instead of passing as 0.
        Assert.Equal(expected, _f.Host.Store.GetInt(key, -5));
        Assert.Equal(expected, MsgCenter.Send(ask)?.AsInt());
    }

    [Fact]
    public void ClipSoundPlaysOnceWhenOnAndNotAtAllWhenOff()
    {
        MsgCenter.PlaySound("通用-金币");
        Assert.Equal("sounds/coin", Assert.Single(Calls(AudioCallKind.Play)).Clip);

        MsgCenter.Send(MsgID.SwitchSoundStatus, 0);
        // Drops the first play and whatever switching off did to the output, so the check below
        // can demand no calls of any kind.
        _f.Audio.ClearCalls();
        MsgCenter.PlaySound("通用-金币");
        MsgCenter.Send(MsgID.PlayLoopSound, "1010-烟花声音");
        Assert.Empty(_f.Audio.Calls);

        MsgCenter.Send(MsgID.SwitchSoundStatus, 1);
        MsgCenter.PlaySound("通用-金币");
        Assert.Single(Calls(AudioCallKind.Play));
    }

    /// <summary>
    /// Three ways to fail: no row of that name, a row whose clip is missing, and a row whose path
    /// leads to text. The second request must not add a second log line.
    /// </summary>
    [Theory]
    [InlineData("no such sound", "not in the sound table")]
    [InlineData("gone", "sounds/gone")]
    [InlineData("text", "cfg/sound")]
    public void UnplayableSoundIsSilentAndLoggedOnce(string name, string logged)
    {
        MsgCenter.PlaySound(name);
        MsgCenter.PlaySound(name);
        Assert.Empty(Calls(AudioCallKind.Play));
        Assert.Equal(1, _f.Log.Count(logged));
    }

    [Fact]
    public void MusicWaitsForPlayBgSoundStopsWhenOffAndResumesWhenOn()
    {
        MsgCenter.Send(MsgID.SwitchBgSoundStatus, 1);
        Assert.Null(_f.Audio.Music); // switching on alone starts nothing

        MsgCenter.Send(MsgID.PlayBgSound, SoundMgr.DefaultMusic);
        Assert.Equal("sounds/music", _f.Audio.Music?.Name);
        Assert.Equal(SoundMgr.MusicVolume, Calls(AudioCallKind.PlayMusic).Single().Volume);

        MsgCenter.Send(MsgID.PlayBgSound, SoundMgr.DefaultMusic);
        Assert.Single(Calls(AudioCallKind.PlayMusic)); // asked again while playing: no restart

        MsgCenter.Send(MsgID.SwitchBgSoundStatus, 0);
        Assert.Null(_f.Audio.Music);

        // No new PlayBgSound is sent: the module itself has to remember which music was asked for.
        MsgCenter.Send(MsgID.SwitchBgSoundStatus, 1);
        Assert.Equal("sounds/music", _f.Audio.Music?.Name);
    }

    [Fact]
    public void MusicAskedForWhileOffStartsWhenSwitchedOn()
    {
        MsgCenter.Send(MsgID.SwitchBgSoundStatus, 0);
        MsgCenter.Send(MsgID.PlayBgSound, SoundMgr.DefaultMusic);
        Assert.Null(_f.Audio.Music);
        MsgCenter.Send(MsgID.SwitchBgSoundStatus, 1);
        Assert.Equal("sounds/music", _f.Audio.Music?.Name);
    }

    [Fact]
    public void EffectsSwitchLeavesMusicAloneAndMusicSwitchLeavesEffectsAlone()
    {
        MsgCenter.Send(MsgID.PlayBgSound, SoundMgr.DefaultMusic);
        MsgCenter.Send(MsgID.SwitchSoundStatus, 0);
        Assert.NotNull(_f.Audio.Music);

        MsgCenter.Send(MsgID.SwitchSoundStatus, 1);
        MsgCenter.Send(MsgID.SwitchBgSoundStatus, 0);
        MsgCenter.PlaySound("通用-金币");
        Assert.Single(Calls(AudioCallKind.Play));
    }

    [Fact]
    public void LoopsStopWithTheEffectsSwitchAndComeBackWithIt()
    {
        MsgCenter.Send(MsgID.PlayLoopSound, "1010-烟花声音");
        // The repeated request must not start a second voice over the first, which the Single
        // below checks.
        MsgCenter.Send(MsgID.PlayLoopSound, "1010-烟花声音");
        var first = Assert.Single(Calls(AudioCallKind.PlayLoop)).Voice;

        MsgCenter.Send(MsgID.SwitchSoundStatus, 0);
        Assert.False(_f.Audio.IsPlaying(first));

        MsgCenter.Send(MsgID.SwitchSoundStatus, 1);
        // Calls still holds the entry of the ended loop, so the restarted voice is the last one.
        var again = Calls(AudioCallKind.PlayLoop).Last().Voice;
        Assert.True(_f.Audio.IsPlaying(again));

        MsgCenter.Send(MsgID.StopLoopSound, "1010-烟花声音");
        Assert.False(_f.Audio.IsPlaying(again));
        // The count of 2 is the first start plus one restart; this off and on would make it 3 if
        // the stopped loop were still remembered.
        MsgCenter.Send(MsgID.SwitchSoundStatus, 0);
        MsgCenter.Send(MsgID.SwitchSoundStatus, 1);
        Assert.Equal(2, Calls(AudioCallKind.PlayLoop).Count()); // a stopped loop stays stopped
    }

    [Fact]
    public void StopClipSoundEndsEffectsButNotLoopsOrMusic()
    {
        MsgCenter.Send(MsgID.PlayBgSound, SoundMgr.DefaultMusic);
        MsgCenter.Send(MsgID.PlayLoopSound, "1010-烟花声音");
        MsgCenter.PlaySound("通用-金币");
        var clip = Calls(AudioCallKind.Play).Single().Voice;
        var loop = Calls(AudioCallKind.PlayLoop).Single().Voice;

        MsgCenter.Send(MsgID.StopClipSound);
        Assert.False(_f.Audio.IsPlaying(clip));
        Assert.True(_f.Audio.IsPlaying(loop));
        Assert.NotNull(_f.Audio.Music);
    }

    [Fact]
    public void ClipByNameTakesTheFirstRowAndLoadsOnce()
    {
        // Rows 4 and 5 share this name: the first leads to coin, the second to pop.
        Assert.Equal("sounds/coin", SoundTable.ClipByName("dup")?.Name);
        Assert.Same(SoundTable.ClipByName("通用-金币"), SoundTable.ClipByName("通用-金币"));
        Assert.Null(SoundTable.ClipByName(""));
        Assert.Null(SoundTable.ClipByName(null));
    }
}

/// <summary>
/// Stands apart from SoundMgrTests because that class builds its fixture over the small table in a
/// field, while this test needs resources with no table.
/// </summary>
public class SoundMgrWithoutTableTests
{
    [Fact]
    public void MissingTableLeavesTheGameSilentAndTheSwitchesWorking()
    {
        using var f = new GameFixture(new MemoryResources());
        var mgr = SoundTestData.Start<SoundMgr>();
        MsgCenter.PlaySound("通用-金币");
        MsgCenter.Send(MsgID.PlayLoopSound, "1010-烟花声音");
        MsgCenter.Send(MsgID.PlayBgSound, SoundMgr.DefaultMusic);
        MsgCenter.Send(MsgID.SwitchSoundStatus, 0);
        Assert.Empty(f.Audio.Calls);
        Assert.Equal(0, MsgCenter.Send(MsgID.GetSoundStatus)?.AsInt());
        mgr.Dispose();
    }
}
