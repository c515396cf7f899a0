/*
 * Tests WavFile against WAV data built in memory: refused headers with their exact messages, the
 * walk over chunks with the stereo mix, and a write read back. Wav joins chunks behind the RIFF
 * header, with bodies from Format and Samples. The size a chunk states is separate from its body,
 * which lets the Broken rows state a length that doesn't fit.
 */
using System.Buffers.Binary;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Audio;

public class WavFileTests
{
    /// <summary>A WAV file of the given chunks after the RIFF header; each chunk is (id, size written, body).</summary>
    private static byte[] Wav(params (string Id, uint Size, byte[] Body)[] chunks)
    {
        var bytes = new List<byte>();
        bytes.AddRange("RIFF"u8.ToArray());
        // The RIFF size stays 0, and a file built this way still has to load, so the reader can't
        // rely on it.
        bytes.AddRange(new byte[4]);
        bytes.AddRange("WAVE"u8.ToArray());
        foreach (var (id, size, body) in chunks)
        {
            bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            var sizeBytes = new byte[4];
            // Writes the size as stated, not the body's length, and adds no pad byte: a caller
            // with an odd size puts it in the body.
            BinaryPrimitives.WriteUInt32LittleEndian(sizeBytes, size);
            bytes.AddRange(sizeBytes);
            bytes.AddRange(body);
        }
        return bytes.ToArray();
    }

    private static byte[] Format(ushort channels = 1, uint rate = 8000, ushort bits = 16, ushort format = 1)
    {
        // Bytes 8 to 13 stay zero; the valid stereo file below is read without them.
        var body = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(body, format);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), bits);
        return body;
    }

    private static byte[] Samples(params short[] values)
    {
        var body = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), values[i]);
        return body;
    }

    /// <summary>
    /// The counts in the messages start after the chunk's own header. The "LIST" row has 18 bytes
    /// left: 8 of its body, 8 of the data chunk's header and 2 of its sample.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "a chunk whose size is negative as a signed number", Wav(("fmt ", 16, Format()), ("LIST", 0xFFFFFFF0, new byte[8]), ("data", 2, Samples(1))), "the 'LIST' chunk says 4294967280 bytes, but only 18 follow" },
        { "a data size far beyond the file (152 bytes claiming 2 GB)", Wav(("fmt ", 16, Format()), ("data", 0x7FFFFFF0, new byte[108])), "the 'data' chunk says 2147483632 bytes, but only 108 follow" },
        { "a format chunk that runs past the end", Wav(("fmt ", 40, Format())), "the 'fmt ' chunk says 40 bytes, but only 16 follow" },
        { "a format chunk too short", Wav(("fmt ", 8, new byte[8]), ("data", 2, Samples(1))), "the format chunk is 8 bytes, not at least 16" },
        { "no channels", Wav(("fmt ", 16, Format(channels: 0)), ("data", 2, Samples(1))), "0 channels; 1 to 8 are supported" },
        { "a sample rate of 0", Wav(("fmt ", 16, Format(rate: 0)), ("data", 2, Samples(1))), "a sample rate of 0; 1 to 384000 are supported" },
        { "8-bit samples", Wav(("fmt ", 16, Format(bits: 8)), ("data", 2, Samples(1))), "only 16-bit PCM is supported" },
        { "data before the format", Wav(("data", 2, Samples(1)), ("fmt ", 16, Format())), "the data chunk comes before the format chunk" },
        { "no data chunk", Wav(("fmt ", 16, Format())), "no data chunk" },
        { "a truncated header", "RIFF\0\0"u8.ToArray(), "not a RIFF file" },
        { "not a WAVE", Wav()[..8].Concat("AVI "u8.ToArray()).ToArray(), "not a WAVE file" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Headers_that_do_not_fit_the_file_are_refused(string what, byte[] file, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(what, file));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void Chunks_are_walked_forward_past_odd_sized_ones_and_stereo_is_mixed_down()
    {
        // "LIST" states 3 bytes and is followed by a pad byte; a walk that missed it would look
        // for the next id one byte early. Two channels average to one: (16384 + 0) / 2 / 32768 =
        // 0.25, and twice -32768 gives -1.
        var file = Wav(("fmt ", 16, Format(channels: 2, rate: 22050)), ("LIST", 3, [1, 2, 3, 0]), ("data", 8, Samples(16384, 0, -32768, -32768)));
        var clip = WavFile.Read("mixed", file);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal([0.25f, -1f], clip.Samples);
    }

    [Fact]
    public void What_is_written_reads_back()
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, [0f, 0.5f, -0.5f], 44100);
        var clip = WavFile.Read("back", stream.ToArray());
        Assert.Equal(44100, clip.SampleRate);
        // A 16-bit sample has steps of about 0.00003, so the tolerance covers the rounding.
        Assert.Equal([0f, 0.5f, -0.5f], clip.Samples, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }
}
