using Vantrel.Engine;

namespace Vantrel.Tools.ContentGeneration.Sounds;

/// <summary>How to synthesise one mono clip, and where it goes under the content root.</summary>
public sealed record SoundRecipe(string Path, Func<float[]> Synthesize)
{
    public GeneratedFile Render()
    {
        using var wav = new MemoryStream();
        WavFile.Write(wav, Synthesize(), Synth.SampleRate);
        return new GeneratedFile(Path, wav.ToArray());
    }
}
