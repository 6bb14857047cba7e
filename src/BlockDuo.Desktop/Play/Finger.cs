using System.Numerics;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;

namespace BlockDuo.Desktop.Play;

/// <summary>A wait that ran out: what was awaited never came, which a robot player counts as a fault.</summary>
public sealed class StuckException(string message) : Exception(message);

/// <summary>
/// Touches posted to the host as the window would post them, one frame for each, on design points of
/// the toolkit's root. Self-play and the tour act only through this.
/// </summary>
public sealed class Finger(EngineHost host, HeadlessDriver driver, Func<GRoot> root)
{
    public const int MovesPerDrag = 12;

    public long Frames => driver.Frames;

    public void Step(int frames = 1) => driver.Step(frames);

    public void WaitSeconds(float seconds) => driver.WaitMs((int)(seconds * 1000));

    /// <summary>Steps until the condition holds; a <see cref="StuckException"/> after <paramref name="maxFrames"/>.</summary>
    public void WaitUntil(Func<bool> condition, string what, int maxFrames = 900)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition()) return;
            if (host.QuitRequested) break;
            if (i < maxFrames) Step();
        }
        throw new StuckException($"{what} did not happen within {maxFrames} frames (frame {Frames})");
    }

    public Vector2 ToScreen(Vector2 design) => root().DesignToScreen(design);

    /// <summary>The centre of an object, in design units.</summary>
    public static Vector2 Centre(GObject o) => o.LocalToGlobal(new Vector2(o.Width / 2, o.Height / 2));

    public void Tap(GObject o) => TapAt(Centre(o));

    public void TapAt(Vector2 design)
    {
        var p = ToScreen(design);
        Post(InputEvent.Begin(p.X, p.Y));
        Post(InputEvent.End(p.X, p.Y));
    }

    /// <summary>Presses at one design point and moves to another in even steps, one a frame; the finger stays down.</summary>
    public void Hold(Vector2 from, Vector2 to, int moves = MovesPerDrag)
    {
        var a = ToScreen(from);
        var b = ToScreen(to);
        Post(InputEvent.Begin(a.X, a.Y));
        for (var i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)moves);
            Post(InputEvent.Move(p.X, p.Y));
        }
    }

    public void Release(Vector2 at)
    {
        var p = ToScreen(at);
        Post(InputEvent.End(p.X, p.Y));
    }

    public void Drag(Vector2 from, Vector2 to, int moves = MovesPerDrag)
    {
        Hold(from, to, moves);
        Release(to);
    }

    public void Key(string name)
    {
        host.PostInput(InputEvent.KeyPress(name));
        Step();
    }

    private void Post(InputEvent e)
    {
        host.PostInput(e);
        Step();
    }

    /// <summary>The first visible, touchable object of that name under the root, front-most first.</summary>
    public GObject? FindShown(string name) => FindShown(root(), name);

    public static GObject? FindShown(GComponent parent, string name)
    {
        for (var i = parent.NumChildren - 1; i >= 0; i--)
        {
            var child = parent.GetChildAt(i);
            if (child is not { Visible: true } || child.IsDisposed) continue;
            if (child.Name == name) return child;
            if (child is GComponent c && FindShown(c, name) is { } found) return found;
        }
        return null;
    }
}
