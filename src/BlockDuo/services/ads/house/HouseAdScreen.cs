using System.Globalization;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling.Views;
using BlockDuo.UI;

namespace BlockDuo.Services.Ads.House;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPlace { Top, Bottom, MedBottom, BigTop, BigBottom }

/// <summary>
/// Draws the house ads over every window, as a phone's ad networks draw theirs over the game: one
/// full-screen ad at a time (interstitial card, rewarded clip, app-open card) and the banners.
/// It is ticked every frame by the scene.
/// </summary>
public sealed class HouseAdScreen : ISceneComponent
{
    public const string Pkg = "UtilsPkg";
    /// <summary>Above the windows, the tips and the flying coins.</summary>
    public const int AdLayer = AppParam._CoinTopLayer + 2;
    /// <summary>Height of the bottom strip: an adaptive banner at the design width (360 points, 56 tall, two units a point).</summary>
    public const int BottomBannerHeight = 112;
    /// <summary>A big rectangle shows only where it fits beside the top window's card at least this tall.</summary>
    public const float MinBigRoom = 200;

    private static HouseAdScreen? _inst;
    private readonly Dictionary<BannerPlace, GComponent> _banners = new();
    private HouseFullScreenAd? _front;
    // What the banners show: the game they promote and the language of their texts.
    private (int Game, string Language) _creative = (-1, "");
    // Ads asked for while another is up follow it, in order (an app-open ad put in front of a video).
    private readonly Queue<HouseFullScreenAd> _next = new();

    private HouseAdScreen() => MainScript.Instance?.AddComponent(this);

    public static HouseAdScreen Inst => _inst ??= new HouseAdScreen();

    /// <summary>The full-screen ad on screen, if any.</summary>
    public HouseFullScreenAd? Front => _front;

    /// <summary>Where named script points start while an ad covers the screen.</summary>
    public static GComponent? FrontComponent => _inst?._front?.Component;

    public IReadOnlyDictionary<BannerPlace, GComponent> Banners => _banners;

    internal static void ResetForTests() => ForgetScene();

    /// <summary>An earlier start's ads were ticked by its scene and drawn on its root: the next start draws its own.</summary>
    internal static void ForgetScene()
    {
        _inst = null;
        // An ad left up by that start no longer covers anything.
        FxLayer.Hidden = false;
    }

    public static GComponent? Layer()
    {
        var layer = UIUtils.LayerRoot(AdLayer);
        if (layer != null) layer.Touchable = true;
        return layer;
    }

    /// <summary>Ads waiting for the one on screen to close.</summary>
    public int Waiting => _next.Count;

    /// <summary>
    /// Puts a full-screen ad up, or after the one on screen; false when it cannot be drawn.
    /// </summary>
    public bool Show(HouseFullScreenAd ad)
    {
        if (!ad.Build())
        {
            Platform.Log.Error($"house ad {ad.ComponentName} cannot be drawn: {Pkg}/{ad.ComponentName} is missing");
            return false;
        }
        if (_front != null) _next.Enqueue(ad);
        else PutUp(ad);
        return true;
    }

    private void PutUp(HouseFullScreenAd ad)
    {
        if (Layer() is not { } layer)
        {
            ad.Close();
            return;
        }
        layer.AddChild(ad.Component!);
        _front = ad;
        // The ad covers the whole app: the confetti and sparks of the screen beneath stay beneath it.
        FxLayer.Hidden = true;
        ad.Closed += () =>
        {
            if (_front != ad) return;
            _front = null;
            FxLayer.Hidden = false;
            if (_next.Count > 0) PutUp(_next.Dequeue());
        };
        ad.Start();
    }

    /// <summary>
    /// While a full-screen ad is up it takes every key, so nothing beneath it reacts; the back key is its
    /// close button, when that is offered, and Enter or Space its one clear action. False when no ad is up.
    /// </summary>
    public static bool TakeKey(string? key)
    {
        if (_inst?._front is not { } front) return false;
        if (key != null) front.Key(key);
        return true;
    }

    public void Update(float dt)
    {
        _front?.Update(dt);
        PlaceBanners();
    }

    public void OnFocus(bool focused) { }

    // ---- banners ----

    public void ShowBanner(BannerPlace place)
    {
        if (_banners.TryGetValue(place, out var shown) && !shown.IsDisposed)
        {
            shown.Visible = true;
            return;
        }
        if (Layer() is not { } layer) return;
        var big = place is BannerPlace.BigTop or BannerPlace.BigBottom;
        UIPackage.AddPackage("UI/" + Pkg);
        if (UIPackage.CreateObject(Pkg, big ? "HouseBigBanner" : "HouseBanner") is not GComponent c)
        {
            Platform.Log.Error("house banner cannot be drawn: " + Pkg + (big ? "/HouseBigBanner" : "/HouseBanner") + " is missing");
            return;
        }
        c.Name = "Banner" + place;
        HouseCreative.Fill(c, HouseCreative.OtherGame());
        c.OnClick.Add(() => Platform.Log.Info("house banner tapped (" + place + ")"));
        layer.AddChildAt(c, 0);
        _banners[place] = c;
        PlaceBanners();
    }

