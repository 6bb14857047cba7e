using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;

namespace BlockDuo.Engine.UI;

/// <summary>The services the toolkit shares: resources, log, text measuring, images and the sound hook.</summary>
public static class UIConfig
{
    private static TextEngine? _text;
    private static ImageCache? _images;

    public static IResources Resources { get; private set; } = new MemoryResources();
    public static Logger Log { get; private set; } = new();

    public static TextEngine Text => _text ??= new TextEngine(Resources, Log, Font);
    public static ImageCache Images => _images ??= new ImageCache(Resources, Log);

    /// <summary>Plays a named sound at a volume (transitions' sound keys); the game wires this to its audio.</summary>
    public static Action<string, float>? PlaySound { get; set; }

    public static string? DefaultFont { get; set; }

    /// <summary>The font the game ships, for the text engine made here; the system's sans without one.</summary>
    public static BundledFont? Font { get; set; }

    /// <summary>How far (design units) a touch may move and still count as a click.</summary>
    public static float ClickDragSensitivity { get; set; } = 20;

    /// <summary>How far a touch must move before a draggable object or a list starts moving.</summary>
    public static float DragThreshold { get; set; } = 8;

    public static void Init(IResources resources, Logger log, TextEngine? text = null, ImageCache? images = null)
    {
        Resources = resources;
        Log = log;
        _text = text;
        _images = images;
    }

    /// <summary>Back to the start: the services are forgotten (a text engine or image cache handed in belongs to whoever made it).</summary>
    internal static void ResetForTests()
    {
        Resources = new MemoryResources();
        Log = new Logger();
        _text = null;
        _images = null;
        PlaySound = null;
        DefaultFont = null;
        Font = null;
        ClickDragSensitivity = 20;
        DragThreshold = 8;
    }
}
