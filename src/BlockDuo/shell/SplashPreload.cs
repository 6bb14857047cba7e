using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Particles;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>
/// What play would otherwise load on first use, loaded a few items a frame while the splash shows: every
/// particle effect and the glows its bursts are stamped with, every sound of the sound table and the games'
/// UI packages. The first line clear or the first sound of a game then costs no frame.
/// </summary>
public sealed class SplashPreload
{
    /// <summary>Items loaded per frame: small enough that the splash keeps its pace.</summary>
    public const int PerFrame = 3;

    private static readonly string[] Packages = ["UI/Els1010", "UI/Falling", "UI/UtilsPkg"];

    private readonly Queue<Action> _steps = new();
    private bool _listed;

    public bool Done => _listed && _steps.Count == 0;

    /// <summary>How many items were loaded.</summary>
    public int Loaded { get; private set; }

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
    }
}
