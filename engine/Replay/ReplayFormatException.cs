namespace Vantrel.Engine;

/// <summary>A replay file that cannot be played: cut off, corrupt or of another version. The message names the frame.</summary>
public sealed class ReplayFormatException(string message, int? frame) : Exception(message)
{
    /// <summary>The frame at which the file stopped making sense, when it got past its header.</summary>
    public int? Frame { get; } = frame;
}
