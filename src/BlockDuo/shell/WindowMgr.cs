using BlockDuo.Core;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>A module that owns one window: made on first use, kept for the whole run, opened on its message.</summary>
public abstract class WindowMgr<TWnd> : MsgModule, IMgr where TWnd : BaseWnd, new()
{
    private TWnd? _wnd;

    public TWnd? Window => _wnd;

    public abstract void InitMgr();

    protected void OpenWindow() => (_wnd ??= new TWnd()).Open();

    public void Dispose() => ClearHandlers();
}
