using System.Globalization;
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>What the window manager needs of a window.</summary>
public interface IWnd
{
    string _PkgName { get; }
    string _WndName { get; }
    GComponent? Component { get; }
    bool IsOpen();
    void Open();
    void Hide();
    void Close();
    void OnCoinChanged(int coins);
    void ApplyLanguage();
}

/// <summary>A window that tells the ads module which banner layout suits it.</summary>
public interface IAdsPos
{
    byte GetAdsPos();
}

/// <summary>The in- and out-transitions of one created component; an in-transition pairs with the out one of the same index.</summary>
public sealed class WndTransitions
{
    public readonly Transition?[] In = new Transition?[2];
    public readonly Transition?[] Out = new Transition?[2];
    public int Index;

    public void PlayIn()
    {
        var n = (In[0] != null ? 1 : 0) + (In[1] != null ? 1 : 0);
        if (n == 0) return;
        Index = Platform.HasHost ? Platform.Host.LooksRandom.Range(0, n) : 0;
        In[Index]?.Play();
    }

    /// <summary>Plays the out-transition matching the last in-transition, then the callback (at once when there is none).</summary>
    public void PlayOut(Action callback)
    {
        if (Out[Index] is { } t) t.Play(callback);
        else callback();
    }

    /// <summary>Stops a running out-transition without its callback; true when one was running.</summary>
    public bool StopOut()
    {
        var stopped = false;
        foreach (var t in Out)
        {
            if (t is not { IsPlaying: true }) continue;
            t.Stop(setToComplete: false);
            stopped = true;
        }
        return stopped;
    }
}

/// <summary>
/// Base of every window: names a package and component, creates the component on first use and keeps it,
/// binds the shared coin button and bottom panel, plays the in- and out-transitions and covers the content
/// with an input-blocking layer while it leaves.
/// </summary>
public abstract class BaseWnd : IWnd, IAdsPos, ITick
{
    public const string OccluderPkg = "UtilsPkg";
    public const string OccluderName = "_Occlude";
    public const float CloseDelay = 0.2f;

    protected WndTransitions _Transitions = new();
    protected GButton? _CoinBtn;
    protected GButton? _CloseBtn;
    protected GComponent? _BtmPanel;
    protected GTextField? _Title;
    protected GTweener? _ClosePending;
    protected GComponent? _Occluder;
    protected GObject? _CoinIcon;
    protected Vector2 _CoinTarget;
    private bool _leaving;
    private string? _titleKey;
    private object? _titleArg;

    public abstract string _PkgName { get; }
    public abstract string _WndName { get; }

    /// <summary>The window's root component; null before the first open and after the close.</summary>
    public GComponent? Component { get; private set; }

    /// <summary>The icon of the window's coin button, where flying coins land; null when it has none.</summary>
    public GObject? CoinIcon => _CoinIcon is { IsDisposed: false } i ? i : null;

    /// <summary>Where flying coins land: the coin icon's corner in screen units.</summary>
    public Vector2 CoinTarget => _CoinTarget;

    /// <summary>The toolkit draws every component the same way; kept for windows that ask for batching.</summary>
    public virtual bool UseBatching() => false;

    public virtual byte GetAdsPos() => 4;

    public bool IsOpen() => Component is { IsDisposed: false };

    // ---- open, show, hide, close ----

    public void Open()
    {
        if (!IsOpen())
        {
            _Transitions = new WndTransitions();
            _Occluder = null;
            UIPackage.AddPackage("UI/" + _PkgName);
            if (UIPackage.CreateObject(_PkgName, _WndName) is not GComponent c)
            {
                Platform.Log.Error($"window {GetType().Name}: cannot create {_PkgName}/{_WndName}");
                return;
            }
            Component = c;
            WndMgr.Instance?.Add(this);
            var screen = UIUtils.ScreenSize();
            c.SetSize(screen.X, screen.Y);
            c.SetPivot(0.5f, 0.5f, asAnchor: true);
            c.Position = UIUtils.ScreenCentre();
            BindCoinButton();
            _BtmPanel = c.GetChild("_BtmPanel") as GComponent;
            _Title = _BtmPanel?.GetChild("title") as GTextField;
            BindCloseButton();
            SetInTransitions();
            SetOutTransitions();
            OnOpen();
        }
        else if (_leaving)
        {
            // Opened again while leaving: the leave is called off and the window takes touches again.
            CancelLeave();
        }
        _Transitions.PlayIn();
        Show();
    }

    public void Show()
    {
        var c = Component;
        if (c == null || c.IsDisposed) return;
        c.Visible = true;
        c.Parent?.BringToFront(c);
        c.Position = UIUtils.ScreenCentre();
        OnShow();
    }

