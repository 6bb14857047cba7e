using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Falling;

namespace BlockDuo.Desktop.Tests;

/// <summary>The real window loop, in this process on SDL's offscreen driver, with faults thrown into it.</summary>
public sealed class WindowGuardTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-guard-" + Guid.NewGuid().ToString("N"));

    public WindowGuardTests()
    {
        Directory.CreateDirectory(_dir);
        // The process's own environment is not the native one: SDL takes its drivers as hints here.
        SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");
        SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_AUDIO_DRIVER, "dummy");
    }

    public void Dispose()
    {
        Platform.Detach();
        MsgDispatcher.Instance?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Answers the window manager's ads-position message, which it sends from its tick, by throwing.</summary>
    private sealed class FaultyModule : MsgModule
    {
        public FaultyModule() => Register(MsgID.AdsPos, _ => throw new InvalidOperationException("faulty module"));
    }

    /// <summary>The host pumps it once a frame: on chosen frames it sets a score and throws, as game code could.</summary>
    private sealed class Faults : IHttp
    {
        private int _frames;

        public void Get(string url, Action<HttpResult> done) { }

        public void Pump()
        {
            _frames++;
            if (_frames == 200)
            {
                PlayerPrefsMgr.SetInt(FallStats.KeyBest, 4321);
                MsgDispatcher.AddListener(new FaultyModule());
            }
            if (_frames == 300)
            {
                PlayerPrefsMgr.SetInt(FallStats.KeyScore, 77);
                throw new InvalidOperationException("the frame failed");
            }
        }
    }

    [Fact]
    public void A_failing_module_is_logged_and_a_failing_frame_is_logged_and_the_game_goes_on_saving()
    {
        var options = new HostOptions { DataDir = _dir, Http = new Faults(), LogToStderr = false };

        // The frame that throws is logged and skipped; the run goes on to its end and quits cleanly.
        Assert.Equal(ExitCode.Ok, SdlWindow.Run(options, maxFrames: 600));

        using (var store = SqliteStore.Open(_dir, new Logger()))
        {
            Assert.Equal(4321, store.GetInt(FallStats.KeyBest));
            Assert.Equal(77, store.GetInt(FallStats.KeyScore));
        }
        var log = File.ReadAllText(Path.Combine(_dir, "blockduo.log"));
        // The module's fault is logged with its stack, and the frames after it ran on to the later fault.
        Assert.Contains("module FaultyModule: handler of AdsPos failed: System.InvalidOperationException: faulty module", log, StringComparison.Ordinal);
        Assert.Contains("   at ", log, StringComparison.Ordinal);
        Assert.Contains("frame: InvalidOperationException: the frame failed", log, StringComparison.Ordinal);
        Assert.Contains("quit: clean, after 600 frames", log, StringComparison.Ordinal);
    }
}
