/*
 * Turns a TextTip message into a packaged component, centred on its own layer and removed when its
 * transition ends. InitMgr must run first to register the handler; Dispose unhooks it, then clears
 * tips still showing. Nothing is queued, so tips arriving close together overlap.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>Short floating tips over the current screen: TextTip(text) shows the translated text once.</summary>
public sealed class TipTextMgr : MsgModule, IMgr
{
    public const string Pkg = "UtilsPkg";
    public const string Item = "TipText";
    public const string Anim = "tran";
    /// <summary>Tips float above the windows and below the flying coins.</summary>
    public const int TipLayer = AppParam._CoinTopLayer - 1;

    private readonly List<GComponent> _shown = new();

    public IReadOnlyList<GComponent> Shown => _shown;

    public void InitMgr() => Register(MsgID.TextTip, OnTextTip);

    private IMsgResult? OnTextTip(IMsgArgs args)
    {
        var key = (args as StrArgs)?._Text;
        if (string.IsNullOrEmpty(key)) return IntResult.False();
        UIPackage.AddPackage("UI/" + Pkg);
        if (UIPackage.CreateObject(Pkg, Item) is not GComponent tip || UIUtils.LayerRoot(TipLayer) is not { } layer)
        {
            Platform.Log.Error($"tip '{key}' not shown: {Pkg}/{Item} is missing");
            return IntResult.False();
        }
        tip.Touchable = false;
        if (tip.GetChild("title") is GTextField title) title.Text = Lang.Get(key);
        layer.AddChild(tip);
        // With the pivot as anchor, Position sets the tip's middle rather than its top-left
        // corner.
        tip.SetPivot(0.5f, 0.5f, asAnchor: true);
        tip.Position = UIUtils.ScreenCentre();
        _shown.Add(tip);
        var tran = tip.GetTransition(Anim);
        // Without a transition no end callback would ever remove the tip, so it goes at once.
        if (tran == null) Remove(tip);
        else tran.Play(() => Remove(tip));
        return IntResult.True();
    }

    private void Remove(GComponent tip)
    {
        _shown.Remove(tip);
        tip.Dispose();
    }

    public void Dispose()
    {
        ClearHandlers();
        // Loops over a copy, so a removal during disposal cannot break the enumeration.
        foreach (var t in _shown.ToArray()) t.Dispose();
        _shown.Clear();
    }
}
