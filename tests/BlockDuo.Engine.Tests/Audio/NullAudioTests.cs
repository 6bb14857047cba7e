/*
 * Checks the silent audio output, both on its own and as the output of a headless EngineHost.
 * NewHost builds such a host around a given output, or around none, and sends its log to the one
 * MemorySink whose lines the checks count. Clips are loaded from in-memory resources or built
 * directly, and RunFrame is what moves the sounds on. xUnit makes a new instance for each case, so
 * the folder and the log start out empty.
 */
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Tests.Audio;

public sealed class NullAudioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("blockduo-audio-").FullName;
    private readonly MemorySink _sink = new();

    /// <summary>
    /// With a null audio the host picks its own output, which is a NullAudio. Null resources become
    /// an empty set, so a case names only what it needs.
    /// </summary>
    private EngineHost NewHost(IAudioOutput? audio, IResources? resources = null) => new(new HostOptions
    {
        Headless = true,
        DataDir = _dir,
        Store = new MemoryStore(),
        LogToFile = false,
        LogToStderr = false,
        ExtraLogSink = _sink,
        Resources = resources ?? new MemoryResources(),
        Audio = audio,
    });

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void HostIsSilentUnlessAnOutputIsGiven()
    {
        using (var host = NewHost(null)) Assert.IsType<NullAudio>(host.Audio);
        var mine = new NullAudio();
        using (var host = NewHost(mine)) Assert.Same(mine, host.Audio);
        // Neither output was given a reason for its silence, so binding them logs nothing.
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void SilentOutputSaysWhyOnceWhenBound()
    {
        using var host = NewHost(new NullAudio("no playback device"));
        Assert.Equal(1, _sink.Count("no playback device"));
        Assert.False(host.Audio.Available);
    }

    [Fact]
    public void LoadClipReadsResourcesAndLogsAMissingOneOnce()
    {
        // The second entry exists but holds text, so it is found and then fails to decode, a
        // different path from a missing one.
        var res = new MemoryResources()
            .Add("sounds/ok", WavDecoder.Encode(22050, 1, [1, 2, 3]))
            .Add("sounds/text", "not audio");
        using var host = NewHost(null, res);

        Assert.Equal(new short[] { 1, 2, 3 }, host.Audio.LoadClip("sounds/ok")?.Samples);
        Assert.Null(host.Audio.LoadClip("sounds/none"));
        // Asking again still gives null but adds no line: two loads, one entry in the log.
        Assert.Null(host.Audio.LoadClip("sounds/none"));
        Assert.Equal(1, _sink.Count("sounds/none"));
        Assert.Null(host.Audio.LoadClip("sounds/text"));
        Assert.Equal(1, _sink.Count("sounds/text"));
    }

    [Fact]
    public void OneShotsEndAtTheFrameLoopsAndMusicKeepGoing()
    {
        // Calls fills up only with Records on; the default is off, which the last check here
        // relies on.
        var audio = new NullAudio { Records = true };
        using var host = NewHost(audio);
        var clip = new AudioClip("sounds/a", 22050, 1, [1, 2]);

        var once = audio.Play(clip, 0.5f);
        var loop = audio.PlayLoop(clip);
        audio.PlayMusic(clip);
        Assert.NotEqual(once, loop);
        Assert.True(audio.IsPlaying(once));

        // A one-shot counts as playing until a frame has run, though its two samples at 22050 Hz
        // last under 0.1 ms.
        host.RunFrame(new IdleApp());
        Assert.False(audio.IsPlaying(once));
        Assert.True(audio.IsPlaying(loop));

        audio.StopAll();
        Assert.False(audio.IsPlaying(loop));
        Assert.Same(clip, audio.Music); // effects stopping leaves the music alone
        audio.StopMusic();
        Assert.Null(audio.Music);

        Assert.Equal(
            [AudioCallKind.Play, AudioCallKind.PlayLoop, AudioCallKind.PlayMusic, AudioCallKind.StopAll, AudioCallKind.StopMusic],
            audio.Calls.Select(c => c.Kind));
        Assert.Equal(0.5f, audio.Calls[0].Volume);
    }

    // The program's silent output (headless, or no sound device) plays for hours: a record of every call grew
    // the heap by megabytes over a long self-play run.
    [Theory]
    [InlineData(null)]
    [InlineData("no playback device")]
    public void The_programs_silent_output_keeps_no_record_of_what_it_played(string? whySilent)
    {
        using var host = NewHost(whySilent == null ? null : new NullAudio(whySilent));
        var audio = Assert.IsType<NullAudio>(host.Audio);
        var clip = new AudioClip("sounds/a", 22050, 1, [1, 2]);

        // Each pass plays one sound and then runs the frame that ends it, so Sounding is empty
        // after the hundredth. The music must still be known afterwards, because it is current
        // state and not a record.
        for (var i = 0; i < 100; i++)
        {
            audio.Play(clip);
            host.RunFrame(new IdleApp());
        }
        audio.PlayMusic(clip);

        Assert.Empty(audio.Calls);
        Assert.Empty(audio.Sounding);
        Assert.Same(clip, audio.Music);
    }

    /// <summary>
    /// Does nothing, so that a frame run with it shows only what the host itself does to the audio.
    /// </summary>
    private sealed class IdleApp : IGameApp
    {
        public void Start(EngineHost host) { }
        public void OnInput(InputEvent e) { }
        public void Update() { }
        public void Render(SkiaSharp.SKCanvas canvas) { }
        public void OnFocus(bool focused) { }
        public void OnQuit() { }
        public (float X, float Y)? ResolvePoint(string path) => null;
        public (float X, float Y) DesignToScreen(float x, float y) => (x, y);
    }
}
