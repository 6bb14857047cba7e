using static BlockDuo.Tools.SoundGen.Synth;

namespace BlockDuo.Tools.SoundGen;

/// <summary>
/// The background tune: ten bars at 100 beats a minute (24 s), soft pads, a marimba-like melody
/// and a round bass. Written into a circular buffer, so every tail wraps to the start and the
/// loop has no seam.
/// </summary>
public static class Music
{
    private const double Beat = 0.6;

    // One chord per bar: bass note, then the pad's three notes. The last bar leads back to the first.
    private static readonly (string Bass, string[] Pad)[] Bars =
    [
        ("C3", ["E4", "G4", "C5"]),
        ("A2", ["E4", "A4", "C5"]),
        ("F2", ["F4", "A4", "C5"]),
        ("G2", ["D4", "G4", "B4"]),
        ("C3", ["E4", "G4", "C5"]),
        ("E2", ["E4", "G4", "B4"]),
        ("F2", ["F4", "A4", "C5"]),
        ("C3", ["E4", "G4", "C5"]),
        ("D3", ["D4", "F4", "A4"]),
        ("G2", ["D4", "G4", "B4"]),
    ];

    // Melody in half beats per bar ("-" rests, the previous note rings on).
    private static readonly string[][] Melody =
    [
        ["E5", "-", "G5", "-", "C6", "-", "G5", "-"],
        ["A5", "-", "-", "G5", "E5", "-", "-", "-"],
        ["F5", "-", "A5", "-", "C6", "-", "A5", "G5"],
        ["G5", "-", "-", "-", "D5", "-", "-", "-"],
        ["E5", "-", "G5", "-", "C6", "-", "D6", "-"],
        ["B5", "-", "-", "G5", "E5", "-", "-", "-"],
        ["A5", "-", "C6", "-", "F5", "-", "A5", "-"],
        ["G5", "-", "E5", "-", "C5", "-", "-", "-"],
        ["D5", "-", "F5", "-", "A5", "-", "F5", "-"],
        ["G5", "-", "-", "B5", "D6", "-", "B5", "-"],
    ];

    public static Buf Loop()
    {
        var b = new Buf(Bars.Length * 4 * Beat, circular: true);
        for (var bar = 0; bar < Bars.Length; bar++)
        {
            var t0 = bar * 4 * Beat;
            var (bass, pad) = Bars[bar];
            // Pads swell in and ring into the next bar; the wrap carries the last bar's tail to the top.
            foreach (var n in pad) Tone(b, t0, Note(n), 4 * Beat + 0.6, 0.09f, 0.5, 2.5, Pad);
            Tone(b, t0, Note(bass), 1.9 * Beat, 0.32f, 0.02, 0.7, Soft);
            Tone(b, t0 + 2 * Beat, Note(bass), 1.9 * Beat, 0.24f, 0.02, 0.6, Soft);
            var notes = Melody[bar];
            for (var k = 0; k < notes.Length; k++)
            {
                if (notes[k] == "-") continue;
                var len = 1;
                while (k + len < notes.Length && notes[k + len] == "-") len++;
                Tone(b, t0 + k * Beat / 2, Note(notes[k]), len * Beat / 2 + 0.5, 0.2f, 0.004, 0.35, Wood);
            }
            // A soft shaker on the off-beats keeps it moving without drawing the ear.
            for (var k = 1; k < 8; k += 2) NoiseBurst(b, t0 + k * Beat / 2, 0.05, 0.035f, 9000, 5000, 0.004, 0.015, band: true);
        }
        Room(b, 0.3f);
        return b;
    }
}
