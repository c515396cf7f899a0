/*
 * Turns the JSON entries of one content file into objects in two passes. Build walks an entry
 * recursively, from the object to its components and then its children, and registers ids in the
 * shared FileScope, but it only queues component fields. ApplyFields must run after the last Build
 * call, because a field may name an id that appears later in the file. Problems are added to the
 * FileScope as errors with a path such as "Root/Arm", and reading goes on where it can. An entry
 * with a template starts from a clone, and its other properties are laid over what the clone
 * already has.
 */
using System.Numerics;
using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>Builds object trees from the "objects"/"root" entries of scene and template files.</summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// Matching is case-sensitive, as is the JSON property lookup: "Tag" is reported as unknown and
    /// its value is not read.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "active", "tag", "layer", "position", "rotation", "scale", "rect", "components", "children", "template",
    };

    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "id", "enabled", "bind", "fields" };

    /// <summary>Local positions within 10 km of the parent, and scales from a thousandth to a thousand (never zero or mirrored).</summary>
    private static readonly RangeAttribute PositionRange = new(-10000, 10000);
    private static readonly RangeAttribute ScaleRange = new(0.001, 1000);

    private readonly ContentStore _store;
    private readonly FileScope _file;
    /// <summary>
    /// These tuples hold JsonElements, which read from their JsonDocument, so the document must not
    /// be disposed before ApplyFields has run.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Path, string Owner)> _pending = new();
    /// <summary>
    /// Also takes components that came with a template and entries without "fields", so that
    /// required fields are checked for those too.
    /// </summary>
    private readonly List<(object Target, string Path, string Owner, JsonElement Json)> _created = new();

    public ObjectBuilder(ContentStore store, FileScope file)
    {
        _store = store;
        _file = file;
    }

    public FileScope File => _file;

    /// <summary>Builds one object and its children, dormant. Returns null when the entry (named for errors) is unusable.</summary>
    public SceneObject? Build(JsonElement json, Transform? parent, Scene? scene, string parentPath, string entry) =>
        Build(json, parent, scene, parentPath, entry, existing: null);

    /// <summary>
    /// When existing is given, the entry is applied to that object and nothing is created. Only an
    /// entry that is no JSON object or a template that can't be had gives null; other errors are
    /// reported and still leave a built object.
    /// </summary>
    private SceneObject? Build(JsonElement json, Transform? parent, Scene? scene, string parentPath, string entry, SceneObject? existing)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _file.Error(parentPath, entry, $"expected an object entry, got {ContentReader.Describe(json)}", json);
            return null;
        }
        var name = "Object";
        if (json.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String) name = nameJson.GetString() ?? name;
            else _file.Error(parentPath, "name", $"expected a string, got {ContentReader.Describe(nameJson)}", nameJson);
        }
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        foreach (var property in json.EnumerateObject())
            if (!ObjectKeys.Contains(property.Name)) _file.Error(path, property.Name, "unknown object property", property.Value);

        SceneObject obj;
        if (existing is not null) obj = existing;
        else if (json.TryGetProperty("template", out var templateJson))
        {
            var template = templateJson.ValueKind == JsonValueKind.String
                ? _store.TryLoadTemplateFor(templateJson.GetString() ?? "", _file, path, "template", templateJson)
                : null;
            if (templateJson.ValueKind != JsonValueKind.String)
                _file.Error(path, "template", $"expected a template path, got {ContentReader.Describe(templateJson)}", templateJson);
            // Without its template there is nothing to lay the entry over, so its components and
            // children are skipped as well.
            if (template is null) return null;
            obj = ObjectCloner.Clone(template, parent, scene, building: true);
            // With no "name" in the entry, nameJson is left undefined and the clone keeps the
            // template's name, while error paths for it say "Object".
            if (nameJson.ValueKind == JsonValueKind.String) obj.Name = name;
        }
        else
        {
            // Only a root is handed the scene here; a child is created without one and attached to
            // its parent on the next line. Whether "rect" is present is decided now, since
            // ReadTransform later accepts a rect only on a RectTransform.
            obj = new SceneObject(name, _store.Host, parent is null ? scene : null, json.TryGetProperty("rect", out _), building: true);
            if (parent is not null) obj.Transform.SetParentWhileBuilding(parent);
        }

        if (json.TryGetProperty("id", out var idJson)) Register(idJson, obj, path);
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveSelfWhileBuilding(active.GetBoolean());
            else _file.Error(path, "active", "expected true or false", active);
        }
        if (json.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) obj.Tag = tag.GetString()!;
            else _file.Error(path, "tag", $"expected a string, got {ContentReader.Describe(tag)}", tag);
        }
        if (json.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // A fraction such as 2.5 makes it return false and ends in the same error as 32 or -1.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and < 32) obj.Layer = l;
            else _file.Error(path, "layer", "expected a layer number from 0 to 31", layer);
        }
        ReadTransform(json, obj, path);
        if (json.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) _file.Error(path, "components", "expected an array", components);
            else
            {
                // Counted before any entry is added, so only components from before this list can
                // be updated. Two entries of one new type therefore give two components.
                var inherited = obj.Components.Count;
                var index = 0;
                foreach (var c in components.EnumerateArray()) AddComponent(obj, c, path, index++, inherited);
            }
        }
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) _file.Error(path, "children", "expected an array", children);
            else
            {
                // The count is fixed before the loop for the same reason: a child added by an
                // earlier entry is not taken for an inherited one when a later entry has the same
                // name.
                var inherited = obj.Transform.Children.Count;
                var index = 0;
                foreach (var child in children.EnumerateArray())
                    Build(child, obj.Transform, scene, path, $"children[{index++}]", FindInheritedChild(obj.Transform, inherited, child));
            }
        }
        return obj;
    }

    /// <summary>Sets every component's designer fields, once all objects of the file exist.</summary>
    public void ApplyFields()
    {
        var reader = new ContentReader(_store, _file);
        foreach (var (target, fields, path, owner) in _pending)
        {
            reader.SetFields(target, fields, path, owner);
        }
        // Runs after all fields are set, as a separate loop, so the check sees final values,
        // references between components included.
        foreach (var (target, path, owner, json) in _created) reader.CheckRequired(target, path, owner, json);
        _pending.Clear();
        _created.Clear();
    }

    private void Register(JsonElement idJson, EngineObject target, string path)
    {
        // Anything but a string becomes "", so a wrong kind and an empty id share one error. With
        // a duplicate, the first holder keeps the id.
        var id = idJson.ValueKind == JsonValueKind.String ? idJson.GetString()! : "";
        if (id.Length == 0) _file.Error(path, "id", $"an id must be a non-empty string, got {ContentReader.Describe(idJson)}", idJson);
        else if (!_file.Ids.TryAdd(id, target)) _file.Error(path, "id", $"the id '{id}' is used twice in this file", idJson);
    }

    private void ReadTransform(JsonElement json, SceneObject obj, string path)
    {
        if (json.TryGetProperty("rect", out var rect))
        {
            if (obj.Transform is not RectTransform rt) _file.Error(path, "rect", "the template's root is not a UI element", rect);
            else ReadRect(rect, rt, path);
        }
        // A missing or rejected value leaves the transform as it is, so a clone keeps its
        // template's position, rotation or scale.
        if (TryReadVector3(json, "position", path, PositionRange, out var position)) obj.Transform.LocalPosition = position;
        if (TryReadVector3(json, "rotation", path, null, out var rotation)) obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(rotation);
        if (TryReadVector3(json, "scale", path, ScaleRange, out var scale)) obj.Transform.LocalScale = scale;
    }

    /// <summary>
    /// False means "do not assign", whether the property is absent (no error) or bad (reported).
    /// After a range failure value still holds the rejected vector, so callers must test the
    /// result.
    /// </summary>
    private bool TryReadVector3(JsonElement json, string property, string path, RangeAttribute? range, out Vector3 value)
    {
        value = default;
        if (!json.TryGetProperty(property, out var v)) return false;
        try
        {
            value = ContentReader.ReadVector3(v);
            if (range is null) return true;
            var problem = ComponentProblem(range, value);
            if (problem is null) return true;
            _file.Error(path, property, problem, v);
            return false;
        }
        catch (ContentReadException e)
        {
            _file.Error(path, property, e.Message, v);
            return false;
        }
    }

    /// <summary>
    /// Names the first axis out of range and stops: for a position of [0, 20000, 30000] only y is
    /// reported.
    /// </summary>
    private static string? ComponentProblem(RangeAttribute range, Vector3 value)
    {
        if (range.Check(value.X) is { } x) return "x " + x;
        if (range.Check(value.Y) is { } y) return "y " + y;
        return range.Check(value.Z) is { } z ? "z " + z : null;
    }

    private void ReadRect(JsonElement rect, RectTransform rt, string path)
    {
        if (rect.ValueKind != JsonValueKind.Object)
        {
            _file.Error(path, "rect", "expected an object", rect);
            return;
        }
        foreach (var property in rect.EnumerateObject())
        {
            // The try is inside the loop, so one bad property does not keep the others from being
            // applied.
            try
            {
                // The value is read before the name is looked at, so an unknown property whose
                // value is no vector gets the read error instead of "unknown rect property".
                var v = ContentReader.ReadVector2(property.Value);
                switch (property.Name)
                {
                    case "anchorMin": rt.AnchorMin = v; break;
                    case "anchorMax": rt.AnchorMax = v; break;
                    case "pivot": rt.Pivot = v; break;
                    case "anchoredPosition": rt.AnchoredPosition = v; break;
                    case "sizeDelta": rt.SizeDelta = v; break;
                    default: _file.Error(path, $"rect.{property.Name}", "unknown rect property", property.Value); break;
                }
            }
            catch (ContentReadException e)
            {
                _file.Error(path, $"rect.{property.Name}", e.Message, property.Value);
            }
        }
    }

    /// <summary>
    /// A child entry without a template whose name matches a child the object already had (from its template)
    /// applies on top of that child instead of adding a new one.
    /// </summary>
    private static SceneObject? FindInheritedChild(Transform parent, int inheritedCount, JsonElement child)
    {
        if (inheritedCount == 0 || child.ValueKind != JsonValueKind.Object || child.TryGetProperty("template", out _)) return null;
        // An entry without a name is not matched by the default "Object"; it adds a new child.
        if (!child.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) return null;
        var wanted = name.GetString();
        // Relies on new children being placed after the inherited ones. Among inherited children
        // of equal name the first is taken. As Build recurses with the match, its own children can
        // be overridden the same way.
        for (var i = 0; i < inheritedCount; i++)
            if (parent.Children[i].SceneObject.Name == wanted) return parent.Children[i].SceneObject;
        return null;
    }

    private void AddComponent(SceneObject obj, JsonElement json, string path, int index, int inheritedCount)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            _file.Error(path, $"components[{index}]", "a component entry needs a \"type\" name", json);
            return;
        }
        var typeName = typeJson.GetString()!;
        foreach (var property in json.EnumerateObject())
            if (!ComponentKeys.Contains(property.Name)) _file.Error(path, $"{typeName}.{property.Name}", "unknown component property", property.Value);
        if (!ContentTypes.TryGet(typeName, out var type))
        {
            _file.Error(path, $"components[{index}]", $"unknown or unregistered component type '{typeName}'", typeJson);
            return;
        }
        // Registration alone does not make a type usable here, since any marked type can be
        // registered. Transforms are refused because an object already has its own, set through
        // "position", "rotation", "scale" and "rect".
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            _file.Error(path, $"components[{index}]", $"'{typeName}' is not a component type", typeJson);
            return;
        }
        // A component type the object already has from its template is updated, not added a second time.
        Component? component = null;
        // The type must be exactly equal; an inherited component of a derived class does not
        // match, and a new one is added beside it.
        for (var i = 0; i < inheritedCount && component is null; i++)
            if (obj.Components[i].GetType() == type) component = obj.Components[i];
        if (component is null)
        {
            try
            {
                component = obj.AddComponent((Component)Activator.CreateInstance(type)!);
            }
            catch (Exception e)
            {
                _file.Error(path, typeName, $"cannot create the component: {e.Message}", typeJson);
                return;
            }
        }
        if (json.TryGetProperty("id", out var id)) Register(id, component, path);
        if (json.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = enabled.GetBoolean();
            else _file.Error(path, $"{typeName}.enabled", "expected true or false", enabled);
        }
        if (json.TryGetProperty("bind", out var bind))
        {
            // An explicit false is valid and does nothing, so it does not undo a binding.
            if (bind.ValueKind == JsonValueKind.True) _file.Bound.Add(component);
            else if (bind.ValueKind != JsonValueKind.False) _file.Error(path, $"{typeName}.bind", "expected true or false", bind);
        }
        _created.Add((component, path, typeName, json));
        // Only queued: ids of later objects are not registered yet, and resolving one now would
        // fail.
        if (json.TryGetProperty("fields", out var fields)) _pending.Add((component, fields, path, typeName));
    }
}
