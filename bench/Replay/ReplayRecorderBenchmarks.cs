using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;

namespace Vantrel.Bench.Replay;

/// <summary>
/// Recording one frame of a replay: an idle frame, and a frame with a drag's move and a game key. Both should
/// allocate nothing; the floor writes an idle frame's bytes straight into the same stream.
/// </summary>
[MemoryDiagnoser]
public class ReplayRecorderBenchmarks
{
    private EngineHost _host = null!;
    private ReplayRecorder _recorder = null!;
    private Stream _stream = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(1);
        _stream = new RingStream();
        _recorder = new ReplayRecorder(_host, _stream, seed: 1, levels: null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "floor: the idle frame's bytes written by hand")]
    public void IdleFloor() => _stream.Write("{\"f\":12345,\"dt\":0.016666668}\n"u8);

    [Benchmark(Description = "idle frame")]
    public void IdleFrame() => _recorder.Capture(1f / 60f);

    [Benchmark(Description = "frame with a finger move and a key")]
    public void BusyFrame()
    {
        _host.Fingers.Move(0, new Vector2(612.25f + (_frame++ & 7), 402.5f));
        _host.Keys.Press(GameKey.Pause);
        _recorder.Capture(0.0171234f);
        _host.Frame(0f); // takes the queued input away again
    }
}

/// <summary>A stream that copies what is written into a fixed buffer, round and round: real writes, no growth.</summary>
internal sealed class RingStream : Stream
{
    private readonly byte[] _buffer = new byte[1 << 16];
    private int _position;
    private long _length;

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        foreach (var b in buffer)
        {
            _buffer[_position] = b;
            _position = (_position + 1) & (_buffer.Length - 1);
        }
        _length += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
    public override void Flush() { }
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _length;
    public override long Position { get => _length; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
