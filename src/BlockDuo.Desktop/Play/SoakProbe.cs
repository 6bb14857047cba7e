using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Desktop.Play;

/// <summary>
/// What grows when something leaks, read between two games: the managed heap after a full collection,
/// the objects the pools made and hold idle, the listed windows, the display objects under the root and
/// the cached text layouts (a cache of fixed size, which fills over the first games).
/// </summary>
public static class SoakProbe
{
    public static string Sample(GRoot root)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        int made = 0, idle = 0;
        foreach (var pool in ObjectPool.Pools)
        {
            made += pool._Created;
            idle += pool._Idle.Count;
        }
        var windows = WndMgr.Instance?.Windows.Count ?? 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"heap={heap} pool_made={made} pool_idle={idle} windows={windows} objects={Count(root)} text_layouts={UIConfig.Text.CacheCount}");
    }

    /// <summary>
    /// The shown display objects of a tree, its root included. Hidden ones are left out: the slide game keeps
    /// its idle block views hidden in the board, as many as the fullest board needed.
    /// </summary>
    public static int Count(GComponent parent)
    {
        var n = 1;
        for (var i = 0; i < parent.NumChildren; i++)
        {
            if (parent.GetChildAt(i) is not { Visible: true } child) continue;
            n += child is GComponent c ? Count(c) : 1;
        }
        return n;
    }
}
