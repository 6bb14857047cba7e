/*
 * Feeds WavDecoder whole files built in memory and checks the samples or the logged error that
 * come back. Good files come from WavDecoder.Encode, and the unusual and broken ones are made by
 * cutting, reordering or overwriting its bytes at fixed offsets. Those offsets rely on Encode
 * writing a 12-byte RIFF header, a 24-byte format chunk and then the data chunk, so a change to
 * that layout breaks these cases.
 */
using System.Buffers.Binary;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Tests.Audio;

public class WavDecoderTests
{
    /// <summary>
    /// Holds both ends of the 16-bit range and an even number of samples, so it also divides into
    /// stereo: 8 samples make 4 frames.
    /// </summary>
    private static readonly short[] Ramp = [0, 1000, -1000, 32767, -32768, 12345, -2, 7];

    /// <summary>
    /// Each call has its own sink, so the lines in it belong to this one file; they stay readable
    /// after the logger is disposed.
    /// </summary>
    private static (AudioClip? Clip, MemorySink Sink) Decode(byte[] bytes)
    {
        var sink = new MemorySink();
        using var log = new Logger();
        log.AddSink(sink);
        return (WavDecoder.Decode(bytes, "sounds/test", log), sink);
    }

    [Theory]
    [InlineData(22050, 1)]
    [InlineData(44100, 1)]
    [InlineData(44100, 2)]
    public void GoodFileDecodesToItsSamples(int rate, int channels)
    {
        var (clip, sink) = Decode(WavDecoder.Encode(rate, channels, Ramp));
        Assert.NotNull(clip);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(Ramp, clip.Samples);
        Assert.Equal(Ramp.Length / channels, clip.Frames);
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// RIFF chunks start at even offsets, so the stated size of 3 is followed by one byte it does
    /// not count. A reader that skipped only 3 would look for the next chunk id one byte early.
    /// </summary>
    [Fact]
    public void OddSizedChunkBeforeTheFormatIsSkippedWithItsPadByte()
    {
        var plain = WavDecoder.Encode(22050, 1, Ramp);
        // RIFF header, then a 3-byte "LIST" chunk plus its pad byte, then the rest of the file.
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        var bytes = plain[..12].Concat(extra).Concat(plain[12..]).ToArray();
        var (clip, _) = Decode(bytes);
        Assert.Equal(Ramp, clip?.Samples);
    }

    [Fact]
    public void ExtensibleHeaderWithPcmSubformatDecodes()
    {
        var plain = WavDecoder.Encode(22050, 1, Ramp);
        var fmt = new byte[8 + 40];
        "fmt "u8.CopyTo(fmt);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), 40);
        // The 16 plain format bytes go in first, as they begin with the format tag that the next
        // line replaces by 0xFFFE. The real format then stands at offset 24 of the body, where 1
        // means PCM.
        plain.AsSpan(20, 16).CopyTo(fmt.AsSpan(8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(8), 0xFFFE);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(8 + 24), 1);
        // Skipping to 36 drops the plain format chunk that the 48-byte one replaces.
        var bytes = plain[..12].Concat(fmt).Concat(plain[36..]).ToArray();
        Assert.Equal(Ramp, Decode(bytes).Clip?.Samples);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = WavDecoder.Encode(22050, 1, Ramp);
        // Changes a clone, so that one row's damage does not reach the next.
        byte[] With(Action<byte[]> change)
        {
            var b = (byte[])good.Clone();
            change(b);
            return b;
        }
        // The 16 sample bytes lose their last 5 in the truncated row. The overwritten fields are
        // the format tag at 20, channels at 22, sample rate at 24 and bits per sample at 34.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not RIFF", "OggS and then some more bytes"u8.ToArray() },
            { "truncated samples", good[..^5] },
            { "no sample data", good[..36] },
            { "format cut short", good[..30] },
            { "float samples", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 3)) },
            { "8-bit samples", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 8)) },
            { "six channels", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 6)) },
            { "zero sample rate", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), 0)) },
            { "data before format", good[..12].Concat(good[36..]).Concat(good[12..36]).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileGivesNullAndOneErrorLine(string what, byte[] bytes)
    {
        var (clip, sink) = Decode(bytes);
        Assert.True(clip == null, what);
        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("sounds/test", line.Line, StringComparison.Ordinal);
    }
}
