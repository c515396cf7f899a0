/*
 * Turns the JSON lines of a replay file into a Replay, stopping with an exception at the first
 * fault. Read checks the file's size and loads it, Parse cuts the bytes into lines, and a single
 * ParseState takes the lines in order and builds the result in Finish. The first non-blank line
 * must be the header; frame and file lines may then mix, and the end line comes last. Finger
 * inputs and keys of all frames gather in two shared lists, of which a frame keeps only a start
 * and a count.
 */
using System.Numerics;
using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>
/// Reads a replay file (docs/replay.md) defensively: bounded sizes, known keys only, every value checked. Any fault
/// raises a <see cref="ReplayFormatException"/> naming the line and the frame.
/// </summary>
public static class ReplayReader
{
    /// <summary>
    /// 256 MiB, compared in Read with the file's length before its content is loaded.
    /// </summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    public const int MaxLineBytes = 1024 * 1024;
    public const int MaxInputsPerFrame = 4096;
    public const int MaxKeysPerFrame = 64;
    public const int MaxFiles = 100_000;
    public const int MaxFingerId = 65_535;
    public const float MaxCoordinate = 1_000_000f;
    public const float MaxDeltaTime = 10f;
    public const int MaxScreenSide = 65_536;

    /// <summary>
    /// A valid frame line nests three deep (the object, its "in" array, one finger input), so 8
    /// leaves room; deeper nesting makes the JSON parser throw, which ReadLine reports as invalid
    /// JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    public static Replay Read(string path)
    {
        long length;
        try
        {
            // The constructor rejects a malformed path and Length throws for a missing file; the
            // catch below turns both into the one exception type callers handle.
            length = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"Cannot read the replay '{path}': {e.Message}", null);
        }
        if (length > MaxFileBytes) throw new ReplayFormatException($"The replay '{path}' is {length} bytes, more than the {MaxFileBytes} a replay may have.", null);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"Cannot read the replay '{path}': {e.Message}", null);
        }
        return Parse(bytes, path);
    }

    /// <summary>Parses the bytes of a replay file; <paramref name="name"/> names it in errors.</summary>
    public static Replay Parse(ReadOnlySpan<byte> bytes, string name)
    {
        var state = new ParseState(name);
        var line = 0;
        while (bytes.Length > 0)
        {
            // Example: "a\r\nb" gives end = 2 and the line "a" once its '\r' is trimmed, then end
            // = -1 and the line "b". A file that ends in '\n' leaves nothing over, so no extra
            // line is counted.
            var end = bytes.IndexOf((byte)'\n');
            var text = end < 0 ? bytes : bytes[..end];
            bytes = end < 0 ? default : bytes[(end + 1)..];
            line++;
            if (text.Length > 0 && text[^1] == '\r') text = text[..^1];
            // Blank lines are skipped only after line++ has counted them, so line numbers in
            // errors match the file.
            if (text.IsEmpty) continue;
            if (text.Length > MaxLineBytes) throw state.Error(line, $"the line is longer than {MaxLineBytes} bytes");
            // Only a last line without '\n' counts as cut off, and that changes just the wording
            // of a JSON error; if such a line is complete, it is read as usual.
            state.ReadLine(text, line, cutOff: end < 0);
        }
        return state.Finish(line);
    }

    private sealed class ParseState(string name)
    {
        private readonly List<(string, string)> _files = new();
        private readonly List<ReplayFrame> _frames = new();
        private readonly List<FingerInput> _inputs = new();
        private readonly List<GameKey> _keys = new();
        /// <summary>
        /// Decides both how the next line is read and whether Error can name a frame.
        /// </summary>
        private bool _header;
        /// <summary>
        /// _width and _height are the running screen size, which a frame's "size" overwrites; the
        /// _start pair keeps the header's size for Finish.
        /// </summary>
        private int _seed, _width, _height, _startWidth, _startHeight;
        private int? _levels;
        /// <summary>
        /// Set by the end line; from then on ReadLine refuses another non-blank line.
        /// </summary>
        private int? _end;

        /// <summary>The frame a line stands at: the next frame to be read.</summary>
        private int Frame => _frames.Count;

        public ReplayFormatException Error(int line, string reason) =>
            _header
                ? new ReplayFormatException($"The replay '{name}' is broken at frame {Frame} (line {line}): {reason}.", Frame)
                : new ReplayFormatException($"The replay '{name}' is broken in its header (line {line}): {reason}.", null);

        public void ReadLine(ReadOnlySpan<byte> text, int line, bool cutOff)
        {
            if (_end is not null) throw Error(line, "there is more after the end line");
            JsonDocument doc;
            try
            {
                // JsonDocument.Parse needs memory it can hold on to, which a span cannot give,
                // hence the copy.
                doc = JsonDocument.Parse(text.ToArray(), Options);
            }
            catch (JsonException e)
            {
                // Only the first sentence of the parser's message is kept, because the position
                // after it counts from the start of this one line and would contradict the file's
                // line number. Error adds the full stop itself.
                throw Error(line, cutOff ? "the file is cut off in the middle of a line (truncated)" : $"not valid JSON: {e.Message.Split(". ")[0].TrimEnd('.')}");
            }
            // Elements are unusable once the document is disposed, so the Read methods store only
            // strings, numbers and enum values taken out of them.
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw Error(line, "expected a JSON object");
                try
                {
                    // The kind of line follows from the key it holds. A line with both "f" and
                    // "file" goes to ReadFrame, where Known rejects "file".
                    if (!_header) ReadHeader(root, line);
                    else if (root.TryGetProperty("f", out _)) ReadFrame(root, line);
                    else if (root.TryGetProperty("file", out _)) ReadFile(root, line);
                    else if (root.TryGetProperty("end", out var end)) ReadEnd(root, end, line);
                    else throw Error(line, "expected a frame, a file or the end line");
                }
                catch (InvalidOperationException e)
                {
                    // JsonElement throws this when a string cannot be decoded, such as an escaped
                    // lone surrogate, which the parser itself lets through.
                    throw Error(line, e.Message);
                }
            }
        }

        private void ReadHeader(JsonElement root, int line)
        {
            Known(root, line, "replay", "version", "seed", "width", "height", "levels");
            if (!root.TryGetProperty("replay", out var magic) || magic.ValueKind != JsonValueKind.String || magic.GetString() != Replay.Magic)
                throw Error(line, $"not a replay file (its first line needs \"replay\": \"{Replay.Magic}\")");
            var version = Int(root, "version", line, 0, int.MaxValue);
            if (version != Replay.Version) throw Error(line, $"version {version} is not one this build plays (it plays version {Replay.Version})");
            _seed = Int(root, "seed", line, int.MinValue, int.MaxValue);
            _width = Int(root, "width", line, 1, MaxScreenSide);
            _height = Int(root, "height", line, 1, MaxScreenSide);
            _startWidth = _width;
            _startHeight = _height;
            if (root.TryGetProperty("levels", out _)) _levels = Int(root, "levels", line, 1, int.MaxValue);
            // Set last, so a fault in any header value is still reported as a header fault without
            // a frame.
            _header = true;
        }

        private void ReadFile(JsonElement root, int line)
        {
            Known(root, line, "file", "sha256");
            if (_files.Count == MaxFiles) throw Error(line, $"more than {MaxFiles} content files");
            var path = Text(root, "file", line);
            if (!ContentStore.IsSafePath(path)) throw Error(line, $"'{path}' is not a path inside the content folder");
            var hash = Text(root, "sha256", line);
            if (hash.Length != 64 || !hash.All(Uri.IsHexDigit)) throw Error(line, "\"sha256\" needs 64 hexadecimal digits");
            // Lower case gives each hash one spelling, since Replay.FirstDifferentFile compares
            // them as exact strings.
            _files.Add((path, hash.ToLowerInvariant()));
        }

        private void ReadFrame(JsonElement root, int line)
        {
            Known(root, line, "f", "dt", "size", "in", "keys", "focusLost");
            var number = Int(root, "f", line, 0, int.MaxValue);
            // Frames count from 0 without gaps: after three frames the next must be 3, so a lost
            // or repeated line shows at once.
            if (number != Frame) throw Error(line, $"the line is frame {number}; frame {Frame} was expected next");
            var dt = Float(root, "dt", line, 0f, MaxDeltaTime);
            // Without "size" the last size stays. With a header of 800 x 600 and [1024, 768] in
            // frame 1, frame 0 gets 800 x 600 and frame 2 gets 1024 x 768.
            if (root.TryGetProperty("size", out var size))
            {
                if (size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 2) throw Error(line, "\"size\" needs [width, height]");
                _width = IntValue(size[0], "size", line, 1, MaxScreenSide);
                _height = IntValue(size[1], "size", line, 1, MaxScreenSide);
            }
            // Taken before this frame's inputs are added, so the count below is the growth. Frames
            // with 2, 0 and 3 inputs get (start, count) of (0, 2), (2, 0) and (2, 3).
            var start = _inputs.Count;
            if (root.TryGetProperty("in", out var inputs))
            {
                if (inputs.ValueKind != JsonValueKind.Array) throw Error(line, "\"in\" needs an array of finger inputs");
                if (inputs.GetArrayLength() > MaxInputsPerFrame) throw Error(line, $"more than {MaxInputsPerFrame} finger inputs in one frame");
                foreach (var input in inputs.EnumerateArray()) _inputs.Add(ReadInput(input, line));
            }
            var keyStart = _keys.Count;
            if (root.TryGetProperty("keys", out var keyList))
            {
                if (keyList.ValueKind != JsonValueKind.Array || keyList.GetArrayLength() > MaxKeysPerFrame)
                    throw Error(line, $"\"keys\" needs an array of at most {MaxKeysPerFrame} key names");
                foreach (var key in keyList.EnumerateArray())
                {
                    // A value that is not a string becomes null and ends in the unknown-key error.
                    _keys.Add((key.ValueKind == JsonValueKind.String ? key.GetString() : null) switch
                    {
                        "back" => GameKey.Back,
                        "pause" => GameKey.Pause,
                        "mute" => GameKey.Mute,
                        _ => throw Error(line, $"unknown key {Short(key)} (back, pause, mute)"),
                    });
                }
            }
            var focusLost = false;
            // ReplayWriter leaves the property out when the focus was kept, so absence means
            // false.
            if (root.TryGetProperty("focusLost", out var focus))
                focusLost = focus.ValueKind == JsonValueKind.True ? true : throw Error(line, "\"focusLost\" is written only as true");
            _frames.Add(new ReplayFrame(dt, _width, _height, start, _inputs.Count - start, keyStart, _keys.Count - keyStart, focusLost));
        }

        private FingerInput ReadInput(JsonElement input, int line)
        {
            // The order matters: GetArrayLength throws on anything but an array, and input[0]
            // needs the length to be checked first.
            if (input.ValueKind != JsonValueKind.Array || input.GetArrayLength() is not (2 or 4) || input[0].ValueKind != JsonValueKind.String)
                throw Error(line, $"a finger input needs [\"d\" or \"m\", id, x, y] or [\"u\", id], not {Short(input)}");
            var kind = input[0].GetString() switch
            {
                "d" => FingerInputKind.Press,
                "m" => FingerInputKind.Move,
                "u" => FingerInputKind.Release,
                var other => throw Error(line, $"unknown finger input \"{other}\" (d, m, u)"),
            };
            var id = IntValue(input[1], "finger id", line, 0, MaxFingerId);
            var positioned = kind != FingerInputKind.Release;
            // The first check lets through both lengths for every kind; this one refuses ["d", 3]
            // and ["u", 3, 5, 5] before input[2] and input[3] are read.
            if (input.GetArrayLength() != (positioned ? 4 : 2))
                throw Error(line, $"a finger input needs [\"d\" or \"m\", id, x, y] or [\"u\", id], not {Short(input)}");
            var position = positioned
                ? new Vector2(FloatValue(input[2], "x", line, -MaxCoordinate, MaxCoordinate), FloatValue(input[3], "y", line, -MaxCoordinate, MaxCoordinate))
                : default;
            return new FingerInput(kind, id, position);
        }

        private void ReadEnd(JsonElement root, JsonElement end, int line)
        {
            Known(root, line, "end");
            var frames = IntValue(end, "end", line, 0, int.MaxValue);
            // Frame is already the count here: frames 0 to 2 need an end line of 3.
            if (frames != Frame) throw Error(line, $"the end line counts {frames} frames but the file holds {Frame}");
            _end = frames;
        }

        public Replay Finish(int lines)
        {
            // The first non-blank line either sets _header or throws, so reaching this means there
            // was none.
            if (!_header) throw new ReplayFormatException($"The replay '{name}' is empty.", null);
            // Catches a file cut exactly between two lines, where each remaining line is valid by
            // itself.
            if (_end is null)
                throw new ReplayFormatException(
                    $"The replay '{name}' stops after frame {Frame - 1} (line {lines}) without its end line: the file is truncated.", Frame);
            return new Replay
            {
                Seed = _seed,
                Width = _startWidth,
                Height = _startHeight,
                Levels = _levels,
                Files = _files,
                Frames = _frames.ToArray(),
                Inputs = _inputs.ToArray(),
                Keys = _keys.ToArray(),
            };
        }

        /// <summary>
        /// Names must match exactly, case included. Without this a misspelt optional key, such as
        /// "Size", would be ignored and the replay would play differently.
        /// </summary>
        private void Known(JsonElement root, int line, params string[] keys)
        {
            foreach (var property in root.EnumerateObject())
                if (Array.IndexOf(keys, property.Name) < 0) throw Error(line, $"unknown property \"{property.Name}\"");
        }

        private string Text(JsonElement root, string key, int line) =>
            root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()!
                : throw Error(line, $"\"{key}\" needs a string");

        private int Int(JsonElement root, string key, int line, int min, int max) =>
            root.TryGetProperty(key, out var value) ? IntValue(value, key, line, min, max) : throw Error(line, $"\"{key}\" is missing");

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws on a non-number; it returns false
        /// for 1.5 or 3000000000, which gives the same error as a value out of range.
        /// </summary>
        private int IntValue(JsonElement value, string key, int line, int min, int max) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= min && n <= max
                ? n
                : throw Error(line, $"\"{key}\" needs a whole number from {min} to {max}, not {Short(value)}");

        private float Float(JsonElement root, string key, int line, float min, float max) =>
            root.TryGetProperty(key, out var value) ? FloatValue(value, key, line, min, max) : throw Error(line, $"\"{key}\" is missing");

        /// <summary>
        /// A number too large for a float, such as 1e39, can come back as infinity, which IsFinite
        /// turns away.
        /// </summary>
        private float FloatValue(JsonElement value, string key, int line, float min, float max) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) && f >= min && f <= max
                ? f
                : throw Error(line, $"\"{key}\" needs a number from {min} to {max}, not {Short(value)}");

        /// <summary>
        /// Quotes a faulty value as it stands in the file, cut to 40 characters so that a huge
        /// array cannot swell the message.
        /// </summary>
        private static string Short(JsonElement value)
        {
            var raw = value.GetRawText();
            return raw.Length > 40 ? raw[..40] + "…" : raw;
        }
    }
}
