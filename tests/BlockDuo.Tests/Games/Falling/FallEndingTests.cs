using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Games.Falling;

/// <summary>
/// The end of a slide game in the real app: the warning, the stack past the top, the notice, the
/// continue offer and the result card, reached by real drags on a stored board.
/// </summary>
public sealed class FallEndingTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private AppRun _app = null!;

    public FallEndingTests()
    {
        _store.SetInt(FallStats.KeyGuide, 1);
        _store.SetInt(SplashWnd.OnceLoadKey, 1);
    }

    public void Dispose() => _app?.Dispose();

    private FallGameMgr Game => _app.Module<FallGameMgr>();
    private FallDialogs Dialogs => (FallDialogs)Slide.Game.Views.Dialogs!;

    private void Start(AppRunOptions? options = null)
    {
        _app = new AppRun(_store, StartGame.Slide, options);
        WaitForInput();
    }

    private void WaitForInput() =>
        _app.Scene.WaitUntil(() => Slide.Game.Board._Blocks.Count > 0 && Slide.Game._InputOn && UIGrid._TweenStatus == 0, 900, "the board taking input");

    /// <summary>A stored game of ten rows: the codes, the score and best, the continues left and whether the free one was used.</summary>
    private void Seed(int[] codes, int score = 230, int best = 900, int revives = 3, bool freeUsed = false)
    {
        _store.SetString(FallSave.KeyData, "{\"target\":[" + string.Join(',', codes) + "]}");
        _store.SetInt(FallSave.KeyLink, 10);
        _store.SetInt(FallStats.KeyScore, score);
        _store.SetInt(FallStats.KeyBest, best);
        _store.SetInt(FallStats.KeyRevive, revives);
        _store.SetInt(FallStats.KeyFreeContinue, freeUsed ? 1 : 0);
    }

    private static int Code(int row, int column, int width, int colour) => row * 10000 + column * 100 + width * 10 + colour;

    /// <summary>Nine rows high: two width-3 blocks in rows 2 to 9, and one single block alone in row 1.</summary>
    private static int[] NineRows()
    {
        var codes = new List<int> { Code(1, 0, 1, 4) };
        for (var r = 2; r <= 9; r++)
        {
            codes.Add(Code(r, 0, 3, r % 5 + 1));
            codes.Add(Code(r, 3, 3, (r + 2) % 5 + 1));
        }
        return codes.ToArray();
    }

    /// <summary>Drags a block's view by whole columns, as the mouse would.</summary>
    private void Drag(FallBlock block, int column)
    {
        var view = ((UIGrid)block._View!)._Grid!;
        var from = AppRun.Centre(view);
        _app.Scene.DragAt(from, new Vector2((column - block._X) * FallStats.CellSize, 0), frames: 20);
    }

    /// <summary>Two moves on nine rows: the first rise brings the warning, the second the game over.</summary>
    private void PlayToTheTop()
    {
        var single = Slide.Game.Board._Blocks.Values.Single(b => b._Width == 1);
        Drag(single, 4);
        WaitForInput();
        Assert.Equal(FallLoop.WarningHeight, Game.Window!.Loop.LastHeight);
        Assert.True(_app.Scene.Root.GetChildByPath("TumblexMain/_Root/_Warning") is not { Visible: false });
        Drag(single, 1);
        _app.WaitOpen(() => Dialogs.NoMove, "the no-move notice", 400);
        Assert.Equal(11, Game.Window.Loop.LastHeight);
        Assert.Equal("", PlayerPrefsMgr.GetString(FallSave.KeyData));
        Assert.All(Slide.Game.Board._Blocks.Values, b => Assert.True(((UIGrid)b._View!).IsGrey));
        Assert.Equal("No more moves!", (Dialogs.NoMove.Component!.GetChild("_Title") as GTextField)!.Text);
    }

    [Fact]
    public void The_first_continue_of_all_is_free_and_clears_the_five_rows_above_the_bottom_row()
    {
        Seed(NineRows());
        Start();
        PlayToTheTop();

        _app.WaitOpen(() => Dialogs.Continue, "the continue offer", 300);
        var offer = Dialogs.Continue;
        Assert.Equal("Continue", AppRun.TitleOf(offer));
        Assert.True(offer._Free!.Visible);
        Assert.False(offer._LookAds!.Visible);
        Assert.Equal("This continue is free!", offer._Desc!.Text);
        Assert.Equal(2, Slide.Game.Stats.Revives);
        var bottom = Slide.Game.Board.Bounds().Bottom;
        var before = Slide.Game.Board._Blocks.Count;
        var framed = new List<FallBlock>();
        for (var r = bottom - 5; r < bottom; r++) Slide.Game.Board.GetRow(r, framed);
        var kept = new List<FallBlock>();
        Slide.Game.Board.GetRow(bottom, kept);

        _app.Tap(offer._Free);
        _app.Scene.WaitUntil(() => !offer.IsOpen(), 60, "the offer to close");
        Assert.Equal(1, PlayerPrefsMgr.GetInt(FallStats.KeyFreeContinue));
        Assert.Equal(0, _app.Ads.Videos);
        // The five rows above the bottom row are framed for two seconds before they go.
        var grid = ((FallBoardScreen)Slide.Game.Views.Loop!).GridFrame;
        _app.Scene.WaitUntil(() => grid.Frame is { Visible: true }, 120, "the frame");
        Assert.Equal(new Vector2(0, (bottom - 5) * FallStats.CellSize - 5), grid.Frame!.Position);
        Assert.Equal(5 * FallStats.CellSize + 10, grid.Frame.Height);
        Assert.Equal(before, Slide.Game.Board._Blocks.Count);
        WaitForInput();
        Assert.False(grid.Frame.Visible);
        Assert.All(Slide.Game.Board._Blocks.Values, b => Assert.False(((UIGrid)b._View!).IsGrey));
        // The five rows went, whatever they held; the bottom row stayed and what stood above fell.
        Assert.Equal(before - framed.Count, Slide.Game.Board._Blocks.Count);
        Assert.All(kept, b => Assert.Contains(b, Slide.Game.Board._Blocks.Values));
        Assert.True(Game.Window!.Loop.LastHeight < FallLoop.WarningHeight);
        _app.AssertCleanLog();
    }

    [Theory]
    [InlineData(-1, "_Replay")]
    [InlineData(-1, "_Home")]
    [InlineData(0, "cross")]
    public void Without_a_continue_the_board_clears_and_the_result_leads_to_a_new_game_or_home(int revives, string exit)
    {
        // At -1 the continues are used up: the fifth game over of a game. At 0 the offer is refused.
        Seed(NineRows(), revives: revives, freeUsed: true);
        Start();
        var games = Slide.Game.Stats.Games;
        PlayToTheTop();
        if (revives >= 0)
        {
            _app.WaitOpen(() => Dialogs.Continue, "the continue offer", 300);
            Assert.True(Dialogs.Continue._LookAds!.Visible);
            _app.Tap(Dialogs.Continue.Component!.GetChildByPath("_BtmPanel/_CloseBtn"));
        }

        _app.WaitOpen(() => Dialogs.Result, "the result card", 400);
        // With none left, no offer stood in the way (its countdown alone would outlast the wait above).
        Assert.False(Dialogs.Continue.IsOpen());
        Assert.Equal(revives - 1, Slide.Game.Stats.Revives);
        Assert.Empty(Slide.Game.Board._Blocks);
        var result = Dialogs.Result;
        Assert.Equal("Game Over", AppRun.TitleOf(result));
        _app.Scene.WaitSeconds(2f);
        Assert.Equal(230, (int)result._Score!.DisplayValue);

        _app.Tap(exit == "cross" ? result.Component!.GetChildByPath("_BtmPanel/_CloseBtn") : result.Component!.GetChildByPath("_Body/" + exit));
        _app.Scene.WaitUntil(() => !result.IsOpen(), 120, "the card to close");
        Assert.Equal(1, _app.Ads.Interstitials);
        if (exit == "_Replay")
        {
            WaitForInput();
            Assert.Equal(games + 1, Slide.Game.Stats.Games);
            Assert.Equal(3, Slide.Game.Stats.Revives);
            Assert.NotEmpty(Slide.Game.Board._Blocks);
        }
        else
        {
            Assert.Equal(1, _app.Menu.Count(MsgID.OpenMenuWnd));
            Assert.False(Game.Window!.IsOpen);
            // The emptied board was kept: the next open is a new game.
            MsgCenter.Send(MsgID.OpenTumblex);
            WaitForInput();
            Assert.Equal(games + 1, Slide.Game.Stats.Games);
            Assert.Equal(3, Slide.Game.Stats.Revives);
        }
        _app.AssertCleanLog();
    }

    [Fact]
    public void A_real_video_with_no_load_delay_pays_and_the_game_goes_on()
    {
        // The house network answers a reload at once; it must not overwrite the show's reward.
        Seed(NineRows(), revives: 2, freeUsed: true);
        Start(AppRun.LiveAdsAtOnce(_store));
        _app.WaitForVideoDueReload();
        PlayToTheTop();
        _app.WaitOpen(() => Dialogs.Continue, "the continue offer", 300);

        _app.Tap(Dialogs.Continue._LookAds);
        _app.Scene.WaitUntil(() => !Dialogs.Continue.IsOpen(), 300, "the offer to close after the video");

        WaitForInput();
        Assert.True(Game.Window!.Loop.LastHeight < FallLoop.WarningHeight);
        _app.AssertCleanLog();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_continue_needs_a_watched_video(bool watched)
    {
        Seed(NineRows(), revives: 2, freeUsed: true);
        Start();
        PlayToTheTop();
        _app.WaitOpen(() => Dialogs.Continue, "the continue offer", 300);
        var offer = Dialogs.Continue;
        Assert.False(offer._Free!.Visible);
        Assert.Equal("Watch a video to continue", offer._Desc!.Text);
        _app.Ads.VideoOk = watched;

        _app.Tap(offer._LookAds);
        _app.Scene.WaitSeconds(0.5f);

        Assert.Equal(1, _app.Ads.Videos);
        Assert.Equal(!watched, offer.IsOpen());
        if (watched) WaitForInput();
        Assert.Equal(watched, Slide.Game.Board._Blocks.Count > 0 && Game.Window!.Loop.LastHeight < FallLoop.WarningHeight);
        _app.AssertCleanLog();
    }

    [Fact]
    public void Passing_the_best_in_a_new_game_opens_the_new_record_window()
    {
        // Row 9 lacks column 3; the single block of row 8 slid there completes it.
        Seed([Code(8, 0, 1, 2), Code(9, 0, 3, 1), Code(9, 4, 4, 3)], score: 995, best: 1000);
        Start();
        Slide.Game._RecordPending = true;

        Drag(Slide.Game.Board._Blocks.Values.Single(b => b._Width == 1), 3);
        _app.WaitOpen(() => Dialogs.NewScore, "the new-record window", 120);
        Assert.Equal(1035, Slide.Game.Stats.Best);
        Assert.Contains("1010-烟花声音", _app.Sounds);
        _app.Scene.WaitUntil(() => !Dialogs.NewScore.IsOpen(), 400, "the window to close on its own");
        _app.AssertCleanLog();
    }

    [Fact]
    public void An_interrupted_guide_starts_again_from_its_first_step()
    {
        _store.DeleteKey(FallStats.KeyGuide);
        Start();
        Assert.Equal(FallGuide.Layout.Order(), Slide.Game.Board._Blocks.Values.Select(b => b.Code).Order());
        Drag(Slide.Game.Board.TryGet(5)!, 4);
        _app.Scene.WaitUntil(() => Game.Window!.Guide._Steps == 2, 300, "the first guided move");

        _app.Dispose();
        Start();
        Assert.Equal(3, Game.Window!.Guide._Steps);
        Assert.Equal(FallGuide.Layout.Order(), Slide.Game.Board._Blocks.Values.Select(b => b.Code).Order());
        Assert.True(Slide.Game.IsGuideActive);
    }
}