    public void Hide()
    {
        if (!IsOpen()) return;
        EnsureOccluder();
        Leave(() => OnHide());
    }

    public virtual void Close()
    {
        if (!IsOpen()) return;
        BlockInput();
        Leave(() => OnClose());
    }

    private void Leave(Action done)
    {
        _leaving = true;
        LetTouchesThrough();
        _Transitions.PlayOut(() =>
        {
            _leaving = false;
            done();
        });
    }

    private void CancelLeave()
    {
        _leaving = false;
        _Transitions.StopOut();
        _ClosePending?.Kill();
        _ClosePending = null;
        RemoveOccluder();
        TakeTouchesAgain();
    }

    /// <summary>
    /// Whether a tap may reach this window through one over it that is on its way out. A game's board says no:
    /// what the windows over it hand on when they are gone (a replay, a continue) must come before its next move.
    /// </summary>
    public virtual bool TakesTouchesThroughLeavingWindows => true;

    private bool _passingTouches;

    /// <summary>True while the window, on its way out, lets taps and keys through to the window under it.</summary>
    public bool LetsTouchesThrough => _passingTouches;

    // Once the window is seen going, a tap is meant for what shows under it: the window under it takes it at once
    // rather than the cover, which would leave that window's buttons dead until the out-transition ends. The
    // window's own buttons stay out of reach.
    private void LetTouchesThrough()
    {
        if (Component is not { IsDisposed: false, Touchable: true } c) return;
        if (WndMgr.Instance?.ShownWindowBelow(this) is not BaseWnd { TakesTouchesThroughLeavingWindows: true }) return;
        c.Touchable = false;
        _passingTouches = true;
    }

    private void TakeTouchesAgain()
    {
        if (!_passingTouches) return;
        _passingTouches = false;
        if (Component is { IsDisposed: false } c) c.Touchable = true;
    }

    public virtual bool OnClose()
    {
        if (IsOpen())
        {
            WndMgr.Instance?.Remove(this);
            if (Component is { IsDisposed: false } c) c.Dispose();
        }
        Component = null;
        _BtmPanel = null;
        _Title = null;
        _CoinBtn = _CloseBtn = null;
        _CoinIcon = null;
        _Occluder = null;
        _ClosePending = null;
        _passingTouches = false;
        return true;
    }

    public virtual bool OnHide()
    {
        if (Component is { } c) c.Visible = false;
        RemoveOccluder();
        TakeTouchesAgain();
        return true;
    }

    public virtual bool OnShow() => true;

    /// <summary>Called once per created component; windows find their children here and call the base at the end.</summary>
    public virtual bool OnOpen()
    {
        ApplyLanguage();
        return true;
    }

    public virtual void Tick(int ms)
    {
    }

    // ---- keys ----

    /// <summary>
    /// Escape, the desktop's back key: presses the window's back button as a tap would. False when the window
    /// has no back button shown; the window manager then passes the key on.
    /// </summary>
    public virtual bool OnBackKey() => Press(BackButton());

    /// <summary>Enter and Space: presses the window's primary button. False when it has none shown.</summary>
    public virtual bool OnConfirmKey() => Press(PrimaryButton());

    /// <summary>
    /// A key for the window itself, before Escape and Enter do their usual. By default the arrows and Tab move the
    /// focus ring over the window's buttons and Enter or Space press the button in the ring. True when used.
    /// </summary>
    public virtual bool OnKey(string key)
    {
        if (Component is not { IsDisposed: false } c) return false;
        if (_focus?.Window != c) _focus = new KeyFocus(c);
        if (key is "enter" or "space" && _focus.Focused is { } focused) return Press(focused);
        return _focus.Move(key, PrimaryButton());
    }

    /// <summary>The window's focus ring, once a key has moved it.</summary>
    public KeyFocus? Focus => _focus;

    private KeyFocus? _focus;

    /// <summary>The button Escape presses: the dialog's close button by default.</summary>
    public virtual GButton? BackButton() => _CloseBtn;

    /// <summary>The button Enter and Space press; none by default.</summary>
    public virtual GButton? PrimaryButton() => null;

    /// <summary>True while a tap could reach the window's content.</summary>
    public bool TakesTouches() =>
        Component is { IsDisposed: false, Visible: true, Touchable: true } && !_leaving && _ClosePending == null &&
        _Occluder is not { IsDisposed: false, Touchable: true };

    /// <summary>Clicks <paramref name="button"/> when a player could: it is shown and touchable all the way up.</summary>
    protected bool Press(GButton? button)
    {
        if (button == null || !TakesTouches()) return false;
        for (GObject? o = button; o != null && o != Component; o = o.Parent)
            if (o.IsDisposed || !o.Visible || !o.Touchable) return false;
        if (!button.Enabled) return false;
        button.FireClick();
        return true;
    }

