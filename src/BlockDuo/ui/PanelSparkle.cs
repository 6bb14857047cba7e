using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>The golden sparkle that decorates record, reward and loading panels.</summary>
public static class PanelSparkle
{
    public const string EffectPath = "Effect/Block";

    /// <summary>
    /// Shows the sparkle in the graphs <c>imgEffect1</c> and <c>imgEffect2</c> of <paramref name="component"/>;
    /// a component without <c>imgEffect1</c> is left as it is. Windows call this every time they open, so a
    /// graph that already shows the sparkle just starts it again.
    /// </summary>
    public static void AttachBlockEffect(GComponent? component)
    {
        if (component == null || component.IsDisposed || component.GetChild("imgEffect1") == null) return;
        Attach(component, "imgEffect1");
        Attach(component, "imgEffect2");
    }

    private static void Attach(GComponent component, string name)
    {
        var child = component.GetChild(name);
        if (child is not GGraph graph)
        {
            if (child != null) Platform.Log.Error($"effects: {component.Name}/{name} is not a graph; no sparkle there");
            return;
        }
        var view = graph.CustomDrawer is ParticleView { IsAttached: true, Instance.Effect.Path: EffectPath } same
            ? same
            : new ParticleView(graph, EffectPath);
        view.Play();
    }
}
