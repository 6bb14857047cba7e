using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Services.Ads;

namespace BlockDuo.Meta;

/// <summary>
/// Owns the coin balance ("VemoCoin") and answers the coin messages; opens the shop, the free-coins window
/// and the two gift windows, each made on first use and kept.
/// </summary>
public sealed class CoinMgr : MsgModule, IMgr
{
    public const string CoinKey = "VemoCoin";
    public const int FreeCoinBase = 80;
    public const int FreeCoinStep = 5;
    public const int FreeCoinSteps = 4;

    public int _CoinNum;
    private ShopWnd? _shop;
    private FreeCoinsWnd? _freeCoins;
    private FreeGiftWnd? _freeGift;
    private OnlineGiftWnd? _onlineGift;

    public ShopWnd? Shop => _shop;
    public FreeCoinsWnd? FreeCoins => _freeCoins;
    public FreeGiftWnd? FreeGift => _freeGift;
    public OnlineGiftWnd? OnlineGift => _onlineGift;

    /// <summary>What a watched video pays in the shop: 80, then 5 more per video the ads module counted, up to 100.</summary>
    public static int FreeCoinNum() => FreeCoinBase + FreeCoinStep * Math.Min(Math.Max(AdsMgr._VideoNum, 0), FreeCoinSteps);

    public void InitMgr()
    {
        // A negative balance would let a purchase through; a stored one reads as none.
        _CoinNum = PlayerPrefsMgr.GetInt(CoinKey, 0, 0, int.MaxValue);
        Register(MsgID.GetCoin, _ => IntResult.Create(_CoinNum));
        Register(MsgID.UseCoin, OnUseCoin);
        Register(MsgID.InCome, OnInCome);
        Register(MsgID.OpenShop, _ =>
        {
            (_shop ??= new ShopWnd()).Open();
            return IntResult.True();
        });
        Register(MsgID.OpendShop, _ => BoolResult.Create(_shop?.IsOpen() == true || _freeCoins?.IsOpen() == true));
        Register(MsgID.OpenFreeCoins, _ =>
        {
            (_freeCoins ??= new FreeCoinsWnd()).Open();
            return IntResult.True();
        });
        Register(MsgID.OpenFreeGift, OnOpenFreeGift);
        Register(MsgID.OpenTimeGift, OnOpenTimeGift);
    }

    private IMsgResult? OnUseCoin(IMsgArgs args)
    {
        var amount = (args as IntArgs)?._Value ?? 0;
        if (amount < 0 || _CoinNum < amount) return IntResult.False();
        _CoinNum -= amount;
        Changed();
        MsgCenter.Send(MsgID.CompleteTask, TaskType.LJ_UseCoin, amount, true);
        return IntResult.True();
    }

    private IMsgResult? OnInCome(IMsgArgs args)
    {
        var amount = (args as IntArgs)?._Value ?? 0;
        // Saturates: a balance near the top must not wrap round to a debt.
        _CoinNum = (int)Math.Clamp((long)_CoinNum + amount, 0, int.MaxValue);
        Changed();
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_GetCoin, amount, true);
        return IntResult.True();
    }

    private void Changed()
    {
        PlayerPrefsMgr.SetInt(CoinKey, _CoinNum);
        MsgCenter.Send(MsgID.RefashCoin, _CoinNum);
    }

    private IMsgResult? OnOpenFreeGift(IMsgArgs args)
    {
        var w = _freeGift ??= new FreeGiftWnd();
        if (args is Int2ActionArgs { _Action: { } action }) w._Action = action;
        w.Open();
        return IntResult.True();
    }

    private IMsgResult? OnOpenTimeGift(IMsgArgs args)
    {
        var w = _onlineGift ??= new OnlineGiftWnd();
        if (args is Int2ActionArgs { _Action: { } action }) w._ClaimAction = action;
        w.Open();
        return null;
    }

    public void Dispose() => ClearHandlers();
}
