namespace Vantrel.Engine;

/// <summary>A recorded run: what it started from, the content files it read, and its frames of input.</summary>
public sealed class Replay
{
    public const string Magic = "vantrel";
    public const int Version = 1;

    public required int Seed { get; init; }

    /// <summary>Screen size at the start of the run, in pixels.</summary>
    public required int Width { get; init; }

    public required int Height { get; init; }

    /// <summary>The screen size of the first frame (a window opens at its own size before the first frame).</summary>
    public (int Width, int Height) FirstFrameSize => Frames.Length > 0 ? (Frames[0].Width, Frames[0].Height) : (Width, Height);

    /// <summary>Levels the run was asked to complete before it ended, when it was asked.</summary>
    public int? Levels { get; init; }

    /// <summary>The content files the run read (paths under the content root) and their SHA-256, in the order read.</summary>
    public required IReadOnlyList<(string Path, string Sha256)> Files { get; init; }

    public required ReplayFrame[] Frames { get; init; }

    /// <summary>Every frame's finger input, frame after frame; a frame's share is <see cref="ReplayFrame.InputStart"/> on.</summary>
    public required FingerInput[] Inputs { get; init; }

    /// <summary>Every frame's game key presses, frame after frame; a frame's share is <see cref="ReplayFrame.KeyStart"/> on.</summary>
    public required GameKey[] Keys { get; init; }

    /// <summary>The first file the run read that differs in the content folder at <paramref name="root"/> (or is gone), or null.</summary>
    public string? FirstDifferentFile(string root, out string? hashNow)
    {
        foreach (var (path, hash) in Files)
        {
            hashNow = ContentFileHashes.HashOnDisk(root, path);
            if (hashNow != hash) return path;
        }
        hashNow = null;
        return null;
    }
}

/// <summary>
/// One recorded frame: its unscaled delta, the screen size, its finger input and game keys, and whether the window
/// lost the focus before it (which opens the pause menu).
/// </summary>
public readonly record struct ReplayFrame(float DeltaTime, int Width, int Height, int InputStart, int InputCount, int KeyStart, int KeyCount, bool FocusLost);
