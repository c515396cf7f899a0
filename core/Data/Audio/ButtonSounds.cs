using Vantrel.Engine;

namespace Data.Audio;

/// <summary>Designer data: the clips of a button's pointer sounds.</summary>
[ContentType]
public sealed class ButtonSounds : DataAsset
{
    [Designer] public AudioClip? onEnter;
    [Designer] public AudioClip? onExit;
    [Designer] public AudioClip? onClick;
}
