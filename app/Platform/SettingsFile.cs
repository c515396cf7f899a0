using System.Text;
using System.Text.Json;

namespace Vantrel.App.Platform;

/// <summary>
/// Reads and writes <see cref="PlayerSettings"/> as settings.json in the user's config folder. A write goes to a
/// temporary file that then replaces the old one, so a crash or a full disk mid-write never leaves half a file.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Reads the settings at <paramref name="path"/>. A missing file gives the defaults and a null
    /// <paramref name="problem"/> (the first run); one that cannot be read or does not hold settings gives the
    /// defaults and the problem, for one warning.
    /// </summary>
    public static PlayerSettings Read(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return PlayerSettings.Defaults;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            return PlayerSettings.Defaults;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return Parse(document.RootElement);
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON: {e.Message.TrimEnd('.')}";
        }
        catch (FormatException e)
        {
            problem = e.Message;
        }
        return PlayerSettings.Defaults;
    }

    private static PlayerSettings Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("does not hold an object");
        var settings = new PlayerSettings();
        if (root.TryGetProperty("muted", out var muted)) settings = settings with { Muted = Bool(muted, "muted") };
        if (root.TryGetProperty("fullscreen", out var fullscreen)) settings = settings with { Fullscreen = Bool(fullscreen, "fullscreen") };
        if (root.TryGetProperty("window", out var window) && window.ValueKind != JsonValueKind.Null)
        {
            if (window.ValueKind != JsonValueKind.Object) throw new FormatException("'window' is not an object");
            settings = settings with
            {
                Window = new WindowBounds(
                    Int(window, "x", -MaxCoordinate, MaxCoordinate), Int(window, "y", -MaxCoordinate, MaxCoordinate),
                    Int(window, "width", MinSide, AppOptions.MaxSide), Int(window, "height", MinSide, AppOptions.MaxSide)),
            };
        }
        return settings;
    }

    /// <summary>The farthest a window's corner may be from the desktop's origin, in pixels.</summary>
    private const int MaxCoordinate = 1 << 20;

    private const int MinSide = 16;

    private static bool Bool(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"'{name}' is not true or false"),
    };

    private static int Int(JsonElement window, string name, int min, int max) =>
        window.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"'window.{name}' is not a whole number from {min} to {max}");

    /// <summary>Writes the settings to <paramref name="path"/> (its folder made if missing), replacing the file whole.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, PlayerSettings settings)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encode(settings));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    private static byte[] Encode(PlayerSettings settings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("muted", settings.Muted);
            json.WriteBoolean("fullscreen", settings.Fullscreen);
            if (settings.Window is { } w)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", w.X);
                json.WriteNumber("y", w.Y);
                json.WriteNumber("width", w.Width);
                json.WriteNumber("height", w.Height);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes(Environment.NewLine));
        return buffer.ToArray();
    }
}
