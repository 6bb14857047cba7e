/*
 * Gives each UI test a fresh scene with a logger and sink, and resets the toolkit's static state
 * around it. xUnit makes a new instance per test, so the constructor and Dispose run once for
 * each.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Testing;

namespace BlockDuo.Engine.Tests.Support;

// The toolkit keeps its tweens and packages in static registries, so UI tests run one at a time.
[CollectionDefinition("UI", DisableParallelization = true)]
public sealed class UICollection;

[Collection("UI")]
public abstract class UITestBase : IDisposable
{
    protected UITestBase(int width = 720, int height = 1280)
    {
        Log = new Logger();
        Log.AddSink(Sink);
        // Cleared here as well as in Dispose, since tests without this base class may leave
        // packages or a sound hook behind.
        UIPackage.RemoveAllPackages();
        UIConfig.PlaySound = null;
        Scene = new SceneRunner(width, height, new FolderResources(Path.Combine(AppContext.BaseDirectory, "TestAssets"), Log), Log);
    }

    /// <summary>
    /// Property initialisers run before the constructor's body, so the sink exists when it is
    /// attached.
    /// </summary>
    protected MemorySink Sink { get; } = new();
    protected Logger Log { get; }
    protected SceneRunner Scene { get; }
    protected GRoot Root => Scene.Root;

    protected static T Add<T>(GComponent parent, T child, float x, float y, float w, float h) where T : GObject
    {
        child.SetXY(x, y);
        child.SetSize(w, h);
        parent.AddChild(child);
        return child;
    }

    public void Dispose()
    {
        UIPackage.RemoveAllPackages();
        UIConfig.PlaySound = null;
        GTween.Manager.Clear();
        GC.SuppressFinalize(this);
    }
}
