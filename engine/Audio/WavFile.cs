/*
 * Converts between WAV file bytes and mono float samples. Reading checks the 12-byte RIFF header,
 * then walks the chunks in file order, keeps the channel count and rate from the format chunk, and
 * returns a clip from the first data chunk, so nothing after that chunk is looked at. Writing puts
 * out a fixed 44-byte header followed by 16-bit samples. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Vantrel.Engine;

/// <summary>Reads and writes 16-bit PCM WAV files (mono, or stereo mixed down on reading).</summary>
public static class WavFile
{
    private const int MaxChannels = 8;
    private const int MaxSampleRate = 384_000;

    /// <summary>
    /// Reads a clip from a WAV file's bytes. Chunks are walked forward only and each must fit in the bytes that
    /// follow its header, so no header can make the reader loop, seek outside the file or allocate more than the
    /// file holds.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a 16-bit PCM WAV file.</exception>
    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        // The size at bytes 4 to 8 is not checked; the walk below goes by the real length of the
        // bytes.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("not a RIFF file");
        if (!file[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0;
        var at = 12;
        while (file.Length - at >= 8)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var body = at + 8;
            // The loop condition leaves body at or before the end, so the difference is never
            // negative. Once this check passes, size fits an int and the cast below cannot
            // overflow.
            if (size > (uint)(file.Length - body))
                throw new InvalidDataException($"the '{ChunkName(id)}' chunk says {size} bytes, but only {file.Length - body} follow");
            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new InvalidDataException($"the format chunk is {chunk.Length} bytes, not at least 16");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format != 1 || bits != 16) throw new InvalidDataException("only 16-bit PCM is supported");
                if (channels is < 1 or > MaxChannels) throw new InvalidDataException($"{channels} channels; 1 to {MaxChannels} are supported");
                if (sampleRate is < 1 or > MaxSampleRate)
                    throw new InvalidDataException($"a sample rate of {sampleRate}; 1 to {MaxSampleRate} are supported");
                rate = (int)sampleRate;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A channel count of 0 means that no format chunk has been accepted yet; without
                // this check the next line would divide by zero.
                if (channels == 0) throw new InvalidDataException("the data chunk comes before the format chunk");
                // Whole frames only: 10 bytes of stereo give 10 / 4 = 2 frames, and the last 2
                // bytes are dropped.
                var frames = chunk.Length / (2 * channels);
                var samples = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    var sum = 0f;
                    // Each sample becomes -1 up to just under 1, and dividing the sum by the
                    // channel count keeps the mix in that range.
                    for (var c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(chunk[((i * channels + c) * 2)..]) / 32768f;
                    samples[i] = sum / channels;
                }
                return new AudioClip(name, samples, rate);
            }
            // Chunks are padded to an even length: a 5-byte body at 20 puts the next header at 26.
            // A missing pad byte at the end moves this one past the file, which makes the loop's
            // difference negative and ends it.
            at = body + chunk.Length + (chunk.Length & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        // Bytes outside printable ASCII become '?', so that a damaged id still gives a readable
        // message.
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++) chars[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(chars);
    }

    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var stream = File.Create(path);
        Write(stream, samples, sampleRate);
    }

    /// <summary>Writes a mono 16-bit PCM WAV file to a stream, which stays open.</summary>
    public static void Write(Stream stream, float[] samples, int sampleRate)
    {
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var dataSize = samples.Length * 2;
        writer.Write("RIFF"u8);
        // The bytes that follow this field: 4 for "WAVE", 24 for the format chunk, 8 for the data
        // header, then the samples.
        writer.Write(36 + dataSize);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataSize);
        // Clamped before the cast, which then cuts the fraction: 0.5 gives 16383. As reading
        // divides by 32768, a sample of 1 comes back as about 0.99997.
        foreach (var s in samples) writer.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
    }
}
