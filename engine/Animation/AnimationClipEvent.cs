namespace Vantrel.Engine;

/// <summary>
/// A call made when a clip's playback passes <see cref="Time"/> (seconds): every component on the animator's object
/// with a public method named <see cref="Function"/> taking a string or nothing receives it.
/// </summary>
[ContentType]
public sealed class AnimationClipEvent
{
    [Designer, Range(0, 3600)] public float Time;
    [Designer] public string Function = "";
    [Designer] public string Parameter = "";
}
