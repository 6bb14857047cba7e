using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Testing;
using BlockDuo.UI;

namespace BlockDuo.Tests.Support;

/// <summary>Test packages ("UI/TestWnd") over the shipped assets.</summary>
public sealed class OverlayResources(IResources over, IResources under) : IResources
{
    public static OverlayResources WithTestPackages()
    {
        var log = new Logger();
        return new OverlayResources(new FolderResources(Path.Combine(AppContext.BaseDirectory, "UI", "Packages"), log),
            new FolderResources(FolderResources.DefaultRoot(), log));
    }

    public string? Resolve(string path) => over.Resolve(path) ?? under.Resolve(path);
    public string? LoadText(string path) => over.LoadText(path) ?? under.LoadText(path);
    public byte[]? LoadBytes(string path) => over.LoadBytes(path) ?? under.LoadBytes(path);
    public string? ResolveFolder(string path) => over.ResolveFolder(path) ?? under.ResolveFolder(path);
}

/// <summary>A window of the test package.</summary>
public sealed class TestWnd(string component = "Dialog") : BaseWnd
{
    public int Opened;
    public int Ticks;

    public override string _PkgName => "TestWnd";
    public override string _WndName => component;
    public byte AdsCode { get; set; } = 6;

    public override byte GetAdsPos() => AdsCode;
    public int InIndex => _Transitions.Index;
    public GComponent? Occluder => _Occluder;

    public override bool OnOpen()
    {
        Opened++;
        return base.OnOpen();
    }

    public override void Tick(int ms) => Ticks++;
}

/// <summary>Counts the messages sent with chosen ids (and keeps the last argument record's text or number).</summary>
public sealed class MsgProbe : MsgModule
{
    public readonly List<(MsgID Id, string? Text, int Value)> Seen = new();

    public MsgProbe(params MsgID[] ids)
    {
        foreach (var id in ids)
            Register(id, a =>
            {
                Seen.Add((id, (a as StrArgs)?._Text, (a as IntArgs)?._Value ?? 0));
                return null;
            });
    }

    public int Count(MsgID id) => Seen.Count(s => s.Id == id);
}

/// <summary>
/// The window layer alone: a dispatcher, the window manager on a fresh UI root, frames that tick both the
/// toolkit and the manager by 16 ms, and a scene runner to tap by name.
/// </summary>
public sealed class WndFixture : IDisposable
{
    public WndFixture(string lang = "en")
    {
        Host = new TestHost(resources: OverlayResources.WithTestPackages());
        UIPackage.RemoveAllPackages();
        UIUtils.ResetForTests();
        GuideFinger.ResetForTests();
        AppParam._ScreenWidth = 0;
        AppParam.offxy = default;
        Dispatcher = new MsgDispatcher();
        Root = GRoot.Create(Host.Host.Resources, Host.Host.Log, 720, 1280);
        UIConfig.PlaySound = (name, _) => MsgCenter.PlaySound(name);
        Lang.Init(lang);
        Mgr = new WndMgr();
        Mgr.InitMgr();
        Scene = new SceneRunner(Root, Host.Host.Log, Root.HandleInput, () =>
        {
            Root.Update(1f / 60);
            Dispatcher.Tick(16);
            Mgr.Tick(16);
        });
    }

    public TestHost Host { get; }
    public MsgDispatcher Dispatcher { get; }
    public GRoot Root { get; }
    public WndMgr Mgr { get; }
    public SceneRunner Scene { get; }

    public void Dispose()
    {
        GuideFinger.ResetForTests();
        Mgr.Dispose();
        UIPackage.RemoveAllPackages();
        Host.Dispose();
    }
}
