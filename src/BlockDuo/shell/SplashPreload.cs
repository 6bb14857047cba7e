using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Particles;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>
/// What play would otherwise load on first use, loaded a few items a frame while the splash shows: every
/// particle effect and the glows its bursts are stamped with, every sound of the sound table and the games'
/// UI packages. The first line clear or the first sound of a game then costs no frame. Beside the loads, each
/// frame warms a little of what the first screen draws: the games' images, then a copy of that screen drawn
/// offscreen. Warming never holds the first screen back: it opens at the same frame with or without it.
/// </summary>
public sealed class SplashPreload : IDisposable
{
    /// <summary>Items loaded per frame: small enough that the splash keeps its pace.</summary>
    public const int PerFrame = 3;

    /// <summary>Images read per frame while warming (small SVGs).</summary>
    public const int ImagesPerFrame = 2;

    private static readonly string[] Packages = ["UI/Els1010", "UI/Falling", "UI/UtilsPkg"];

    private readonly Queue<Action> _steps = new();
    private readonly Queue<string> _images = new();
    private readonly Func<(string Package, string Component)>? _firstScreen;
    private ScreenWarmup? _screen;
    private bool _listed;
    private bool _warmListed;

    /// <param name="firstScreen">
    /// The package and component of the screen that opens after the splash, asked once the packages are in.
    /// </param>
    public SplashPreload(Func<(string Package, string Component)>? firstScreen = null) => _firstScreen = firstScreen;

    /// <summary>Everything the first screen waits for is loaded.</summary>
    public bool Done => _listed && _steps.Count == 0;

    /// <summary>How many items were loaded.</summary>
    public int Loaded { get; private set; }

    /// <summary>How many images were read into the image cache while warming.</summary>
    public int ImagesRead { get; private set; }

    /// <summary>The offscreen copy of the first screen, when there is one to warm.</summary>
    public ScreenWarmup? Screen => _screen;

    /// <summary>
    /// Loads the next few items. The first call, when the tables are in, only makes the list: that frame
    /// already opens the splash itself, and the two together would freeze it.
    /// </summary>
    public void Step()
    {
        if (!_listed)
        {
            _listed = true;
            foreach (var package in Packages) _steps.Enqueue(() => UIPackage.AddPackage(package));
            foreach (var effect in FxLayer.EffectPaths()) _steps.Enqueue(() => FxLayer.Library.Preload(effect));
            // The glows a clear's bursts grow through, baked at each size they are drawn at.
            foreach (var size in ParticleLibrary.StampSizes) _steps.Enqueue(() => ParticleLibrary.BakeStamps(size));
            if (SoundTable.All() is { } sounds)
                foreach (var row in sounds)
                    if (!string.IsNullOrEmpty(row.Name)) _steps.Enqueue(() => SoundTable.ClipByName(row.Name));
            return;
        }
        for (var i = 0; i < PerFrame && _steps.TryDequeue(out var step); i++)
        {
            step();
            Loaded++;
        }
        Warm();
    }

    // One small piece of warming a frame, beside the loads: the games' images a few at a time, then the
    // first screen's copy made and drawn a part at a time.
    private void Warm()
    {
        if (!_warmListed)
        {
            // The packages are the first loads; the images are listed from them once they are in.
            if (Loaded >= Packages.Length) ListWarm();
            return;
        }
        if (_images.Count > 0)
        {
            for (var i = 0; i < ImagesPerFrame && _images.TryDequeue(out var path); i++)
            {
                UIConfig.Images.Get(path);
                ImagesRead++;
            }
            return;
        }
        _screen?.Step();
    }

    private void ListWarm()
    {
        _warmListed = true;
        if (_firstScreen?.Invoke() is var (package, component)) _screen = new ScreenWarmup(package, component);
        foreach (var path in Packages)
            if (UIPackage.GetByName(path[(path.LastIndexOf('/') + 1)..]) is { } loaded)
                foreach (var image in loaded.ImagePaths()) _images.Enqueue(image);
    }

    /// <summary>What the splash got through, for the log.</summary>
    public string Summary() =>
        $"splash: {Loaded} items loaded; warmed {ImagesRead} images" + (_screen == null ? "" : _screen.Done ? ", the first screen drawn offscreen" : ", the first screen not drawn offscreen");

    /// <summary>Lets go of what warming still holds; what is left of it is not done.</summary>
    public void Dispose()
    {
        _images.Clear();
        _screen?.Dispose();
    }
}
