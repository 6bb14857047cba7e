/*
 * Turns WAV bytes into an AudioClip and clips' samples back into WAV bytes, with no state kept
 * between calls. Decode wraps TryDecode, which walks the chunks after the 12-byte header, takes
 * the format from "fmt " and stops at the first "data" chunk that follows it. A refusal travels
 * back as an error text, which Decode logs. Encode writes the plain 44-byte header layout that
 * TryDecode accepts for mono or stereo at a rate within its range.
 */
using System.Buffers.Binary;
using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Audio;

/// <summary>Reads RIFF/WAVE files holding 16-bit PCM, mono or stereo. Anything else is refused with one log line.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip? Decode(ReadOnlySpan<byte> data, string name, Logger log)
    {
        var error = TryDecode(data, name, out var clip);
        if (error != null) log.Error($"sound {name}: {error}; it stays silent");
        return clip;
    }

    /// <summary>
    /// Returns null on success and otherwise the reason for refusal; clip is set only on success,
    /// so exactly one of the two is non-null.
    /// </summary>
    private static string? TryDecode(ReadOnlySpan<byte> data, string name, out AudioClip? clip)
    {
        clip = null;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return "not a WAV file";

        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) return "format chunk is cut short";
                var f = data.Slice(body, 16);
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capped before the cast so a huge unsigned rate cannot turn negative; the range
                // check below then refuses it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible form keeps its real tag at byte 24 of the body, past the 16 bytes
                // checked above, hence the separate bounds test. If that fails, the tag stays
                // 0xFFFE and is refused.
                if (tag == FormatExtensible && size >= 40 && body + 26 <= data.Length)
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                if (tag != FormatPcm) return $"format {tag} is not PCM";
                if (bits != 16) return $"{bits}-bit samples are not supported (16-bit only)";
                if (channels is < 1 or > 2) return $"{channels} channels are not supported";
                if (rate is < 1000 or > 192000) return $"sample rate {rate} is out of range";
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return "data comes before the format chunk";
                // The loop condition keeps body within the data, so the difference is never
                // negative, and passing this test makes the cast of size to int below lossless.
                if (size > (uint)(data.Length - body)) return $"truncated: {size} bytes of samples declared, {data.Length - body} present";
                var frameBytes = 2 * channels;
                // Drops a trailing partial frame: 10 bytes of stereo give 10 / 4 * 4 = 8, so 4
                // samples or 2 frames.
                var usable = (int)size / frameBytes * frameBytes;
                var samples = new short[usable / 2];
                var bytes = data.Slice(body, usable);
                if (BitConverter.IsLittleEndian) bytes.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
                else
                    for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(2 * i)..]);
                clip = new AudioClip(name, rate, channels, samples);
                return null;
            }
            // Chunks are padded to an even length.
            var next = (long)body + size + (size & 1);
            // The sum is a long because size can reach the full uint range; only a position within
            // the data is cast back to int.
            if (next > data.Length) break;
            pos = (int)next;
        }
        return haveFormat ? "no sample data" : "no format chunk";
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV file (the sound tool and tests use it).</summary>
    public static byte[] Encode(int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        var dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8 leading bytes, so 44 becomes 36: 4 samples give 8
        // data bytes, a size of 44 and a 52-byte file.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return b;
    }
}
