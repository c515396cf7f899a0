/*
 * Clones a scene object tree in two passes that share one map from originals to copies. CopyTree
 * first builds the objects, transforms and components and fills the map. Clone then copies the
 * designer fields, because a field may point at something further on in the tree that has no copy
 * until the first pass ends. CopyValue swaps mapped references and recurses through arrays, lists
 * and nested data. Activation comes last, so it meets finished fields.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantrel.Engine;

/// <summary>
/// Deep copies of object trees: every object, transform and component with its designer fields. References
/// into the copied tree point at the copies; references elsewhere (assets, other objects) are kept.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();

    // The originals and their copies of the clone being made on this thread, kept for the next clone when it ends.
    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? _spareMap;

    /// <summary>
    /// The scene counts only without a parent: a root copy is created with it, while any other copy
    /// is attached to its parent. With building true the copy is returned without being activated
    /// here.
    /// </summary>
    public static SceneObject Clone(SceneObject source, Transform? parent, Scene? scene, bool building)
    {
        var map = _spareMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        _spareMap = null; // a clone made while this one is (from a component's constructor) gets its own
        SceneObject copy;
        try
        {
            copy = CopyTree(source, parent, scene, map);
            // Transforms are left out since CopyTree has already copied their values; scene
            // objects are in the map only as targets for references.
            foreach (var (original, clone) in map)
                if (original is Component c && clone is Component cc && c is not Transform)
                    CopyFields(c, cc, map);
        }
        finally
        {
            // Runs on failure too, so the next clone on this thread starts from an empty map.
            map.Clear();
            _spareMap = map;
        }
        if (!building) Lifecycle.ActivateBuild(copy);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Scene? scene, Dictionary<EngineObject, EngineObject> map)
    {
        var host = source.Host;
        var isRect = source.Transform is RectTransform;
        var copy = new SceneObject(source.Name, host, parent is null ? scene : null, isRect, building: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf) copy.SetActiveSelfWhileBuilding(false);
        if (parent is not null) copy.Transform.SetParentWhileBuilding(parent);
        CopyTransform(source.Transform, copy.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // The new object already has its transform. A destroyed component gets no map entry,
            // so a field pointing at it keeps the old reference.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
            if (!child.IsDestroyed) CopyTree(child.SceneObject, copy.Transform, scene, map);
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        // A rect transform is placed by its anchors, pivot, size and anchored position, so
        // LocalPosition is copied only for a plain one.
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta;
            rt.AnchoredPosition = rf.AnchoredPosition;
        }
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is not RectTransform) to.LocalPosition = from.LocalPosition;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in DesignerFields.List(from.GetType()))
            field.SetValue(to, CopyValue(field.GetValue(from), field.FieldType, map));
    }

    private static object? CopyValue(object? value, Type type, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                // A field pointing at a child inside the tree gets the copied child; an asset or
                // an outside object is not in the map and stays shared.
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string:
                return value;
        }
        // The runtime type decides, so a field declared as a base class still gets a copy of the
        // value's real class.
        var valueType = value.GetType();
        switch (Kinds.GetOrAdd(valueType, KindOf))
        {
            case CopyKind.Array:
            {
                var array = (Array)value;
                var elementType = valueType.GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
                return copy;
            }
            case CopyKind.List:
            {
                var elementType = valueType.GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(valueType)!;
                foreach (var item in (IList)value) copy.Add(CopyValue(item, elementType, map));
                return copy;
            }
            case CopyKind.Reactive:
                return Activator.CreateInstance(valueType, ContentReader.ReactiveValue(value));
            case CopyKind.Data:
            {
                // A struct stays boxed here, so SetValue fills this same box. Data is not entered
                // in the map: two fields sharing one data object end up with two copies.
                var copy = Activator.CreateInstance(valueType)!;
                CopyFields(value, copy, map);
                return copy;
            }
            default:
                return value; // immutable values (numbers, enums, vectors, colours, records)
        }
    }

    /// <summary>How values of a type are copied; found once per type.</summary>
    private enum CopyKind
    {
        Kept,
        Array,
        List,
        Reactive,
        Data,
    }

    private static CopyKind KindOf(Type type)
    {
        if (type.IsPrimitive || type.IsEnum) return CopyKind.Kept;
        if (type.IsArray) return CopyKind.Array;
        // Only the generic List itself matches; a class derived from it falls through to the tests
        // below.
        if (typeof(IList).IsAssignableFrom(type) && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CopyKind.List;
        if (ContentReader.IsReactiveProperty(type, out _)) return CopyKind.Reactive;
        if (DesignerFields.Of(type).Count > 0 || type.IsDefined(typeof(ContentTypeAttribute), false)) return CopyKind.Data;
        return CopyKind.Kept;
    }
}
