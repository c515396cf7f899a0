/*
 * Turns the lines of a replay into checked state, one ReadLine call per line that is not empty.
 * The first such line must be the header; frame and file lines follow in any mix until an end
 * line, whose count must match the frames read. Frame lines go straight to ReadFrame when they
 * begin as expected, and other lines are parsed as a document, which ReadOtherLine sends on by its
 * properties. The header flag, the end count, the frame count and the screen size carry over from
 * line to line, so one parser serves one pass from the start of a stream. Faults in the content
 * leave as a ReplayFormatException built by Error.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Vantrel.Engine;

/// <summary>What a replay line was.</summary>
internal enum ReplayLineKind
{
    /// <summary>No line: the replay is over (its end line was read).</summary>
    None,
    Header,
    File,
    Frame,
    /// <summary>
    /// The end line itself. The caller reads on until None, and that next read checks that nothing
    /// but empty lines follows.
    /// </summary>
    End,
}

/// <summary>
/// Checks a replay's lines one by one and keeps where it stands: the header, the content files, the frame reached
/// and the frame just read. A frame line is read with a <see cref="Utf8JsonReader"/> into reused lists, so reading
/// one allocates nothing; the rare lines (header, files, end) go through a <see cref="JsonDocument"/>.
/// </summary>
internal sealed class ReplayParser(string name)
{
    /// <summary>
    /// The document refuses repeated properties by itself; Utf8JsonReader does not, so ReadFrame
    /// keeps its own record of those seen.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 8, AllowDuplicateProperties = false };
    private static readonly JsonReaderOptions FrameOptions = new() { MaxDepth = 8 };

    private readonly List<(string, string)> _files = new();
    /// <summary>
    /// Turns true only once the whole header has passed. Until then a line is read as the header,
    /// and Error names the header instead of a frame.
    /// </summary>
    private bool _header;
    /// <summary>
    /// Null until the end line is accepted. Having a value is what marks the end, as a replay of no
    /// frames ends with 0.
    /// </summary>
    private int? _end;
    /// <summary>
    /// The size now in force: the header sets it, a frame's "size" replaces it, and a frame without
    /// one takes it over.
    /// </summary>
    private int _width;
    private int _height;

    public int Seed { get; private set; }
    public int StartWidth { get; private set; }
    public int StartHeight { get; private set; }
    public int? Levels { get; private set; }
    public IReadOnlyList<(string Path, string Sha256)> Files => _files;

    /// <summary>Frames read so far: the number of the next frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The screen size of frame 0, once it was read.</summary>
    public (int Width, int Height)? FirstFrameSize { get; private set; }

    /// <summary>The frame last read: its delta, screen size, whether the focus was lost before it, its input and keys.</summary>
    public ReplayFrame Frame { get; private set; }

    /// <summary>
    /// Cleared and refilled by each frame line, so a caller that wants to keep a frame's input
    /// copies it before the next read.
    /// </summary>
    public List<FingerInput> Inputs { get; } = new();
    public List<GameKey> Keys { get; } = new();

    /// <summary>Reads and checks the next line that is not empty; <see cref="ReplayLineKind.None"/> once the replay is over.</summary>
    public ReplayLineKind ReadLine(ReplayLines lines, bool keepFiles)
    {
        ReadOnlySpan<byte> text;
        do
        {
            // The stream has ended, which is right only after an end line. With frames 0 to 4 read
            // and no end line, the message says "after frame 4" and the exception carries 5, the
            // frame that was due.
            if (!lines.Next(out text, out var problem))
            {
                if (!_header) throw new ReplayFormatException($"The replay '{name}' is empty.", null);
                if (_end is null)
                    throw new ReplayFormatException(
                        $"The replay '{name}' stops after frame {FrameCount - 1} (line {lines.Number}) without its end line: the file is truncated.", FrameCount);
                return ReplayLineKind.None;
            }
            // Next reports a problem together with an empty line, so this has to come before the
            // loop's test for empty lines, which would otherwise read on past it.
            if (problem is not null) throw Error(lines.Number, problem);
        }
        while (text.IsEmpty);
        var line = lines.Number;
        if (_end is not null) throw Error(line, "there is more after the end line");
        if (!Utf8.IsValid(text)) throw Error(line, "the line is not valid UTF-8 text");
        // The usual frame line is known by its first bytes and needs no document. One written
        // otherwise, such as with a space after the brace, reaches ReadFrame through ReadOtherLine
        // with the same result. Without a header yet, a frame line falls through and ReadHeader
        // refuses it.
        if (_header && text.StartsWith("{\"f\":"u8)) return ReadFrame(text, line, lines.CutOff);
        JsonDocument doc;
        try
        {
            // Parse takes memory, not a span, and the text lies in the line buffer that the next
            // read overwrites, so the document gets its own copy.
            doc = JsonDocument.Parse(text.ToArray(), DocumentOptions);
        }
        catch (JsonException e)
        {
            // A cut-off line can fail as almost any kind of bad JSON, so the missing line break is
            // looked at first. A last line that lacks only its line break still parses and is
            // accepted.
            throw Error(line, lines.CutOff ? "the file is cut off in the middle of a line (truncated)"
                : Repeated(e) is { } property ? $"the property \"{property}\" is given twice"
                : $"not valid JSON: {FirstSentence(e)}");
        }
        catch (InvalidOperationException e)
        {
            throw Error(line, e.Message.TrimEnd('.')); // a property name that is no text (a lone surrogate), met by the check for repeats
        }
        using (doc)
        {
            try
            {
                return ReadOtherLine(doc.RootElement, text, line, lines.CutOff, keepFiles);
            }
            catch (InvalidOperationException e)
            {
                throw Error(line, e.Message.TrimEnd('.')); // a string that is no text (a lone surrogate)
            }
        }
    }

    /// <summary>A line that is not a frame as the recorder writes it: the header, a file, the end, or a frame in another order.</summary>
    private ReplayLineKind ReadOtherLine(JsonElement root, ReadOnlySpan<byte> text, int line, bool cutOff, bool keepFiles)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error(line, "expected a JSON object");
        if (!_header)
        {
            ReadHeader(root, line);
            return ReplayLineKind.Header;
        }
        // The document served only to find the kind of line; ReadFrame reads the text again from
        // its start. As "f" is tested first, a line with both "f" and "file" is refused there for
        // its unknown property.
        if (root.TryGetProperty("f", out _)) return ReadFrame(text, line, cutOff);
        if (root.TryGetProperty("file", out _))
        {
            ReadFile(root, line, keepFiles);
            return ReplayLineKind.File;
        }
        if (root.TryGetProperty("end", out var end))
        {
            ReadEnd(root, end, line);
            return ReplayLineKind.End;
        }
        throw Error(line, "expected a frame, a file or the end line");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so it can stand in a throw expression.
    /// FrameCount goes up only when a frame is complete, so a fault in the fifth frame line is
    /// named as frame 4.
    /// </summary>
    private ReplayFormatException Error(int line, string reason) =>
        _header
            ? new ReplayFormatException($"The replay '{name}' is broken at frame {FrameCount} (line {line}): {reason}.", FrameCount)
            : new ReplayFormatException($"The replay '{name}' is broken in its header (line {line}): {reason}.", null);

    /// <summary>
    /// Drops the position that the JSON library adds after the first sentence. It counts within the
    /// one line parsed, so its "LineNumber: 0" would contradict the line number given by Error.
    /// </summary>
    private static string FirstSentence(JsonException e) => e.Message.Split(". ")[0].TrimEnd('.');

    /// <summary>The property a document refused for being given twice, or null for another fault.</summary>
    private static string? Repeated(JsonException e)
    {
        // This rests on the library's wording. If the message starts otherwise, the result is null
        // and ReadLine falls back to its first sentence.
        const string Prefix = "Duplicate property '";
        if (!e.Message.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var end = e.Message.IndexOf('\'', Prefix.Length);
        return end < 0 ? null : e.Message[Prefix.Length..end];
    }

    private void ReadHeader(JsonElement root, int line)
    {
        Known(root, line, "replay", "version", "seed", "width", "height", "levels");
        if (!root.TryGetProperty("replay", out var magic) || magic.ValueKind != JsonValueKind.String || magic.GetString() != Replay.Magic)
            throw Error(line, $"not a replay file (its first line needs \"replay\": \"{Replay.Magic}\")");
        var version = Int(root, "version", line, 0, int.MaxValue);
        // Checked before the seed and the sizes, so a replay of another version is refused for its
        // version and not for one of those values.
        if (version != Replay.Version) throw Error(line, $"version {version} is not one this build plays (it plays version {Replay.Version})");
        Seed = Int(root, "seed", line, int.MinValue, int.MaxValue);
        StartWidth = _width = Int(root, "width", line, 1, ReplayReader.MaxScreenSide);
        StartHeight = _height = Int(root, "height", line, 1, ReplayReader.MaxScreenSide);
        if (root.TryGetProperty("levels", out _)) Levels = Int(root, "levels", line, 1, int.MaxValue);
        // Set last, so that a fault in any value above is still reported as one of the header.
        _header = true;
    }

    /// <summary>
    /// Path and hash are checked whether or not they are kept; ReplayFrames passes false, as it
    /// needs only the frames.
    /// </summary>
    private void ReadFile(JsonElement root, int line, bool keep)
    {
        Known(root, line, "file", "sha256");
        if (_files.Count == ReplayReader.MaxFiles) throw Error(line, $"more than {ReplayReader.MaxFiles} content files");
        var path = Text(root, "file", line);
        if (!ContentStore.IsSafePath(path)) throw Error(line, $"'{path}' is not a path inside the content folder");
        var hash = Text(root, "sha256", line);
        if (hash.Length != 64 || !hash.All(Uri.IsHexDigit)) throw Error(line, "\"sha256\" needs 64 hexadecimal digits");
        // Replay.FirstDifferentFile compares hashes as exact strings, so they are all brought to
        // one letter case.
        if (keep) _files.Add((path, hash.ToLowerInvariant()));
    }

    private void ReadEnd(JsonElement root, JsonElement end, int line)
    {
        Known(root, line, "end");
        var frames = IntValue(end, "end", line, 0, int.MaxValue);
        // The numbering in ReadFrame finds gaps between frames; this finds frames missing from the
        // tail. Frames 0 to 4 need "end": 5.
        if (frames != FrameCount) throw Error(line, $"the end line counts {frames} frames but the file holds {FrameCount}");
        _end = frames;
    }

    /// <summary>
    /// One bit for each property, so that a single value can record which ones a frame line has
    /// given.
    /// </summary>
    [Flags]
    private enum FrameField
    {
        F = 1,
        Dt = 2,
        Size = 4,
        In = 8,
        Keys = 16,
        FocusLost = 32,
    }

    private ReplayLineKind ReadFrame(ReadOnlySpan<byte> text, int line, bool cutOff)
    {
        // Emptied first, so a frame without "in" or "keys" has none instead of those of the frame
        // before. If the line is then refused, the lists may hold part of it, while Frame and
        // FrameCount still stand at the previous frame.
        Inputs.Clear();
        Keys.Clear();
        var seen = (FrameField)0;
        var dt = 0f;
        var focusLost = false;
        try
        {
            // The reader is a struct and is handed to the helpers by ref; a copy would advance
            // alone and leave this one behind.
            var reader = new Utf8JsonReader(text, FrameOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw Error(line, "expected a JSON object");
            // Each pass takes one name and its value, and each case must leave the reader on the
            // last token of that value, or the next Read would not meet a name.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var field = FieldOf(ref reader, line);
                if ((seen & field) != 0) throw Error(line, $"the property \"{Encoding.UTF8.GetString(reader.ValueSpan)}\" is given twice");
                seen |= field;
                // The result needs no check: the reader was given the whole text, so text that
                // stops here throws a JsonException instead of returning false.
                reader.Read();
                switch (field)
                {
                    case FrameField.F:
                        var number = IntValue(ref reader, text, "f", line, 0, int.MaxValue);
                        // Frames count up from 0 without gaps, so a dropped, repeated or swapped
                        // line is found at once.
                        if (number != FrameCount) throw Error(line, $"the line is frame {number}; frame {FrameCount} was expected next");
                        break;
                    case FrameField.Dt:
                        dt = FloatValue(ref reader, text, "dt", line, 0f, ReplayReader.MaxDeltaTime);
                        break;
                    case FrameField.Size:
                        if (reader.TokenType != JsonTokenType.StartArray) throw Error(line, "\"size\" needs [width, height]");
                        reader.Read();
                        // A short array is caught here, as IntValue would complain about the
                        // closing bracket as if it were a number.
                        if (reader.TokenType == JsonTokenType.EndArray) throw Error(line, "\"size\" needs [width, height]");
                        var width = IntValue(ref reader, text, "size", line, 1, ReplayReader.MaxScreenSide);
                        reader.Read();
                        if (reader.TokenType == JsonTokenType.EndArray) throw Error(line, "\"size\" needs [width, height]");
                        var height = IntValue(ref reader, text, "size", line, 1, ReplayReader.MaxScreenSide);
                        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw Error(line, "\"size\" needs [width, height]");
                        (_width, _height) = (width, height);
                        break;
                    case FrameField.In:
                        if (reader.TokenType != JsonTokenType.StartArray) throw Error(line, "\"in\" needs an array of finger inputs");
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        {
                            // Checked before the next input is read, so a long array cannot grow
                            // the reused list past the limit.
                            if (Inputs.Count == ReplayReader.MaxInputsPerFrame) throw Error(line, $"more than {ReplayReader.MaxInputsPerFrame} finger inputs in one frame");
                            Inputs.Add(ReadInput(ref reader, text, line));
                        }
                        break;
                    case FrameField.Keys:
                        if (reader.TokenType != JsonTokenType.StartArray) throw Error(line, $"\"keys\" needs an array of at most {ReplayReader.MaxKeysPerFrame} key names");
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        {
                            if (Keys.Count == ReplayReader.MaxKeysPerFrame) throw Error(line, $"\"keys\" needs an array of at most {ReplayReader.MaxKeysPerFrame} key names");
                            Keys.Add(KeyOf(ref reader, text, line));
                        }
                        break;
                    case FrameField.FocusLost:
                        // Leaving the property out is how a frame says false; a written false is
                        // refused.
                        focusLost = reader.TokenType == JsonTokenType.True ? true : throw Error(line, "\"focusLost\" is written only as true");
                        break;
                }
            }
            // The loop must have stopped at the object's closing brace. The further Read looks at
            // what follows it: spaces pass, any other text is refused here or by the reader's own
            // exception.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw Error(line, "not valid JSON: more after the frame's object");
        }
        catch (JsonException e)
        {
            throw Error(line, cutOff ? "the file is cut off in the middle of a line (truncated)" : $"not valid JSON: {FirstSentence(e)}");
        }
        catch (InvalidOperationException e)
        {
            throw Error(line, e.Message.TrimEnd('.')); // a string that is no text (a lone surrogate)
        }
        // Properties may come in any order, so what is missing is known only after the whole
        // object.
        if ((seen & FrameField.F) == 0) throw Error(line, "\"f\" is missing");
        if ((seen & FrameField.Dt) == 0) throw Error(line, "\"dt\" is missing");
        Frame = new ReplayFrame(dt, _width, _height, focusLost);
        // Set by frame 0 alone, after its own "size" if it has one; otherwise it is the header's
        // size.
        FirstFrameSize ??= (_width, _height);
        FrameCount++;
        return ReplayLineKind.Frame;
    }

    private FrameField FieldOf(ref Utf8JsonReader reader, int line)
    {
        // ValueTextEquals compares the bytes in place, so a string is made only for the error
        // message.
        if (reader.ValueTextEquals("f"u8)) return FrameField.F;
        if (reader.ValueTextEquals("dt"u8)) return FrameField.Dt;
        if (reader.ValueTextEquals("size"u8)) return FrameField.Size;
        if (reader.ValueTextEquals("in"u8)) return FrameField.In;
        if (reader.ValueTextEquals("keys"u8)) return FrameField.Keys;
        if (reader.ValueTextEquals("focusLost"u8)) return FrameField.FocusLost;
        throw Error(line, $"unknown property \"{reader.GetString()}\"");
    }

    /// <summary>
    /// Reads one entry, such as ["d", 0, 12.5, 40] or ["u", 0], and leaves the reader on its
    /// closing bracket, from where the caller's loop goes on.
    /// </summary>
    private FingerInput ReadInput(ref Utf8JsonReader reader, ReadOnlySpan<byte> text, int line)
    {
        // Kept so that BadInput can quote the entry from its opening bracket, however far the
        // reader has got.
        var start = (int)reader.TokenStartIndex;
        if (reader.TokenType != JsonTokenType.StartArray || !reader.Read() || reader.TokenType != JsonTokenType.String)
            throw BadInput(ref reader, text, start, line);
        FingerInputKind kind;
        if (reader.ValueTextEquals("d"u8)) kind = FingerInputKind.Press;
        else if (reader.ValueTextEquals("m"u8)) kind = FingerInputKind.Move;
        else if (reader.ValueTextEquals("u"u8)) kind = FingerInputKind.Release;
        else throw Error(line, $"unknown finger input \"{reader.GetString()}\" (d, m, u)");
        if (!reader.Read() || reader.TokenType == JsonTokenType.EndArray) throw BadInput(ref reader, text, start, line);
        var id = IntValue(ref reader, text, "finger id", line, 0, ReplayReader.MaxFingerId);
        var position = default(Vector2);
        // A release has no coordinates and keeps the zero position; ["u", 0, 5, 5] fails at the
        // closing bracket check below.
        if (kind != FingerInputKind.Release)
        {
            if (!reader.Read() || reader.TokenType == JsonTokenType.EndArray) throw BadInput(ref reader, text, start, line);
            var x = FloatValue(ref reader, text, "x", line, -ReplayReader.MaxCoordinate, ReplayReader.MaxCoordinate);
            if (!reader.Read() || reader.TokenType == JsonTokenType.EndArray) throw BadInput(ref reader, text, start, line);
            var y = FloatValue(ref reader, text, "y", line, -ReplayReader.MaxCoordinate, ReplayReader.MaxCoordinate);
            position = new Vector2(x, y);
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw BadInput(ref reader, text, start, line);
        return new FingerInput(kind, id, position);
    }

    private ReplayFormatException BadInput(ref Utf8JsonReader reader, ReadOnlySpan<byte> text, int start, int line)
    {
        // Reads on to the end of the faulty entry so that it is quoted whole. Its elements lie at
        // depth 3 (object, "in" array, entry), and its closing bracket counts as depth 2. An entry
        // that is a bare number is at depth 2 already and is quoted as it is.
        while (reader.CurrentDepth > 2 && reader.Read())
        {
        }
        var end = Math.Min(text.Length, Math.Max(start + 1, (int)reader.BytesConsumed));
        return Error(line, $"a finger input needs [\"d\" or \"m\", id, x, y] or [\"u\", id], not {Short(text[start..end])}");
    }

    private GameKey KeyOf(ref Utf8JsonReader reader, ReadOnlySpan<byte> text, int line)
    {
        // ValueTextEquals throws on a token that is not text, so the type is tested first and a
        // number ends in the same message as an unknown name.
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("back"u8)) return GameKey.Back;
            if (reader.ValueTextEquals("pause"u8)) return GameKey.Pause;
            if (reader.ValueTextEquals("mute"u8)) return GameKey.Mute;
        }
        throw Error(line, $"unknown key {Raw(ref reader, text)} (back, pause, mute)");
    }

    /// <summary>
    /// The type is tested first because TryGetInt32 throws on other tokens. It returns false for
    /// 1.5 or a number too large for an int, and both bounds are allowed values.
    /// </summary>
    private int IntValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> text, string key, int line, int min, int max) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n) && n >= min && n <= max
            ? n
            : throw Error(line, $"\"{key}\" needs a whole number from {min} to {max}, not {Raw(ref reader, text)}");

    /// <summary>
    /// A number too large for a float can come out of TryGetSingle as infinity, which IsFinite
    /// refuses whatever the bounds are.
    /// </summary>
    private float FloatValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> text, string key, int line, float min, float max) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f) && f >= min && f <= max
            ? f
            : throw Error(line, $"\"{key}\" needs a number from {min} to {max}, not {Raw(ref reader, text)}");

    /// <summary>The value the reader stands on as written (an array or object whole), shortened.</summary>
    private static string Raw(ref Utf8JsonReader reader, ReadOnlySpan<byte> text)
    {
        var start = (int)reader.TokenStartIndex;
        if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
        {
            // The value may itself be broken further on. That fault is dropped in favour of the
            // caller's, and the quote then ends where the reader stopped. The reader has moved,
            // which does no harm as its callers throw next.
            try
            {
                reader.Skip();
            }
            catch (JsonException)
            {
            }
        }
        var end = Math.Min(text.Length, Math.Max(start + 1, (int)reader.BytesConsumed));
        return Short(text[start..end]);
    }

    private static string Short(ReadOnlySpan<byte> raw)
    {
        var value = Encoding.UTF8.GetString(raw);
        // Keeps messages short: 41 characters become the first 40 and an ellipsis.
        return value.Length > 40 ? value[..40] + "…" : value;
    }

    private void Known(JsonElement root, int line, params string[] keys)
    {
        // A misspelt optional property such as "levels" would otherwise be passed over in silence.
        foreach (var property in root.EnumerateObject())
            if (Array.IndexOf(keys, property.Name) < 0) throw Error(line, $"unknown property \"{property.Name}\"");
    }

    /// <summary>
    /// A missing property and one of another type get the same message. Text that cannot be decoded
    /// throws from GetString and is caught in ReadLine.
    /// </summary>
    private string Text(JsonElement root, string key, int line) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Error(line, $"\"{key}\" needs a string");

    private int Int(JsonElement root, string key, int line, int min, int max) =>
        root.TryGetProperty(key, out var value) ? IntValue(value, key, line, min, max) : throw Error(line, $"\"{key}\" is missing");

    /// <summary>
    /// The same rule and message as for a frame's numbers, for values that come from a document.
    /// </summary>
    private int IntValue(JsonElement value, string key, int line, int min, int max) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= min && n <= max
            ? n
            : throw Error(line, $"\"{key}\" needs a whole number from {min} to {max}, not {Short(Encoding.UTF8.GetBytes(value.GetRawText()))}");
}
