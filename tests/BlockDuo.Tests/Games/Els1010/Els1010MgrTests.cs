/*
 * Drives a whole 1010 block game through Els1010Mgr without real windows: dealing, dragging,
 * scoring, saving, the guide and the end sequence. A test seeds the host's store with a board and
 * slot codes, sends Start1010AddOne to load them, and then moves the game on with Tick for dealing
 * and Advance for timed steps. Drop plays a move through the same touch calls as a finger. The
 * outcome is read from the manager's state, from the messages in Recorder, and from
 * FakeEndWindows, whose kept callbacks stand for the player's taps.
 */
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;

namespace BlockDuo.Tests.Games.Els1010;

public sealed class Els1010MgrTests : ElsFixture
{
    private readonly FakeEndWindows _windows = new();
    private readonly Els1010Mgr _mgr;

    public Els1010MgrTests()
    {
        // This must be stored before a game starts, or the guide would run and put its scripted
        // board and pieces in place of the seeded ones.
        Host.Store.SetInt("ElsGuide", 1); // the guide ran before
        // Constructing it is enough, because the constructor registers the handler.
        _ = new Interstitials();
        _mgr = new Els1010Mgr(endWindows: _windows);
        _mgr.InitMgr();
    }

    /// <summary>
    /// Notes which end window was asked for, in order, and keeps its callbacks without calling
    /// them. The sequence therefore stands still until the test invokes one, as it would while a
    /// player looks at the window.
    /// </summary>
    private sealed class FakeEndWindows : IElsEndWindows
    {
        public readonly List<string> Opened = new();
        public Action? Accept, Decline, Replay, Home, NoMoveClosed;

        public void OpenContinue(Action accept, Action decline)
        {
            Opened.Add("continue");
            (Accept, Decline) = (accept, decline);
        }

        public void OpenNoMove(string title, float panelAlpha, Action onClosed)
        {
            Opened.Add($"nomove:{title}:{panelAlpha}");
            NoMoveClosed = onClosed;
        }

        public void OpenResult(Action replay, Action home)
        {
            Opened.Add("result");
            (Replay, Home) = (replay, home);
        }

        public void OpenNewScore(Action onClosed) => Opened.Add("newscore");
    }

    private sealed class Interstitials : MsgModule
    {
        /// <summary>
        /// Answers an interstitial request at once, so what waits for the ad runs inside the same
        /// call. The result window has to follow even though the answer is false.
        /// </summary>
        public Interstitials() => Register(MsgID.ShowInterstitial, a =>
        {
            ((CallbackArgs)a)._Callback?.Invoke(false);
            return null;
        });
    }

    private static string FullBoard()
    {
        var map = new Dictionary<int, int>();
        // A cell code is colour * 256 + state, with 2 for filled and 1 for empty, so this gives
        // 514: filled, colour 2. The keys 0 to 63 are x * 8 + y.
        for (var k = 0; k < 64; k++) map[k] = 2 * 256 + 2;
        return ElsBoard.ToJson(map);
    }

    /// <summary>Drags the piece of a slot so that its anchor lands on cell (x, y), and lets go.</summary>
    private void Drop(int slot, int x, int y)
    {
        var play = _mgr.Play!;
        var piece = play.Pieces[slot]!;
        play.TouchBegin(play.Layout.Anchors[slot]);
        // The piece is held away from the finger, so the finger's target is worked out from the
        // piece and the cell and is not the cell's own position. The slot must hold a piece.
        var point = FingerFor(piece, play.Board!.CellPosition(x, y));
        play.TouchMove(point);
        play.TouchEnd();
    }

    /// <summary>
    /// A slot code is colour * 256 + kind index + 1, so that 0 can mean an empty slot. It has to be
    /// stored before the start message, which loads the slots.
    /// </summary>
    private void Slot(int slot, int code) => Host.Store.SetInt(ElsGroupGen.SlotKey(slot), code);