    public void HideBanner(BannerPlace place)
    {
        if (_banners.TryGetValue(place, out var c)) c.Visible = false;
    }

    public void DestroyBanner(BannerPlace place)
    {
        if (!_banners.Remove(place, out var c)) return;
        c.Dispose();
    }

    public bool IsBannerShown(BannerPlace place) => _banners.TryGetValue(place, out var c) && c is { IsDisposed: false, Visible: true };

    // Strips hug the screen's edges; the big rectangle takes the room above (or below) the top window's
    // card and shrinks to fit it, so it never lies over a button.
    private void PlaceBanners()
    {
        if (_banners.Count == 0 || GRoot.Inst is not { } root) return;
        // A banner promotes the game the player is not in, in the language shown: the next game or a new
        // language changes what a banner already up says.
        var creative = (HouseCreative.OtherGame(), Lang.Current);
        if (creative != _creative)
        {
            _creative = creative;
            foreach (var b in _banners.Values)
                if (!b.IsDisposed) HouseCreative.Fill(b, creative.Item1);
        }
        var w = root.Width;
        var h = root.Height;
        foreach (var (place, c) in _banners)
        {
            if (c.IsDisposed || !c.Visible) continue;
            switch (place)
            {
                case BannerPlace.Top:
                    c.SetXY((w - c.Width) / 2, AppParam._DefultTopHeight / Math.Max(0.01f, AppParam.ScaleFactor));
                    break;
                case BannerPlace.Bottom or BannerPlace.MedBottom:
                    c.SetXY((w - c.Width) / 2, h - c.Height);
                    break;
                default:
                    PlaceBig(c, place == BannerPlace.BigTop, w, h);
                    break;
            }
        }
    }

    private void PlaceBig(GComponent c, bool top, float w, float h)
    {
        var card = WndMgr.Instance?.TopWindow()?.Component?.GetChild("_BtmPanel");
        var bottomStrip = IsBannerShown(BannerPlace.Bottom) || IsBannerShown(BannerPlace.MedBottom) ? BottomBannerHeight : 0;
        float from = 0, to = h - bottomStrip;
        if (card is { IsDisposed: false, Visible: true })
        {
            var b = card.GlobalBounds;
            var scale = GRoot.Inst?.ContentScale ?? 1f;
            // The ribbon and close button stand out above the card.
            if (top) to = b.Top / scale - 60;
            else from = b.Bottom / scale + 24;
        }
        var room = to - from - 24;
        var fit = Math.Min(1f, Math.Min(room / c.Height, (w - 40) / c.Width));
        c.Alpha = room >= MinBigRoom ? 1f : 0f;
        c.Touchable = room >= MinBigRoom;
        c.SetScale(Math.Max(0.1f, fit), Math.Max(0.1f, fit));
        c.SetXY((w - c.Width * fit) / 2, from + 12 + (room - c.Height * fit) / 2);
    }

    /// <summary>The count shown in a countdown chip.</summary>
    public static string Seconds(float left) => ((int)Math.Ceiling(Math.Max(0f, left))).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The house creatives: each promotes the game of this app that the player is not in.</summary>
public static class HouseCreative
{
    public const string BlockTitle = "方块拼图";
    public const string SlideTitle = "滑块消除";
    public const string BlockTagline = "拖入方块，消除整行整列";
    public const string SlideTagline = "滑动方块，落下消除";
    public const string PlayNow = "立即试玩";
    public const string AdMark = "广告";

    /// <summary>
    /// 0 promotes the block puzzle, 1 the slide game: the other game than the one the topmost shown game
    /// window belongs to, so a shared card over a game (its result, its pause) does not promote that game.
    /// </summary>
    public static int OtherGame()
    {
        var windows = WndMgr.Instance?.Windows;
        for (var i = (windows?.Count ?? 0) - 1; i >= 0; i--)
        {
            var w = windows![i];
            if (w.Component is not { IsDisposed: false, Visible: true }) continue;
            if (w._PkgName == Els1010Wnd.Package) return 1;
            if (w._WndName == FallMainWndView.WndName) return 0;
        }
        return 0;
    }

    /// <summary>Sets the game page and the texts of a creative.</summary>
    public static void Fill(GComponent c, int game)
    {
        if (c.GetController("game") is { } page) page.SelectedIndex = game;
        SetText(c, "title", game == 0 ? BlockTitle : SlideTitle);
        SetText(c, "tagline", game == 0 ? BlockTagline : SlideTagline);
        SetText(c, "adMark", AdMark);
        if (c.GetChild("_Cta") is GButton cta) cta.Title = Lang.Get(PlayNow);
    }

    public static void SetText(GComponent c, string name, string key)
    {
        if (c.GetChildByPath(name) is GTextField t) t.Text = Lang.Get(key);
    }
}
