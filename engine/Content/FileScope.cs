using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>One content file being read: its ids, the components it binds and where its errors go.</summary>
internal sealed class FileScope
{
    private readonly List<ContentError> _errors;

    public FileScope(string file, List<ContentError> errors)
    {
        File = file;
        _errors = errors;
    }

    public string File { get; }
    public Dictionary<string, EngineObject> Ids { get; } = new(StringComparer.Ordinal);
    public List<Component> Bound { get; } = new();

    /// <summary>The file's JSON text, which its document's elements point into; empty for files that are not JSON.</summary>
    public ReadOnlyMemory<byte> Text { get; set; }

    /// <summary>Reports a problem; given the JSON value it is about, the message ends with that value's line.</summary>
    public void Error(string objectPath, string field, string message, JsonElement? at = null) =>
        _errors.Add(new ContentError(File, objectPath, field, at is { } value && LineOf(value) is { } line ? $"{message} (line {line})" : message));

    /// <summary>Reports each property of a JSON object that is not one of the known names.</summary>
    public void ReportUnknown(JsonElement json, string objectPath, string[] known, string message)
    {
        foreach (var property in json.EnumerateObject())
            if (Array.IndexOf(known, property.Name) < 0) Error(objectPath, property.Name, message, property.Value);
    }

    /// <summary>The line of a value of this file's document, or null for a value of another document.</summary>
    public int? LineOf(JsonElement value)
    {
        var text = Text.Span;
        if (text.IsEmpty) return null;
        var raw = JsonMarshal.GetRawUtf8Value(value);
        var offset = (long)Unsafe.ByteOffset(ref MemoryMarshal.GetReference(text), ref MemoryMarshal.GetReference(raw));
        if (offset < 0 || offset >= text.Length) return null;
        return text[..(int)offset].Count((byte)'\n') + 1;
    }

    public void DeferReference(string id, Type type, string path, string field)
    {
        // References are resolved after every object of the file exists; nothing to defer.
    }

    /// <summary>The object or component an id names, as the field's type.</summary>
    public object? Resolve(string id, Type type, string path, string field, bool report)
    {
        if (!Ids.TryGetValue(id, out var target))
            throw new ContentReadException($"no object or component with id '{id}' in this file");
        if (type.IsInstanceOfType(target)) return target;
        switch (target)
        {
            case SceneObject obj when typeof(Transform).IsAssignableFrom(type):
                return type.IsInstanceOfType(obj.Transform)
                    ? obj.Transform
                    : throw new ContentReadException($"object '{obj.Name}' (id '{id}') has no '{type.Name}'");
            case SceneObject obj when typeof(Component).IsAssignableFrom(type):
                return obj.GetComponent(type) ?? throw new ContentReadException($"object '{obj.Name}' (id '{id}') has no component '{type.Name}'");
            case Component c when type == typeof(SceneObject):
                return c.SceneObject;
            case Component c when typeof(Transform).IsAssignableFrom(type) && type.IsInstanceOfType(c.Transform):
                return c.Transform;
        }
        throw new ContentReadException($"id '{id}' names a '{target.GetType().Name}', not a '{type.Name}'");
    }
}
