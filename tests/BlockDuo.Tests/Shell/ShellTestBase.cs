using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Meta;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

/// <summary>Records every message with the chosen ids, and can answer one with a fixed number.</summary>
internal sealed class Listener : MsgModule
{
    public readonly List<(MsgID Id, string? Text)> Seen = new();

    public Listener(params MsgID[] ids)
    {
        foreach (var id in ids)
            Register(id, a =>
            {
                Seen.Add((id, (a as Str2Args)?._Text2 ?? (a as StrArgs)?._Text ?? (a as IntArgs)?._Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return Answers.TryGetValue(id, out var v) ? IntResult.Create(v) : null;
            });
    }

    public Dictionary<MsgID, int> Answers { get; } = new();

    public int Count(MsgID id) => Seen.Count(s => s.Id == id);
}

/// <summary>The app past its first start, with the ways into its screens the shell tests share.</summary>
public abstract class ShellTestBase : IDisposable
{
    protected ShellRun? _app;

    public void Dispose() => _app?.Dispose();

    protected ShellRun Start(MemoryStore? store = null, bool fakeAds = true)
    {
        _app = new ShellRun(store, fakeAds: fakeAds);
        return _app;
    }

    /// <summary>From the menu into the block game by a tap on its card.</summary>
    protected ShellRun StartInBlockGame(MemoryStore? store = null)
    {
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_GameB");
        WaitForBlockGame(app);
        return app;
    }

    protected static MenuWnd Menu(ShellRun app) => app.Find<MenuMgr>().Window!;

    protected static void WaitForBlockGame(ShellRun app) =>
        app.WaitUntil(() => app.Find<Els1010Mgr>().CoreStatus == GameCoreStatus.PLAYER && app.Top == "1010AddOneWnd", "the block game");

    protected static void WaitForSlideGame(ShellRun app) =>
        app.WaitUntil(() => Slide.Game.Board._Blocks.Count > 0 && Slide.Game._InputOn && UIGrid._TweenStatus == 0 && app.Top == "TumblexMain",
            "the slide game taking input");
}
