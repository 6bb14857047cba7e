/*
 * Generates the game's sound clips from code and writes them as WAV files, together with the table
 * that maps sound names to them. Main walks the Sounds rows in order: it seeds the noise, calls
 * the row's maker, encodes the buffer and adds a table line. The makers mix tones and noise bursts
 * from Synth into a buffer at given start times, and many finish with Room. Praise also mixes in a
 * word spoken by espeak-ng, if that program can be run. Times are in seconds, and a buffer's
 * length limits how long its sound can ring.
 */
using System.Diagnostics;
using System.Text;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using static BlockDuo.Tools.SoundGen.Synth;

namespace BlockDuo.Tools.SoundGen;

/// <summary>
/// Writes every clip the game plays as assets/sounds/&lt;name&gt;.wav, and the sound table that names them.
/// Usage: dotnet run --project tools/SoundGen -- [assets folder]
/// </summary>
public static class Program
{
    // Sound name as the game sends it, file name, maker. The table rows follow this order.
    private static readonly (string Name, string File, Func<Buf> Make)[] Sounds =
    [
        ("通用点击（界面）", "tongyong_dianji", UiClick),
        ("通用-金币", "tongyong_jinbi", Coin),
        ("通用-背景音乐", "tongyong_beijing", Music.Loop),
        ("通用-good", "tongyong_good", () => Praise("Good!", ["E5", "G5"])),
        ("通用-great", "tongyong_great", () => Praise("Great!", ["E5", "G5", "C6"])),
        ("通用-perfect", "tongyong_perfect", () => Praise("Perfect!", ["C5", "E5", "G5", "C6"])),
        ("通用-倒计时", "tongyong_daojishi", Tick),
        ("通用-失败", "tongyong_shibai", Fail),
        ("通用-结束后有新记录", "tongyong_xinjilu", NewRecord),
        ("1010-点击方块", "els_dianji", () => WoodClick(Note("G5"))),
        ("1010-方块落下", "els_luoxia", Thud),
        ("1010-松手方块滑下", "els_huaxia", SlideBack),
        ("1010-方块消除", "els_xiaochu", () => Chime(["C5", "E5", "G5"], 0.045)),
        ("1010-方块无处可放", "els_wuchu", NoRoom),
        ("1010-方块变灰", "els_bianhui", TurnGrey),
        ("1010-3个方块出现", "els_chuxian", ThreeAppear),
        ("1010-烟花声音", "els_yanhua", Firework),
        ("1010-新奖杯", "els_jiangbei", Trophy),
        ("1010-文字跳动", "els_wenzi", TextBounce),
        ("木块爆炸-点击木块", "mk_dianji", () => WoodClick(Note("D5"))),
        ("木块爆炸-合成", "mk_hecheng", Merge),
        ("木块爆炸-闪电", "mk_shandian", Lightning),
        ("木块爆炸-提示", "mk_tishi", HintPing),
        ("木块爆炸-撤回", "mk_chehui", UndoSwish),
        // The clear chime climbs a major pentatonic with the combo and the chain.
        ("木块爆炸-combo1", "mk_combo1", () => Chime(["C5", "E5"], 0.05)),
        ("木块爆炸-combo2", "mk_combo2", () => Chime(["D5", "G5"], 0.05)),
        ("木块爆炸-combo3", "mk_combo3", () => Chime(["E5", "A5", "C6"], 0.045)),
        ("木块爆炸-combo4", "mk_combo4", () => Chime(["G5", "C6", "E6", "G6"], 0.04)),
        ("木块爆炸-lianji1", "mk_lianji1", () => Sparkle(["G5", "A5"])),
        ("木块爆炸-lianji2", "mk_lianji2", () => Sparkle(["A5", "C6", "D6"])),
        ("木块爆炸-lianji3", "mk_lianji3", () => Sparkle(["C6", "D6", "E6", "G6"])),
        ("骰子-游戏开始", "touzi_kaishi", GameStart),
        ("骰子-结算宝箱星星", "touzi_xingxing", ChestStars),
    ];

