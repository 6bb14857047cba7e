/*
 * Loads and shows banners for two networks under one rule: _WantShow remembers whether a banner
 * should appear once loaded, while _State goes from Idle through Loading to Ready. BannerAd makes
 * a view for each load and listens to that view, whereas MedBannerAd works through the network's
 * shared calls and events. In both, a failed load tries the next identifier and gives up when none
 * is left.
 */
using BlockDuo.Services.Ads.House;

namespace BlockDuo.Services.Ads;

/// <summary>What both networks' banners share: a request to show loads first, and shows once loaded.</summary>
public abstract class BannerUnit(IEnumerable<string> ids) : AdUnit(ids)
{
    protected override bool CanLoad => _Ids.Count > 0;

    protected abstract void LoadCurrent();

    public override void Load(bool auto)
    {
        // A request made during a load only records the wish here; the loaded handler then shows
        // the banner. An automatic load leaves the wish as it was.
        if (!auto) _WantShow = true;
        if (_Ids.Count == 0 || _State == AdState.Loading) return;
        if (_State == AdState.Idle)
        {
            _IdIndex = 0;
            LoadCurrent();
        }
        else if (_State == AdState.Ready && !auto) Show();
    }
}

/// <summary>A banner of the unit network: a view made per load, shown as soon as it is loaded when asked for.</summary>
public sealed class BannerAd : BannerUnit
{
    private readonly AdSize _size;
    private UnitBannerView? _view;

    public BannerAd(IEnumerable<string> ids, AdPosition position, AdSize size, bool wantShow) : base(ids)
    {
        Position = position;
        _size = size;
        _WantShow = wantShow;
    }

    public AdPosition Position { get; set; }
    public AdSize Size => _size;
    public UnitBannerView? View => _view;

    protected override void LoadCurrent()
    {
        _view?.Destroy();
        var view = new UnitBannerView(CurrentId, _size, Position);
        _view = view;
        view.OnLoaded += () =>
        {
            // A view replaced by a newer load, or dropped by GiveUp, may still answer; its answer
            // must not change the state.
            if (view != _view) return;
            _State = AdState.Ready;
            if (_WantShow) Show();
            else Hide();
        };
        view.OnLoadFailed += _ =>
        {
            if (view != _view) return;
            if (NextId()) LoadCurrent();
            else GiveUp();
        };
        // Set before the call, so an answer that arrives during LoadAd is not overwritten with
        // Loading.
        _State = AdState.Loading;
        view.LoadAd(CreateRequest());
    }

    public override void GiveUp()
    {
        // _WantShow is kept, so a later load, even an automatic one, still shows the banner if it
        // was wanted.
        _view?.Destroy();
        _view = null;
        _State = AdState.Idle;
    }

    public override void Show()
    {
        if (_view == null) return;
        // Position can change after the view was made, and is handed to the view here.
        _view.Position = Position;
        _view.Show();
    }

    // A hidden banner stays hidden until it is asked for again, also across reloads.
    public override void Hide()
    {
        _WantShow = false;
        _view?.Hide();
    }

    public bool IsShown => _view?.IsShown ?? false;
}

/// <summary>The mediation network's bottom banner, driven by its global calls and events.</summary>
public sealed class MedBannerAd : BannerUnit
{
    private readonly MediationNetwork _med;

    public MedBannerAd(MediationNetwork med, IEnumerable<string> ids, bool wantShow) : base(ids)
    {
        _med = med;
        _WantShow = wantShow;
        // Subscribed once in the constructor, because these events belong to the network and not
        // to a single load.
        med.BannerLoaded += () =>
        {
            _State = AdState.Ready;
            if (_WantShow) _med.DisplayBanner();
            else Hide();
        };
        med.BannerLoadFailed += _ =>
        {
            if (NextId()) LoadCurrent();
            else GiveUp();
        };
    }

    public bool Displayed { get; private set; }

    protected override void LoadCurrent()
    {
        _State = AdState.Loading;
        _med.LoadBanner(AdSize.Banner, AdPosition.Bottom, CurrentId);
    }

    public override void GiveUp()
    {
        _med.DestroyBanner();
        Displayed = false;
        _State = AdState.Idle;
    }

    public void Display()
    {
        if (_State != AdState.Ready) return;
        _med.DisplayBanner();
        Displayed = true;
    }

    /// <summary>
    /// Takes the banner off the screen but keeps _WantShow, so the next loaded banner may appear
    /// again; Hide clears the wish as well.
    /// </summary>
    public void Conceal()
    {
        _med.HideBanner();
        Displayed = false;
    }

    public override void Show() => Display();

    public override void Hide()
    {
        _WantShow = false;
        Conceal();
    }
}
