using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>
/// The continue offer after a block game's first game over: a watched video gives three single blocks.
/// Whichever way the window closes, it runs the accept action after a watched video and the decline
/// action otherwise. "No, thanks" shows with the button's nudge a moment after the window opens.
/// </summary>
public sealed class ElsContinueWnd : BaseWnd
{
    public const string Title = "继续[大]";
    public const string Desc = "获取3个单块！";
    public const float ButtonShowDelay = 4f;
    // Red, yellow and blue: the three single blocks the video gives.
    private static readonly int[] DotColors = [0, 1, 3];

    public Action? _Accept, _Decline;
    public bool _Accepted;
    public GButton? _ContinueAdsBtn, _Skip;
    public GTextField? _DescLabel;
    private bool _videoPending;

    public override string _PkgName => Els1010Wnd.Package;
    public override string _WndName => "1010ContinueWnd";
    public override byte GetAdsPos() => 6;

    // Escape declines as "No, thanks" does; Enter takes the video.
    public override GButton? BackButton() => _Skip;
    public override GButton? PrimaryButton() => _ContinueAdsBtn;

    public void SetActions(Action accept, Action decline)
    {
        _Accept = accept;
        _Decline = decline;
    }

    public override bool OnOpen()
    {
        _Accepted = false;
        _videoPending = false;
        if (Component is { } c)
        {
            SetTitle(Title);
            // The way out is "No, thanks"; a corner cross would be a second, easily missed decline.
            if (_CloseBtn != null) _CloseBtn.Visible = false;
            var body = c.GetChild("_Body") as GComponent ?? c;
            PanelSparkle.AttachBlockEffect(body);
            _DescLabel = body.GetChild("_DescLabel") as GTextField;
            _ContinueAdsBtn = body.GetChild("_ContinueAdsBtn") as GButton;
            _Skip = body.GetChild("_Skip") as GButton;
            _ContinueAdsBtn?.OnClick.Add(WatchVideo);
            _Skip?.OnClick.Add(() => CloseAfterDelay());
            for (var i = 0; i < DotColors.Length; i++)
            {
                var page = DotColors[i];
                var colour = Palette.BlockColors[page];
                if (body.GetChild("dot" + i) is GGraph dot)
                    dot.CustomDraw = (canvas, g) =>
                    {
                        var rect = new SKRect(0, 0, g.Width, g.Height);
                        Draw.Block(canvas, rect, colour);
                        // The offered blocks carry their colours' marks as the tray's do.
                        if (BlockPatterns.On) BlockPatterns.Draw(canvas, rect, page, colour);
                    };
            }
            body.GetTransition("dots")?.Play();
            WndCalls.After(c, ButtonShowDelay, () => c.GetTransition("BtnShow")?.Play());
        }
        return base.OnOpen();
    }

    public override void ApplyLanguage()
    {
        if (_DescLabel is { IsDisposed: false } d) d.Text = Lang.Get(Desc);
        base.ApplyLanguage();
    }

    private void WatchVideo()
    {
        if (_videoPending) return;
        _videoPending = true;
        MsgCenter.ShowVideoOnce(ok =>
        {
            _videoPending = false;
            // A failed or skipped video leaves the offer open.
            if (!ok || !IsOpen()) return;
            _Accepted = true;
            Close();
        });
    }

    public override bool OnClose()
    {
        var run = _Accepted ? _Accept : _Decline;
        _Accepted = false;
        _Accept = _Decline = null;
        base.OnClose();
        run?.Invoke();
        return true;
    }
}
