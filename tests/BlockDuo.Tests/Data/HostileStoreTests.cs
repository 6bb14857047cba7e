/*
 * Runs the whole app on in-memory stores holding out-of-range or wrongly typed values, or unable
 * to save, and checks that play still goes on. The tests fill the store first, then build an
 * AppRun, step its scene until a condition holds, and after that look at the game, the store and
 * the log sink. The order matters: the app meets the bad values as it starts, so they must be in
 * place before AppRun is built. The app is held in _app so that Dispose ends it even when an
 * assertion has failed.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Data;

/// <summary>Absurd stored values and a store that cannot save, met by the real app as it starts and plays.</summary>
public sealed class HostileStoreTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private AppRun? _app;

    public HostileStoreTests()
    {
        // The base is a healthy save: both flags set, a best score, and a board of three blocks. A
        // test then spoils single keys, so what it sees can be traced to them.
        _store.SetInt(FallStats.KeyGuide, 1);
        _store.SetInt(SplashWnd.OnceLoadKey, 1);
        _store.SetInt(FallStats.KeyBest, 900);
        _store.SetString("THEME_DATA", "{\"1\":1}");
        _store.SetString(FallSave.KeyData, "{\"target\":[10014,20032,20334]}");
    }

    public void Dispose() => _app?.Dispose();

    /// <summary>
    /// The first three rows spoil the row counter itself; the last also swaps the board, and there
    /// the warning is about the blocks. Its highest key, 2147470444, lies 13203 below int.MaxValue,
    /// so it can rise one row of 10000 but wraps on the second.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, false, "\"FallingLink\" is 2147483642")]
    [InlineData(-3, false, "\"FallingLink\" is -3")]
    [InlineData(FallSave.MaxRows + 1, false, "\"FallingLink\" is 200001")]
    [InlineData(214748, true, "lies past row")]
    public async System.Threading.Tasks.Task A_row_counter_out_of_range_starts_a_new_slide_game_with_one_warning(int rows, bool boardNearTheTop, string warning)
    {
        _store.SetInt(FallSave.KeyLink, rows);
        // Rows this far down make cell keys (x + row * 10000) overflow as they rise.
        if (boardNearTheTop) _store.SetString(FallSave.KeyData, "{\"target\":[2147450012,2147460032,2147460334,2147470031,2147470444]}");
        // A hang would be a loop that never returns, so the game runs on a pool thread while the
        // test waits beside it with a time limit.
        var run = System.Threading.Tasks.Task.Run(() =>
        {
            _app = new AppRun(_store, StartGame.Slide);
            // A step limit: the game takes input again, instead of hanging in its fall loop.
            _app.Scene.WaitUntil(() => Slide.Game.Board._Blocks.Count > 0 && Slide.Game._InputOn, 900, "a new slide game taking input");
        });
        var limit = System.Threading.Tasks.Task.Delay(TimeSpan.FromSeconds(60));
        Assert.True(await System.Threading.Tasks.Task.WhenAny(run, limit) == run, "the slide game hung");
        // WhenAny also returns a task that failed, so this await is what brings an exception from
        // the run into the test.
        await run;

        Assert.Equal(1, _app!.Host.Sink.Count(warning));
        // A new game may have counted some rows of its own, so a small range is accepted; a kept
        // 200001 or -3 would fall outside it.
        Assert.InRange(Slide.Game.Board._RowCount, 0, 20);
        // Giving up the saved game must not touch neighbouring keys, so the best score and theme
        // seeded in the constructor are read back.
        Assert.Equal(900, PlayerPrefsMgr.GetInt(FallStats.KeyBest));
        Assert.Equal("{\"1\":1}", PlayerPrefsMgr.GetString("THEME_DATA"));
    }

    [Theory]
    [InlineData(FallStats.KeyHints, -7, 10)]
    [InlineData(FallStats.KeyRevive, 99_999_999, 3)]
    public void A_counter_out_of_range_reads_as_its_default_with_one_warning_and_stays_stored(string key, int stored, int expected)
    {
        // A row counter of 3 is in range, so the warning looked for below comes from the spoilt
        // key alone.
        _store.SetInt(FallSave.KeyLink, 3);
        _store.SetInt(key, stored);
        _app = new AppRun(_store, StartGame.Slide);
        _app.Scene.WaitUntil(() => Slide.Game._InputOn, 900, "the slide game taking input");

        Assert.Equal(expected, key == FallStats.KeyHints ? Slide.Game.Stats.HintCount : Slide.Game.Stats.Revives);
        Assert.Equal(1, _app.Host.Sink.Count($"\"{key}\" is {stored}"));
        // The default is used in play but not written back: after a stored -7 the game shows 10
        // hints and the store still holds -7.
        Assert.Equal(stored, _store.GetInt(key));
    }

    /// <summary>A store whose file cannot be written: every save fails and says why.</summary>
    private sealed class UnwritableStore(SaveProblem why) : BufferedStore(null)
    {
        /// <summary>
        /// Flipped by the test in mid-run, so that the same store first refuses and later accepts
        /// its changes.
        /// </summary>
        public bool Writable;

        protected override bool Commit(IReadOnlyCollection<KeyValuePair<string, StoreEntry?>> changes)
        {
            // Problem is set on each commit, success included; otherwise the old reason would stay
            // after saving works again.
            Problem = Writable ? SaveProblem.None : why;
            return Writable;
        }
    }

    [Theory]
    [InlineData(SaveProblem.CannotWrite, StoreNoticeMgr.CannotWriteKey)]
    [InlineData(SaveProblem.DiskFull, StoreNoticeMgr.DiskFullKey)]
    public void A_store_that_cannot_save_is_told_on_screen_and_again_when_saving_works(SaveProblem why, string key)
    {
        var store = new UnwritableStore(why);
        store.SetInt(SplashWnd.OnceLoadKey, 1);
        store.SetInt(FallStats.KeyGuide, 1);
        _app = new AppRun(store, StartGame.Slide);
        var tips = new MsgProbe(MsgID.TextTip);
        // Gives the newest tip, or null while none was seen, so the waits below can poll it from
        // the first step.
        string? Tip() => tips.Seen.Select(t => t.Text).LastOrDefault();

        _app.Scene.WaitUntil(() => Tip() == key, 300, "the notice that progress cannot be saved");
        Assert.True(store.HasUnsaved);
        // Lang.Get returns the key itself when a text is missing, so a different result proves
        // that the notice has a text.
        Assert.NotEqual(key, Lang.Get(key));

        store.Writable = true;
        _app.Scene.WaitUntil(() => Tip() == StoreNoticeMgr.SavedAgainKey, 300, "the notice that saving works again");
        Assert.False(store.HasUnsaved);
        // One tip for the failure and one for the recovery: repeated failed saves must not repeat
        // the notice.
        Assert.Equal(2, tips.Count(MsgID.TextTip));
    }

    [Theory]
    [InlineData("done")]
    [InlineData("1")]
    [InlineData("")]
    public void A_guide_flag_stored_as_a_text_counts_as_seen_and_the_saved_slide_game_resumes(string flag)
    {
        // Replaces the number 1 from the constructor with a text, the empty one included.
        _store.SetString(FallStats.KeyGuide, flag);
        _store.SetInt(FallSave.KeyLink, 3);
        _app = new AppRun(_store, StartGame.Slide);
        _app.Scene.WaitUntil(() => Slide.Game._InputOn && Slide.Game.Board._Blocks.Count > 0, 900, "the slide game taking input");

        Assert.False(Slide.Game.IsGuideActive);
        // The codes are sorted because the order of a dictionary's values is not something to rely
        // on.
        Assert.Equal([10014, 20032, 20334], Slide.Game.Board._Blocks.Values.Select(b => b.Code).Order());
        var warnings = _app.Host.Sink.Lines.Where(l => l.Level == LogLevel.Warning && l.Line.StartsWith("store:", StringComparison.Ordinal)).Select(l => l.Line).ToArray();
        Assert.True(warnings.Length <= 1, string.Join("\n", warnings));
    }

    [Fact]
    public void A_block_guide_flag_stored_as_a_text_counts_as_seen()
    {
        _store.SetString(ElsGuideFlow.GuideKey, "yes");
        _app = new AppRun(_store, StartGame.Block);
        // The parts of this chain may still be null during start, so the wait goes on until Guide
        // exists; that it exists does not mean it runs, which the next check shows.
        _app.Scene.WaitUntil(() => BlockDuo.App.MainScript.Instance?._Root.Host?.Find<Els1010Mgr>()?.Game.Guide != null, 900, "the block game");

        Assert.False(_app.Module<Els1010Mgr>().Game.GuideRunning);
        Assert.Equal(1, _app.Host.Sink.Count($"\"{ElsGuideFlow.GuideKey}\" holds the text \"yes\""));
    }
}
