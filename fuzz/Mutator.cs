/*
 * Turns one content file's bytes into a fuzz input by running a chain of mutators, each working on
 * the output of the one before. The file extension picks the JSON or the binary set once, and a
 * random draw then picks a mutator for each step. Text mutators cut and insert without parsing, so
 * their output may be malformed, while tree edits parse and rewrite the document, falling back to
 * bit flips when that fails. The only shared state is constant tables. Choices come from the
 * caller's Random, so adding or reordering a draw changes the inputs that follow from a seed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantrel.Fuzz;

/// <summary>
/// Makes one mutated input from a content file, decided wholly by the random generator it is given: byte flips,
/// truncation, spliced and repeated slices, extreme header fields (binary files); edits of the JSON tree, numbers
/// at the extremes, lone surrogates, repeated keys and deep nesting (JSON files). One to three mutations stack.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Written as text because several exceed the numeric types: 2147483648 is one above int's
    /// maximum, 1e39 overflows float and 1e400 overflows double. Order matters: RandomValue leaves
    /// out the last three entries.
    /// </summary>
    private static readonly string[] ExtremeNumbers =
    [
        "0", "-0", "-1", "1e39", "-1e39", "1e400", "-1e400", "1e308", "1e-46", "2147483648", "-2147483649",
        "4294967296", "9223372036854775808", "3.4028235e38", "1e30", "0.0000001", "123456789012345678901234567890",
    ];

    private static readonly string[] OddStrings =
    [
        "", "\ud800", "\udc00", "\ud800x", "..", "../../etc/passwd", "/etc/passwd", "UI/Windows/IngameOverlay", "Items/Knife",
        "Sprites/UI/coin.png", "Sounds/coin.wav", "Scenes/Boot", "System.IO.File", "Process", "$type", "#GG0000", "\u0000",
        new string('x', 5000),
    ];

    private static readonly uint[] ExtremeWords = [0, 1, 0x7FFFFFF0, 0x7FFFFFFF, 0x80000000, 0xFFFFFFF0, 0xFFFFFFFF, 0xFFFF, 0x10000];

    /// <summary>The mutated bytes of <paramref name="original"/>, a file of the content folder at <paramref name="relative"/>.</summary>
    public static byte[] Mutate(Random random, string relative, byte[] original, IReadOnlyList<byte[]> others)
    {
        var json = relative.EndsWith(".json", StringComparison.Ordinal) || relative.EndsWith(".replay", StringComparison.Ordinal);
        // The caller's array is the pristine original, so no mutator may write into its argument.
        // Some return the argument itself when they have nothing to change, so the result can be
        // that same array.
        var bytes = original;
        var count = 1 + random.Next(3);
        for (var i = 0; i < count; i++)
            bytes = json ? MutateJson(random, bytes, others) : MutateBinary(random, bytes, others);
        return bytes;
    }

    /// <summary>
    /// Draws 7 to 9 share the last arm, giving tree edits three chances in ten and each other
    /// mutator one.
    /// </summary>
    private static byte[] MutateJson(Random random, byte[] bytes, IReadOnlyList<byte[]> others) => random.Next(10) switch
    {
        0 => FlipBytes(random, bytes),
        1 => Truncate(random, bytes),
        2 => Splice(random, bytes, others),
        3 => ReplaceNumberText(random, bytes),
        4 => InsertIntoString(random, bytes, "\\ud800"),
        5 => RepeatKey(random, bytes),
        6 => Nest(random, bytes),
        _ => EditTreeOrFlip(random, bytes),
    };

    /// <summary>
    /// An earlier step in the chain may have left text that does not parse, and flipping bits
    /// instead keeps the step from being wasted.
    /// </summary>
    private static byte[] EditTreeOrFlip(Random random, byte[] bytes)
    {
        try
        {
            return EditTree(random, bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return FlipBytes(random, bytes); // text that the tree cannot hold (a repeated key, a broken escape)
        }
    }

    /// <summary>
    /// Draws 4 and 5 both reach ExtremeWord, so header fields get a third of the steps.
    /// </summary>
    private static byte[] MutateBinary(Random random, byte[] bytes, IReadOnlyList<byte[]> others) => random.Next(6) switch
    {
        0 => FlipBytes(random, bytes),
        1 => Truncate(random, bytes),
        2 => Splice(random, bytes, others),
        3 => Repeat(random, bytes),
        _ => ExtremeWord(random, bytes),
    };

    private static byte[] FlipBytes(Random random, byte[] bytes)
    {
        // There is no index to draw in an empty array, so one random byte stands in as the result.
        if (bytes.Length == 0) return [(byte)random.Next(256)];
        var copy = (byte[])bytes.Clone();
        var flips = 1 + random.Next(8);
        // Each pass toggles one bit. Positions may repeat, and the same bit hit twice returns to
        // its old value.
        for (var i = 0; i < flips; i++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    /// <summary>
    /// The kept length runs from 0 to Length - 1, so a non-empty input loses at least one byte and
    /// may become empty.
    /// </summary>
    private static byte[] Truncate(Random random, byte[] bytes) => bytes.Length == 0 ? bytes : bytes[..random.Next(bytes.Length)];

    /// <summary>A slice of another content file written over a slice of this one.</summary>
    private static byte[] Splice(Random random, byte[] bytes, IReadOnlyList<byte[]> others)
    {
        var other = others[random.Next(others.Count)];
        if (other.Length == 0 || bytes.Length == 0) return bytes;
        var from = random.Next(other.Length);
        var length = Math.Min(other.Length - from, 1 + random.Next(256));
        var at = random.Next(bytes.Length);
        // Drops between 0 and length old bytes, so this ranges from pure insertion to full
        // overwrite and never shortens the file. With 10 bytes, at 8, length 5 and a drop of 4,
        // the end is clamped to 10 and the result has 8 + 5 = 13 bytes.
        return [.. bytes[..at], .. other.AsSpan(from, length), .. bytes[Math.Min(bytes.Length, at + random.Next(length + 1))..]];
    }

    private static byte[] Repeat(Random random, byte[] bytes)
    {
        if (bytes.Length == 0) return bytes;
        var from = random.Next(bytes.Length);
        var slice = bytes.AsSpan(from, Math.Min(bytes.Length - from, 1 + random.Next(64)));
        var times = 1 + random.Next(64);
        var output = new List<byte>(bytes.Length + slice.Length * times);
        output.AddRange(bytes.AsSpan(0, from));
        for (var i = 0; i < times; i++) output.AddRange(slice);
        // The tail starts at the slice itself, so the slice appears times + 1 times in a row.
        output.AddRange(bytes.AsSpan(from));
        return output.ToArray();
    }

    /// <summary>A little-endian 32-bit field near the start (a header's sizes and counts) set to an extreme.</summary>
    private static byte[] ExtremeWord(Random random, byte[] bytes)
    {
        if (bytes.Length < 4) return bytes;
        var copy = (byte[])bytes.Clone();
        // Keeps all four bytes inside the array and the first 64 bytes: a 4-byte file allows only
        // offset 0, a long one 0 to 60.
        var at = random.Next(Math.Min(copy.Length, 64) - 3);
        var value = ExtremeWords[random.Next(ExtremeWords.Length)];
        if (random.Next(2) == 0) BitConverter.TryWriteBytes(copy.AsSpan(at), value);
        else System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at), value); // PNG fields are big-endian
        return copy;
    }

    private static byte[] ReplaceNumberText(Random random, byte[] bytes)
    {
        // Decoding replaces invalid UTF-8, such as earlier flips can leave, with U+FFFD, so those
        // bytes change too when the text is encoded again.
        var text = Encoding.UTF8.GetString(bytes);
        var starts = new List<int>();
        // A digit after a letter, digit or dot is no start, so 12.5 counts once and the 0 in
        // Level0 not at all. In -12 both the minus and the 1 are starts, and picking the 1 can
        // give text such as --1.
        for (var i = 0; i < text.Length; i++)
            if ((char.IsAsciiDigit(text[i]) || text[i] == '-') && (i == 0 || !char.IsAsciiLetterOrDigit(text[i - 1]) && text[i - 1] != '.'))
                starts.Add(i);
        if (starts.Count == 0) return bytes;
        var start = starts[random.Next(starts.Count)];
        var end = start + 1;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '+' or '-')) end++;
        return Encoding.UTF8.GetBytes(text[..start] + ExtremeNumbers[random.Next(ExtremeNumbers.Length)] + text[end..]);
    }

    /// <summary>
    /// The escape goes in as plain ASCII characters, because a real lone surrogate would be encoded
    /// as U+FFFD. The chosen quote may be a closing one, in which case the escape lands outside the
    /// string and breaks the syntax.
    /// </summary>
    private static byte[] InsertIntoString(Random random, byte[] bytes, string escape)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var quotes = new List<int>();
        for (var i = 0; i < text.Length; i++)
            if (text[i] == '"') quotes.Add(i);
        if (quotes.Count == 0) return bytes;
        var at = quotes[random.Next(quotes.Count)] + 1;
        return Encoding.UTF8.GetBytes(text[..at] + escape + text[at..]);
    }

    /// <summary>The first property of a random object given again right after it.</summary>
    private static byte[] RepeatKey(Random random, byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var braces = new List<int>();
        for (var i = 0; i < text.Length; i++)
            if (text[i] == '{') braces.Add(i);
        if (braces.Count == 0) return bytes;
        var at = braces[random.Next(braces.Count)] + 1;
        var close = text.IndexOf(':', at);
        if (close < 0) return bytes;
        var key = text[at..close].Trim();
        // The copy goes in front with the value 1: {"a": 2} becomes { "a": 1, "a": 2}. When the
        // text before the colon does not start with a quote, as after an empty object, nothing
        // changes.
        return key.StartsWith('"') ? Encoding.UTF8.GetBytes(text[..at] + $" {key}: 1, " + text[at..]) : bytes;
    }

    /// <summary>A value wrapped in many arrays or objects.</summary>
    private static byte[] Nest(Random random, byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var colon = text.IndexOf(':', random.Next(Math.Max(1, text.Length)));
        if (colon < 0) return bytes;
        // Half the draws stay within 80 levels, close to System.Text.Json's default limit of 64,
        // and the rest go up to 5000.
        var depth = 1 + random.Next(random.Next(2) == 0 ? 80 : 5000);
        var (open, close) = random.Next(2) == 0 ? ("[", "]") : ("{\"a\":", "}");
        var value = new StringBuilder();
        for (var i = 0; i < depth; i++) value.Append(open);
        value.Append('1');
        for (var i = 0; i < depth; i++) value.Append(close);
        var end = colon + 1;
        var level = 0;
        // Finds the end of the old value, which is dropped in favour of the nested 1. In
        // {"p":[1,2],"q":3} the comma inside the array is passed at level 1, and the scan stops at
        // the one before "q". Brackets and commas within strings count as well, so the result may
        // be malformed.
        while (end < text.Length && !(level == 0 && text[end] is ',' or '}' or ']'))
        {
            if (text[end] is '{' or '[') level++;
            else if (text[end] is '}' or ']') level--;
            end++;
        }
        return Encoding.UTF8.GetBytes(text[..(colon + 1)] + value + text[end..]);
    }

    /// <summary>One node of the parsed tree removed, replaced, copied or moved.</summary>
    private static byte[] EditTree(Random random, byte[] bytes)
    {
        var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (root is null) return bytes;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[random.Next(nodes.Count)];
        var parent = node.Parent;
        // A case whose guard fails falls to default, so a removal drawn for the root, which has no
        // parent, ends up only rewriting the document.
        switch (random.Next(5))
        {
            case 0 when parent is not null:
                Remove(node);
                break;
            case 1 when parent is not null:
                Replace(node, RandomValue(random, nodes));
                break;
            case 2 when node is JsonArray { Count: > 0 } array:
                array.Add(array[random.Next(array.Count)]?.DeepClone());
                break;
            case 3 when node is JsonObject obj:
                obj[OddStrings[random.Next(OddStrings.Length)]] = RandomValue(random, nodes);
                break;
            default:
                // A node can have only one parent, so a clone is attached and the source stays in
                // place. Cloning an ancestor nests the document within itself.
                if (parent is not null) Replace(node, nodes[random.Next(nodes.Count)].DeepClone());
                break;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    /// <summary>
    /// Results have no parent, as Replace and the indexers require; null stands for a JSON null.
    /// Parsing the extreme numbers keeps their text, which a double could not do for 1e400.
    /// </summary>
    private static JsonNode? RandomValue(Random random, List<JsonNode> nodes) => random.Next(7) switch
    {
        0 => JsonNode.Parse(ExtremeNumbers[random.Next(ExtremeNumbers.Length - 3)]),
        1 => JsonValue.Create(OddStrings[random.Next(OddStrings.Length)]),
        2 => null,
        3 => JsonValue.Create(random.Next(2) == 0),
        4 => new JsonArray(),
        5 => new JsonObject { [random.Next(2) == 0 ? "asset" : "template"] = OddStrings[random.Next(OddStrings.Length)] },
        _ => nodes[random.Next(nodes.Count)].DeepClone(),
    };

    /// <summary>
    /// Lists parents before children, starting with the node given, so the list is never empty.
    /// JSON nulls have no node object and cannot be picked. A repeated key makes the enumeration
    /// throw, which EditTreeOrFlip catches.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        if (node is JsonObject obj)
            foreach (var (_, value) in obj) { if (value is not null) Collect(value, nodes); }
        else if (node is JsonArray array)
            foreach (var value in array) { if (value is not null) Collect(value, nodes); }
    }

    private static void Remove(JsonNode node)
    {
        if (node.Parent is JsonObject obj) obj.Remove(node.GetPropertyName());
        else if (node.Parent is JsonArray array) array.RemoveAt(node.GetElementIndex());
    }

    /// <summary>
    /// The value must be null or without a parent, or the assignment throws. A root node is left
    /// alone.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? value)
    {
        if (node.Parent is JsonObject obj) obj[node.GetPropertyName()] = value;
        else if (node.Parent is JsonArray array) array[node.GetElementIndex()] = value;
    }
}
