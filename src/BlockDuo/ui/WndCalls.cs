using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>Small helpers the game's dialogs share.</summary>
public static class WndCalls
{
    /// <summary>Runs a window's close callback once and forgets it.</summary>
    public static void RunOnce(ref Action? callback)
    {
        var cb = callback;
        callback = null;
        cb?.Invoke();
    }

    /// <summary>A delay in UI time that dies with the window's component.</summary>
    public static void After(GComponent? owner, float seconds, Action action) =>
        GTween.Delay(seconds).SetTarget(owner).OnComplete(() =>
        {
            if (owner is { IsDisposed: false }) action();
        });
}
