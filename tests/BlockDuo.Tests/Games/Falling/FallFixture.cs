/*
 * Gives the slide game's tests their common ground. The constructor makes the host, the dispatcher
 * and the recorder in that order, and marks the guide as done unless told otherwise. A test then
 * lays out blocks with Board, acts on the game and moves time on with Advance. Messages that the
 * recorder registers for end up as text in its list, which the tests search.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Games.Falling;

/// <summary>A host, a dispatcher, a clean slide game and a recorder of what it sends.</summary>
public abstract class FallFixture : IDisposable
{
    protected readonly TestHost Host;
    protected readonly MsgDispatcher Dispatcher;
    protected readonly Recorder Sent;
    /// <summary>The game the test plays, on the test's host, store cache and dispatcher.</summary>
    protected readonly FallGame Game = new(PlatformGameHost.Shared);
    /// <summary>
    /// Kept between Advance calls, because the scheduler is given the time reached, not the step.
    /// </summary>
    private double _now;

    /// <summary>
    /// Field initialisers run before this body, so Game exists before the host does. The recorder
    /// must follow the dispatcher, which a module joins on being made.
    /// </summary>
    protected FallFixture(bool guideDone = true)
    {
        Host = new TestHost();
        Dispatcher = new MsgDispatcher();
        Sent = new Recorder();
        if (guideDone) PlayerPrefsMgr.SetInt(FallStats.KeyGuide, 1);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Puts blocks on an empty board by their save codes.</summary>
    protected void Board(int rowCount, params int[] codes)
    {
        Game.Board._Blocks.Clear();
        foreach (var c in codes) Assert.True(Game.Board.Add(FallBlock.FromCode(c)!), $"code {c}");
        Game.Board._RowCount = rowCount;
    }

    /// <summary>
    /// Sorted, so comparisons do not depend on the order in which blocks were added.
    /// </summary>
    protected int[] Codes() => Game.Board._Blocks.Values.Select(b => b.Code).Order().ToArray();

    /// <summary>Runs the host scheduler for some seconds of game time.</summary>
    protected void Advance(double seconds)
    {
        var end = _now + seconds;
        while (_now < end)
        {
            // Steps of a sixtieth of a second, the last cut short to land on the end: Advance(0.5)
            // makes about 30 updates, Advance(0) none.
            _now = Math.Min(end, _now + 1 / 60.0);
            Host.Host.Scheduler.Update(_now);
        }
    }

    /// <summary>Every message the game sends, as text.</summary>
    protected sealed class Recorder : MsgModule
    {
        public readonly List<string> Seen = new();
        public Func<bool> VideoAnswer = () => false;

        public Recorder()
        {
            foreach (var id in new[]
                     {
                         MsgID.TumblexAddLink, MsgID.TumblexScore, MsgID.OpenTumblexNewScore, MsgID.TumblexBack,
                         MsgID.TumblexOnDrop, MsgID.TumblexTouchEvent, MsgID.OpenTumblexResult, MsgID.OpenTumblexContinue,
                         MsgID.Pause,
                     })
                Register(id, a => { Seen.Add(a.Id.ToString()); return null; });
            Register(MsgID.TumblexHnit, a => { var i = (Int2Args)a; Seen.Add($"TumblexHnit:{i._Value}:{i._Value2}"); return null; });
            Register(MsgID.TextTip, a => { Seen.Add("TextTip:" + ((StrArgs)a)._Text); return null; });
            Register(MsgID.PlayClipSound, a => { Seen.Add("sound:" + ((StrArgs)a)._Text); return null; });
            Register(MsgID.ReportScore, a => { Seen.Add("ReportScore:" + ((StrLongArgs)a)._Long); return null; });
            Register(MsgID.CompleteTask, a =>
            {
                var t = (TaskProgressArgs)a;
                Seen.Add($"CompleteTask:{t._Type}:{t._Value}:{t._IsAdd}");
                return null;
            });
            // Calls back before the send returns and asks VideoAnswer only then, so a test can
            // swap the answer beforehand. Seen gets no entry.
            Register(MsgID.ShowVideo, a => { ((CallbackArgs)a)._Callback?.Invoke(VideoAnswer()); return null; });
        }

        public int Count(string what) => Seen.Count(s => s == what);
        public bool Has(string what) => Seen.Contains(what);
    }
}
