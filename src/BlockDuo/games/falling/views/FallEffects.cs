using System.Globalization;
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Games.Falling.Views;

/// <summary>
/// A pooled effect made of one package component. The component is made again when it went away with the
/// window it lay in, so a pooled effect never shows a disposed component.
/// </summary>
public abstract class FallComponentFx : IPoolable
{
    private GComponent? _ui;

    protected abstract string Component { get; }

    /// <summary>The component, made on first use (or again after it was disposed); null when the package lacks it.</summary>
    protected GComponent? UI
    {
        get
        {
            if (_ui is { IsDisposed: false }) return _ui;
            _ui = UIPackage.CreateObject(FallLook.Pkg, Component) as GComponent;
            if (_ui != null) _ui.Touchable = false;
            return _ui;
        }
    }

    public Type PoolType() => GetType();

    public virtual void Reset()
    {
        if (_ui is not { IsDisposed: false } ui) return;
        GTween.Kill(ui);
        ui.Visible = false;
        ui.RemoveFromParent();
    }

    public void Destroy() => _ui?.Dispose();

    public bool IsPooled { get; set; }

    /// <summary>Goes back to the pool after <paramref name="seconds"/> of UI time.</summary>
    protected void ReturnAfter(GComponent ui, float seconds) => GTween.Delay(seconds).SetTarget(ui).OnComplete(() => ObjectPool.GiveBack(this));

    /// <summary>Plays the transition, then goes back to the pool.</summary>
    protected void PlayThenReturn(GComponent ui, string transition)
    {
        if (ui.GetTransition(transition) is { } t) t.Play(() => ObjectPool.GiveBack(this));
        else ReturnAfter(ui, 1f);
    }
}

/// <summary>
/// The flash of a clearing row in the drag layer (page 0 plain, page 1 lightning). It covers the row until the
/// row is cleared and fades over the burst, so the row never shows in full colour between flash and burst.
/// </summary>
public sealed class GridBoomFx : FallComponentFx
{
    protected override string Component => "_GridBoom";

    public static void Play(GComponent layer, float x, float y, bool lightning)
    {
        var fx = ObjectPool.Take<GridBoomFx>();
        if (fx.UI is not { } ui)
        {
            ObjectPool.GiveBack(fx);
            return;
        }
        layer.AddChild(ui);
        ui.SetXY(x, y);
        ui.Visible = true;
        if (ui.GetController("_Status") is { } status) status.SelectedIndex = lightning ? 1 : 0;
        ui.GetTransition("show")?.Play();
        // The clear runs on the game clock a frame or two after its delay: fade only once it is surely done.
        var hold = FallSettle.ClearDelay(lightning) + FadeDelay;
        var from = 1f;
        GTween.To(1, 0, FadeSeconds).SetDelay(hold).SetEase(EaseType.QuadIn).SetTarget(ui)
            .OnStart(_ => from = ui.Alpha).OnUpdate(t => ui.Alpha = from * t.X)
            .OnComplete(() => ObjectPool.GiveBack(fx));
    }

    private const float FadeDelay = 0.05f;
    private const float FadeSeconds = 0.15f;
}

/// <summary>The points of a clearing pass, over the board.</summary>
public sealed class UIText : FallComponentFx
{
    protected override string Component => "UIText";

    public static void Show(GComponent root, Vector2 at, int points)
    {
        var fx = ObjectPool.Take<UIText>();
        if (fx.UI is not GButton ui)
        {
            ObjectPool.GiveBack(fx);
            return;
        }
        root.AddChild(ui);
        ui.Position = at;
        ui.Visible = true;
        ui.Title = "+" + points.ToString(CultureInfo.InvariantCulture);
        fx.PlayThenReturn(ui, "tran");
    }
}

/// <summary>The combo count, above the points.</summary>
public sealed class UIGreat : FallComponentFx
{
    protected override string Component => "UIGreat";

    public static void Show(GComponent root, Vector2 at, int rows)
    {
        var fx = ObjectPool.Take<UIGreat>();
        if (fx.UI is not { } ui)
        {
            ObjectPool.GiveBack(fx);
            return;
        }
        // Added again so that it is on top; the word follows the language chosen since it was made.
        root.AddChild(ui);
        BlockDuo.UI.UIText.ApplyLanguage(ui);
        ui.Position = at;
        ui.Visible = true;
        if (ui.GetChild("_T") is GButton t) t.Title = rows.ToString(CultureInfo.InvariantCulture);
        fx.PlayThenReturn(ui, "tran");
    }
}

/// <summary>The effects of a clearing pass in the open main window.</summary>
public sealed class FallFxScreen(FallBoard blocks, FallBoardScreen board, GComponent root, GComponent shakeTarget) : IFallFx
{
    private readonly Vector2 _home = shakeTarget.Position;

    public void FlashRow(int row, bool lightning)
    {
        var y = -10000f;
        for (var c = 0; c < FallStats.Columns; c++)
        {
            if (blocks.TryGet(FallBlock.KeyOf(c, row)) is not { } b) continue;
            y = (b._View as UIGrid)?._Grid?.Y ?? row * FallStats.CellSize;
            break;
        }
        GridBoomFx.Play(board.DragLayer, board.ClearFlashX, y, lightning);
    }

    public void ShowPoints(int points) => UIText.Show(root, board.ScoreAnchor, points);

    public void ShowCombo(int rows)
    {
        UIGreat.Show(root, board.ComboAnchor, rows);
        if (shakeTarget.IsDisposed) return;
        // A shake cut short would leave the board off its place.
        GTween.Kill(shakeTarget);
        shakeTarget.Position = _home;
        shakeTarget.Shake(7, 0.28f);
    }
}
