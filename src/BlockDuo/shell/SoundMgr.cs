/*
 * Answers the sound messages by looking names up in SoundTable and playing the clips on the host's
 * audio output. InitMgr reads both stored switches before it registers the handlers, so the first
 * message already meets the player's choice. Effects and loops obey _sound, music obeys _bgSound.
 * Loop names and the last music name are remembered while their switch is off, which lets the
 * switch handlers start them later; one-shot clips are not.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Audio;

namespace BlockDuo.Shell;

/// <summary>
/// Sound effects, loops and the background music, with the two switches the settings show.
/// Music starts only when someone asks for it; the switch stops and resumes it.
/// </summary>
public sealed class SoundMgr : MsgModule, IMgr
{
    public const string SoundKey = "_SoundValue";
    public const string BgSoundKey = "_BgSoundValue";
    public const string DefaultMusic = "通用-背景音乐";
    // Music sits under the effects so clicks and chimes stay clear.
    public const float MusicVolume = 0.55f;

    private readonly List<int> _clipVoices = new();
    // Loops by name: the voice, or 0 while sounds are off (they come back when switched on).
    private readonly Dictionary<string, int> _loops = new(StringComparer.Ordinal);
    private string? _music;
    private int _sound = 1;
    private int _bgSound = 1;

    private static IAudioOutput Audio => Platform.Host.Audio;

    public bool SoundOn => _sound == 1;
    public bool MusicOn => _bgSound == 1;

    public void InitMgr()
    {
        _sound = PlayerPrefsMgr.GetInt(SoundKey, 1, 0, 1) != 0 ? 1 : 0;
        _bgSound = PlayerPrefsMgr.GetInt(BgSoundKey, 1, 0, 1) != 0 ? 1 : 0;
        Register(MsgID.PlayClipSound, OnPlayClip);
        Register(MsgID.StopClipSound, OnStopClip);
        Register(MsgID.PlayLoopSound, OnPlayLoop);
        Register(MsgID.StopLoopSound, OnStopLoop);
        Register(MsgID.PlayBgSound, OnPlayBg);
        Register(MsgID.SwitchSoundStatus, OnSwitchSound);
        Register(MsgID.SwitchBgSoundStatus, OnSwitchBg);
        Register(MsgID.GetSoundStatus, _ => IntResult.Create(_sound));
        Register(MsgID.GetBgSoundStatus, _ => IntResult.Create(_bgSound));
    }

    private static string? Text(IMsgArgs args) => (args as StrArgs)?._Text;

    /// <summary>
    /// A nonzero int counts as on, and other or missing args as off: 5 gives 1, no args give 0. The
    /// fields thus hold only 0 or 1, which SoundOn and MusicOn compare against.
    /// </summary>
    private static int Switch(IMsgArgs args) => args is IntArgs { _Value: not 0 } ? 1 : 0;

    private IMsgResult? OnPlayClip(IMsgArgs args)
    {
        if (!SoundOn || SoundTable.ClipByName(Text(args)) is not { } clip) return IntResult.False();
        // Finished voices are dropped here, before each new clip, so the list doesn't grow with
        // every effect played.
        _clipVoices.RemoveAll(v => !Audio.IsPlaying(v));
        var voice = Audio.Play(clip);
        if (voice > 0) _clipVoices.Add(voice);
        return IntResult.True();
    }

    private IMsgResult? OnStopClip(IMsgArgs args)
    {
        foreach (var v in _clipVoices) Audio.Stop(v);
        _clipVoices.Clear();
        return IntResult.True();
    }

    private IMsgResult? OnPlayLoop(IMsgArgs args)
    {
        var name = Text(args);
        if (string.IsNullOrEmpty(name)) return IntResult.False();
        // A loop that is running or waiting at 0 is left alone, so asking twice doesn't double it;
        // one whose voice has ended is started again.
        if (_loops.TryGetValue(name, out var voice) && (voice == 0 || Audio.IsPlaying(voice))) return IntResult.True();
        _loops[name] = SoundOn ? StartLoop(name) : 0;
        return IntResult.True();
    }

    private static int StartLoop(string name) =>
        SoundTable.ClipByName(name) is { } clip ? Audio.PlayLoop(clip) : 0;

    private IMsgResult? OnStopLoop(IMsgArgs args)
    {
        var name = Text(args);
        // Without a name every loop is stopped and forgotten.
        if (string.IsNullOrEmpty(name))
        {
            foreach (var v in _loops.Values) StopVoice(v);
            _loops.Clear();
        }
        else if (_loops.Remove(name, out var voice)) StopVoice(voice);
        return IntResult.True();
    }

    private static void StopVoice(int voice)
    {
        if (voice > 0) Audio.Stop(voice);
    }

    private IMsgResult? OnPlayBg(IMsgArgs args)
    {
        var name = Text(args);
        // Stored even while music is off, so switching it on later plays the piece asked for last.
        _music = string.IsNullOrEmpty(name) ? DefaultMusic : name;
        if (MusicOn) StartMusic();
        return IntResult.True();
    }

    private void StartMusic()
    {
        // Asking for the clip that is already the current music changes nothing, so it doesn't
        // begin again from the start.
        if (_music != null && SoundTable.ClipByName(_music) is { } clip && !ReferenceEquals(Audio.Music, clip))
            Audio.PlayMusic(clip, MusicVolume);
    }

    private IMsgResult? OnSwitchSound(IMsgArgs args)
    {
        _sound = Switch(args);
        PlayerPrefsMgr.SetInt(SoundKey, _sound);
        if (SoundOn)
        {
            foreach (var name in _loops.Keys.ToList())
                if (_loops[name] == 0) _loops[name] = StartLoop(name);
        }
        else
        {
            OnStopClip(args);
            foreach (var name in _loops.Keys.ToList())
            {
                StopVoice(_loops[name]);
                // The name stays with voice 0, so switching on restarts it, unless StopLoopSound
                // removed the entry meanwhile.
                _loops[name] = 0;
            }
        }
        return IntResult.True();
    }

    private IMsgResult? OnSwitchBg(IMsgArgs args)
    {
        _bgSound = Switch(args);
        PlayerPrefsMgr.SetInt(BgSoundKey, _bgSound);
        if (MusicOn) StartMusic();
        else if (Audio.Music != null) Audio.StopMusic();
        return IntResult.True();
    }

    public void Dispose()
    {
        // Handlers go first, so no message can start a sound after the stops below.
        ClearHandlers();
        Audio.StopAll();
        Audio.StopMusic();
    }
}
