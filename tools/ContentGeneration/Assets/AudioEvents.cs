using Vantrel.Tools.ContentGeneration.Sounds;

namespace Vantrel.Tools.ContentGeneration.Assets;

/// <summary>
/// The audio events designers pick from, one per generated clip. Small random pitch and volume ranges keep
/// repeated one-shots from sounding identical; the hall loop keeps pitch 1 so its loop player waits exactly
/// one loop.
/// </summary>
public static class AudioEvents
{
    public static IReadOnlyList<SimpleAudioEventAsset> All { get; } =
    [
        new("ButtonClick", [SoundEffects.ButtonClick], (0.9f, 1f), (0.95f, 1.05f)),
        new("Coin", [SoundEffects.Coin], (0.9f, 1f), (0.97f, 1.03f)),
        new("Explosion", [SoundEffects.Explosion], (1f, 1f), (0.9f, 1.05f)),
        new("ApproveDing", [SoundEffects.ApproveDing], (0.9f, 1f), (0.98f, 1.02f)),
        new("ProhibitBuzz", [SoundEffects.ProhibitBuzz], (0.8f, 0.9f), (0.98f, 1.02f)),
        new("SuitcaseOpen", [SoundEffects.SuitcaseOpen], (0.85f, 1f), (0.92f, 1.08f)),
        new("SuitcaseClose", [SoundEffects.SuitcaseClose], (0.85f, 1f), (0.92f, 1.08f)),
        new("AmbientHall", [AmbientHallLoop.Recipe], (0.6f, 0.6f), (1f, 1f)),
    ];
}
