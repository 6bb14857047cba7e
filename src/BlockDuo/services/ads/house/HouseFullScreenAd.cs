using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Services.Ads.House;

/// <summary>
/// One full-screen house ad: made from its component of "UtilsPkg", shown by <see cref="HouseAdScreen"/>,
/// closed by its close button ("_CloseBtn") once that is offered, or at once without waiting (--no-ad-wait).
/// </summary>
public abstract class HouseFullScreenAd
{
    private bool _closed;

    public GComponent? Component { get; private set; }
    public abstract string ComponentName { get; }
    /// <summary>Seconds since it went up.</summary>
    public float Age { get; private set; }
    public bool IsClosed => _closed;
    public event Action? Closed;

    protected static bool NoWait => GameSettings.Current.NoAdWait;

    public bool Build()
    {
        UIPackage.AddPackage("UI/" + HouseAdScreen.Pkg);
        if (UIPackage.CreateObject(HouseAdScreen.Pkg, ComponentName) is not GComponent c) return false;
        c.Name = ComponentName;
        Component = c;
        if (GRoot.Inst is { } root) c.SetSize(root.Width, root.Height);
        c.Relations = Relation.Width | Relation.Height;
        if (c.GetChild("_CloseBtn") is GButton close) close.OnClick.Add(OnCloseTapped);
        if (c.GetChild("_Cta") is GButton cta) cta.OnClick.Add(OnCtaTapped);
        OnBuilt(c);
        return true;
    }

    public void Start()
    {
        Component?.GetTransition("show")?.Play();
        OnStart();
    }

    public void Update(float dt)
    {
        if (_closed) return;
        Age += dt;
        OnUpdate(dt);
    }

    /// <summary>Takes the ad down and tells whoever showed it; once.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Component?.Dispose();
        OnClosed();
        Closed?.Invoke();
    }

    protected virtual void OnBuilt(GComponent c) { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate(float dt) { }
    protected virtual void OnClosed() { }

    protected virtual void OnCloseTapped() => Close();

    /// <summary>The back key: what the close button would do, unless the ad says otherwise.</summary>
    public void Back() => OnBackKey();

    /// <summary>Enter or Space: the card's one clear action, where it has one.</summary>
    public void Confirm() => OnConfirmKey();

    protected virtual void OnBackKey() => OnCloseTapped();
    protected virtual void OnConfirmKey() { }

    private KeyFocus? _focus;

    /// <summary>The focus ring, once a key has moved it.</summary>
    public KeyFocus? Focus => _focus;

    /// <summary>
    /// A key while the card is up: Escape is the back key; the arrows and Tab ring its buttons; Enter or Space
    /// press the ringed one, or without a ring take the card's clear action.
    /// </summary>
    public void Key(string key)
    {
        if (key == "escape")
        {
            Back();
            return;
        }
        if (Component is not { IsDisposed: false } c) return;
        _focus ??= new KeyFocus(c);
        if (key is not ("enter" or "space")) _focus.Move(key, null);
        else if (_focus.Focused is { } ringed) ringed.FireClick();
        else Confirm();
    }

    // The call to action counts as a click on the ad; the house ad then leaves like a closed one.
    protected virtual void OnCtaTapped()
    {
        Platform.Log.Info("house ad: " + ComponentName + " call to action");
        Close();
    }

    protected void SetText(string name, string text)
    {
        if (Component?.GetChildByPath(name) is GTextField t) t.Text = text;
    }

    protected void SetVisible(string name, bool visible)
    {
        if (Component?.GetChildByPath(name) is { } o) o.Visible = visible;
    }
}

/// <summary>
/// The interstitial: a card promoting the other game of this app. The close button comes after a few
/// seconds, counted down in its place.
/// </summary>
public sealed class HouseInterCard(Action onOpened, Action onClosed) : HouseFullScreenAd
{
    public override string ComponentName => "HouseInterAd";
    public float CloseAfter => NoWait ? 0f : GameSettings.Current.AdCloseAfterSeconds;
    public bool CanClose => Age >= CloseAfter;

    protected override void OnBuilt(GComponent c) => HouseCreative.Fill(c, HouseCreative.OtherGame());

    protected override void OnStart()
    {
        ShowCountdown();
        onOpened();
    }

    protected override void OnUpdate(float dt)
    {
        if (NoWait)
        {
            Close();
            return;
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        SetVisible("_CloseBtn", CanClose);
        SetVisible("wait", !CanClose);
        SetText("wait/count", HouseAdScreen.Seconds(CloseAfter - Age));
    }

    protected override void OnCloseTapped()
    {
        if (CanClose) Close();
    }

    protected override void OnClosed() => onClosed();
}

/// <summary>The app-open ad of the native layer: a card over the splash or on return, closable at once.</summary>
public sealed class HouseOpenCard(Action onClosed) : HouseFullScreenAd
{
    public const string ResumeKey = "继续游戏";

    public override string ComponentName => "HouseOpenAd";

    protected override void OnBuilt(GComponent c)
    {
        HouseCreative.Fill(c, HouseCreative.OtherGame());
        if (c.GetChild("_CloseBtn") is GButton b) b.Title = Lang.Get(ResumeKey);
    }

    // "Resume" is the card's button: Enter takes it as well as Escape.
    protected override void OnConfirmKey() => Close();

    protected override void OnUpdate(float dt)
    {
        if (NoWait) Close();
    }

    protected override void OnClosed() => onClosed();
}