    [Fact]
    public void End_sequence_offers_a_continue_once_then_goes_straight_to_the_result()
    {
        Host.Store.SetString("ZfxDic", FullBoard());
        _mgr.ScoreData!.AddScore(25);
        // The box must be taken for the game to end: with a free box a stuck piece could still be
        // stored there.
        Slot(3, 5 + 1); // a ShapeLine5 in the box
        MsgCenter.Send(MsgID.Start1010AddOne);
        Assert.False(_mgr.Play!._OverStarted); // the tray is empty: a group is about to come

        _mgr.Tick(16); // deals on a full board: nothing fits
        Assert.True(_mgr.Play._OverStarted);
        Assert.False(_mgr.Play.Touchable);
        Advance(1.0);
        // The game is already over inside, but the announcement waits: nothing is sent after 1.0
        // s, and one message has gone out by 2.1 s. Touch stays off in between.
        Assert.Equal(0, Recorder.Count("Over1010"));
        Advance(1.1);
        Assert.Equal(1, Recorder.Count("Over1010"));
        Assert.True(_mgr.Play.Touchable);
        Assert.All(_mgr.Play.Board!._Grid.Cast<ElsUnit>(), c => Assert.True(c.Grayed));
        Assert.Equal(["continue"], _windows.Opened);

        _windows.Accept!(); // three dots: still nothing fits on a full board
        Assert.All(_mgr.Generator!.Slots.Take(3), s => Assert.IsType<ShapeDot>(s));
        Assert.Contains("CompleteTask:LJ_Continue:1:add", Recorder.Seen);
        Advance(1.1);
        Advance(1.1);
        // No second "continue" was added: the offer is used up for this game, so the next game
        // over skips both the offer and the notice.
        Assert.Equal(["continue", "result"], _windows.Opened);
        Assert.Equal(GameCoreStatus.PLAYER, _mgr.CoreStatus);

        _windows.Replay!();
        Assert.Equal(0, _mgr.ScoreData!.Score);
        Assert.Equal(1, _mgr.Game.Stats._Finished);
        Assert.All(_mgr.Play.Board._Grid.Cast<ElsUnit>(), c => Assert.Equal(ElsUnitState.Empty, c.State));
        Assert.Equal("", PlayerPrefsMgr.GetString("ZfxDic"));
        // The default of -1 tells a slot saved as 0, which is empty, from a key that is missing.
        for (var s = 0; s < 4; s++) Assert.Equal(0, PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(s), -1));
        Assert.Contains("CompleteTask:Daily_PlayGame:1:add", Recorder.Seen);

