using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Audio;

public enum AudioCallKind { Play, PlayLoop, Stop, StopAll, PlayMusic, StopMusic }

/// <summary>One request an output received, as <see cref="NullAudio"/> records it.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, string? Clip, int Voice, float Volume);

/// <summary>
/// Plays nothing; with <see cref="Records"/> it keeps what it was asked, so tests can see the game's sound.
/// One-shot voices end at the next <see cref="Update"/>, as if they had played at once.
/// </summary>
public sealed class NullAudio : AudioOutputBase
{
    private readonly string? _whySilent;
    private readonly List<AudioCall> _calls = new();
    private readonly Dictionary<int, (AudioClip Clip, bool Loop)> _voices = new();
    private AudioClip? _music;

    /// <param name="whySilent">Logged once when the host binds the output (a device that failed to open).</param>
    public NullAudio(string? whySilent = null) => _whySilent = whySilent;

    /// <summary>
    /// Keeps every call in <see cref="Calls"/>. Off for the program's own silent output: a headless run or a
    /// machine without a sound device plays for hours, and the record would grow with every sound.
    /// </summary>
    public bool Records { get; init; }

    public override bool Available => false;
    public override AudioClip? Music => _music;
    /// <summary>What the output was asked, oldest first; empty unless it <see cref="Records"/>.</summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>Voices that would be sounding now.</summary>
    public IEnumerable<AudioClip> Sounding => _voices.Values.Select(v => v.Clip);

    public override void Bind(IResources resources, Logger log)
    {
        base.Bind(resources, log);
        if (_whySilent != null) log.Warn($"audio: {_whySilent}; the game runs without sound");
    }

    public void ClearCalls() => _calls.Clear();

    public override int Play(AudioClip clip, float volume = 1f) => Start(AudioCallKind.Play, clip, volume, loop: false);

    public override int PlayLoop(AudioClip clip, float volume = 1f) => Start(AudioCallKind.PlayLoop, clip, volume, loop: true);

    private int Start(AudioCallKind kind, AudioClip clip, float volume, bool loop)
    {
        var voice = NextVoice();
        _voices[voice] = (clip, loop);
        Record(new AudioCall(kind, clip.Name, voice, volume));
        return voice;
    }

    public override bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public override void Stop(int voice)
    {
        _voices.Remove(voice);
        Record(new AudioCall(AudioCallKind.Stop, null, voice, 0));
    }

    public override void StopAll()
    {
        _voices.Clear();
        Record(new AudioCall(AudioCallKind.StopAll, null, 0, 0));
    }

    public override void PlayMusic(AudioClip clip, float volume = 1f)
    {
        _music = clip;
        Record(new AudioCall(AudioCallKind.PlayMusic, clip.Name, 0, volume));
    }

    public override void StopMusic()
    {
        _music = null;
        Record(new AudioCall(AudioCallKind.StopMusic, null, 0, 0));
    }

    private void Record(AudioCall call)
    {
        if (Records) _calls.Add(call);
    }

    public override void Update()
    {
        List<int>? done = null;
        foreach (var (voice, v) in _voices)
            if (!v.Loop) (done ??= new()).Add(voice);
        if (done != null)
            foreach (var voice in done) _voices.Remove(voice);
    }
}
