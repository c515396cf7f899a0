/*
 * Turns an audio event's clips and its volume and pitch ranges into an indented JSON asset, built
 * in memory and returned with its path for the caller to write. Clips are stored only as path
 * references, so their sound files have to be generated separately.
 */
using System.Text.Json;
using Vantrel.Tools.ContentGeneration.Sounds;

namespace Vantrel.Tools.ContentGeneration.Assets;

/// <summary>A simple audio-event asset file: its clips and the volume and pitch ranges drawn on each play.</summary>
public sealed record SimpleAudioEventAsset(
    string Name,
    IReadOnlyList<SoundRecipe> Clips,
    (float Min, float Max) Volume,
    (float Min, float Max) Pitch)
{
    public string Path => $"Audio/{Name}.asset.json";

    public GeneratedFile Render()
    {
        using var json = new MemoryStream();
        // The fixed newline keeps the bytes equal on every platform, which the byte-for-byte
        // content test needs. The inner block disposes the writer, flushing its buffered JSON into
        // the stream before the final newline is added and the bytes are copied.
        using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteString("$schema", "../schemas/SimpleAudioEvent.asset.schema.json");
            writer.WriteString("type", "SimpleAudioEvent");
            writer.WriteStartObject("fields");
            writer.WriteStartArray("clips");
            foreach (var clip in Clips)
            {
                writer.WriteStartObject();
                writer.WriteString("asset", clip.Path);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            WriteRange(writer, "volume", Volume);
            WriteRange(writer, "pitch", Pitch);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        json.WriteByte((byte)'\n');
        return new GeneratedFile(Path, json.ToArray());
    }

    private static void WriteRange(Utf8JsonWriter writer, string field, (float Min, float Max) range)
    {
        writer.WriteStartObject(field);
        writer.WriteNumber("minValue", range.Min);
        writer.WriteNumber("maxValue", range.Max);
        writer.WriteEndObject();
    }
}
