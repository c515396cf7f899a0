using System.Globalization;
using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>
/// Writes a replay as JSON lines (docs/replay.md) to a stream. Frame lines are written piece by piece into the
/// stream, so recording a frame allocates nothing; give it a buffered stream.
/// </summary>
public sealed class ReplayWriter
{
    private readonly Stream _stream;
    private readonly byte[] _number = new byte[32];
    private int _width;
    private int _height;

    public ReplayWriter(Stream stream) => _stream = stream;

    public void WriteHeader(int seed, int width, int height, int? levels)
    {
        _width = width;
        _height = height;
        Write("{\"replay\":\""u8);
        Write(System.Text.Encoding.UTF8.GetBytes(Replay.Magic));
        Write("\",\"version\":"u8);
        Write(Replay.Version);
        Write(",\"seed\":"u8);
        Write(seed);
        Write(",\"width\":"u8);
        Write(width);
        Write(",\"height\":"u8);
        Write(height);
        if (levels is { } n)
        {
            Write(",\"levels\":"u8);
            Write(n);
        }
        Write("}\n"u8);
    }

    public void WriteFile(string path, string sha256)
    {
        Write("{\"file\":\""u8);
        Write(JsonEncodedText.Encode(path).EncodedUtf8Bytes);
        Write("\",\"sha256\":\""u8);
        Write(JsonEncodedText.Encode(sha256).EncodedUtf8Bytes);
        Write("\"}\n"u8);
    }

    /// <summary>Writes one frame; the screen size goes into the line only when it changed since the last one.</summary>
    public void WriteFrame(int frame, float deltaTime, int width, int height, IReadOnlyList<FingerInput> inputs, IReadOnlyList<GameKey> keys, bool focusLost)
    {
        Write("{\"f\":"u8);
        Write(frame);
        Write(",\"dt\":"u8);
        Write(deltaTime);
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            Write(",\"size\":["u8);
            Write(width);
            Write(","u8);
            Write(height);
            Write("]"u8);
        }
        if (inputs.Count > 0)
        {
            Write(",\"in\":["u8);
            for (var i = 0; i < inputs.Count; i++)
            {
                var input = inputs[i];
                if (i > 0) Write(","u8);
                Write(input.Kind switch { FingerInputKind.Press => "[\"d\","u8, FingerInputKind.Move => "[\"m\","u8, _ => "[\"u\","u8 });
                Write(input.Id);
                if (input.Kind != FingerInputKind.Release)
                {
                    Write(","u8);
                    Write(input.Position.X);
                    Write(","u8);
                    Write(input.Position.Y);
                }
                Write("]"u8);
            }
            Write("]"u8);
        }
        if (keys.Count > 0)
        {
            Write(",\"keys\":["u8);
            for (var i = 0; i < keys.Count; i++)
            {
                if (i > 0) Write(","u8);
                Write(keys[i] switch { GameKey.Back => "\"back\""u8, GameKey.Pause => "\"pause\""u8, _ => "\"mute\""u8 });
            }
            Write("]"u8);
        }
        if (focusLost) Write(",\"focusLost\":true"u8);
        Write("}\n"u8);
    }

    /// <summary>The last line: the number of frames. A replay without it was cut off.</summary>
    public void WriteEnd(int frames)
    {
        Write("{\"end\":"u8);
        Write(frames);
        Write("}\n"u8);
    }

    public void Flush() => _stream.Flush();

    private void Write(ReadOnlySpan<byte> bytes) => _stream.Write(bytes);

    private void Write(int value)
    {
        value.TryFormat(_number, out var written, default, CultureInfo.InvariantCulture);
        _stream.Write(_number, 0, written);
    }

    /// <summary>The shortest text that reads back as the same float; a non-finite value (never valid input) as 0.</summary>
    private void Write(float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        value.TryFormat(_number, out var written, "R", CultureInfo.InvariantCulture);
        _stream.Write(_number, 0, written);
    }
}
