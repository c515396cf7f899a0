namespace Vantrel.Engine;

/// <summary>
/// A replay's frames read one at a time from its file, checked as <see cref="ReplayReader"/> checked them: reading a
/// frame allocates nothing. A file that changed since it was read throws a <see cref="ReplayFormatException"/>.
/// </summary>
public sealed class ReplayFrames : IDisposable
{
    private readonly ReplayLines _lines;
    private readonly ReplayParser _parser;

    internal ReplayFrames(ReplayLines lines, string name)
    {
        _lines = lines;
        _parser = new ReplayParser(name);
    }

    /// <summary>The frame last read.</summary>
    public ReplayFrame Current => _parser.Frame;

    /// <summary>The finger input of the frame last read, in order.</summary>
    public IReadOnlyList<FingerInput> Inputs => _parser.Inputs;

    /// <summary>The game keys of the frame last read, in order.</summary>
    public IReadOnlyList<GameKey> Keys => _parser.Keys;

    /// <summary>Reads the next frame; false when there are no more.</summary>
    /// <exception cref="ReplayFormatException">The file no longer reads as it did.</exception>
    public bool Next()
    {
        while (true)
        {
            switch (_parser.ReadLine(_lines, keepFiles: false))
            {
                case ReplayLineKind.Frame: return true;
                case ReplayLineKind.None: return false;
            }
        }
    }

    public void Dispose() => _lines.Dispose();
}
