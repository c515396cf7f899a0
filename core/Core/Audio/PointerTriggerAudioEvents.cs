using Vantrel.Engine;
using Vantrel.Ostrel.Core.Audio;

namespace Core.Audio;

/// <summary>Plays audio events (without a source) when a pointer enters, goes down on or clicks this UI element.</summary>
[ContentType]
public sealed class PointerTriggerAudioEvents : Component, IPointerEnterHandler, IPointerDownHandler, IPointerClickHandler
{
    [Designer] private AudioEvent? _onPointerEnter = null;
    [Designer] private AudioEvent? _onPointerDown = null;
    [Designer] private AudioEvent? _onPointerClick = null;

    public void OnPointerEnter(PointerEventData e) => PlayEvent(_onPointerEnter);

    public void OnPointerDown(PointerEventData e) => PlayEvent(_onPointerDown);

    public void OnPointerClick(PointerEventData e) => PlayEvent(_onPointerClick);

    private static void PlayEvent(AudioEvent? audioEvent)
    {
        if (audioEvent.Exists()) audioEvent.Play();
    }
}
