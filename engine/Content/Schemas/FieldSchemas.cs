using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Vantrel.Engine;

/// <summary>
/// JSON Schema of the values content files give to designer fields, read off the field types as the loader reads
/// them (<see cref="ContentReader"/>): literals, enums by name, vectors, colours, references, lists and nested data,
/// with each field's number rules. Named parts go to <see cref="Defs"/>, made once per schema file on first use.
/// Derived data types are looked for among <c>types</c>, the content types the schemas cover.
/// </summary>
internal sealed class FieldSchemas(IReadOnlyList<Type> types)
{
    private const string ColourPattern = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$";

    /// <summary>The content types the schemas cover, in name order.</summary>
    public IReadOnlyList<Type> Types => types;

    /// <summary>The schema's named parts ("$defs"), by name; written sorted.</summary>
    public SortedDictionary<string, JsonNode> Defs { get; } = new(StringComparer.Ordinal);

    /// <summary>A reference to a named part, made by <paramref name="make"/> the first time it is asked for.</summary>
    public JsonObject Ref(string name, Func<JsonNode> make)
    {
        if (!Defs.ContainsKey(name))
        {
            Defs[name] = new JsonObject(); // holds the place while a part that refers to itself is made
            Defs[name] = make();
        }
        return new JsonObject { ["$ref"] = "#/$defs/" + name };
    }

    /// <summary>The designer fields of a component, asset or data type as an object's properties; nothing else is allowed.</summary>
    public JsonObject Fields(Type type, ValueRuleAttribute[] rules, bool withTypeName)
    {
        var properties = new JsonObject();
        if (withTypeName)
            properties["$type"] = new JsonObject { ["const"] = ContentTypes.NameOf(type), ["description"] = "the registered type of this data" };
        foreach (var field in DesignerFields.List(type))
        {
            // The field's own rules, and those of the field the data is nested in: the loader checks both.
            var fieldRules = rules.Length == 0 ? ValueRules.Of(field) : [.. rules, .. ValueRules.Of(field)];
            var schema = Value(field.FieldType, fieldRules);
            schema["description"] = Describe(field, fieldRules);
            properties[field.Name] = schema;
        }
        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
    }

