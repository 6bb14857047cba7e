using System.Numerics;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;

namespace BlockDuo.Testing;

public sealed class SceneRunnerException(string message) : Exception(message);

/// <summary>
/// Drives a UI scene the way a player would: frames of 1/60 s, taps and drags on named objects
/// ("a/b/c" from the root), waits for a condition with a frame limit. Shared by the engine's and the
/// game's tests (the game's test project links this file).
/// </summary>
public sealed class SceneRunner
{
    public const float FrameSeconds = 1f / 60;
    private readonly Action<InputEvent> _post;
    private readonly Action _frame;

    /// <summary>A scene of its own: a fresh root on a screen of the given pixel size; frames tick the root.</summary>
    public SceneRunner(int screenWidth = 720, int screenHeight = 1280, IResources? resources = null, Logger? log = null)
    {
        Log = log ?? new Logger();
        Root = GRoot.Create(resources ?? new MemoryResources(), Log, screenWidth, screenHeight);
        _post = Root.HandleInput;
        _frame = () => Root.Update(FrameSeconds);
    }

    /// <summary>A scene inside a running game: input goes to <paramref name="post"/>, a frame is <paramref name="frame"/>.</summary>
    public SceneRunner(GRoot root, Logger log, Action<InputEvent> post, Action frame)
    {
        Root = root;
        Log = log;
        _post = post;
        _frame = frame;
    }

    public GRoot Root { get; }
    public Logger Log { get; }
    /// <summary>Frames run so far; inside a frame, that frame's number (1 = the first).</summary>
    public int Frames { get; private set; }
    public double Seconds => Frames * (double)FrameSeconds;

    public SceneRunner Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Counted first, so code running inside the frame sees the frame's own number.
            Frames++;
            _frame();
        }
        return this;
    }

    public SceneRunner WaitSeconds(float seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-4));

    /// <summary>The object at "a/b/c" under the root; fails with the names that do exist.</summary>
    public GObject Find(string path)
    {
        var o = Root.GetChildByPath(path);
        if (o != null) return o;
        GComponent at = Root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (at.GetChild(part) is not GComponent next) break;
            at = next;
        }
        var names = string.Join(", ", at.Children.Select(c => $"'{c.Name}'"));
        throw new SceneRunnerException($"no object '{path}' (under '{at.Name}' there are: {names})");
    }

    public T Find<T>(string path) where T : GObject =>
        Find(path) as T ?? throw new SceneRunnerException($"'{path}' is a {Find(path).GetType().Name}, not a {typeof(T).Name}");

    /// <summary>The centre of an object in screen pixels.</summary>
    public Vector2 ScreenPointOf(GObject o) => Root.DesignToScreen(o.LocalToGlobal(new Vector2(o.Width / 2, o.Height / 2)));

    public SceneRunner Tap(string path) => TapScreen(ScreenPointOf(Find(path)));

    /// <summary>Touch down and up at a design point, one frame each.</summary>
    public SceneRunner TapAt(Vector2 design) => TapScreen(Root.DesignToScreen(design));

    private SceneRunner TapScreen(Vector2 p)
    {
        Down(p);
        Up(p);
        return this;
    }

    /// <summary>Presses the object's centre, moves by <paramref name="by"/> design units over some frames, lifts.</summary>
    public SceneRunner Drag(string path, Vector2 by, int frames = 10, bool release = true)
    {
        var start = ScreenPointOf(Find(path));
        return DragScreen(start, start + by * Root.ContentScale, frames, release);
    }

    public SceneRunner DragAt(Vector2 fromDesign, Vector2 by, int frames = 10, bool release = true) =>
        DragScreen(Root.DesignToScreen(fromDesign), Root.DesignToScreen(fromDesign + by), frames, release);

    private SceneRunner DragScreen(Vector2 from, Vector2 to, int frames, bool release)
    {
        Down(from);
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            _post(InputEvent.Move(p.X, p.Y));
            Step();
        }
        if (release) Up(to);
        return this;
    }

    public SceneRunner Down(Vector2 screen)
    {
        _post(InputEvent.Begin(screen.X, screen.Y));
        return Step();
    }

    public SceneRunner Up(Vector2 screen)
    {
        _post(InputEvent.End(screen.X, screen.Y));
        return Step();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public SceneRunner WaitUntil(Func<bool> condition, int maxFrames = 600, string what = "the condition")
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition()) return this;
            if (i < maxFrames) Step();
        }
        throw new SceneRunnerException($"{what} did not hold within {maxFrames} frames (at frame {Frames})");
    }

    public SceneRunner Assert(Func<bool> condition, string message)
    {
        if (!condition()) throw new SceneRunnerException($"at frame {Frames}: {message}");
        return this;
    }
}
