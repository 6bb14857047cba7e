/*
 * Runs the gift as a timed sequence: OnOpen draws the amounts, After and the transitions bring the
 * boxes in, StartRotate lets the player tap, Choose moves the tapped box to the point, Reveal
 * draws the payout and Revealed_ shows the buttons. OnOpen, Choose and Pay block input;
 * StartRotate and Revealed_ give it back, so a step that is skipped must still reach one of those
 * two. Claiming, closing and a watched video all end in Pay, which runs the opener's action, flies
 * the coins and closes the window when they land.
 */
using System.Globalization;
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Meta;

/// <summary>
/// The free gift: three boxes with coin amounts; the player picks one, it opens, and the coins are taken
/// as they are or doubled after a video.
/// </summary>
public sealed class FreeGiftWnd() : MetaWnd(FreeGiftWnd.WndName)
{
    public const string WndName = "FreeGiftWnd";
    public const string OpenSound = "骰子-结算宝箱星星";
    public const float ShowDelay = 1f;
    public const float MoveDelay = 1.25f;
    public static readonly int[] Amounts = [50, 55, 60, 65, 70, 75, 80, 85, 90, 95, 100];

    public readonly int[] _GiftCoins = new int[3];
    /// <summary>
    /// Stays -1 through the tap and the box's move; Reveal sets it, and until then Amount is 0.
    /// </summary>
    public int _GiftIndex = -1;
    /// <summary>
    /// Set by a successful video just before Pay and cleared in OnClose, so one doubling never
    /// carries over to the next opening.
    /// </summary>
    public bool _Doubled;
    public Action? _Action;

    private readonly GButton?[] _gifts = new GButton?[3];
    private GComponent? _group;
    private Transition? _beginMove, _rotate;
    private GObject? _point;
    private GButton? _lookAds, _claim;
    /// <summary>
    /// Stages of one opening, in order: a box was tapped, its amount is shown, the payout has
    /// begun. Each blocks a repeat of its own step, and OnOpen resets all three together.
    /// </summary>
    private bool _chosen, _revealed, _paying;


    public GButton? LookAdsButton => _lookAds;

    // Shown only once the gift is open: until then Enter has nothing to press.
    public override GButton? PrimaryButton() => _lookAds;
    public GComponent? GiftGroup => _group;
    public GButton? Gift(int i) => _gifts[i];
    public bool Revealed => _revealed;

    /// <summary>The amount the chosen gift pays, before doubling; 0 before one is chosen.</summary>
    public int Amount => _GiftIndex is >= 0 and < 3 ? _GiftCoins[_GiftIndex] : 0;

    public override bool OnOpen()
    {
        var c = Component!;
        _chosen = _revealed = _paying = false;
        _GiftIndex = -1;
        // Must come before the boxes are titled below, which print these amounts.
        DrawAmounts();

        _group = c.GetChild("_GiftGroup") as GComponent;
        _beginMove = _group?.GetTransition("BeginMove");
        _rotate = _group?.GetTransition("Rotate");
        _point = _group?.GetChild("point");
        if (_group == null) Platform.Log.Error($"free gift: no _GiftGroup in {Package}/{WndName}");

        _lookAds = c.GetChild("_LookAdsBtn") as GButton;
        if (_lookAds != null)
        {
            _lookAds.Enabled = MsgCenter.HasVideo();
            _lookAds.OnClick.Add(OnWatch);
            _lookAds.Visible = false;
        }
        _claim = c.GetChild("_ClaimBtn") as GButton;
        if (_claim != null)
        {
            _claim.OnClick.Add(() =>
            {
                if (_revealed) Pay();
            });
            _claim.Visible = false;
        }
        Show("_DescLab1", false);
        Show("_DescLab2", false);
        ShowRange(c);

        for (var i = 0; i < 3; i++)
        {
            // The boxes are the group's children named "0", "1" and "2". A missing one leaves null
            // in its slot, which the later loops skip.
            var g = _group?.GetChild(i.ToString(CultureInfo.InvariantCulture)) as GButton;
            _gifts[i] = g;
            if ((g as GComponent)?.GetChild("gift") is GButton inner) inner.Title = _GiftCoins[i].ToString(CultureInfo.InvariantCulture);
        }

        BlockInput();
        // Hidden until Revealed_ shows it again, since closing counts as claiming and there is
        // nothing to claim yet.
        if (_CloseBtn != null) _CloseBtn.Visible = false;
        SetTitle("免费礼物！");
        base.OnOpen();

        // Boxes take taps after 1 s, and BeginMove starts 1.25 s later, at 2.25 s. Input stays
        // blocked until that move ends.
        After(ShowDelay, () =>
        {
            for (var i = 0; i < 3; i++)
            {
                if (_gifts[i] is not { } g) continue;
                // A copy per pass: the click handlers run after the loop, when i itself would be 3
                // for all of them.
                var index = i;
                g.OnClick.Add(() => Choose(index));
                g.GetTransition("open1")?.Play();
            }
            After(MoveDelay, () =>
            {
                // Without the transition the sequence goes straight on, otherwise input would stay
                // blocked.
                if (_beginMove == null) StartRotate();
                else _beginMove.Play(StartRotate);
            });
        });
        return true;
    }