        _mgr.Tick(16);
        Assert.All(_mgr.Generator.Slots.Take(3), s => Assert.NotNull(s));
        Assert.All(_mgr.Play.Pieces.Take(3), p => Assert.False(p!.Used));
        // A new game gets its own continue offer.
        Assert.False(_mgr._Continued);
    }

    [Fact]
    public void Declining_the_continue_shows_the_notice_an_interstitial_and_the_result()
    {
        Host.Store.SetString("ZfxDic", FullBoard());
        // Code 6 is kind index 5 in colour 0, the ShapeLine5 that fills the box and lets the game
        // end.
        Slot(3, 6);
        MsgCenter.Send(MsgID.Start1010AddOne);
        _mgr.Tick(16);
        Advance(1);
        Advance(1.1);
        _windows.Decline!();
        // The title carries two zero-width spaces, written as escapes because they cannot be seen;
        // the comparison fails without them. The 1 at the end is the panel's alpha.
        Assert.Equal("nomove:没有方块\u200B\u200B可以移动！:1", _windows.Opened[1]);
        // The result waits for the notice to close; only then does the interstitial run and the
        // over message go out.
        Assert.Equal(0, Recorder.Count("Open1010OverWnd"));
        _windows.NoMoveClosed!();
        Assert.Equal(1, Recorder.Count("Open1010OverWnd"));
        Assert.Equal("result", _windows.Opened[^1]);

        _windows.Home!();
        Assert.Equal(GameCoreStatus.OVER, _mgr.CoreStatus);
        Assert.Equal(1, Recorder.Count("OpenMenuWnd"));
    }

    [Fact]
    public void All_three_stuck_with_an_empty_box_points_at_the_box_and_storing_then_ends_the_game()
    {
        Host.Store.SetString("ZfxDic", FullBoard());
        MsgCenter.Send(MsgID.Start1010AddOne);
        _mgr.Tick(16);
        var play = _mgr.Play!;
        Assert.False(play._OverStarted);
        // With the box free the game is not over. The last tray slot is chosen for the hint,
        // though all three pieces are stuck.
        Assert.Equal(2, play._StuckSlot);
        Assert.All(play.Pieces.Take(3), p => Assert.True(p!.Grayed));
        _mgr.Tick(16); // the finger is shown on the next tick
        Assert.Equal(2, play.StorageMode);

        // Drag piece 0 onto the box: no board target, so it goes in.
        play.TouchBegin(play.Layout.Anchors[0]);
        var box = play.Layout.Anchors[3];
        // A held piece floats at LiftOffset from the finger, so the offset is taken away to bring
        // the piece itself over the box.
        play.TouchMove(box - ElsPiece.LiftOffset);
        play.TouchEnd();

        Assert.Null(_mgr.Generator!.Slots[0]);
        Assert.NotNull(_mgr.Generator.Slots[3]);
        Assert.Same(play.Pieces[3], play.Pieces[3]);
        Assert.Equal(3, play.Pieces[3]!.Slot);
        // The box is now full and the two pieces left in the tray fit nowhere, so the same check
        // that passed before ends the game.
        Assert.True(play._OverStarted);
    }

    [Fact]
    public void A_placement_scores_saves_the_board_and_frees_the_slot()
    {
        // Row 0 and column 0 full but for (0, 0): a dot there completes both.
        var map = new Dictionary<int, int>();
        for (var i = 1; i < 8; i++)
        {
            // Key i * 8 is the cell (i, 0) and key i is (0, i). The loop starts at 1 to leave the
            // shared corner open.
            map[i * 8] = 258;
            map[i] = 258;
        }
        Host.Store.SetString("ZfxDic", ElsBoard.ToJson(map));
        // A dot of colour 4. The other two slots are filled too, so using this one does not empty
        // the tray.
        Slot(0, 4 * 256 + 1);
        Slot(1, 2);
        Slot(2, 3);
        MsgCenter.Send(MsgID.Start1010AddOne);

        Drop(0, 0, 0);

        // One placed cell scores 1 and two lines score 30, which makes the 31 below. The lines
        // share a corner, so 8 + 8 - 1 = 15 blocks are cleared.
        Assert.Contains("ElsAddScore:1:30:2", Recorder.Seen);
        Assert.Contains("CompleteTask:Bom_Block:15:add", Recorder.Seen);
        Assert.Equal(31, _mgr.ScoreData!.Score);
        Assert.All(_mgr.Play!.Board!._Grid.Cast<ElsUnit>(), c => Assert.Equal(ElsUnitState.Empty, c.State));
        Assert.Equal(0, PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(0), -1));
        Assert.Null(_mgr.Generator!.Slots[0]);
        var saved = System.Text.Json.JsonDocument.Parse(PlayerPrefsMgr.GetString("ZfxDic")).RootElement.GetProperty("values");
        // The low byte is the cell's state, and 1 is empty: the save was written after the lines
        // had gone, not before.
        Assert.All(saved.EnumerateArray(), v => Assert.Equal(1, v.GetInt32() & 0xFF));
    }

    [Fact]
    public void A_release_where_the_piece_does_not_fit_returns_it_home()
    {
        Host.Store.SetString("ZfxDic", FullBoard());
        Slot(0, 5 + 1);
        Slot(1, 2);
        Slot(2, 2);
        MsgCenter.Send(MsgID.Start1010AddOne);
        var piece = _mgr.Play!.Pieces[0]!;
        Drop(0, 2, 2);
        Assert.False(piece.Used);
        // The piece is back at its anchor as soon as the finger lifts, with no time advanced.
        Assert.Equal(_mgr.Play.Layout.Anchors[0], piece.Position);
        Assert.Equal(0, Recorder.Count("ElsAddScore"));
    }

    [Fact]
    public void Closing_and_starting_again_restores_board_tray_box_and_score()
    {
        MsgCenter.Send(MsgID.Start1010AddOne);
        _mgr.Tick(16);
        Drop(0, 0, 0);
        var play = _mgr.Play!;
        Assert.True(_mgr.ScoreData!.Score > 0);
        // Moves the piece of slot 1 into the box, so the snapshot has two empty slots, one tray
        // piece and one stored piece.
        _mgr.Generator!.StoreShape(1, 3);
        // The arrays are copies taken before the close, since the grid and the slots change with
        // the game. An empty slot counts as code 0 and variant -1, which keeps it apart from
        // variant 0.
        var codes = play.Board!._Grid.Cast<ElsUnit>().Select(c => c.Code).ToArray();
        var slots = _mgr.Generator.Slots.Select(s => s?.Code ?? 0).ToArray();
        var variants = _mgr.Generator.Slots.Select(s => s?._Variant ?? -1).ToArray();
        var score = _mgr.ScoreData.Score;

        MsgCenter.Send(MsgID.Close1010);
        Assert.Equal(GameCoreStatus.OVER, _mgr.CoreStatus);
        Assert.All(play.Pieces, p => Assert.Null(p));
        MsgCenter.Send(MsgID.Start1010AddOne);

        Assert.Equal(codes, play.Board!._Grid.Cast<ElsUnit>().Select(c => c.Code).ToArray());
        Assert.Equal(slots, _mgr.Generator.Slots.Select(s => s?.Code ?? 0).ToArray());
        Assert.Equal(variants, _mgr.Generator.Slots.Select(s => s?._Variant ?? -1).ToArray());
        Assert.Equal(score, _mgr.ScoreData.Score);
        Assert.NotNull(play.Pieces[2]);
        Assert.NotNull(play.Pieces[3]);

        // And after the program itself restarts, from the store alone.
        PlayerPrefsMgr.Flush();
        // The flush comes first so that pending values reach the store before the state in memory
        // is dropped. The old manager is then disposed, leaving only the new one to answer the
        // start message.
        PlayerPrefsMgr.ResetForTests();
        _mgr.Dispose();
        var again = new Els1010Mgr();
        again.InitMgr();
        MsgCenter.Send(MsgID.Start1010AddOne);
        Assert.Equal(codes, again.Play!.Board!._Grid.Cast<ElsUnit>().Select(c => c.Code).ToArray());
        Assert.Equal(slots, again.Generator!.Slots.Select(s => s?.Code ?? 0).ToArray());
        Assert.Equal(score, again.ScoreData!.Score);
    }

    [Fact]
    public void Score_queries_answer_from_the_score_data()
    {
        _mgr.ScoreData!.AddScore(12);
        // Finishing a game sets the score back to 0 but keeps the best, so the 5 added next is the
        // score while 12 stays the best.
        _mgr.ScoreData.FinishGame();
        _mgr.ScoreData.AddScore(5);
        Assert.Equal(5, MsgCenter.Send(MsgID.ElsScore)!.AsInt());
        Assert.Equal(12, MsgCenter.Send(MsgID.ElsMaxScore)!.AsInt());
        Assert.True(MsgCenter.Send(MsgID.PushD)!.AsBool());
        Assert.False(MsgCenter.Send(MsgID.GetDPos, Vector2.Zero, false)!.AsBool());
    }

    [Fact]
    public void A_fresh_install_starts_with_the_guide_and_100_coins()
    {
        Host.Store.DeleteKey("ElsGuide");
        PlayerPrefsMgr.ResetForTests();
        var mgr = new Els1010Mgr();
        mgr.InitMgr();
        mgr.Dispose(); // only the new one answers
        _mgr.Dispose();
        var guided = new Els1010Mgr();
        guided.InitMgr();
        MsgCenter.Send(MsgID.Start1010AddOne);
        Assert.Contains("InCome:100", Recorder.Seen);
        Assert.True(guided.Game.GuideRunning);
        // The key is written while the guide is still running, so a guide that is broken off does
        // not come back.
        Assert.Equal(1, PlayerPrefsMgr.GetInt("ElsGuide", 0));
        var board = guided.Play!.Board!;
        Assert.Equal(ElsUnitState.Blocked, board._Grid[0, 0].State);
        Assert.Equal([typeof(ShapeCorner5B), typeof(ShapeSquare2), typeof(ShapeS4)], guided.Generator!.Slots.Take(3).Select(s => s!.Kind));
        Assert.True(guided.Play._GuideMode);
        Assert.False(guided.Play._OverStarted); // the scripted board never ends the game

        // The square goes into the hole at (4, 3) and completes rows 3 and 4.
        var piece = guided.Play.Pieces[1]!;
        guided.Play.TouchBegin(guided.Play.Layout.Anchors[1]);
        var point = FingerFor(piece, board.CellPosition(4, 3));
        guided.Play.TouchMove(point);
        guided.Play.TouchEnd();
        // The square adds 4 for its cells and 30 for the two rows.
        Assert.Contains("ElsAddScore:4:30:2", Recorder.Seen);
        Assert.Equal(2, guided.Game.Guide!._Step); // the pause step runs after the move
        Advance(2.1);
        Assert.Equal(3, guided.Game.Guide._Step);
        Assert.Equal(ElsUnitState.Filled, board._Grid[3, 0].State); // layout 2
    }
}
