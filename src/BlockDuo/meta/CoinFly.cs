using System.Numerics;
using BlockDuo.Core;
using BlockDuo.UI;

namespace BlockDuo.Meta;

/// <summary>The one way every payout is shown: a stream of coins into the window's coin button.</summary>
public static class CoinFly
{
    public const float Scale = 1.6f;
    public const string Icon = "_Coin";

    /// <summary>
    /// Flies coins from <paramref name="from"/> (the screen centre when null) to <paramref name="wnd"/>'s coin
    /// icon; <paramref name="onLanded"/> runs when the last one lands, or at the clean end of the run.
    /// </summary>
    public static void ToCoinButton(BaseWnd? wnd, Action onLanded, Vector2? from = null)
    {
        var start = from ?? UIUtils.ScreenCentre();
        var icon = wnd?.CoinIcon;
        // A window without a coin button sends the coins to the top corner, where the button usually sits.
        var end = icon != null
            ? icon.LocalToGlobal(new Vector2(icon.Width / 2, icon.Height / 2))
            : new Vector2(UIUtils.ScreenSize().X - 120, 90);
        // Nobody to fly them: the coins are paid at once rather than lost.
        if (MsgCenter.Send(MsgID.PlayLoopBeizer, start, end, onLanded, icon, Scale, Icon) == null) onLanded();
    }

    /// <summary>The centre of an object in root units, as the start of a stream.</summary>
    public static Vector2 CentreOf(Engine.UI.GObject obj) => obj.LocalToGlobal(new Vector2(obj.Width / 2, obj.Height / 2));
}