    protected override void ShowTexts()
    {
        var c = Component!;
        if (!_chosen && c.GetChild("_DescLab") is GTextField desc) desc.Text = Lang.Get("选择礼物");
        if (_lookAds != null) _lookAds.Title = Lang.Format("领取 x{0}", 2);
        if (_claim != null) _claim.Title = Lang.Get("领取");
        if (_revealed) ShowResultTexts();
    }

    // Three amounts from the table (repeats allowed), placed in a random order.
    private void DrawAmounts()
    {
        var random = Platform.Host.Random;
        Span<int> picked = stackalloc int[3];
        for (var i = 0; i < 3; i++) picked[i] = Amounts[random.Range(0, Amounts.Length)];
        var order = UIUtils.RandomOrder(3);
        // Picks 50, 90, 70 with order 2, 0, 1 give the boxes 70, 50, 90.
        for (var i = 0; i < 3; i++) _GiftCoins[i] = picked[order[i]];
    }

    private void StartRotate()
    {
        // A late end of BeginMove must not lift the input block that Choose has set, nor act on a
        // closed window.
        if (_chosen || !IsOpen()) return;
        _rotate?.Play(times: -1);
        UnblockInput();
    }

    private void Choose(int index)
    {
        if (_chosen || _gifts[index] is not { } chosen) return;
        _chosen = true;
        BlockInput();
        if (_CloseBtn != null) _CloseBtn.Visible = false;
        for (var i = 0; i < 3; i++)
            if (i != index) _gifts[i]?.TweenFade(0, 1f);
        // The spin stops where it is, so the tween below can turn the box smoothly back to 0,
        // while BeginMove jumps to its end so the box sets off from its final place.
        _rotate?.Stop(setToComplete: false);
        _beginMove?.Stop(setToComplete: true);
        Component?.GetChild("_DescLab")?.TweenFade(0, 0.5f);
        Component?.GetChild("_Range")?.TweenFade(0, 0.3f);
        // Lines up the two centres: a point at x 300, 20 wide, and a box 200 wide give 300 + 10 -
        // 100 = 210. With no point the box moves to where it already is, and the tween's end still
        // leads to Reveal.
        var target = _point != null ? _point.Position + _point.Size / 2 - chosen.Size / 2 : chosen.Position;
        chosen.TweenRotate(0, 0.5f).OnComplete(() =>
            chosen.TweenMove(target, 0.5f).OnComplete(() => Reveal(chosen)));
    }

    private void Reveal(GButton chosen)
    {
        if (!IsOpen()) return;
        // Whichever box was tapped, the payout is one of the three drawn.
        _GiftIndex = Platform.Host.Random.Range(0, 3);
        chosen.GetTransition("rotatelight")?.Play(times: -1);
        // The drawn index need not be the tapped box's, so its label is rewritten with the amount
        // that will be paid.
        if ((chosen as GComponent).GetChild("gift") is GButton inner) inner.Title = Amount.ToString(CultureInfo.InvariantCulture);
        MsgCenter.PlaySound(OpenSound);
        if (chosen.GetTransition("open2") is { } open2) open2.Play(Revealed_);
        else Revealed_();
    }

