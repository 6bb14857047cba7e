namespace BlockDuo.Tools.SoundGen;

/// <summary>A mono float buffer with the few voices and effects the game's sounds are made of.</summary>
public sealed class Buf
{
    public const int Rate = 22050;
    public readonly float[] S;
    public readonly bool Circular;

    public Buf(double seconds, bool circular = false)
    {
        S = new float[(int)Math.Round(seconds * Rate)];
        Circular = circular;
    }

    public int Length => S.Length;

    // A circular buffer (the music loop) wraps tails round to the start, so the seam is seamless.
    public void Add(int i, float v)
    {
        if (Circular) S[((i % S.Length) + S.Length) % S.Length] += v;
        else if (i >= 0 && i < S.Length) S[i] += v;
    }
}

public static class Synth
{
    private static uint _noise = 0x9E3779B9u;

    public static void SeedNoise(uint seed) => _noise = seed == 0 ? 1u : seed;

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    public static float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    public static double Note(string name)
    {
        // "C5", "F#4", "Bb3": equal temperament, A4 = 440 Hz.
        var letters = "C D EF G A B";
        var semis = letters.IndexOf(char.ToUpperInvariant(name[0]), StringComparison.Ordinal);
        var at = 1;
        if (name[at] == '#') { semis++; at++; }
        else if (name[at] == 'b') { semis--; at++; }
        var octave = int.Parse(name[at..], System.Globalization.CultureInfo.InvariantCulture);
        var midi = 12 * (octave + 1) + semis;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>Attack-then-exponential-decay envelope; reaches zero exactly at <paramref name="dur"/>.</summary>
    public static float Env(double t, double dur, double attack, double decay)
    {
        if (t < 0 || t >= dur) return 0;
        var a = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
        var tail = Math.Min(1, (dur - t) / 0.01); // last 10 ms fade to silence: no click at the end
        return (float)(a * tail);
    }

    /// <summary>A tone of harmonic-ish partials (ratio, amplitude, decay scale), optionally gliding in pitch.</summary>
    public static void Tone(Buf b, double start, double freq, double dur, float amp, double attack, double decay,
        (double Ratio, double Amp, double Decay)[] partials, double glideTo = 0)
    {
        var s0 = (int)(start * Buf.Rate);
        var n = (int)(dur * Buf.Rate);
        foreach (var (ratio, pAmp, pDecay) in partials)
        {
            double phase = 0;
            for (var i = 0; i < n; i++)
            {
                var t = (double)i / Buf.Rate;
                var f = glideTo > 0 ? freq * Math.Pow(glideTo / freq, t / dur) : freq;
                phase += 2 * Math.PI * f * ratio / Buf.Rate;
                if (f * ratio > Buf.Rate * 0.45) break; // keep clear of aliasing
                b.Add(s0 + i, amp * (float)(pAmp * Math.Sin(phase)) * Env(t, dur, attack, decay * pDecay));
            }
        }
    }

    public static readonly (double, double, double)[] Bell = [(1, 1, 1), (2, 0.35, 0.6), (3.01, 0.15, 0.4), (4.2, 0.08, 0.25)];
    public static readonly (double, double, double)[] Soft = [(1, 1, 1), (2, 0.18, 0.7)];
    public static readonly (double, double, double)[] Wood = [(1, 1, 1), (3.93, 0.35, 0.3), (9.6, 0.12, 0.12)];
    public static readonly (double, double, double)[] Pure = [(1, 1, 1)];
    public static readonly (double, double, double)[] Pad = [(1, 1, 1), (1.004, 0.7, 1), (2, 0.2, 1), (0.5, 0.25, 1)];

    /// <summary>Noise through a one-pole low-pass whose cutoff sweeps from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static void NoiseBurst(Buf b, double start, double dur, float amp, double fromHz, double toHz, double attack, double decay, bool band = false)
    {
        var s0 = (int)(start * Buf.Rate);
        var n = (int)(dur * Buf.Rate);
        float lp = 0, lp2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Buf.Rate;
            var fc = fromHz * Math.Pow(toHz / fromHz, t / dur);
            var k = (float)(1 - Math.Exp(-2 * Math.PI * fc / Buf.Rate));
            lp += k * (Noise() - lp);
            lp2 += k * 0.5f * (lp - lp2);
            var v = band ? lp - lp2 : lp;
            b.Add(s0 + i, amp * v * Env(t, dur, attack, decay));
        }
    }

    /// <summary>A few fed-back echoes: the "soft room" that makes the dry tones less clinical.</summary>
    public static void Room(Buf b, float mix = 0.22f)
    {
        int[] delays = [(int)(0.047 * Buf.Rate), (int)(0.071 * Buf.Rate), (int)(0.113 * Buf.Rate)];
        var dry = (float[])b.S.Clone();
        var laps = b.Circular ? 2 : 1;
        var wet = new float[b.Length];
        foreach (var d in delays)
        {
            var line = new float[d];
            var at = 0;
            float lp = 0;
            for (var lap = 0; lap < laps; lap++)
                for (var i = 0; i < b.Length; i++)
                {
                    var o = line[at];
                    lp += 0.4f * (o - lp); // darker with every echo
                    line[at] = dry[i] + lp * 0.45f;
                    at = (at + 1) % d;
                    if (lap == laps - 1) wet[i] += o / delays.Length;
                }
        }
        for (var i = 0; i < b.Length; i++) b.S[i] = dry[i] + mix * wet[i];
        if (!b.Circular) FadeTail(b, 0.03);
    }

    public static void FadeTail(Buf b, double seconds)
    {
        var n = Math.Min(b.Length, (int)(seconds * Buf.Rate));
        for (var i = 0; i < n; i++) b.S[b.Length - 1 - i] *= (float)i / n;
    }

    /// <summary>Scales to a peak level (full scale = 1) and converts to 16-bit.</summary>
    public static short[] ToPcm(Buf b, float peak)
    {
        var max = 1e-9f;
        foreach (var v in b.S) max = Math.Max(max, Math.Abs(v));
        var g = peak / max;
        var o = new short[b.Length];
        for (var i = 0; i < o.Length; i++) o[i] = (short)Math.Clamp(Math.Round(b.S[i] * g * 32767), -32767, 32767);
        return o;
    }
}