    /// <summary>
    /// Overwrites clips and table in place, so it can be run again at will. The assets folder is
    /// the first argument or, without one, the repository's own.
    /// </summary>
    public static int Main(string[] args)
    {
        var assets = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine(FindRepo(), "assets"));
        var dir = Path.Combine(assets, "sounds");
        Directory.CreateDirectory(dir);
        long total = 0;
        // Two heading rows, Chinese then English, come before the data. Columns are separated by
        // tabs.
        var table = new StringBuilder("编号\t名字\t资源路径\nID\tName\tURL\n");
        for (var i = 0; i < Sounds.Length; i++)
        {
            var (name, file, make) = Sounds[i];
            // Each row gets its own seed from its position: 17, 7936, 15855 and so on. A clip's
            // noise therefore does not depend on how much noise earlier makers used, but moving a
            // row changes it. Seeding has to come before make().
            SeedNoise((uint)(i * 7919 + 17));
            var buf = make();
            // The music gets about half the peak of the other clips, as it plays underneath them.
            // It is recognised by file name, so renaming the file means changing this test too.
            var peak = file == "tongyong_beijing" ? 0.42f : 0.82f;
            var bytes = WavDecoder.Encode(Buf.Rate, 1, ToPcm(buf, peak));
            File.WriteAllBytes(Path.Combine(dir, file + ".wav"), bytes);
            total += bytes.Length;
            // IDs start at 1, and the path is written without the .wav ending that the file on
            // disk has.
            table.Append(i + 1).Append('\t').Append(name).Append("\tsounds/").Append(file).Append('\n');
            Console.WriteLine($"{file,-20} {buf.Length / (double)Buf.Rate,6:0.00} s  {name}");
        }
        Directory.CreateDirectory(Path.Combine(assets, "cfg"));
        // Written as UTF-8 without a byte order mark, so the file begins directly with the first
        // heading.
        File.WriteAllText(Path.Combine(assets, "cfg", "sound"), table.ToString(), new UTF8Encoding(false));
        Console.WriteLine($"{Sounds.Length} clips, {total / 1024} KiB in {dir}");
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder to the first one that holds the solution file, so the
    /// tool works from whatever directory it is started in. If none is found, the current directory
    /// is used.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BlockDuo.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    private static Buf UiClick()
    {
        var b = new Buf(0.12);
        Tone(b, 0, Note("A5"), 0.1, 0.6f, 0.002, 0.025, Soft, glideTo: Note("E6"));
        NoiseBurst(b, 0, 0.015, 0.15f, 6000, 2000, 0.001, 0.004);
        return b;
    }

    /// <summary>
    /// Shared by both games' block clicks, which differ only in pitch: G5 for one, D5 for the
    /// other.
    /// </summary>
    private static Buf WoodClick(double f)
    {
        var b = new Buf(0.16);
        Tone(b, 0, f, 0.15, 0.8f, 0.001, 0.035, Wood);
        NoiseBurst(b, 0, 0.012, 0.25f, 5000, 1500, 0.0005, 0.003, band: true);
        return b;
    }

    /// <summary>
    /// Three layers starting together: a low tone falling from 190 to 70 for the weight, a short
    /// wooden knock, and a noise burst for the impact.
    /// </summary>
    private static Buf Thud()
    {
        var b = new Buf(0.25);
        Tone(b, 0, 190, 0.22, 0.9f, 0.002, 0.06, Soft, glideTo: 70);
        Tone(b, 0, Note("C5"), 0.08, 0.18f, 0.001, 0.02, Wood);
        NoiseBurst(b, 0, 0.05, 0.35f, 1200, 200, 0.001, 0.015);
        return b;
    }

    private static Buf SlideBack()
    {
        var b = new Buf(0.3);
        NoiseBurst(b, 0, 0.28, 0.5f, 2500, 500, 0.03, 0.08, band: true);
        Tone(b, 0, Note("E5"), 0.25, 0.25f, 0.01, 0.08, Soft, glideTo: Note("A4"));
        return b;
    }

