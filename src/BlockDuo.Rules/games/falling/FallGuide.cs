using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Games.Falling;

/// <summary>The first-game guide: a fixed board on which three scripted moves teach the game.</summary>
public sealed class FallGuide
{
    public static readonly int[] Layout =
    [
        21, 513, 10042, 10534, 20035, 20532, 30214, 30433, 40223, 40424, 50032, 50325,
        50512, 60021, 60442, 70012, 70111, 70323, 70531, 80043, 80712, 90035, 90623,
    ];

    private readonly record struct Step(int Text, int MovableKey, int Column, int Row, int MaskKey, int MaskRows);

    // By steps left.
    private static readonly Dictionary<int, Step> Steps = new()
    {
        [3] = new Step(0, 5, 4, 0, 0, 2),
        [2] = new Step(1, 10000, 3, 1, 10000, 2),
        [1] = new Step(2, 40004, 6, 4, 30002, 6),
    };

    public int _Steps { get; private set; } = 3;

    /// <summary>Writes the guide board as the saved game, so the start loads it like any other.</summary>
    public void WriteLayout()
    {
        _Steps = 3;
        if (!FallStats.IsGuideActive) return;
        FallSave.Clear();
        PlayerPrefsMgr.SetString(FallSave.KeyData, "{\"target\":[" + string.Join(',', Layout) + "]}");
        PlayerPrefsMgr.SetInt(FallSave.KeyLink, 3);
    }

    public void ShowStep()
    {
        if (!FallStats.IsGuideActive || !Steps.TryGetValue(_Steps, out var step)) return;
        MsgCenter.Send(MsgID.TextTop, step.Text);
        FallDrag.SetRestriction(step.Column, step.Row);
        foreach (var (key, b) in FallBoard._Blocks) b._Movable = key == step.MovableKey;
        if (FallBoard.TryGet(step.MaskKey) != null)
        {
            FallViews.Guide?.ShowMask(step.MaskKey, step.MaskRows);
            FallViews.Guide?.SetPage(1);
        }
        MsgCenter.Send(MsgID.TumblexHnit, step.MovableKey, step.Column);
    }

    /// <summary>After each guided drop: the next step, more rows into view, and at the end the real game.</summary>
    public void Status()
    {
        if (!FallStats.IsGuideActive) return;
        _Steps -= 1;
        FallBoard._RowCount = FallBoard._RowCount switch { 3 => 4, 4 => 10, var n => n };
        FallViews.Guide?.SetPage(2);
        MsgCenter.Send(MsgID.TextTop, -1);
        if (_Steps != 0) return;
        MsgCenter.Send(MsgID.TextTop, 3);
        FallClock.Delay(8f, () => MsgCenter.Send(MsgID.TextTop, -1));
        FallViews.Guide?.SetPage(1);
        FallRowGen.StartHelp();
        PlayerPrefsMgr.SetInt(FallStats.KeyGuide, 1);
        FallViews.Guide?.SetPage(0);
        FallDrag.SetRestriction(-1, -1);
        foreach (var b in FallBoard._Blocks.Values) b._Movable = true;
    }

    /// <summary>The guide's top texts; with no view a fading text is over at once.</summary>
    public static void TopText(int index, bool fade, Action? callback)
    {
        if (FallViews.Guide is { } view) view.TopText(index, fade, callback);
        else if (fade && index is >= 0 and <= 4) callback?.Invoke();
    }
}
