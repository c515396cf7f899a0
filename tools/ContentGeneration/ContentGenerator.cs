using Vantrel.Tools.ContentGeneration.Assets;
using Vantrel.Tools.ContentGeneration.Sounds;
using Vantrel.Tools.ContentGeneration.Sprites;

namespace Vantrel.Tools.ContentGeneration;

/// <summary>
/// Generates the game's sprites, the surfaces' detail texture, sound clips and audio-event assets from code. The output depends on nothing
/// but this code, so regenerating yields the same bytes.
/// </summary>
public static class ContentGenerator
{
    /// <summary>Every generated file, in a fixed order.</summary>
    public static IReadOnlyList<GeneratedFile> Generate()
    {
        var files = new List<GeneratedFile>();
        foreach (var sprite in ItemIcons.All) files.Add(sprite.Render());
        foreach (var sprite in UiSprites.All) files.Add(sprite.Render());
        files.Add(AppIcon.Sprite.Render());
        files.Add(SurfaceDetailTexture.Render());
        foreach (var sound in SoundEffects.All) files.Add(sound.Render());
        files.Add(AmbientHallLoop.Recipe.Render());
        foreach (var audioEvent in AudioEvents.All) files.Add(audioEvent.Render());
        return files;
    }

    /// <summary>Writes every generated file under the content root, replacing files of the same path.</summary>
    public static IReadOnlyList<GeneratedFile> WriteAll(string contentRoot)
    {
        var files = Generate();
        foreach (var file in files) file.WriteUnder(contentRoot);
        return files;
    }
}