    private void Revealed_()
    {
        if (!IsOpen()) return;
        // From here the claim button, the close button and the video button act; before this they
        // are ignored.
        _revealed = true;
        if (_lookAds != null)
        {
            _lookAds.Visible = true;
            _lookAds.Alpha = 0;
            _lookAds.TweenFade(1, 0.5f);
        }
        ShowResultTexts();
        foreach (var name in (string[])["_DescLab1", "_DescLab2", "_ClaimBtn"])
            if (Component?.GetChild(name) is { } t)
            {
                t.Visible = true;
                // Made visible at zero alpha first, so the fade starts from nothing instead of
                // flashing the item at full strength.
                t.Alpha = 0;
                t.TweenFade(1, 0.5f);
            }
        UnblockInput();
        if (_CloseBtn != null) _CloseBtn.Visible = true;
    }

    /// <summary>
    /// Names the amount before doubling, also when ShowTexts repeats it after a language change.
    /// </summary>
    private void ShowResultTexts()
    {
        if (Component is not { IsDisposed: false } c) return;
        var amount = "[color=#ffd13c][size=48]" + Amount.ToString(CultureInfo.InvariantCulture) + "[/size][/color]";
        if (c.GetChild("_DescLab1") is GTextField d1) d1.Text = Lang.Format("你获得{0}钻石", amount);
        if (c.GetChild("_DescLab2") is GTextField d2) d2.Text = Lang.Get("观看视频，双倍领取！");
    }

    // What the boxes may hold, from the amounts table, under the boxes until one is picked.
    private static void ShowRange(GComponent c)
    {
        if (c.GetChild("_Range") is not GComponent range) return;
        range.Alpha = 1;
        if (range.GetChild("title") is GTextField t)
            t.Text = Amounts.Min().ToString(CultureInfo.InvariantCulture) + " - " + Amounts.Max().ToString(CultureInfo.InvariantCulture);
    }

    private void Show(string name, bool visible)
    {
        if (Component?.GetChild(name) is { } o) o.Visible = visible;
    }

    private void OnWatch()
    {
        if (!_revealed || _paying) return;
        MsgCenter.ShowVideoOnce(ok =>
        {
            if (!ok) return;
            // Must be set before Pay, which reads it to work out the coins.
            _Doubled = true;
            Pay();
        });
    }

    public override void OnCloseClick(EventContext e)
    {
        // Closing takes the single amount rather than giving it up; Pay closes the window once the
        // coins land.
        if (_revealed) Pay();
    }

    // Pays once: the opener's action at once, the coins when they land, then the window goes.
    private void Pay()
    {
        if (_paying) return;
        _paying = true;
        BlockInput();
        var action = _Action;
        action?.Invoke();
        // A gift of 75 pays 75, or 150 after a video. Both this and the flag are copied now
        // because the landing comes later and OnClose clears _Doubled.
        var coins = Amount * (_Doubled ? 2 : 1);
        var doubled = _Doubled;
        CoinFly.ToCoinButton(this, () =>
        {
            MsgCenter.AddCoin(coins);
            MsgCenter.LogEvent("InCome", "免费礼物" + (doubled ? "x2" : "x1"));
            Close();
        });
    }

    /// <summary>
    /// Runs a step after a delay, and drops it if the window has closed in the meantime.
    /// </summary>
    private void After(float seconds, Action action) =>
        GTween.Delay(seconds).SetTarget(Component).OnComplete(() =>
        {
            if (IsOpen()) action();
        });

    public override bool OnClose()
    {
        base.OnClose();
        _Doubled = false;
        // Lets go of this opening's component parts; OnOpen looks them up again.
        _group = null;
        _point = null;
        _lookAds = _claim = null;
        Array.Clear(_gifts);
        return true;
    }
}
