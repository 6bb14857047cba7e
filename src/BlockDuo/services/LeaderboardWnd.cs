/*
 * Shows the top scores of one of two boards, chosen by tab. OnOpen looks up the controls and wires
 * them, and OnShow calls ShowTab with the current tab so the scores are read afresh. ShowTab fills
 * _entries and _mine, then sets the list's item count; RenderRow reads both fields by row index,
 * so they must be ready before that count is set.
 */
using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Services;

/// <summary>
/// The local leaderboards: one tab per game with its ten best scores and their dates; the player's best
/// row is lit in gold.
/// </summary>
public sealed class LeaderboardWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "_RankWnd";
    public const string TitleKey = "排行榜";
    public const string EmptyKey = "还没有分数，快去玩一局吧！";
    public const int Rows = 10;

    private GList? _list;
    private Controller? _tab;
    private IReadOnlyList<ScoreEntry> _entries = [];
    private int _mine = -1;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public IReadOnlyList<ScoreEntry> Entries => _entries;
    /// <summary>The row of the player's best score, -1 when the player has none on this board.</summary>
    public int MineRow => _mine;
    /// <summary>
    /// Falls back to 0, the block board, while the controller is missing, as it is before the first
    /// open and after a close.
    /// </summary>
    public int Tab => _tab?.SelectedIndex ?? 0;

    public override bool OnOpen()
    {
        var c = Component!;
        SetTitle(TitleKey);
        _list = c.GetChild("_List") as GList;
        _tab = c.GetController("tab");
        if (_list == null || _tab == null) Platform.Log.Error($"leaderboard window: no '_List' or 'tab' in {Package}/{WndName}");
        if (_list != null) _list.ItemRenderer = RenderRow;
        if (c.GetChild("_TabBlock") is GButton block) block.OnClick.Add(() => ShowTab(0));
        if (c.GetChild("_TabSlide") is GButton slide) slide.OnClick.Add(() => ShowTab(1));
        return base.OnOpen();
    }

    // A new score may have come in since the last look.
    public override bool OnShow()
    {
        ShowTab(Tab);
        return base.OnShow();
    }

    /// <summary>
    /// Any tab other than 0 reads the slide board, but only 1 lights its button.
    /// </summary>
    public void ShowTab(int tab)
    {
        if (_tab != null) _tab.SelectedIndex = tab;
        if (Component?.GetChild("_TabBlock") is GButton block) block.Selected = tab == 0;
        if (Component?.GetChild("_TabSlide") is GButton slide) slide.Selected = tab == 1;
        var settings = GameSettings.Current;
        var board = tab == 0 ? settings.LeaderboardBlock : settings.LeaderboardSlide;
        _entries = Platform.Host.Boards.Top(board, Rows);
        var me = LocalGameServices.PlayerName;
        _mine = -1;
        // Stops at the first entry, in the order Top returned them, whose name matches exactly.
        // With an empty player name the loop does not run, so nameless entries are not taken for
        // the player's own.
        for (var i = 0; i < _entries.Count && me.Length > 0; i++)
        {
            if (_entries[i].Player != me) continue;
            _mine = i;
            break;
        }
        if (Component?.GetChild("_Empty") is GTextField empty)
        {
            empty.Visible = _entries.Count == 0;
            empty.Text = Lang.Get(EmptyKey);
        }
        if (_list != null) _list.NumItems = _entries.Count;
    }

    private void RenderRow(int i, GObject item)
    {
        // An index past the entries is ignored, which keeps the lookup below in range.
        if (item is not GComponent row || i >= _entries.Count) return;
        var e = _entries[i];
        UIText.ApplyDirection(row);
        Set(row, "rank", (i + 1).ToString(CultureInfo.InvariantCulture));
        Set(row, "name", e.Player.Length > 0 ? e.Player : "—");
        Set(row, "date", e.At == DateTime.MinValue ? "" : e.At.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Set(row, "score", e.Score.ToString("N0", CultureInfo.InvariantCulture));
        // Rows 0, 1 and 2 get a page each; row 3 and those after it share page 3.
        if (row.GetController("place") is { } place) place.SelectedIndex = Math.Min(i, 3);
        if (row.GetController("me") is { } mine) mine.SelectedIndex = i == _mine ? 1 : 0;
    }

    private static void Set(GComponent row, string child, string text)
    {
        if (row.GetChild(child) is GTextField t) t.Text = text;
    }

    /// <summary>
    /// Drops the control references, which OnOpen looks up again; _entries and _mine keep their
    /// last values.
    /// </summary>
    public override bool OnClose()
    {
        _list = null;
        _tab = null;
        return base.OnClose();
    }
}