    // ---- transitions ----

    public virtual void SetInTransitions()
    {
        _Transitions.In[0] = Component?.GetTransition("up_in");
        _Transitions.In[1] = Component?.GetTransition("left_in");
    }

    public virtual void SetOutTransitions()
    {
        _Transitions.Out[0] = Component?.GetTransition("down_out");
        _Transitions.Out[1] = Component?.GetTransition("right_out");
    }

    // ---- shared parts ----

    public virtual void BindCloseButton()
    {
        _CloseBtn = _BtmPanel?.GetChild("_CloseBtn") as GButton;
        _CloseBtn?.OnClick.Add(OnCloseClick);
    }

    public virtual void OnCloseClick(EventContext e) => CloseAfterDelay();

    /// <summary>Covers the window and closes it after <see cref="CloseDelay"/>; a second call while one is pending is ignored.</summary>
    protected void CloseAfterDelay()
    {
        if (_ClosePending != null || !IsOpen()) return;
        EnsureOccluder();
        _ClosePending = GTween.Delay(CloseDelay).SetTarget(Component).OnComplete(() =>
        {
            _ClosePending = null;
            Close();
        });
    }

    public virtual void BindCoinButton()
    {
        if (Component?.GetChild("_CoinBtn") is not GButton b) return;
        _CoinBtn = b;
        SetupCoinButton();
    }

    public virtual void SetupCoinButton()
    {
        if (_CoinBtn == null) return;
        _CoinBtn.OnClick.Add(() => MsgCenter.Send(MsgID.OpenShop));
        _CoinBtn.Title = MsgCenter.GetCoin().ToString(CultureInfo.InvariantCulture);
        _CoinIcon = _CoinBtn.GetChild("icon");
        if (_CoinIcon != null) _CoinTarget = _CoinIcon.LocalToGlobal(Vector2.One);
    }

    public virtual void OnCoinChanged(int coins)
    {
        if (_CoinBtn == null || _CoinBtn.IsDisposed) return;
        _CoinBtn.Title = coins.ToString(CultureInfo.InvariantCulture);
        var icon = _CoinIcon;
        if (icon == null) return;
        GTween.Kill(icon);
        icon.TweenScale(new Vector2(1.8f), 0.1f).SetEase(EaseType.Linear)
            .OnComplete(() => icon.TweenScale(Vector2.One, 0.1f).SetEase(EaseType.Linear));
    }

    // ---- language ----

    /// <summary>Translates the package's texts again; windows with texts of their own override it and call the base.</summary>
    public virtual void ApplyLanguage()
    {
        if (Component is not { IsDisposed: false } c) return;
        UIText.ApplyLanguage(c);
        if (_Title != null && _titleKey != null)
            _Title.Text = _titleArg == null ? Lang.Get(_titleKey) : Lang.Format(_titleKey, _titleArg);
    }

    /// <summary>The bottom panel's title shows the translation of <paramref name="key"/>, again after a change of language.</summary>
    public void SetTitle(string key)
    {
        _titleKey = key;
        _titleArg = null;
        if (_Title != null) _Title.Text = Lang.Get(key);
    }

    public void SetTitleFormat(string key, object arg)
    {
        _titleKey = key;
        _titleArg = arg;
        if (_Title != null) _Title.Text = Lang.Format(key, arg);
    }

    // ---- input cover ----

    public void EnsureOccluder()
    {
        var c = Component;
        if (c == null || c.IsDisposed) return;
        if (_Occluder is { IsDisposed: false } o)
        {
            // Whatever the window added since stays under the cover.
            c.BringToFront(o);
            return;
        }
        UIPackage.AddPackage("UI/" + OccluderPkg);
        o = UIPackage.CreateObject(OccluderPkg, OccluderName) as GComponent ?? new GComponent { Name = OccluderName };
        o.Opaque = true;
        o.Touchable = true;
        o.SetSize(10000, 10000);
        o.SetXY((c.Width - 10000) / 2, (c.Height - 10000) / 2);
        c.AddChild(o);
        _Occluder = o;
    }

    public void BlockInput()
    {
        EnsureOccluder();
        if (_Occluder != null) _Occluder.Touchable = true;
    }

    public void UnblockInput()
    {
        EnsureOccluder();
        if (_Occluder != null) _Occluder.Touchable = false;
    }

    public bool IsInputUnblocked()
    {
        EnsureOccluder();
        return _Occluder is { Touchable: false };
    }

    private void RemoveOccluder()
    {
        _Occluder?.Dispose();
        _Occluder = null;
    }
}
