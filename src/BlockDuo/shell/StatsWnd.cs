using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Shell;

/// <summary>Opens the statistics window on <see cref="MsgID.OpenStatsWnd"/>.</summary>
public sealed class StatsMgr : WindowMgr<StatsWnd>
{
    public override void InitMgr() => Register(MsgID.OpenStatsWnd, _ =>
    {
        OpenWindow();
        return IntResult.True();
    });
}

/// <summary>
/// The statistics: the block game's best ever and of today, this week, this month and this year (the play
/// log), both games' games played and the slide game's best, and a bar chart of the last final scores of
/// both games. Read from the store every time it shows.
/// </summary>
public sealed class StatsWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "Statistics";
    public const string TitleKey = "统计";

    private static readonly SKColor BlockBar = Palette.BlockColors[3];
    private static readonly SKColor SlideBar = Palette.BlockColors[2];
    private static readonly SKColor Rule = new(0xE2, 0xE5, 0xF2);
    private static readonly SKColor LabelColor = new(0x6B, 0x70, 0x93);
    // Room under the bars, and over the highest one for its score.
    private const float BaseGap = 6f;
    private const float LabelRoom = 32f;

    [ThreadStatic] private static SKPaint? t_paint;

    private IReadOnlyList<(ScoreGame Game, int Score)> _recent = [];

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    /// <summary>The figures as shown, by the name of their text; for tests and the log.</summary>
    public string ValueOf(string name) =>
        Component?.GetChildByPath(name) is GTextField t ? t.Text : Component?.GetChildByPath(name + "/value") is GTextField v ? v.Text : "";

    public IReadOnlyList<(ScoreGame Game, int Score)> Recent => _recent;

    public override bool OnOpen()
    {
        SetTitle(TitleKey);
        if (Component!.GetChild("_Chart") is GGraph chart) chart.CustomDraw = DrawChart;
        return base.OnOpen();
    }

    public override bool OnShow()
    {
        var now = LocalDate.Now;
        Set("_BlockBest", PlayerPrefsMgr.GetInt(ElsScoreData.BestKey));
        Set("_Day/value", PlayerPrefsMgr.GetInt(PlayLog.DayKey(now)));
        Set("_Week/value", PlayerPrefsMgr.GetInt(PlayLog.WeekKey(now)));
        Set("_Month/value", PlayerPrefsMgr.GetInt(PlayLog.MonthKey(now)));
        Set("_Year/value", PlayerPrefsMgr.GetInt(PlayLog.YearKey(now)));
        // The block game writes its count straight to the store, past the cache: read it from there too.
        Set("_BlockGames", PlayerPrefsMgr.GetStoredInt(Platform.Host.Store, ElsPlayStats.FinishedKey, 0, 0, PlayerPrefsMgr.MaxCounter));
        Set("_SlideBest", FallStats.Stored.Best);
        Set("_SlideGames", FallStats.Stored.Games);
        _recent = RecentScores.All();
        if (Component!.GetChild("_Empty") is { } empty) empty.Visible = _recent.Count == 0;
        if (Component.GetChild("_Chart") is GGraph chart)
        {
            chart.Invalidate();
            LabelBars(chart);
        }
        return base.OnShow();
    }

    private void Set(string path, int value)
    {
        if (Component?.GetChildByPath(path) is GTextField t) t.Text = value.ToString("N0", CultureInfo.InvariantCulture);
    }

    private readonly List<GTextField> _labels = new();

    // Each bar's score over its top, in the toolkit's text so it takes the language's font.
    private void LabelBars(GGraph chart)
    {
        var top = Math.Max(1, _recent.Count == 0 ? 1 : _recent.Max(r => r.Score));
        var slot = chart.Width / RecentScores.Kept;
        for (var i = 0; i < RecentScores.Kept; i++)
        {
            if (i == _labels.Count)
            {
                var made = new GTextField
                {
                    Name = "_Bar" + i.ToString(CultureInfo.InvariantCulture),
                    Touchable = false,
                    FontSize = 18,
                    Color = LabelColor,
                    Align = TextAlign.Center,
                    VerticalAlign = VerticalAlign.Bottom,
                    SingleLine = true,
                    AutoSize = AutoSizeType.Shrink,
                };
                chart.Parent?.AddChild(made);
                _labels.Add(made);
            }
            var label = _labels[i];
            label.Visible = i < _recent.Count;
            if (!label.Visible) continue;
            var (_, score) = _recent[i];
            var floor = chart.Height - BaseGap;
            var h = Math.Max(8f, (floor - LabelRoom) * score / top);
            label.SetSize(slot, 24);
            label.SetXY(chart.X + slot * i, chart.Y + floor - h - 26);
            label.Text = BarLabel(score);
        }
    }

    /// <summary>A bar's score in the few figures its narrow slot holds: 7,500 as it is, 12,000 as "12k", 1,250,000 as "1.3M".</summary>
    public static string BarLabel(int score) => score switch
    {
        < 10_000 => score.ToString("N0", CultureInfo.InvariantCulture),
        < 1_000_000 => (score / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + "k",
        _ => (score / 1_000_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "M",
    };

    // Bars of the last final scores, oldest on the left, the highest one full height. The slide game's
    // bars are striped, so the two games are told apart without their colours too.
    private void DrawChart(SKCanvas canvas, GGraph g)
    {
        var paint = t_paint ??= new SKPaint { IsAntialias = true };
        paint.Style = SKPaintStyle.Fill;
        paint.Color = Rule;
        var floor = g.Height - BaseGap;
        for (var i = 0; i <= 3; i++) canvas.DrawRect(0, floor - (floor - LabelRoom) * i / 3f, g.Width, 2, paint);
        if (_recent.Count == 0) return;
        var top = Math.Max(1, _recent.Max(r => r.Score));
        var slot = g.Width / RecentScores.Kept;
        var width = slot * 0.62f;
        for (var i = 0; i < _recent.Count; i++)
        {
            var (game, score) = _recent[i];
            var h = Math.Max(8f, (floor - LabelRoom) * score / top);
            var x = slot * i + (slot - width) / 2;
            var bar = new SKRect(x, floor - h, x + width, floor);
            var fill = game == ScoreGame.Block ? BlockBar : SlideBar;
            paint.Shader = null;
            paint.Color = fill;
            canvas.DrawRoundRect(bar, 8, 8, paint);
            if (game == ScoreGame.Slide) Stripes(canvas, bar, paint);
        }
        paint.Shader = null;
    }

    private static void Stripes(SKCanvas canvas, SKRect bar, SKPaint paint)
    {
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(bar, 8), antialias: true);
        paint.Color = new SKColor(255, 255, 255, 110);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 5;
        for (var y = bar.Bottom + bar.Width; y > bar.Top - bar.Width; y -= 16)
            canvas.DrawLine(bar.Left, y, bar.Right, y - bar.Width, paint);
        paint.Style = SKPaintStyle.Fill;
        canvas.Restore();
    }
}
