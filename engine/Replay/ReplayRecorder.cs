namespace Vantrel.Engine;

/// <summary>
/// Records a run as a replay: the header, each content file as the store first reads it, and per frame the
/// delta, the screen size, the finger input and game keys queued for that frame's input phase, and a loss of
/// the window's focus. Call <see cref="Capture"/> right
/// before each <see cref="EngineHost.Frame"/>; recording a frame allocates nothing.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly EngineHost _host;
    private readonly Stream _stream;
    private readonly ReplayWriter _writer;
    private readonly ContentFileHashes? _files;
    private bool _focusLost;

    /// <param name="stream">Where the replay goes; the recorder owns it and disposes it.</param>
    public ReplayRecorder(EngineHost host, Stream stream, int seed, int? levels)
    {
        _host = host;
        _stream = stream;
        _writer = new ReplayWriter(stream);
        _writer.WriteHeader(seed, host.ScreenWidth, host.ScreenHeight, levels);
        _files = host.Content?.Files;
        if (_files is null) return;
        foreach (var file in _files.Files) _writer.WriteFile(file, _files.HashOf(file));
        _files.FileRead += OnFileRead;
    }

    /// <summary>Why the recording stopped early (a write failed: a full disk, a device error), or null while it goes on.</summary>
    public string? Problem { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes written so far.</summary>
    public long Length => _stream.Length;

    /// <summary>Notes that the window lost the focus before the coming frame.</summary>
    public void NoteFocusLost() => _focusLost = true;

    /// <summary>Records the coming frame: its delta and the finger input and game keys now queued.</summary>
    /// <remarks>A write that fails stops the recording (<see cref="Problem"/>); the run goes on.</remarks>
    public void Capture(float deltaTime)
    {
        var focusLost = _focusLost;
        _focusLost = false;
        if (Problem is not null) return;
        try
        {
            _writer.WriteFrame(Frames, deltaTime, _host.ScreenWidth, _host.ScreenHeight, _host.Fingers.Pending, _host.Keys.Pending, focusLost);
            Frames++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
        }
    }

    /// <summary>Writes the end line and flushes; true when the replay is complete, false when a write failed (<see cref="Problem"/>).</summary>
    public bool Finish()
    {
        if (_files is not null) _files.FileRead -= OnFileRead;
        if (Problem is not null) return false;
        try
        {
            _writer.WriteEnd(Frames);
            _writer.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
            return false;
        }
    }

    private void OnFileRead(string path, string sha256)
    {
        if (Problem is not null) return;
        try
        {
            _writer.WriteFile(path, sha256);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
        }
    }

    private void Stop(Exception e)
    {
        Problem = e.Message.TrimEnd('.');
        if (_files is not null) _files.FileRead -= OnFileRead;
    }

    /// <summary>Writes what was recorded so far, with its end line, to another file (the recording itself goes on).</summary>
    public void SaveCopy(string path)
    {
        _writer.Flush();
        using var file = File.Create(path);
        var position = _stream.Position;
        _stream.Position = 0;
        _stream.CopyTo(file);
        _stream.Position = position;
        new ReplayWriter(file).WriteEnd(Frames);
    }

    public void Dispose()
    {
        if (_files is not null) _files.FileRead -= OnFileRead;
        try
        {
            _stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The buffered rest could not be written either; Problem already says why the recording stopped.
        }
    }
}
