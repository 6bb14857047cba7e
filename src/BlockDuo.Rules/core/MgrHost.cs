namespace BlockDuo.Core;

/// <summary>
/// What the module host builds, in order: the base modules at once, the feature modules when the splash
/// window reports the tables ready (InitMgrCtrl). The app's composition root makes the one list.
/// </summary>
public sealed record ModuleList(IReadOnlyList<Func<IMgr>> Base, IReadOnlyList<Func<IMgr>> Features);

/// <summary>Builds the modules of its list in their fixed order and ticks them on every game-time step.</summary>
public sealed class MgrHost : MsgModule, ITick
{
    private readonly ModuleList _list;
    private readonly IMgr[] _base;
    private IMgr[]? _features;

    public MgrHost(ModuleList list)
    {
        _list = list;
        _base = new IMgr[list.Base.Count];
        for (var i = 0; i < _base.Length; i++) _base[i] = list.Base[i]();
        foreach (var m in _base) m.InitMgr();
        MsgDispatcher.AddListener(this);
        Register(MsgID.InitMgrCtrl, Init);
    }

    public IReadOnlyList<IMgr> BaseModules => _base;
    public IReadOnlyList<IMgr>? FeatureModules => _features;

    // The dispatcher does not exist yet when this constructor starts; the host joins it explicitly.
    public override void Attach() { }

    public T? Find<T>() where T : class, IMgr =>
        _base.OfType<T>().FirstOrDefault() ?? _features?.OfType<T>().FirstOrDefault();

    private IMsgResult? Init(IMsgArgs args)
    {
        if (_features != null) return IntResult.True();
        var features = new IMgr[_list.Features.Count];
        for (var i = 0; i < features.Length; i++) features[i] = _list.Features[i]();
        _features = features;
        foreach (var m in features) m.InitMgr();
        // Every module is here now: a message nobody answers from here on is a dead end worth a line.
        if (MsgDispatcher.Instance is { } d) d.WarnUnanswered = true;
        return IntResult.True();
    }

    public void Tick(int ms)
    {
        foreach (var m in _base)
            if (m is ITick t) Guarded.Tick(t, ms);
        if (_features == null) return;
        foreach (var m in _features)
            if (m is ITick t) Guarded.Tick(t, ms);
    }

    /// <summary>The clean end of a run: modules finish what must reach the store.</summary>
    public void Quit()
    {
        foreach (var m in _base)
            if (m is IQuitHook q) q.OnQuit();
        if (_features == null) return;
        foreach (var m in _features)
            if (m is IQuitHook q) q.OnQuit();
    }

    public void Dispose()
    {
        foreach (var m in _base) m.Dispose();
        if (_features != null)
            foreach (var m in _features) m.Dispose();
    }
}
