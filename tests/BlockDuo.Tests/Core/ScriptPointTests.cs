/*
 * Checks that a point named in a script is looked up as a child path below the top window and
 * gives that child's centre, or null when the path leads nowhere. The block screen must be open
 * first.
 */
using BlockDuo.App;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Core;

public sealed class ScriptPointTests
{
    [Fact]
    public void Named_points_of_a_script_start_at_the_top_window()
    {
        using var run = new AppRun(new MemoryStore(), StartGame.Block);
        run.WaitOpen(() => Els1010Wnd.Current, "the block screen");
        var top = WndMgr.Instance!.TopWindow()!.Component!;
        var anchor = top.GetChildByPath("r0");
        Assert.NotNull(anchor);

        var centre = AppRun.Centre(anchor);
        Assert.Equal((centre.X, centre.Y), MainScript.Instance!.ResolvePoint("r0"));
        Assert.Null(MainScript.Instance.ResolvePoint("no/such/child"));
    }
}
