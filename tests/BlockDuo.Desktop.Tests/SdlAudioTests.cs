/*
 * Plays generated clips through SdlAudio and checks which of them still sound. Each test opens its
 * own output with OpenDummy, then works with the handles that Play and PlayLoop return, passing
 * them to IsPlaying and Stop. Music has no handle here and is followed through the Music property.
 */
using System.Diagnostics;
using BlockDuo.Desktop;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using static SDL.SDL3;

namespace BlockDuo.Desktop.Tests;

public class SdlAudioTests
{
    // SDL's dummy driver consumes sound at the real rate without a sound card.
    private static IAudioOutput OpenDummy(MemorySink sink)
    {
        // The hint has to be set before Open, since SDL picks its driver when audio is
        // initialised.
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        var audio = SdlAudio.Open();
        var log = new Logger();
        log.AddSink(sink);
        audio.Bind(new MemoryResources(), log);
        return audio;
    }

    [Fact]
    public void EffectsEndLoopsAndMusicKeepPlayingUntilStopped()
    {
        var sink = new MemorySink();
        using var audio = OpenDummy(sink);
        Assert.True(audio.Available, string.Join("; ", sink.Lines.Select(l => l.Line)));

        // 1100 samples at 22050 Hz last about 50 ms.
        var blip = new AudioClip("blip", 22050, 1, Enumerable.Range(0, 1100).Select(i => (short)(i % 50 * 100)).ToArray());
        var loop = new AudioClip("loop", 22050, 1, new short[441]); // 20 ms: refilled many times a second
        var once = audio.Play(blip, 0.5f);
        var looping = audio.PlayLoop(loop);
        audio.PlayMusic(loop, 0.3f);
        Assert.True(once > 0 && looping > 0 && once != looping);

        // Poll, never sleep long: the 50 ms blip ends, the loop does not.
        var watch = Stopwatch.StartNew();
        // The five-second limit turns a blip that never ends into a failed assertion instead of a
        // hung test.
        while (audio.IsPlaying(once) && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(10);
            audio.Update();
        }
        Assert.False(audio.IsPlaying(once));
        Assert.True(audio.IsPlaying(looping));
        Assert.Same(loop, audio.Music);

        // The same clip sounds as loop and as music, so each is stopped separately.
        audio.Stop(looping);
        audio.StopMusic();
        Assert.False(audio.IsPlaying(looping));
        Assert.Null(audio.Music);
    }

    [Fact]
    public void ManyEffectsAtOnceAreCappedNotPiledUp()
    {
        using var audio = OpenDummy(new MemorySink());
        // One second long, so the first voice is found silent because it was displaced, not
        // because it ran out.
        var clip = new AudioClip("long", 22050, 1, new short[22050]);
        var voices = Enumerable.Range(0, 40).Select(_ => audio.Play(clip)).ToList();
        Assert.All(voices, v => Assert.True(v > 0));
        Assert.False(audio.IsPlaying(voices[0])); // the oldest made room
        Assert.True(audio.IsPlaying(voices[^1]));
        audio.StopAll();
        Assert.DoesNotContain(voices, audio.IsPlaying);
    }
}
