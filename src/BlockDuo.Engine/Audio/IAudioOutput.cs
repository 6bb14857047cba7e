using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Audio;

/// <summary>
/// Where sound goes: short effects and loops on their own voices, one music voice beside them.
/// Every call returns at once; a missing device never stops the game, it only makes it silent.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool Available { get; }

    /// <summary>The music clip playing now, or null.</summary>
    AudioClip? Music { get; }

    /// <summary>The host hands over its resources and logger before anything else is asked.</summary>
    void Bind(IResources resources, Logger log);

    /// <summary>Loads and decodes the clip at a resource path; null, with one log line, when it is missing or not audio.</summary>
    AudioClip? LoadClip(string path);

    /// <summary>Plays a clip once. Returns the voice (above 0), or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume = 1f);

    /// <summary>Plays a clip over and over until its voice is stopped.</summary>
    int PlayLoop(AudioClip clip, float volume = 1f);

    bool IsPlaying(int voice);
    void Stop(int voice);

    /// <summary>Stops every effect and loop voice; the music keeps playing.</summary>
    void StopAll();

    /// <summary>Starts looping music on its own voice, replacing what played there.</summary>
    void PlayMusic(AudioClip clip, float volume = 1f);
    void StopMusic();

    /// <summary>Once a frame: lets finished voices go.</summary>
    void Update();
}

/// <summary>What every output shares: binding to the host and loading clips from resources.</summary>
public abstract class AudioOutputBase : IAudioOutput
{
    private IResources? _resources;
    private int _nextVoice;

    protected Logger? Log { get; private set; }

    public abstract bool Available { get; }
    public abstract AudioClip? Music { get; }

    public virtual void Bind(IResources resources, Logger log)
    {
        _resources = resources;
        Log = log;
    }

    public AudioClip? LoadClip(string path)
    {
        if (_resources == null || Log == null) return null;
        var bytes = _resources.LoadBytes(path);
        if (bytes == null)
        {
            Log.ErrorOnce($"sound {path}: no such resource; it stays silent");
            return null;
        }
        return WavDecoder.Decode(bytes, path, Log);
    }

    protected int NextVoice() => ++_nextVoice;

    public abstract int Play(AudioClip clip, float volume = 1f);
    public abstract int PlayLoop(AudioClip clip, float volume = 1f);
    public abstract bool IsPlaying(int voice);
    public abstract void Stop(int voice);
    public abstract void StopAll();
    public abstract void PlayMusic(AudioClip clip, float volume = 1f);
    public abstract void StopMusic();
    public abstract void Update();

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