    /// <summary>The schema of a value of a field type; numbers keep <paramref name="rules"/> (inside vectors, lists and nested data too).</summary>
    public JsonObject Value(Type type, ValueRuleAttribute[] rules)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return new JsonObject { ["anyOf"] = new JsonArray(Value(underlying, rules), new JsonObject { ["type"] = "null" }) };
        if (type == typeof(string)) return new JsonObject { ["type"] = "string" };
        if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (type == typeof(int)) return Number("integer", rules, int.MinValue, int.MaxValue);
        if (type == typeof(float) || type == typeof(double)) return Number("number", rules);
        if (type.IsEnum) return Enum(type);
        if (type == typeof(Vector2)) return Numbers(2, rules);
        if (type == typeof(Vector3)) return UniformOrNumbers(rules);
        if (type == typeof(Quaternion)) return UniformOrNumbers([]); // Euler degrees; rules do not apply to turns
        if (type == typeof(Color)) return Ref("Color", Colour);
        if (typeof(EngineObject).IsAssignableFrom(type)) return Reference(type);
        if (type.IsArray) return List(type.GetElementType()!, rules);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return List(type.GetGenericArguments()[0], rules);
        if (ContentReader.IsReactiveProperty(type, out var valueType)) return Value(valueType, rules);
        return Data(type, rules);
    }

    private JsonObject List(Type element, ValueRuleAttribute[] rules) =>
        new() { ["type"] = "array", ["items"] = Value(element, rules) };

    private static JsonObject Number(string kind, ValueRuleAttribute[] rules, double? min = null, double? max = null)
    {
        var schema = new JsonObject { ["type"] = kind };
        foreach (var rule in rules)
        {
            switch (rule)
            {
                case RangeAttribute range:
                    min = min is { } m ? Math.Max(m, range.Min) : range.Min;
                    max = max is { } x ? Math.Min(x, range.Max) : range.Max;
                    break;
                case PositiveAttribute:
                    schema["exclusiveMinimum"] = 0;
                    break;
            }
        }
        if (min is { } lowest) schema["minimum"] = JsonNumber(lowest);
        if (max is { } highest) schema["maximum"] = JsonNumber(highest);
        return schema;
    }

    private static JsonNode JsonNumber(double value) =>
        value == Math.Floor(value) && Math.Abs(value) < 1e15 ? JsonValue.Create((long)value) : JsonValue.Create(value);

    private static JsonObject Numbers(int count, ValueRuleAttribute[] rules) => new()
    {
        ["type"] = "array",
        ["items"] = Number("number", rules),
        ["minItems"] = count,
        ["maxItems"] = count,
    };

    /// <summary>A vector as [x, y, z], or one number for all three.</summary>
    private static JsonObject UniformOrNumbers(ValueRuleAttribute[] rules) =>
        new() { ["anyOf"] = new JsonArray(Numbers(3, rules), Number("number", rules)) };

    private static JsonObject Colour() => new()
    {
        ["description"] = "a colour: \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a] from 0 to 1",
        ["anyOf"] = new JsonArray(
            new JsonObject { ["type"] = "string", ["pattern"] = ColourPattern },
            new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 }),
    };

    private static JsonObject Enum(Type type)
    {
        var members = new JsonArray();
        foreach (var name in System.Enum.GetNames(type)) members.Add(name);
        foreach (var value in System.Enum.GetValuesAsUnderlyingType(type))
            members.Add(JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)));
        return new JsonObject { ["enum"] = members };
    }

    /// <summary>
    /// A reference: a data asset (sprites and sounds too) by its path; a scene object, transform or component by the
    /// id of an object or component of the same file, or as a template's root; or null for none.
    /// </summary>
    private JsonObject Reference(Type type)
    {
        var none = new JsonObject { ["type"] = "null" };
        JsonObject Asset() => Ref("assetReference", () => Keyed("asset", "a content path with its extension for a sprite or a sound (\"Sprites/knife.png\"), without for an asset file (\"ItemTypes/Knife\")"));
        if (typeof(DataAsset).IsAssignableFrom(type)) return new JsonObject { ["anyOf"] = new JsonArray(Asset(), none) };
        var inScene = new JsonArray(
            IdReference(),
            Ref("templateReference", () => Keyed("template", "a template's path (\"Effects/Explosion\"), its root standing for the value")));
        if (type.IsAssignableFrom(typeof(DataAsset))) inScene.Add(Asset()); // any engine object: an asset as well
        inScene.Add(none);
        return new JsonObject { ["anyOf"] = inScene };
    }

    /// <summary>{"ref": id}: an object or component of the same file.</summary>
    public JsonObject IdReference() => Ref("idReference", () => Keyed("ref", "the id of an object or component in the same file"));

    private static JsonObject Keyed(string key, string description) => new()
    {
        ["type"] = "object",
        ["description"] = description,
        ["properties"] = new JsonObject { [key] = new JsonObject { ["type"] = "string", ["minLength"] = 1 } },
        ["required"] = new JsonArray(key),
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// Nested data: the object of the type's designer fields, or of a registered type derived from it named by
    /// "$type" (which the declared type itself may leave out). Number rules of the field reach every number inside,
    /// so data under a rule is written out in place rather than shared.
    /// </summary>
    private JsonObject Data(Type type, ValueRuleAttribute[] rules)
    {
        var concrete = types
            .Where(t => type.IsAssignableFrom(t) && t != type && !t.IsAbstract && !t.IsInterface)
            .OrderBy(ContentTypes.NameOf, StringComparer.Ordinal)
            .ToList();
        var ownSelf = !type.IsAbstract && !type.IsInterface && (ContentTypes.IsRegistered(type) || type.IsGenericType);
        if (concrete.Count == 0) return ownSelf ? Shape(type, rules, needsTypeName: false) : new JsonObject { ["not"] = new JsonObject(), ["description"] = $"'{type.Name}' has no registered type to name" };
        var choices = new JsonArray();
        if (ownSelf) choices.Add(Shape(type, rules, needsTypeName: false));
        foreach (var subtype in concrete) choices.Add(Shape(subtype, rules, needsTypeName: true));
        return new JsonObject { ["oneOf"] = choices };
    }

    private JsonObject Shape(Type type, ValueRuleAttribute[] rules, bool needsTypeName)
    {
        JsonObject Make()
        {
            var schema = Fields(type, rules, withTypeName: true);
            if (needsTypeName) schema["required"] = new JsonArray("$type");
            return schema;
        }
        if (rules.Length > 0) return Make();
        return Ref((needsTypeName ? "named." : "data.") + DefName(type), Make);
    }

    private static string DefName(Type type) =>
        type.IsGenericType
            ? ContentTypes.NameOf(type).Split('`')[0] + "." + string.Join(".", type.GetGenericArguments().Select(DefName))
            : ContentTypes.NameOf(type);

    /// <summary>What the field is, for an editor's hover: its type and rules, and where it comes from.</summary>
    private static string Describe(FieldInfo field, ValueRuleAttribute[] rules)
    {
        var text = TypeName(field.FieldType);
        var each = field.FieldType == typeof(int) || field.FieldType == typeof(float) || field.FieldType == typeof(double) ? "" : " each number";
        foreach (var rule in rules)
        {
            text += rule switch
            {
                RangeAttribute r => $",{each} from {Format(r.Min)} to {Format(r.Max)}",
                PositiveAttribute => $",{each} above 0",
                _ => "",
            };
        }
        if (field.IsDefined(typeof(RequiredAttribute), false)) text += "; required (here or on the template)";
        if (field.GetCustomAttribute<HeadingAttribute>() is { } heading) text = heading.Text + ": " + text;
        return text;
    }

    private static string TypeName(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying) return TypeName(underlying) + " or null";
        if (type.IsArray) return "list of " + TypeName(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return "list of " + TypeName(type.GetGenericArguments()[0]);
        if (ContentReader.IsReactiveProperty(type, out var valueType)) return TypeName(valueType);
        if (typeof(DataAsset).IsAssignableFrom(type)) return $"{ContentTypes.NameOf(type)} asset ({{\"asset\": path}})";
        if (typeof(EngineObject).IsAssignableFrom(type)) return $"reference to a {type.Name} ({{\"ref\": id}} or {{\"template\": path}})";
        return type == typeof(float) ? "float" : type == typeof(int) ? "int" : type == typeof(bool) ? "bool" : type == typeof(string) ? "string" : ContentTypes.NameOf(type);
    }

    private static string Format(double value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
