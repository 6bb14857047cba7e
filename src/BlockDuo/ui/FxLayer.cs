using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Particles;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.UI;

/// <summary>
/// The game's particle effects: one shared library of effect definitions, a layer on top of the UI root
/// that draws free-standing effects in root units, and the ticking of effects hosted inside graphs.
/// Everything is advanced by the root's frame (a ticker), so effects run headless exactly as on screen.
/// </summary>
public static class FxLayer
{
    public const string LayerName = "FxLayer";

    private static ParticleLibrary? _library;
    private static EngineHost? _libraryHost;
    private static Layer? _layer;
    private static bool _noRootLogged;
    private static readonly List<ParticleInstance> Playing = new();
    private static readonly List<ParticleView> Views = new();

    /// <summary>The effect definitions, loaded once per path from the host's resources.</summary>
    public static ParticleLibrary Library
    {
        get
        {
            var host = Platform.Host;
            if (_library == null || !ReferenceEquals(_libraryHost, host))
            {
                _library = new ParticleLibrary(host.Resources, host.Log, host.LooksRandom);
                _libraryHost = host;
            }
            return _library;
        }
    }

    /// <summary>The folder every effect file lies in.</summary>
    public const string EffectFolder = "Effect";

    /// <summary>The resource path of every effect the game ships ("Effect/Huang"), in name order.</summary>
    public static IReadOnlyList<string> EffectPaths()
    {
        if (Platform.Host.Resources.ResolveFolder(EffectFolder) is not { } folder) return [];
        return Directory.GetFiles(folder, "*.json")
            .Select(f => EffectFolder + "/" + Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>A new instance of the effect at <paramref name="path"/> (an empty one when it is missing).</summary>
    public static ParticleInstance Create(string path) => Library.Create(path);

    /// <summary>
    /// The open game's board frame in root units, asked as each burst of cleared cells starts: their sparks
    /// stop at it rather than flying on to the screen's edge. Null when no board is open.
    /// </summary>
    public static Func<SKRect?>? BoardFrame { get; set; }

    /// <summary>The box of <paramref name="frame"/> in root units, or null once it has gone.</summary>
    public static SKRect? FrameOf(GObject frame)
    {
        if (frame.IsDisposed || !frame.OnStage) return null;
        var a = frame.LocalToGlobal(System.Numerics.Vector2.Zero);
        var b = frame.LocalToGlobal(new System.Numerics.Vector2(frame.Width, frame.Height));
        return new SKRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    /// <summary>
    /// The free-standing effects are not drawn, while they go on playing: something covers the whole app (a
    /// full-screen ad), and the layer, which lies over everything, would show them over it.
    /// </summary>
    public static bool Hidden { get; set; }

    /// <summary>The graph that draws the free-standing effects, once one has been shown.</summary>
    public static GGraph? Graph => _layer?.Graph;

    /// <summary>How many free-standing effects the layer draws.</summary>
    public static int Count => Playing.Count;

    /// <summary>The free-standing effects, in drawing order.</summary>
    public static IReadOnlyList<ParticleInstance> Instances => Playing;

    public static bool Contains(ParticleInstance instance) => Playing.Contains(instance);

    /// <summary>Draws <paramref name="instance"/> on the layer, at its own X and Y in root units, until removed.</summary>
    public static void Add(ParticleInstance instance)
    {
        Ensure();
        if (Playing.Contains(instance) || !HasRoomFor(instance)) return;
        Playing.Add(instance);
    }

    /// <summary>Most particles all the effects on screen may hold together.</summary>
    public const int MaxLiveParticles = 32768;

    /// <summary>Room for one more effect's particles; a full screen skips it, logged once.</summary>
    private static bool HasRoomFor(ParticleInstance instance)
    {
        var live = 0;
        foreach (var p in Playing) live += p.Effect.Capacity;
        foreach (var v in Views) live += v.Instance.Effect.Capacity;
        if (live + instance.Effect.Capacity <= MaxLiveParticles) return true;
        Platform.Log.WarnOnce($"effects: {live} particles are on screen already; {instance.Effect.Path} and others past {MaxLiveParticles} are skipped");
        return false;
    }

    public static void Remove(ParticleInstance instance) => Playing.Remove(instance);

    /// <summary>Ticks an effect drawn inside a graph until that graph is disposed or shows something else.</summary>
    internal static void Track(ParticleView view)
    {
        Ensure();
        if (!Views.Contains(view) && HasRoomFor(view.Instance)) Views.Add(view);
    }

    /// <summary>A component of a UI package (loaded on first use); null, logged by the toolkit, when it is missing.</summary>
    internal static GComponent? CreateComponent(string package, string component)
    {
        UIPackage.AddPackage("UI/" + package);
        var made = UIPackage.CreateObject(package, component);
        if (made is GComponent c) return c;
        if (made != null)
        {
            Platform.Log.Error($"effects: {package}/{component} is not a component");
            made.Dispose();
        }
        return null;
    }

    /// <summary>Forgets the layer and every effect (tests start from scratch).</summary>
    internal static void ResetForTests()
    {
        _layer = null;
        _library = null;
        _libraryHost = null;
        _noRootLogged = false;
        Hidden = false;
        BoardFrame = null;
        Playing.Clear();
        Views.Clear();
    }

    // The layer belongs to one root: a new root (or a disposed graph) gets a new layer, and the effects move over.
    private static void Ensure()
    {
        var root = GRoot.Inst;
        if (root == null)
        {
            if (!_noRootLogged) Platform.Log.Error("effects: there is no UI root yet; effects are not shown");
            _noRootLogged = true;
            return;
        }
        if (_layer != null && ReferenceEquals(_layer.Root, root) && !_layer.Graph.IsDisposed && _layer.Ticking) return;
        _layer?.Detach();
        _layer = new Layer(root);
    }

    private sealed class Layer : ICustomDraw, IUITicker
    {
        public Layer(GRoot root)
        {
            Root = root;
            Graph = new GGraph { Name = LayerName, Touchable = false, CustomDrawer = this, Overlay = true };
            Graph.SetSize(root.Width, root.Height);
            root.AddChild(Graph);
            Ticking = true;
            GTween.Manager.AddTicker(this);
        }

        public GRoot Root { get; }
        public GGraph Graph { get; }
        public bool Ticking { get; private set; }
        private bool _detached;

        public void Detach()
        {
            _detached = true;
            Graph.Dispose();
        }

        public bool Tick(float dt)
        {
            if (_detached || Graph.IsDisposed)
            {
                Ticking = false;
                return false;
            }
            // Windows opened since the last frame went above the layer: put it back on top.
            if (Graph.Parent == Root && Root.GetChildIndex(Graph) != Root.NumChildren - 1) Root.BringToFront(Graph);
            if (Graph.Width != Root.Width || Graph.Height != Root.Height) Graph.SetSize(Root.Width, Root.Height);
            if (Graph.Visible == Hidden) Graph.Visible = !Hidden;
            var alive = false;
            for (var i = 0; i < Playing.Count; i++)
            {
                Playing[i].Update(dt);
                alive |= Playing[i].IsAlive;
            }
            // A frame is due while effects move, and once more to take the last of them away.
            if (alive || _wasAlive) Graph.Invalidate();
            _wasAlive = alive;
            for (var i = Views.Count - 1; i >= 0; i--)
                if (!Views[i].Tick(dt)) Views.RemoveAt(i);
            return true;
        }

        private bool _wasAlive;

        // The layer marks its graph itself when its effects move.
        public bool IsAnimating => false;

        public void Draw(SKCanvas canvas, GGraph graph)
        {
            for (var i = 0; i < Playing.Count; i++) Playing[i].Draw(canvas);
        }

        public SKRect? Bounds(GGraph graph)
        {
            var r = SKRect.Empty;
            for (var i = 0; i < Playing.Count; i++) ParticleView.Union(ref r, Playing[i].Bounds());
            return r;
        }
    }
}

/// <summary>One effect drawn inside a graph's box, centred in it; it follows the graph as it moves and fades.</summary>
public sealed class ParticleView : ICustomDraw
{
    public ParticleView(GGraph graph, string path, float scale = 1)
    {
        Graph = graph;
        Instance = FxLayer.Create(path);
        Instance.ScaleX = Instance.ScaleY = scale;
        graph.CustomDrawer = this;
        FxLayer.Track(this);
    }

    public GGraph Graph { get; }
    public ParticleInstance Instance { get; }

    /// <summary>The graph still shows this effect (it was neither disposed nor given other content).</summary>
    public bool IsAttached => !Graph.IsDisposed && ReferenceEquals(Graph.CustomDrawer, this);

    public void Play() => Instance.Play(Graph.Width / 2, Graph.Height / 2, Instance.ScaleX, Instance.ScaleY);

    public void Stop() => Instance.Stop(clear: true);

    // Hidden effects stand still instead of spending the frame.
    internal bool Tick(float dt)
    {
        if (!IsAttached) return false;
        var alive = Instance.IsAlive && Graph.WorldVisible;
        if (alive) Instance.Update(dt);
        // A frame is due while the effect moves, and once more when it has ended.
        if (alive || _wasAlive) Graph.Invalidate();
        _wasAlive = alive;
        return true;
    }

    private bool _wasAlive;

    // The view marks its graph itself while the effect moves.
    public bool IsAnimating => false;

    public void Draw(SKCanvas canvas, GGraph graph)
    {
        Instance.X = graph.Width / 2;
        Instance.Y = graph.Height / 2;
        Instance.Draw(canvas);
    }

    public SKRect? Bounds(GGraph graph)
    {
        Instance.X = graph.Width / 2;
        Instance.Y = graph.Height / 2;
        return Instance.Bounds();
    }

    // SKRect.Union makes an empty box grow from the origin; an empty side is left out instead.
    internal static void Union(ref SKRect into, SKRect r)
    {
        if (r.IsEmpty) return;
        if (into.IsEmpty) into = r;
        else into.Union(r);
    }
}
