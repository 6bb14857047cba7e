using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Games;
using BlockDuo.Games.Falling;

namespace BlockDuo.Tests.Games.Falling;

/// <summary>The slide game's manager: it opens, resumes and restarts the game, and hands the board messages to its window.</summary>
public sealed class FallGameMgrTests : FallFixture
{
    private readonly FallGameMgr _game;
    private readonly FallDialogMgr _dialogs;

    public FallGameMgrTests()
    {
        // Modules join the dispatcher as they are made, so only after the fixture has built it.
        _dialogs = new FallDialogMgr(Game);
        _game = new FallGameMgr(Game);
        _dialogs.InitMgr();
        _game.InitMgr();
        // A saved game to resume, so opening starts no random game of its own.
        PlayerPrefsMgr.SetString(FallSave.KeyData, "{\"target\":[40041]}");
        PlayerPrefsMgr.SetInt(FallSave.KeyLink, 5);
        MsgCenter.Send(MsgID.OpenTumblex);
        Sent.Seen.Clear();
    }

    [Fact]
    public void A_drop_reaches_the_window_through_the_dispatcher_and_its_chain_raises_a_row()
    {
        // Five rows of "4444333.": nothing clears, so the drop's rise is the one new row.
        Board(6, Enumerable.Range(1, 5).SelectMany(r => new[] { r * 10000 + 41, r * 10000 + 431 }).ToArray());
        Game.Drag.Dropped();
        Advance(0.5);
        Assert.Contains("TumblexOnDrop", Sent.Seen);
        Assert.Contains("TumblexAddLink", Sent.Seen);
        Assert.Equal(7, Game.Board._RowCount);
        Assert.Equal(FallSave.Write(Game.Board._Blocks.Values), PlayerPrefsMgr.GetString(FallSave.KeyData));
    }

    [Fact]
    public void The_board_messages_do_nothing_before_the_main_window_exists()
    {
        var fresh = new FallGameMgr(Game);
        _game.Dispose();
        fresh.InitMgr();
        Board(5, 40041);
        Assert.False(MsgCenter.Send(MsgID.TumblexAddLink)!.AsBool());
        Assert.Equal([40041], Codes());
    }

    [Fact]
    public void Opening_resumes_a_saved_game_and_restart_starts_a_new_one()
    {
        Assert.Equal(GameCoreStatus.PLAYER, _game.CoreStatus);
        Assert.Equal([40041], Codes()); // loaded in the constructor
        Assert.True(Game._InputOn);

        Game.Stats.Score = 70;
        MsgCenter.Send(MsgID.TumblexReStart);
        Assert.Equal(0, Game.Stats.Score);
        Assert.True(Game.Board._RowCount >= 3);
        Assert.DoesNotContain(40041, Codes());
        Assert.Contains("CompleteTask:Daily_PlayGame:1:True", Sent.Seen);
        Assert.Equal(1, Game.Stats.Games);
    }
}
