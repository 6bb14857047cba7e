using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using SDL;
using static SDL.SDL3;

namespace BlockDuo.Desktop;

/// <summary>
/// Sound through SDL3: one audio stream per sounding voice, all bound to the default playback
/// device, which mixes them. Loops refill themselves from SDL's audio thread, so they never
/// wait on the frame loop and never leave a gap at the seam.
/// </summary>
public sealed unsafe class SdlAudio : AudioOutputBase
{
    // A burst of effects beyond this drops the oldest rather than piling up streams.
    private const int MaxVoices = 32;

    private readonly SDL_AudioDeviceID _device;
    private readonly string _deviceName;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private Voice? _music;

    private SdlAudio(SDL_AudioDeviceID device, string deviceName)
    {
        _device = device;
        _deviceName = deviceName;
    }

    /// <summary>Opens the default playback device; without one, a silent output that says why once.</summary>
    public static IAudioOutput Open()
    {
        // Without a sound card the system's sound libraries print pages of their own; our one line says it.
        using var quiet = new QuietStderr();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            return new NullAudio($"SDL audio cannot start ({SDL_GetError()})");
        var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if ((uint)device == 0)
        {
            var why = SDL_GetError();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return new NullAudio($"no playback device ({why})");
        }
        return new SdlAudio(device, SDL_GetAudioDeviceName(device) ?? "default device");
    }

    public override bool Available => true;
    public override AudioClip? Music => _music?.Clip;

    public override void Bind(IResources resources, Logger log)
    {
        base.Bind(resources, log);
        log.Info($"audio: playing through {_deviceName} ({SDL_GetCurrentAudioDriver()})");
    }

    public override int Play(AudioClip clip, float volume = 1f) => Add(clip, volume, loop: false);

    public override int PlayLoop(AudioClip clip, float volume = 1f) => Add(clip, volume, loop: true);

    private int Add(AudioClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length == 0) return 0;
        if (_voices.Count >= MaxVoices) Stop(_voices.Keys.Min());
        var voice = Voice.Start(_device, clip, volume, loop, Log);
        if (voice == null) return 0;
        var id = NextVoice();
        _voices[id] = voice;
        return id;
    }

    public override bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public override void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) v.Dispose();
    }

    public override void StopAll()
    {
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
    }

    public override void PlayMusic(AudioClip clip, float volume = 1f)
    {
        if (_music != null && ReferenceEquals(_music.Clip, clip))
        {
            _music.SetVolume(volume);
            return;
        }
        StopMusic();
        if (clip.Samples.Length > 0) _music = Voice.Start(_device, clip, volume, loop: true, Log);
    }

    public override void StopMusic()
    {
        _music?.Dispose();
        _music = null;
    }

    public override void Update()
    {
        foreach (var (id, v) in _voices)
            if (v.Finished) _finished.Add(id);
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public override void Dispose()
    {
        StopAll();
        _music?.Dispose();
        _music = null;
        SDL_CloseAudioDevice(_device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        base.Dispose();
    }

    /// <summary>One SDL stream playing one clip. A looping voice keeps its samples pinned for the audio thread.</summary>
    private sealed class Voice : IDisposable
    {
        private SDL_AudioStream* _stream;
        private GCHandle _self;
        private GCHandle _pin;
        private int _position; // bytes; touched only by the audio thread once the stream is bound
        private readonly int _length;
        private readonly bool _loop;

        private Voice(AudioClip clip, bool loop)
        {
            Clip = clip;
            _loop = loop;
            _length = clip.Samples.Length * sizeof(short);
        }

        public AudioClip Clip { get; }

        public bool Finished => !_loop && (_stream == null ||
            SDL_GetAudioStreamQueued(_stream) <= 0 && SDL_GetAudioStreamAvailable(_stream) <= 0);

        public static Voice? Start(SDL_AudioDeviceID device, AudioClip clip, float volume, bool loop, Logger? log)
        {
            var source = new SDL_AudioSpec
            {
                format = BitConverter.IsLittleEndian ? SDL_AudioFormat.SDL_AUDIO_S16LE : SDL_AudioFormat.SDL_AUDIO_S16BE,
                channels = clip.Channels,
                freq = clip.SampleRate,
            };
            var stream = SDL_CreateAudioStream(&source, null);
            if (stream == null)
            {
                log?.WarnOnce($"audio: cannot make a stream ({SDL_GetError()})");
                return null;
            }
            var v = new Voice(clip, loop) { _stream = stream };
            v.SetVolume(volume);
            if (loop)
            {
                v._pin = GCHandle.Alloc(clip.Samples, GCHandleType.Pinned);
                v._self = GCHandle.Alloc(v);
                SDL_SetAudioStreamGetCallback(stream, &Refill, GCHandle.ToIntPtr(v._self));
            }
            else
            {
                fixed (short* p = clip.Samples) SDL_PutAudioStreamData(stream, (IntPtr)p, v._length);
                SDL_FlushAudioStream(stream);
            }
            if (!SDL_BindAudioStream(device, stream))
            {
                log?.WarnOnce($"audio: cannot bind a stream ({SDL_GetError()})");
                v.Dispose();
                return null;
            }
            return v;
        }

        public void SetVolume(float volume)
        {
            if (_stream != null) SDL_SetAudioStreamGain(_stream, Math.Clamp(volume, 0f, 4f));
        }

        // Runs on SDL's audio thread, with the stream locked, whenever the device wants more.
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Refill(IntPtr user, SDL_AudioStream* stream, int additional, int total)
        {
            try
            {
                if (GCHandle.FromIntPtr(user).Target is not Voice v || v._length == 0) return;
                var start = (byte*)v._pin.AddrOfPinnedObject();
                while (additional > 0)
                {
                    var chunk = Math.Min(additional, v._length - v._position);
                    SDL_PutAudioStreamData(stream, (IntPtr)(start + v._position), chunk);
                    v._position = (v._position + chunk) % v._length;
                    additional -= chunk;
                }
            }
            catch
            {
                // An exception must never cross into SDL's thread; a skipped refill is a moment of silence.
            }
        }

        public void Dispose()
        {
            // Destroying unbinds under the device lock, so the callback is not running once this returns.
            if (_stream != null) SDL_DestroyAudioStream(_stream);
            _stream = null;
            if (_self.IsAllocated) _self.Free();
            if (_pin.IsAllocated) _pin.Free();
        }
    }

    /// <summary>Points the process's stderr at /dev/null until disposed (Linux; elsewhere it does nothing).</summary>
    private readonly struct QuietStderr : IDisposable
    {
        private const int StderrFd = 2;
        private const int WriteOnly = 1;
        private readonly int _saved = -1;

        public QuietStderr()
        {
            if (!OperatingSystem.IsLinux()) return;
            Console.Error.Flush();
            var sink = open("/dev/null", WriteOnly);
            if (sink < 0) return;
            _saved = dup(StderrFd);
            if (_saved >= 0) dup2(sink, StderrFd);
            close(sink);
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            dup2(_saved, StderrFd);
            close(_saved);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int dup(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int dup2(int from, int to);

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    }
}
