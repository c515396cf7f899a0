namespace Vantrel.Engine;

/// <summary>
/// Reads a replay's lines from a stream into one reused buffer: at most <see cref="ReplayReader.MaxLineBytes"/> a line
/// and <see cref="ReplayReader.MaxFileBytes"/> in all, counted as the bytes actually read (a device or a pipe states no
/// length), so nothing a stream yields can grow the memory. Reading a line allocates nothing.
/// </summary>
internal sealed class ReplayLines : IDisposable
{
    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[ReplayReader.MaxLineBytes + 2];
    private int _start;
    private int _end;
    private long _read;
    private bool _atEnd;

    public ReplayLines(Stream stream) => _stream = stream;

    /// <summary>The number of the line last read, from 1.</summary>
    public int Number { get; private set; }

    /// <summary>True when the line last read ended the stream without its '\n'.</summary>
    public bool CutOff { get; private set; }

    /// <summary>
    /// The next line, without its "\n" or "\r\n"; false at the end of the stream. <paramref name="problem"/> says why
    /// the stream cannot be read on (a line or the whole too long, a read error); the line is then empty.
    /// </summary>
    public bool Next(out ReadOnlySpan<byte> line, out string? problem)
    {
        line = default;
        problem = null;
        while (true)
        {
            var newline = _buffer.AsSpan(_start, _end - _start).IndexOf((byte)'\n');
            if (newline >= 0)
            {
                line = Take(newline, newline + 1);
                return true;
            }
            if (_atEnd)
            {
                if (_end == _start) return false;
                CutOff = true;
                line = Take(_end - _start, _end - _start);
                return true;
            }
            if (_end - _start > ReplayReader.MaxLineBytes)
            {
                Number++;
                problem = $"the line is longer than {ReplayReader.MaxLineBytes} bytes";
                return true;
            }
            if (_start > 0)
            {
                _buffer.AsSpan(_start, _end - _start).CopyTo(_buffer);
                _end -= _start;
                _start = 0;
            }
            int count;
            try
            {
                count = _stream.Read(_buffer, _end, _buffer.Length - _end);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Number++;
                problem = $"the file cannot be read: {e.Message}";
                return true;
            }
            if (count == 0) _atEnd = true;
            _end += count;
            _read += count;
            if (_read > ReplayReader.MaxFileBytes)
            {
                Number++;
                problem = $"the file is longer than the {ReplayReader.MaxFileBytes} bytes a replay may have";
                return true;
            }
        }
    }

    private ReadOnlySpan<byte> Take(int length, int consumed)
    {
        var line = _buffer.AsSpan(_start, length);
        _start += consumed;
        Number++;
        return line.Length > 0 && line[^1] == '\r' ? line[..^1] : line;
    }

    public void Dispose() => _stream.Dispose();
}
