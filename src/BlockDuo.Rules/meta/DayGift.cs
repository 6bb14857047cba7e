using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Meta;

/// <summary>The free gift is offered once a day: "DayGift" holds the day of the year it was last opened.</summary>
public static class DayGift
{
    public const string Key = "DayGift";

    /// <summary>True while today's free gift has not been opened.</summary>
    public static bool Available => PlayerPrefsMgr.GetInt(Key, 0, 0, 366) != LocalDate.DayOfYear(LocalDate.Now);

    /// <summary>Opens the free gift and marks today as taken.</summary>
    public static void Open()
    {
        MsgCenter.Send(MsgID.OpenFreeGift);
        PlayerPrefsMgr.SetInt(Key, LocalDate.DayOfYear(LocalDate.Now));
    }
}
