using Vantrel.Engine;
using Vantrel.Ostrel.Core.Audio;

namespace Data.Audio;

/// <summary>Plays one of its sub-events, chosen by weight.</summary>
[ContentType]
[AssetMenu("Audio Events/Composite")]
public sealed class CompositeAudioEvent : AudioEvent
{
    /// <summary>A sub-event and its weight.</summary>
    [ContentType]
    public struct CompositeEntry
    {
        [Designer] public AudioEvent Event;
        [Designer, NotNegative] public float Weight;

        public CompositeEntry(AudioEvent audioEvent, float weight)
        {
            Event = audioEvent;
            Weight = weight;
        }
    }

    [Designer] public CompositeEntry[] Entries = [];

    /// <summary>Draws a value between 0 and the weights' sum (both included) and plays the entry it falls on.</summary>
    public override void Play(AudioSource source)
    {
        var total = 0f;
        for (var i = 0; i < Entries.Length; i++) total += Entries[i].Weight;
        var index = Choose(Entries, source.Random.Range(0f, total));
        if (index >= 0) Entries[index].Event.Play(source);
    }

    /// <summary>
    /// The entry a draw falls on, walking in order and subtracting weights; a draw on a boundary belongs to the
    /// earlier entry. -1 when the walk ends without a choice.
    /// </summary>
    internal static int Choose(CompositeEntry[] entries, float draw)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            if (draw <= entries[i].Weight) return i;
            draw -= entries[i].Weight;
        }
        return -1;
    }
}
