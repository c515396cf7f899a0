/*
 * Fills objects from parsed JSON by reflection. SetFields matches each JSON property to a designer
 * field of the target and reads it through TryRead; Read picks a conversion by the declared type
 * and calls itself for nullables and list elements, while nested data objects go back through
 * SetFields. A value that does not fit is thrown as a ContentReadException and turned into an
 * entry of the file's error list by TryRead, so reading goes on with the next field. CheckRequired
 * is a separate step that makes sense only once the fields have been set.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>
/// Turns JSON values into field values of the field's declared type. References are resolved through the
/// file's scope: ids within the file, assets and templates by path. Problems go to the file's error list.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Loads the assets and templates that references name by path.
    /// </summary>
    private readonly ContentStore _store;
    /// <summary>
    /// Collects the errors and resolves the ids of the file being read.
    /// </summary>
    private readonly FileScope _file;

    public ContentReader(ContentStore store, FileScope file)
    {
        _store = store;
        _file = file;
    }

    /// <summary>Sets the designer fields of a target from a JSON object.</summary>
    public void SetFields(object target, JsonElement fields, string objectPath, string owner)
    {
        // The owner is the label of the field that holds the target, or empty for a top-level
        // target; it prefixes nested labels, as in "Stats.Health".
        if (fields.ValueKind != JsonValueKind.Object)
        {
            _file.Error(objectPath, owner.Length > 0 ? owner : "fields", $"expected an object of fields, got {Describe(fields)}", fields);
            return;
        }
        var known = DesignerFields.Of(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            var name = property.Name; // made anew on every read of the property
            // Names the concrete type rather than a field; ReadData has used it by the time it
            // gets here.
            if (name == "$type") continue;
            var label = owner.Length > 0 ? $"{owner}.{name}" : name;
            if (!known.TryGetValue(name, out var field))
            {
                _file.Error(objectPath, label, $"'{ContentTypes.NameOf(target.GetType())}' has no designer field '{name}'", property.Value);
                continue;
            }
            // The present value is passed along so that a nested object can be filled in place.
            // When the read fails, the field is not assigned and the loop moves on, so one pass
            // can report several bad fields.
            if (!TryRead(field.FieldType, property.Value, objectPath, label, field.GetValue(target), out var value)) continue;
            field.SetValue(target, value);
            // Rules run after the assignment: a value that breaks one is reported but stays in the
            // field.
            if (ValueRules.Of(field).Length > 0) CheckRules(field, value, objectPath, label, property.Value);
        }
    }

    private void CheckRules(FieldInfo field, object? value, string objectPath, string label, JsonElement at) =>
        ValueRules.Check(field, value, label, (where, problem) => _file.Error(objectPath, where, problem, at));

    /// <summary>Reports required fields that are still empty, and the problems an <see cref="IContentChecked"/> target finds.</summary>
    public void CheckRequired(object target, string objectPath, string owner, JsonElement? at = null)
    {
        // The target's own check runs first. An exception from it becomes a content error, so the
        // required fields below are still looked at.
        if (target is IContentChecked checkedTarget)
        {
            try
            {
                checkedTarget.CheckContent((field, message) =>
                    _file.Error(objectPath, owner.Length > 0 ? $"{owner}.{field}" : field, message));
            }
            catch (Exception e)
            {
                _file.Error(objectPath, owner, $"cannot check the values: {e.Message}");
            }
        }
        foreach (var field in DesignerFields.Required(target.GetType()))
        {
            var value = field.GetValue(target);
            // Only null and the empty string count as not set. A number left at 0 or an empty list
            // passes.
            if (value is null || value is string { Length: 0 })
                _file.Error(objectPath, owner.Length > 0 ? $"{owner}.{field.Name}" : field.Name, "required field is not set", at);
        }
    }

    /// <summary>
    /// The one place where a ContentReadException becomes a content error. The label in the
    /// exception wins over the field's own, so a bad list element is reported as "Items[2]" rather
    /// than "Items". Other exceptions pass through to the caller.
    /// </summary>
    public bool TryRead(Type type, JsonElement json, string path, string field, object? current, out object? value)
    {
        value = null;
        try
        {
            value = Read(type, json, path, field, current);
            return true;
        }
        catch (ContentReadException e)
        {
            _file.Error(path, e.Field ?? field, e.Message, json);
            return false;
        }
    }

    /// <summary>
    /// The order of the tests matters: ReadData at the end takes whatever type is left, so engine
    /// objects, arrays, lists and reactive properties must be picked out before it. Only ReadData
    /// uses the current value; wrapped values and list elements are read with null and so start
    /// afresh.
    /// </summary>
    private object? Read(Type type, JsonElement json, string path, string field, object? current)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return json.ValueKind == JsonValueKind.Null ? null : Read(underlying, json, path, field, null);

        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : Fail("a string", json); // "" for none, never null
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : Fail("true or false", json);
        // Fractions such as 1.5 and numbers outside the int range are refused, not rounded or
        // wrapped.
        if (type == typeof(int))
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i) ? i : Fail("a whole number", json);
        if (type == typeof(float)) return ReadFloat(json);
        // An exponent such as 1e400 can parse as infinity, so finiteness is tested apart from
        // parsing.
        if (type == typeof(double))
            return json.ValueKind != JsonValueKind.Number ? Fail("a number", json)
                : json.TryGetDouble(out var d) && double.IsFinite(d) ? d
                : throw new ContentReadException($"expected a number, got {Shorten(json.GetRawText())}{TooLarge("1.8e308")}");
        if (type.IsEnum) return ReadEnum(type, json);
        if (type == typeof(Vector2)) return ReadVector2(json);
        if (type == typeof(Vector3)) return ReadVector3(json);
        // Rotations are written as Euler angles in degrees. ReadVector3 also takes a single
        // number, so 90 here means 90 on each of the three axes.
        if (type == typeof(Quaternion)) return MathUtil.FromEulerDegrees(ReadVector3(json));
        if (type == typeof(Color)) return ReadColor(json);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(type, json, path, field);
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            // The elements are read into a list first because the array needs its length when it
            // is created; a bad element throws before any array exists.
            var items = ReadList(elementType, json, path, field);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadList(type.GetGenericArguments()[0], json, path, field);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        // The property object is made anew around the value that was read, so an instance already
        // in the field is replaced rather than updated.
        if (IsReactiveProperty(type, out var valueType))
            return Activator.CreateInstance(type, Read(valueType, json, path, field, null));
        return ReadData(type, json, path, field, current);
    }

    /// <summary>
    /// Matches the generic type by its full name and walks up the base types, so a class derived
    /// from a reactive property counts too. On a match valueType is the type argument; otherwise it
    /// is object and carries no meaning.
    /// </summary>
    internal static bool IsReactiveProperty(Type type, out Type valueType)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition().FullName == "R3.ReactiveProperty`1")
            {
                valueType = t.GetGenericArguments()[0];
                return true;
            }
        }
        valueType = typeof(object);
        return false;
    }

    /// <summary>
    /// Expects an object whose type passed IsReactiveProperty: the public Value property is looked
    /// up by name and taken to exist.
    /// </summary>
    internal static object? ReactiveValue(object property) =>
        property.GetType().GetProperty("Value", BindingFlags.Public | BindingFlags.Instance)!.GetValue(property);

    /// <summary>
    /// Reads the elements in order and stops at the first that throws, which fails the whole list.
    /// </summary>
    private List<object?> ReadList(Type elementType, JsonElement json, string path, string field)
    {
        if (json.ValueKind != JsonValueKind.Array) Fail("an array", json);
        var items = new List<object?>();
        var index = 0;
        foreach (var element in json.EnumerateArray())
        {
            // The label carries the outer one, so an element of a nested list is named in full, as
            // in "Grid[1][0]".
            var label = $"{field}[{index++}]";
            // Only an exception without a label gets this one. One from a deeper list already
            // names the exact element and must keep that name.
            try
            {
                items.Add(Read(elementType, element, path, label, null));
            }
            catch (ContentReadException e) when (e.Field is null)
            {
                throw new ContentReadException(e.Message) { Field = label };
            }
        }
        return items;
    }

    private object ReadData(Type type, JsonElement json, string path, string field, object? current)
    {
        if (json.ValueKind != JsonValueKind.Object) return Fail($"an object of '{type.Name}' fields", json);
        // Without "$type" the declared type itself is created. With it, the named type must be
        // registered and assignable to the declared one, or storing the result in the field would
        // fail.
        var concrete = type;
        if (json.TryGetProperty("$type", out var typeName))
        {
            var name = ReadText(typeName, "a type name");
            if (!ContentTypes.TryGet(name, out concrete!))
                throw new ContentReadException($"unknown or unregistered type '{name}'");
            if (!type.IsAssignableFrom(concrete))
                throw new ContentReadException($"type '{name}' is not a '{type.Name}'");
        }
        if (concrete.IsAbstract || concrete.IsInterface)
            throw new ContentReadException($"'{type.Name}' is abstract: name a registered type with \"$type\"");
        // A constructed generic type may stand in without being registered, provided it has at
        // least one designer field.
        if (!ContentTypes.IsRegistered(concrete) && !(concrete.IsGenericType && DesignerFields.Of(concrete).Count > 0))
            throw new ContentReadException($"type '{concrete.Name}' is not a registered content type");
        // An existing object of exactly this class is filled in place, so fields the JSON leaves
        // out keep their values. A struct is always created anew, so its left-out fields do not
        // take over the current ones; SetFields writes into the boxed copy, and the caller stores
        // that box.
        var target = current is not null && current.GetType() == concrete && !concrete.IsValueType ? current : Activator.CreateInstance(concrete)!;
        // Bad nested fields are reported inside this call and not thrown, so the object is
        // returned even when some of its fields could not be read.
        SetFields(target, json, path, field);
        return target;
    }

    /// <summary>
    /// The keys are tried in the order ref, asset, template, and the first one present decides;
    /// others beside it are ignored. JSON null clears the reference.
    /// </summary>
    private object? ReadReference(Type type, JsonElement json, string path, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Object)
            return Fail("a reference ({\"ref\": id}, {\"asset\": path} or {\"template\": path})", json);
        if (json.TryGetProperty("ref", out var id))
        {
            var key = ReadText(id, "an id string");
            // The id is handed to the scope as a deferred reference and also resolved at once with
            // reporting off, so the value returned here is only what the scope can give at this
            // point of the reading.
            _file.DeferReference(key, type, path, field);
            return _file.Resolve(key, type, path, field, report: false);
        }
        if (json.TryGetProperty("asset", out var assetPath))
        {
            return _store.TryLoadAssetFor(ReadText(assetPath, "a content path"), type, _file, path, field, json);
        }
        if (json.TryGetProperty("template", out var templatePath))
        {
            // A null template is passed on as a null value without throwing, so TryRead counts it
            // as read and the field is set to null.
            var template = _store.TryLoadTemplateFor(ReadText(templatePath, "a content path"), _file, path, field, json);
            if (template is null) return null;
            // The template itself is returned when the field can hold it. Otherwise the field gets
            // a part of its root: the transform directly, other types through GetComponent.
            if (type.IsInstanceOfType(template)) return template;
            if (type == typeof(Transform) || type == typeof(RectTransform)) return template.Transform;
            var component = template.GetComponent(type);
            if (component is null) throw new ContentReadException($"template has no '{type.Name}' on its root");
            return component;
        }
        return Fail("a reference ({\"ref\": id}, {\"asset\": path} or {\"template\": path})", json);
    }

    private static object ReadEnum(Type type, JsonElement json)
    {
        // Names are case-sensitive. TryParse also accepts digits and comma-separated names, so
        // IsDefined then refuses a result that is not a defined value of the enum.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var parsed) &&
            Enum.IsDefined(type, parsed!))
            return parsed!;
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var n) && Enum.IsDefined(type, n))
            return Enum.ToObject(type, n);
        throw new ContentReadException($"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(json)}");
    }

    /// <summary>
    /// Throws ContentReadException on a bad value; a caller that does not come through TryRead has
    /// to catch it itself.
    /// </summary>
    internal static Vector2 ReadVector2(JsonElement json)
    {
        Span<float> v = stackalloc float[2];
        ReadNumbers(json, v);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>A string value, or a read error naming what was expected.</summary>
    internal static string ReadText(JsonElement json, string expected) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : (string)Fail(expected, json);

    internal static Vector3 ReadVector3(JsonElement json)
    {
        // One number fills all three parts: 2 gives (2, 2, 2).
        if (json.ValueKind == JsonValueKind.Number) return new Vector3(ReadFloat(json));
        Span<float> v = stackalloc float[3];
        ReadNumbers(json, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static Color ReadColor(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(json.GetString() ?? "", out var c) ? c : throw new ContentReadException($"expected a colour \"#RRGGBB\", got {Describe(json)}");
        // Three numbers go to the three-part constructor. Everything else that is not a string
        // falls through to the four-number form, so an array of 2 is reported as "expected an
        // array of 4 numbers, got an array of 2".
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            Span<float> v = stackalloc float[3];
            ReadNumbers(json, v);
            return new Color(v[0], v[1], v[2]);
        }
        Span<float> w = stackalloc float[4];
        ReadNumbers(json, w);
        return new Color(w[0], w[1], w[2], w[3]);
    }

    /// <summary>Fills <paramref name="values"/> from an array of exactly as many finite numbers.</summary>
    private static void ReadNumbers(JsonElement json, Span<float> values)
    {
        var count = values.Length;
        // The exact length is checked before anything is stored, which keeps i within the span
        // below.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
            throw new ContentReadException($"expected an array of {count} numbers, got {Describe(json)}");
        var i = 0;
        foreach (var e in json.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number)
                throw new ContentReadException($"expected an array of {count} numbers, got {Describe(e)} at [{i}]");
            // A literal such as 1e39 is valid JSON but becomes infinity as a float, so it is
            // refused with its raw text shown.
            values[i] = float.IsFinite(e.GetSingle())
                ? e.GetSingle()
                : throw new ContentReadException($"expected an array of {count} numbers, got {Shorten(e.GetRawText())} at [{i}]{TooLarge()}");
            i++;
        }
    }

    /// <summary>A finite single-precision number (a literal too large for a float is refused, not made infinite).</summary>
    private static float ReadFloat(JsonElement json)
    {
        // Fail throws, so the cast never runs; it only gives the expression a type.
        if (json.ValueKind != JsonValueKind.Number) return (float)Fail("a number", json);
        return float.IsFinite(json.GetSingle()) ? json.GetSingle() : throw new ContentReadException($"expected a number, got {Shorten(json.GetRawText())}{TooLarge()}");
    }

    /// <summary>
    /// The default limit is that of a float; the double case passes its own.
    /// </summary>
    private static string TooLarge(string limit = "3.4e38") => $", which is too large (numbers reach about ±{limit})";

    /// <summary>
    /// Declared to return object so that it can stand as a branch of a conditional expression, but
    /// it always throws.
    /// </summary>
    private static object Fail(string expected, JsonElement json) =>
        throw new ContentReadException($"expected {expected}, got {Describe(json)}");

    /// <summary>
    /// Words a value for "got ..." in messages. Long strings are cut, while numbers appear as
    /// written in the file.
    /// </summary>
    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(json.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {json.GetArrayLength()}",
        _ => "an object",
    };

    /// <summary>
    /// Text of up to 40 characters is kept whole; 41 or more become the first 40 and an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;
}

/// <summary>A value that does not fit its field; becomes a content error with the field's location.</summary>
internal sealed class ContentReadException(string message) : Exception(message)
{
    /// <summary>The element the value belongs to ("Items[2]"), when deeper than the field being read.</summary>
    public string? Field { get; init; }
}
