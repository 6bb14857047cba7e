using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>Small helpers shared by windows and effects.</summary>
public static class UIUtils
{
    private static readonly List<int> Order = new();
    private static readonly List<int> Pool = new();
    private static readonly SortedDictionary<int, GComponent> Layers = new();

    /// <summary>
    /// Lifts an object onto a drawing layer above the windows (layer 0 is the window layer itself); it keeps
    /// its place on the screen. Everything below it goes with it.
    /// </summary>
    public static void SetLayerRecursive(GObject obj, int layer)
    {
        var host = LayerRoot(layer);
        if (host == null || obj.Parent == host) return;
        var global = obj.Parent?.LocalToGlobal(obj.Position) ?? obj.Position;
        host.AddChild(obj);
        obj.Position = host.GlobalToLocal(global);
    }

    /// <summary>The container of a drawing layer on the UI root, made on first use; higher layers draw later.</summary>
    public static GComponent? LayerRoot(int layer)
    {
        var root = GRoot.Inst;
        if (root == null) return null;
        if (layer <= 0 && WndMgr.Instance?.Layer is { IsDisposed: false } wnd) return wnd;
        if (Layers.TryGetValue(layer, out var c) && c is { IsDisposed: false } && c.Parent == root) return c;
        c = new GComponent { Name = "Layer" + layer, Touchable = false };
        c.SetSize(root.Width, root.Height);
        c.Relations = Relation.Width | Relation.Height;
        Layers[layer] = c;
        root.AddChild(c);
        // Keep the layers in their numeric order above whatever else the root holds.
        foreach (var l in Layers.Values)
            if (l.Parent == root) root.BringToFront(l);
        return c;
    }

    public static int BitField(int value, int shift, int width)
    {
        shift &= 31;
        width &= 31;
        return (value >> shift) & ((1 << width) - 1);
    }

    /// <summary>
    /// 0 ... n-1 in random order. The list is shared: the next call clears and refills it, so read it first.
    /// </summary>
    public static IReadOnlyList<int> RandomOrder(int n)
    {
        Order.Clear();
        Pool.Clear();
        for (var i = 0; i < n; i++) Pool.Add(i);
        while (Pool.Count > 0)
        {
            var k = Platform.HasHost ? Platform.Host.LooksRandom.Range(0, Pool.Count) : 0;
            Order.Add(Pool[k]);
            Pool.RemoveAt(k);
        }
        return Order;
    }

    /// <summary>The usable screen in UI units: the root's size until the native side has reported the screen.</summary>
    public static Vector2 ScreenSize()
    {
        if (AppParam._ScreenWidth > 0 && AppParam.GUIBaseWidth > 0) return new Vector2(AppParam.GUIBaseWidth, AppParam.GUIBaseHeight);
        var root = GRoot.Inst;
        return root == null ? new Vector2(AppParam.DesignWidth, AppParam.DesignHeight) : new Vector2(root.Width, root.Height);
    }

    /// <summary>The centre of the usable screen (<see cref="AppParam.offxy"/> once it is set).</summary>
    public static Vector2 ScreenCentre() =>
        AppParam._ScreenWidth > 0 && AppParam.offxy != Vector2.Zero ? AppParam.offxy : ScreenSize() / 2;

    internal static void ResetForTests() => Layers.Clear();
}
