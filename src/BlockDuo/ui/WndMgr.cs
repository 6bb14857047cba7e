using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>
/// Owns the layer all windows lie on and the list of listed windows (in the order their components were
/// made); ticks them, fans coin and language changes out to them, plays the interface click and counts
/// how long the player has not touched the screen.
/// </summary>
public sealed class WndMgr : MsgModule, IMgr, ITick
{
    public const string ClickSound = "通用点击（界面）";
    public const int IdleNoticeMs = 30001;
    public const int IdleRepeatMs = 2200;
    public const int AdsPosEveryMs = 100;

    private readonly List<IWnd> _Windows = new();
    private GComponent? _Layer;
    private int _IdleMs;
    private bool _IdleNotice;
    private int _AdsPosMs;

    public WndMgr() => Instance = this;

    public static WndMgr? Instance { get; private set; }

    /// <summary>Runs on every click on a window; the ads module notes that the screen was touched.</summary>
    public static Action? ScreenClicked { get; set; }

    internal static void ResetForTests()
    {
        Instance = null;
        ScreenClicked = null;
    }

    public IReadOnlyList<IWnd> Windows => _Windows;
    public GComponent? Layer => _Layer;
    public int IdleMs => _IdleMs;

    public void InitMgr()
    {
        var root = GRoot.Inst;
        _Layer = new GComponent { Name = "WndLayer", Opaque = true };
        if (root != null)
        {
            _Layer.SetSize(root.Width, root.Height);
            _Layer.Relations = Relation.Width | Relation.Height;
            root.AddChildAt(_Layer, 0);
        }
        _Layer.OnTouchBegin.Add(ResetIdle);
        _Layer.OnTouchMove.Add(ResetIdle);
        _Layer.OnTouchEnd.Add(ResetIdle);
        _Layer.OnClick.Add(OnLayerClick);
        Register(MsgID.RefashCoin, OnRefashCoin);
        Register(MsgID.ChangeLge, OnChangeLge);
        root?.AddKeyHandler(OnKey);
    }

    public const string BackKey = "escape";

    /// <summary>The window drawn on top of all others that is shown, or none.</summary>
    public IWnd? TopShownWindow() => _Layer == null ? null : ShownWindowFrom(_Layer.NumChildren - 1);

    /// <summary>The shown window drawn next under <paramref name="window"/>, or none.</summary>
    public IWnd? ShownWindowBelow(IWnd window) =>
        _Layer == null || window.Component is not { } c ? null : ShownWindowFrom(_Layer.GetChildIndex(c) - 1);

    // The first shown window at or under the layer's child at that index.
    private IWnd? ShownWindowFrom(int index)
    {
        for (var i = index; i >= 0; i--)
        {
            if (_Layer!.GetChildAt(i) is not { Visible: true } child) continue;
            foreach (var w in _Windows)
                if (w.Component == child) return w;
        }
        return null;
    }

    // Keys go to the top window only, as a tap would: first to the window's own keys (a game's play, a dialog's
    // focus ring), then Escape is the back key, Enter and Space the primary button. A window that is leaving or
    // covered keeps the key from the windows under it, unless it lets their taps through already.
    private bool OnKey(string key)
    {
        var top = TopShownWindow() as BaseWnd;
        while (top is { LetsTouchesThrough: true }) top = ShownWindowBelow(top) as BaseWnd;
        if (top == null) return false;
        if (!top.TakesTouches()) return true;
        if (top.OnKey(key)) return true;
        return key switch
        {
            BackKey => top.OnBackKey(),
            "enter" or "space" => top.OnConfirmKey(),
            _ => false,
        };
    }

    /// <summary>Every open window takes the screen's new size and centre (the window was resized).</summary>
    public void FitWindows()
    {
        var size = UIUtils.ScreenSize();
        var centre = UIUtils.ScreenCentre();
        foreach (var w in _Windows)
        {
            if (w.Component is not { IsDisposed: false } c) continue;
            c.SetSize(size.X, size.Y);
            c.Position = centre;
        }
    }

    public void Add(IWnd window)
    {
        if (window.Component is { } c) _Layer?.AddChild(c);
        if (!_Windows.Contains(window)) _Windows.Add(window);
    }

    public void Remove(IWnd window)
    {
        window.Component?.Dispose();
        _Windows.Remove(window);
    }

    public IWnd? TopWindow() => _Windows.Count == 0 ? null : _Windows[^1];

    private void ResetIdle()
    {
        _IdleMs = 0;
        if (!_IdleNotice) return;
        _IdleNotice = false;
        GuideFinger.Hide();
    }

    private void OnLayerClick(EventContext e)
    {
        // More than the layer itself on the way up: the click landed on something inside a window.
        if (e.PassedCount > 1) MsgCenter.PlaySound(ClickSound);
        ScreenClicked?.Invoke();
    }

    private IMsgResult? OnRefashCoin(IMsgArgs args)
    {
        var coins = (args as IntArgs)?._Value ?? 0;
        foreach (var w in Snapshot()) w.OnCoinChanged(coins);
        return IntResult.True();
    }

    private IMsgResult? OnChangeLge(IMsgArgs args)
    {
        foreach (var w in Snapshot()) w.ApplyLanguage();
        return IntResult.True();
    }

    public void Tick(int ms)
    {
        // Windows may open or close others while they tick: they tick from a copy, kept so a frame allocates nothing.
        _ticking.Clear();
        _ticking.AddRange(_Windows);
        foreach (var w in _ticking)
            if (w is ITick t) Guarded.Tick(t, ms);
        _ticking.Clear();

        _AdsPosMs += ms;
        if (_AdsPosMs > AdsPosEveryMs)
        {
            _AdsPosMs = 0;
            if (TopWindow() is { } top) MsgCenter.Send(MsgID.AdsPos, top is IAdsPos a ? a.GetAdsPos() : 4);
        }

        _IdleMs += ms;
        if (_IdleMs >= IdleNoticeMs)
        {
            _IdleMs -= IdleRepeatMs;
            MsgCenter.Send(MsgID.NoClicksForLongTime);
            _IdleNotice = true;
        }
    }

    private readonly List<IWnd> _ticking = new();

    private IWnd[] Snapshot() => _Windows.Count == 0 ? [] : _Windows.ToArray();

    public void Dispose()
    {
        ClearHandlers();
        GRoot.Inst?.RemoveKeyHandler(OnKey);
        _Layer?.Dispose();
        _Windows.Clear();
        if (Instance == this) Instance = null;
    }
}