    /// <summary>
    /// The buffer grows with the number of notes. Three notes at a step of 0.045 give 0.785 s; the
    /// last starts at 0.09 and ends at 0.64, which leaves the rest for the room's tail.
    /// </summary>
    private static Buf Chime(string[] notes, double step)
    {
        var b = new Buf(0.35 + step * notes.Length + 0.3);
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * step, Note(notes[i]), 0.55, 0.6f, 0.003, 0.16, Bell);
        Room(b);
        return b;
    }

    /// <summary>
    /// The length is fixed, so it limits the note count: with four notes the last starts at 0.165 s
    /// and ends at 0.665 s.
    /// </summary>
    private static Buf Sparkle(string[] notes)
    {
        var b = new Buf(0.9);
        for (var i = 0; i < notes.Length; i++)
        {
            Tone(b, i * 0.055, Note(notes[i]), 0.5, 0.55f, 0.003, 0.14, Bell);
            // A quiet partner an octave higher, 20 ms behind each note.
            Tone(b, i * 0.055 + 0.02, Note(notes[i]) * 2, 0.3, 0.15f, 0.002, 0.06, Pure);
        }
        NoiseBurst(b, 0, 0.35, 0.05f, 9000, 6000, 0.01, 0.1, band: true);
        Room(b, 0.3f);
        return b;
    }

    private static Buf Coin()
    {
        var b = new Buf(0.6);
        Tone(b, 0, Note("B5"), 0.15, 0.5f, 0.002, 0.05, Bell);
        // Starts while the first note is still ringing and ends at 0.52 s, inside the 0.6 s
        // buffer.
        Tone(b, 0.07, Note("E6"), 0.45, 0.6f, 0.002, 0.14, Bell);
        Room(b, 0.2f);
        return b;
    }

    private static Buf Tick()
    {
        var b = new Buf(0.14);
        Tone(b, 0, Note("A5"), 0.12, 0.6f, 0.001, 0.03, Wood);
        return b;
    }

    private static Buf Fail()
    {
        var b = new Buf(1.4);
        // A C minor chord from the top down. Index 2, the closing C4, is held longer than the
        // other two.
        string[] notes = ["G4", "Eb4", "C4"];
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * 0.22, Note(notes[i]), i == 2 ? 1.0 : 0.35, 0.5f, 0.02, i == 2 ? 0.4 : 0.15, Soft);
        // The bass enters with the third note, at 2 * 0.22 s. If the spacing in the loop changes,
        // this time has to follow.
        Tone(b, 0.44, Note("C3"), 0.9, 0.3f, 0.05, 0.4, Soft);
        Room(b, 0.25f);
        return b;
    }

    private static Buf NewRecord()
    {
        var b = new Buf(1.6);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.1, Note(notes[i]), 0.5, 0.5f, 0.004, 0.16, Bell);
        // The chord enters at 0.45 s, after the last note of the run has started at 0.3 s. Five
        // notes sound together and their levels add up, so each is quieter than a note of the run.
        foreach (var n in new[] { "C5", "E5", "G5", "C6", "E6" }) Tone(b, 0.45, Note(n), 1.1, 0.28f, 0.01, 0.4, Bell);
        Room(b, 0.3f);
        return b;
    }

    private static Buf NoRoom()
    {
        var b = new Buf(0.5);
        Tone(b, 0, Note("E4"), 0.18, 0.5f, 0.005, 0.07, Soft);
        // Begins 0.02 s before the first note ends, so there is no gap between them.
        Tone(b, 0.16, Note("C4"), 0.3, 0.5f, 0.005, 0.1, Soft);
        return b;
    }

    private static Buf TurnGrey()
    {
        var b = new Buf(0.9);
        // Slides down a full octave, from A4 to A3, over nearly the whole clip.
        Tone(b, 0, Note("A4"), 0.85, 0.5f, 0.03, 0.3, Pad, glideTo: Note("A3"));
        NoiseBurst(b, 0, 0.6, 0.08f, 1500, 300, 0.05, 0.2);
        Room(b, 0.2f);
        return b;
    }

    /// <summary>
    /// One note for each of the three blocks. Each slides up to 1.25 times its pitch, a major
    /// third, and overlaps the next.
    /// </summary>
    private static Buf ThreeAppear()
    {
        var b = new Buf(0.45);
        string[] notes = ["C5", "E5", "G5"];
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * 0.06, Note(notes[i]), 0.16, 0.5f, 0.002, 0.04, Soft, glideTo: Note(notes[i]) * 1.25);
        return b;
    }

    private static Buf Firework()
    {
        var b = new Buf(1.4);
        // Launch whistle, the pop, then a scatter of crackles.
        Tone(b, 0, 600, 0.3, 0.12f, 0.05, 0.2, Pure, glideTo: 1500);
        // The pop comes exactly when the whistle ends, at 0.3 s, together with the low tone below
        // it.
        NoiseBurst(b, 0.3, 0.25, 0.9f, 2500, 200, 0.002, 0.05);
        Tone(b, 0.3, 120, 0.25, 0.6f, 0.002, 0.06, Soft, glideTo: 50);
        for (var i = 0; i < 26; i++)
        {
            // Crackle times are random but repeat from run to run because Main seeds the
            // generator. With Noise() between -1 and 1 they fall between 0.42 and 1.22 s, and the
            // level drops from 0.245 to 0.045, so later ones are fainter. The factor 1.4 - t must
            // stay positive.
            var t = 0.42 + Math.Abs(Noise()) * 0.8;
            NoiseBurst(b, t, 0.02, 0.25f * (float)(1.4 - t), 8000, 3000, 0.0005, 0.004, band: true);
        }
        Room(b, 0.3f);
        return b;
    }

    private static Buf Trophy()
    {
        var b = new Buf(1.8);
        (string Note, double At, double Dur)[] tune = [("G4", 0, 0.14), ("C5", 0.14, 0.14), ("E5", 0.28, 0.14), ("G5", 0.42, 0.9)];
        foreach (var (n, at, dur) in tune)
        {
            // Each note sounds 0.2 s past its slot so that it runs into the next. The 0.8 factor
            // ties the fade to the slot: 0.112 for the short notes, 0.72 for the last.
            Tone(b, at, Note(n), dur + 0.2, 0.5f, 0.01, dur * 0.8, [(1, 1, 1), (2, 0.5, 0.8), (3, 0.3, 0.6), (4, 0.15, 0.5)]);
        }
        // The chord comes in under the tune's last note, so its 0.42 has to match that note's
        // start.
        foreach (var n in new[] { "C5", "E5", "G5" }) Tone(b, 0.42, Note(n), 1.2, 0.22f, 0.05, 0.5, Pad);
        Tone(b, 0.42, Note("G6"), 0.8, 0.12f, 0.003, 0.2, Bell);
        Room(b, 0.3f);
        return b;
    }

    private static Buf TextBounce()
    {
        var b = new Buf(0.22);
        Tone(b, 0, Note("C5"), 0.2, 0.6f, 0.003, 0.06, Soft, glideTo: Note("C6"));
        return b;
    }

    private static Buf Merge()
    {
        var b = new Buf(0.7);
        Tone(b, 0, Note("G4"), 0.3, 0.4f, 0.01, 0.1, Soft, glideTo: Note("D5"));
        // Enters while the first tone is still sliding up to D5, and lands a fourth above that.
        Tone(b, 0.12, Note("G5"), 0.5, 0.5f, 0.003, 0.15, Bell);
        Room(b);
        return b;
    }

    private static Buf Lightning()
    {
        var b = new Buf(0.8);
        // Falls to a tenth of its starting pitch in 0.35 s, while the noise sweeps down with it
        // and the low tone rumbles on until 0.65 s.
        Tone(b, 0, 1800, 0.35, 0.25f, 0.002, 0.12, [(1, 1, 1), (2, 0.5, 1), (3, 0.33, 1), (5, 0.2, 1)], glideTo: 180);
        NoiseBurst(b, 0, 0.5, 0.6f, 7000, 400, 0.002, 0.12);
        Tone(b, 0.05, 90, 0.6, 0.4f, 0.005, 0.2, Soft, glideTo: 45);
        Room(b, 0.25f);
        return b;
    }

    private static Buf HintPing()
    {
        var b = new Buf(0.8);
        Tone(b, 0, Note("E6"), 0.7, 0.5f, 0.003, 0.2, Bell);
        // A fifth above the first note. The two end almost together, at 0.69 and 0.7 s.
        Tone(b, 0.09, Note("B6"), 0.6, 0.3f, 0.003, 0.18, Bell);
        Room(b, 0.3f);
        return b;
    }

    private static Buf UndoSwish()
    {
        var b = new Buf(0.4);
        // The noise sweeps upwards here, while the one in SlideBack sweeps down, which keeps the
        // two sounds apart.
        NoiseBurst(b, 0, 0.35, 0.6f, 400, 3500, 0.12, 0.1, band: true);
        Tone(b, 0.05, Note("C5"), 0.3, 0.25f, 0.08, 0.1, Soft, glideTo: Note("G4"));
        return b;
    }

    private static Buf GameStart()
    {
        var b = new Buf(1.1);
        string[] notes = ["G4", "C5", "E5", "G5", "C6"];
        for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.07, Note(notes[i]), 0.5, 0.45f, 0.003, 0.14, Wood);
        // Enters 0.07 s after the last note of the run, as though it were the next step, and
        // doubles that note's pitch.
        Tone(b, 0.35, Note("C6"), 0.7, 0.3f, 0.003, 0.25, Bell);
        Room(b, 0.25f);
        return b;
    }

    private static Buf ChestStars()
    {
        var b = new Buf(1.2);
        string[] notes = ["E6", "G6", "C7", "G6", "E7"];
        for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.09, Note(notes[i]), 0.4, 0.35f, 0.002, 0.1, Bell);
        NoiseBurst(b, 0, 0.8, 0.05f, 10000, 7000, 0.05, 0.3, band: true);
        Room(b, 0.35f);
        return b;
    }

    /// <summary>A spoken praise word over a small chime. Without espeak-ng the chime alone stands in.</summary>
    private static Buf Praise(string word, string[] chime)
    {
        // Null when no speech could be made; the chime is then the whole clip.
        var voice = Speak(word);
        var lead = 0.04;
        // Without a voice the length counts as 0 and the 0.5 s minimum applies, giving 1.04 s. A
        // voice of 0.8 s gives 1.34 s. The minimum leaves room for the four-note chime, which ends
        // at 0.75 s.
        var b = new Buf(Math.Max(voice?.Length / (double)Buf.Rate ?? 0, 0.5) + lead + 0.5);
        for (var i = 0; i < chime.Length; i++) Tone(b, i * 0.05, Note(chime[i]), 0.6, 0.35f, 0.003, 0.18, Bell);
        if (voice != null)
        {
            // Brighter and a touch faster than the raw voice, with a short doubling for warmth.
            var s0 = (int)(lead * Buf.Rate);
            var peak = voice.Max(v => Math.Abs(v));
            for (var i = 0; i < voice.Length; i++)
            {
                // Scales the loudest sample to 1, so the word's level does not depend on the
                // speech program. The tiny floor avoids dividing by zero when the clip is silent.
                var v = voice[i] / Math.Max(peak, 1e-6f);
                b.Add(s0 + i, 0.8f * v);
                // The doubling: the same sample again, 12 ms later and much quieter.
                b.Add(s0 + i + (int)(0.012 * Buf.Rate), 0.25f * v);
            }
        }
        Room(b, 0.25f);
        return b;
    }

    /// <summary>
    /// Has espeak-ng write the word to a temporary WAV file, decodes it and resamples it to
    /// Buf.Rate as mono. Null means no voice: the program is missing, it returned an error or its
    /// output could not be decoded.
    /// </summary>
    private static float[]? Speak(string word)
    {
        // The process ID keeps two runs of the tool apart. Words are spoken one after another and
        // the file is deleted each time, so one name is enough.
        var tmp = Path.Combine(Path.GetTempPath(), $"soundgen-{Environment.ProcessId}.wav");
        try
        {
            var psi = new ProcessStartInfo("espeak-ng", ["-v", "en-us+f3", "-s", "150", "-p", "65", "-w", tmp, word])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            p.WaitForExit();
            if (p.ExitCode != 0) return null;
            using var log = new Logger();
            var clip = WavDecoder.Decode(File.ReadAllBytes(tmp), word, log);
            if (clip == null) return null;
            // The number of source frames per output sample. A clip already at our rate gives
            // 1.06, so 10,000 frames become 9,433 samples: the word gets shorter as it gets
            // higher.
            var ratio = clip.SampleRate * 1.06 / Buf.Rate; // resample to our rate, 6 % up in pitch
            var n = (int)(clip.Frames / ratio);
            var o = new float[n];
            for (var i = 0; i < n; i++)
            {
                var x = i * ratio;
                var k = (int)x;
                // The fraction between two source frames, for a straight-line blend: x = 2.5 gives
                // the mean of frames 2 and 3.
                var f = (float)(x - k);
                var a = clip.Samples[Math.Min(k, clip.Frames - 1) * clip.Channels];
                // The index is held at the last frame so that the final sample does not read past
                // the end. Multiplying by the channel count picks the first channel of each frame.
                var c = clip.Samples[Math.Min(k + 1, clip.Frames - 1) * clip.Channels];
                o[i] = (a + (c - a) * f) / 32768f;
            }
            return o;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the program cannot be started. It is
            // reported and the run goes on, so the tool also works on a machine without speech.
            Console.Error.WriteLine("espeak-ng not found: praise words get their chime only");
            return null;
        }
        finally
        {
            // Runs on the early returns too. File.Delete does not complain if the file was never
            // written.
            File.Delete(tmp);
        }
    }
}
