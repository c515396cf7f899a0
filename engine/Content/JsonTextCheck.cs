using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>
/// One pass over a content file's JSON text before it is parsed into a document: finds what the document would
/// keep silently or fail on later, with the line it is on. A property given twice in one object (named by its
/// place in the file, "objects[0].components[1].fields"), a string or name whose escapes make no text (a lone
/// surrogate such as "\ud800"), more than <see cref="MaxContainers"/> objects and arrays, and any syntax error.
/// </summary>
internal static class JsonTextCheck
{
    /// <summary>
    /// The most JSON objects and arrays one content file may hold (the game's largest holds a few hundred): each becomes
    /// engine objects, components or values, so a file past it is refused before it is parsed or built.
    /// </summary>
    public const int MaxContainers = 100_000;

    /// <summary>A problem in the text: the JSON object it is in ("" for the top), the property, and what is wrong on which line.</summary>
    public readonly record struct Problem(string ObjectPath, string Field, string Message);

    private sealed class Level(string path, bool isObject)
    {
        public readonly string Path = path;
        public readonly bool IsObject = isObject;
        public Dictionary<string, int>? FirstLines;
        public string Property = "";
        public int Index;
    }

    /// <summary>The first problem in the text, or null when the document may be parsed and read.</summary>
    /// <exception cref="JsonException">The text is not JSON; its line number is set.</exception>
    public static Problem? Find(ReadOnlySpan<byte> utf8, JsonReaderOptions options)
    {
        var reader = new Utf8JsonReader(utf8, options);
        var levels = new Stack<Level>();
        var lines = new LineCounter();
        var containers = 0;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    if (++containers > MaxContainers)
                        return new Problem("", "", $"the file holds more than {MaxContainers} JSON objects and arrays (line {lines.At(utf8, reader.TokenStartIndex)}); a content file may hold at most {MaxContainers}");
                    levels.Push(new Level(levels.Count == 0 ? "" : ChildPath(levels.Peek()), reader.TokenType == JsonTokenType.StartObject));
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    levels.Pop();
                    break;
                case JsonTokenType.PropertyName:
                {
                    var level = levels.Peek();
                    if (!TryGetText(ref reader, out var name))
                        return new Problem(level.Path, "", EscapeMessage("a property name", lines.At(utf8, reader.TokenStartIndex)));
                    var line = lines.At(utf8, reader.TokenStartIndex);
                    level.FirstLines ??= new Dictionary<string, int>(StringComparer.Ordinal);
                    if (!level.FirstLines.TryAdd(name, line))
                        return new Problem(level.Path, name, $"the property is given twice (line {line}, first on line {level.FirstLines[name]})");
                    level.Property = name;
                    break;
                }
                case JsonTokenType.String:
                    // Only an escape can fail to decode: the text is valid UTF-8 before it is checked.
                    if (reader.ValueIsEscaped && !TryGetText(ref reader, out _))
                    {
                        var path = levels.Count > 0 ? ChildPath(levels.Peek()) : "";
                        var dot = path.LastIndexOf('.');
                        return new Problem(dot < 0 ? "" : path[..dot], path[(dot + 1)..], EscapeMessage("the string", lines.At(utf8, reader.TokenStartIndex)));
                    }
                    Advance(levels);
                    break;
                default:
                    Advance(levels);
                    break;
            }
        }
        return null;
    }

    private static void Advance(Stack<Level> levels)
    {
        if (levels.Count > 0 && !levels.Peek().IsObject) levels.Peek().Index++;
    }

    /// <summary>The path of the value that comes next in a level: "fields.Mass" in an object, "items[3]" in an array.</summary>
    private static string ChildPath(Level parent)
    {
        if (parent.IsObject) return parent.Path.Length == 0 ? parent.Property : $"{parent.Path}.{parent.Property}";
        return $"{parent.Path}[{parent.Index++}]";
    }

    private static bool TryGetText(ref Utf8JsonReader reader, out string text)
    {
        text = "";
        try
        {
            text = reader.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string EscapeMessage(string what, int line) =>
        $"{what} has an escape that is no character (line {line}; a lone surrogate such as \"\\ud800\": write the character or the pair)";

    /// <summary>Line numbers of increasing offsets, counted once through the text.</summary>
    private struct LineCounter
    {
        private int _offset;
        private int _line;

        public int At(ReadOnlySpan<byte> utf8, long offset)
        {
            if (_line == 0) _line = 1;
            var end = (int)Math.Min(offset, utf8.Length);
            if (end > _offset)
            {
                _line += utf8[_offset..end].Count((byte)'\n');
                _offset = end;
            }
            return _line;
        }
    }
}
