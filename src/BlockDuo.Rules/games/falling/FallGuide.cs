using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>The first-game guide: a fixed board on which three scripted moves teach the game.</summary>
public sealed class FallGuide(FallGame game)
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
        if (!game.IsGuideActive) return;
        game.Save.Clear();
        game.Host.Store.SetString(FallSave.KeyData, "{\"target\":[" + string.Join(',', Layout) + "]}");
        game.Host.Store.SetInt(FallSave.KeyLink, 3);
    }

    public void ShowStep()
    {
        if (!game.IsGuideActive || !Steps.TryGetValue(_Steps, out var step)) return;
        game.Send(MsgID.TextTop, step.Text);
        game.Drag.SetRestriction(step.Column, step.Row);
        foreach (var (key, b) in game.Board._Blocks) b._Movable = key == step.MovableKey;
        if (game.Board.TryGet(step.MaskKey) != null)
        {
            game.Views.Guide?.ShowMask(step.MaskKey, step.MaskRows);
            game.Views.Guide?.SetPage(1);
        }
        game.Send(MsgID.TumblexHnit, step.MovableKey, step.Column);
    }

    /// <summary>After each guided drop: the next step, more rows into view, and at the end the real game.</summary>
    public void Status()
    {
        if (!game.IsGuideActive) return;
        _Steps -= 1;
        game.Board._RowCount = game.Board._RowCount switch { 3 => 4, 4 => 10, var n => n };
        game.Views.Guide?.SetPage(2);
        game.Send(MsgID.TextTop, -1);
        if (_Steps != 0) return;
        game.Send(MsgID.TextTop, 3);
        game.Delay(8f, () => game.Send(MsgID.TextTop, -1));
        game.Views.Guide?.SetPage(1);
        game.RowGen.StartHelp();
        game.Host.Store.SetInt(FallStats.KeyGuide, 1);
        game.Views.Guide?.SetPage(0);
        game.Drag.SetRestriction(-1, -1);
        foreach (var b in game.Board._Blocks.Values) b._Movable = true;
    }

    /// <summary>The guide's top texts; with no view a fading text is over at once.</summary>
    public void TopText(int index, bool fade, Action? callback)
    {
        if (game.Views.Guide is { } view) view.TopText(index, fade, callback);
        else if (fade && index is >= 0 and <= 4) callback?.Invoke();
    }
}
