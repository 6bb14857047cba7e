/*
 * Checks particle effects that a UI element hosts: PanelSparkle sets a ParticleView as the custom
 * drawer of a panel's named graphs, and BlockGlowFx puts a pooled component into a block. Each
 * test builds its host element by hand on the fixture's root, attaches the effect and steps the
 * scene so that particles appear. It then checks which view is attached, where it draws and what
 * becomes of it on reopening, disposal or Stop.
 */
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Tests.UI;

/// <summary>Effects drawn inside a graph of a window or a block: the panel sparkle and the lightning glow.</summary>
public sealed class HostedFxTests : IDisposable
{
    private readonly EffectFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Builds a 600 by 400 panel with one 200 by 80 graph per name, all at the panel's origin, and
    /// a title on top, so it has one child more than the names given.
    /// </summary>
    private static GComponent Panel(params string[] graphs)
    {
        var panel = new GComponent { Name = "Panel" };
        panel.SetSize(600, 400);
        foreach (var name in graphs)
        {
            var g = new GGraph { Name = name };
            g.SetSize(200, 80);
            panel.AddChild(g);
        }
        panel.AddChild(new GTextField { Name = "title", Text = "New record" });
        return panel;
    }

    [Fact]
    public void A_panel_without_imgEffect1_is_left_unchanged()
    {
        var panel = Panel("imgEffect2");
        _fx.Root.AddChild(panel);

        // imgEffect1 decides whether a panel takes part: without it imgEffect2 gets no drawer
        // either, and a null panel is accepted without an exception.
        PanelSparkle.AttachBlockEffect(panel);
        PanelSparkle.AttachBlockEffect(null);

        Assert.Equal(2, panel.NumChildren);
        Assert.Null(panel.GetChild<GGraph>("imgEffect2")!.CustomDrawer);
        Assert.Equal(0, FxLayer.Count);
    }

    [Fact]
    public void Both_effect_graphs_sparkle_and_reopening_the_window_restarts_the_same_sparkle()
    {
        var panel = Panel("imgEffect1", "imgEffect2");
        _fx.Root.AddChild(panel);

        panel.SetXY(60, 400);
        panel.GetChild("imgEffect2")!.SetXY(380, 300);
        PanelSparkle.AttachBlockEffect(panel);
        var views = new[] { "imgEffect1", "imgEffect2" }.Select(n => panel.GetChild<GGraph>(n)!.CustomDrawer).ToArray();
        _fx.Scene.WaitSeconds(1);
        _fx.RenderPng("sparkle");

        var one = Assert.IsType<ParticleView>(views[0]);
        var two = Assert.IsType<ParticleView>(views[1]);
        Assert.NotSame(one.Instance, two.Instance);
        Assert.Equal(PanelSparkle.EffectPath, one.Instance.Effect.Path);
        Assert.True(one.Instance.ParticleCount > 0 && two.Instance.ParticleCount > 0);
        // The effect sits in the middle of its 200 by 80 graph, in the graph's own coordinates, so
        // the panel's position at (60, 400) plays no part.
        Assert.Equal((100f, 40f), (one.Instance.X, one.Instance.Y));

        // Attaching again stands for reopening the window: the drawer already there is kept, and
        // its clock goes back from about 1 s to 0.
        PanelSparkle.AttachBlockEffect(panel);
        Assert.Same(one, panel.GetChild<GGraph>("imgEffect1")!.CustomDrawer);
        Assert.Equal(0f, one.Instance.Elapsed);
    }

    [Fact]
    public void A_panel_whose_imgEffect1_is_no_graph_logs_it_and_keeps_running()
    {
        var panel = Panel("imgEffect2");
        // Here imgEffect1 exists but is a plain component, which can't take a custom drawer.
        // Unlike a missing one, it is logged as an error, and imgEffect2 still gets its sparkle.
        panel.AddChild(new GComponent { Name = "imgEffect1" });

        PanelSparkle.AttachBlockEffect(panel);

        Assert.Contains(_fx.Log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("imgEffect1", StringComparison.Ordinal));
        Assert.IsType<ParticleView>(panel.GetChild<GGraph>("imgEffect2")!.CustomDrawer);
    }

    [Fact]
    public void A_sparkle_stops_ticking_once_its_window_is_disposed()
    {
        var panel = Panel("imgEffect1");
        _fx.Root.AddChild(panel);
        PanelSparkle.AttachBlockEffect(panel);
        var view = (ParticleView)panel.GetChild<GGraph>("imgEffect1")!.CustomDrawer!;
        _fx.Scene.WaitSeconds(0.5f);

        panel.Dispose();
        // Read after the disposal, so the later comparison covers only time that passes once the
        // panel is gone.
        var elapsed = view.Instance.Elapsed;
        _fx.Scene.WaitSeconds(0.5f);

        Assert.False(view.IsAttached);
        Assert.Equal(elapsed, view.Instance.Elapsed);
    }

    [Fact]
    public void The_lightning_glow_rides_in_its_block_and_goes_back_to_its_pool_hidden_and_detached()
    {
        var cell = new GComponent { Name = "_Blank" };
        cell.SetSize(79, 79);
        cell.SetXY(300, 600);
        _fx.Root.AddChild(cell);

        var glow = BlockGlowFx.ShowIn(cell);
        _fx.Scene.WaitSeconds(0.5f);

        Assert.Same(cell, glow.Component.Parent);
        Assert.True(glow.Component.Visible);
        Assert.Equal(BlockGlowFx.EffectPath, glow.View!.Instance.Effect.Path);
        Assert.True(glow.View.Instance.ParticleCount > 0);
        // Half of the block's 79 by 79 size: the glow is centred in its block, wherever the block
        // lies on the root.
        Assert.Equal((39.5f, 39.5f), (glow.View.Instance.X, glow.View.Instance.Y));
        Assert.False(_fx.ErrorsLogged);
        // Rendered before Stop, which hides the glow and takes it out of the block.
        _fx.RenderPng("glow");

        glow.Stop();

        Assert.True(glow.IsPooled);
        Assert.Null(glow.Component.Parent);
        Assert.False(glow.Component.Visible);
        Assert.Same(glow, BlockGlowFx.ShowIn(cell));
        // One object created over two shows proves that the second came from the pool.
        Assert.Equal(1, ObjectPool.PoolOf(typeof(BlockGlowFx))!._Created);
    }
}
