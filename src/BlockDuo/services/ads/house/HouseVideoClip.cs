using System.Globalization;
using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.Services.Ads.House;

/// <summary>
/// The rewarded clip: a few seconds of the other game's blocks at play, with the seconds to the reward
/// counted down. Closing it (or skipping, where that is offered) before the end earns nothing; at the end
/// the reward is earned and an end card waits for the close button.
/// </summary>
public sealed class HouseVideoClip(bool skipOffer, Action onOpened, Action onEarned, Action<bool> onClosed) : HouseFullScreenAd
{
    public const string CountKey = "{0}秒后获得奖励";
    public const string EarnedKey = "已获得奖励";
    public const string SkipKey = "跳过";
    private const int Blocks = 8;

    private readonly float[] _phase = new float[Blocks];
    // Each block is drawn as its edge, face and highlight, moved together.
    private (GObject Part, float Y)[][] _blocks = [];
    private GObject? _bar;
    private float _barWidth;

    public override string ComponentName => "HouseVideoAd";
    public float Duration => NoWait ? 0f : Math.Max(0.5f, GameSettings.Current.AdVideoSeconds);
    public bool Earned { get; private set; }
    public bool SkipOffered => skipOffer;

    protected override void OnBuilt(GComponent c)
    {
        HouseCreative.Fill(c, HouseCreative.OtherGame());
        _blocks = new (GObject, float)[Blocks][];
        var stage = c.GetChild("stage") as GComponent;
        for (var i = 0; i < Blocks; i++)
        {
            var name = "b" + i.ToString(CultureInfo.InvariantCulture);
            _blocks[i] = new[] { name + "e", name, name + "h" }
                .Select(n => stage?.GetChild(n))
                .OfType<GObject>()
                .Select(o => (o, o.Y))
                .ToArray();
            _phase[i] = i * 0.37f % 1f;
        }
        _bar = c.GetChildByPath("progress/bar");
        _barWidth = _bar?.Width ?? 0;
        if (c.GetChild("_Skip") is GButton skip)
        {
            skip.Title = Lang.Get(SkipKey);
            skip.OnClick.Add(Close);
        }
        SetText("done/title", Lang.Get(EarnedKey));
    }

    protected override void OnStart()
    {
        ShowState();
        onOpened();
    }

    protected override void OnUpdate(float dt)
    {
        if (Earned)
        {
            if (NoWait) Close();
            return;
        }
        Animate();
        if (Age >= Duration)
        {
            Earned = true;
            (Component?.GetChild("done") as GComponent)?.GetTransition("show")?.Play();
            onEarned();
        }
        ShowState();
    }

    // Blocks drop into the well in a loop, each landing on its column's floor and fading as the row clears.
    private void Animate()
    {
        for (var i = 0; i < _blocks.Length; i++)
        {
            var t = (Age * 0.55f + _phase[i]) % 1f;
            var fall = Math.Min(1f, t / 0.6f);
            var eased = 1f - (1f - fall) * (1f - fall);
            var drop = eased * (590 - (i % 3) * 68);
            var alpha = t < 0.85f ? 1f : Math.Max(0f, 1f - (t - 0.85f) / 0.15f);
            foreach (var (part, y) in _blocks[i])
            {
                part.Y = y + drop;
                part.Alpha = alpha;
            }
        }
        if (_bar != null) _bar.Width = Math.Max(1f, _barWidth * Math.Clamp(Age / Math.Max(0.01f, Duration), 0f, 1f));
    }

    private void ShowState()
    {
        SetVisible("countdown", !Earned);
        SetVisible("done", Earned);
        SetVisible("_Skip", skipOffer && !Earned);
        SetVisible("_CloseBtn", !skipOffer || Earned);
        SetText("countdown/count", string.Format(CultureInfo.InvariantCulture, Lang.Get(CountKey), HouseAdScreen.Seconds(Duration - Age)));
    }

    protected override void OnClosed() => onClosed(Earned);
}
