/*
 * Tests the numbers inside a field's value against the rules declared on that field. Check looks
 * up the rules, Walk takes the value apart by its runtime type until it reaches single numbers,
 * and Number runs the rules and reports. The outer field's rules travel down unchanged through
 * lists, reactive properties and nested data, while the label grows to show the place.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Vantrel.Engine;

/// <summary>Checks a field's value against the <see cref="ValueRuleAttribute"/>s declared on the field.</summary>
internal static class ValueRules
{
    private static readonly ConcurrentDictionary<FieldInfo, ValueRuleAttribute[]> Cache = new();

    /// <summary>
    /// A field without rules caches an empty array, and Check then returns without looking at the
    /// value.
    /// </summary>
    public static ValueRuleAttribute[] Of(FieldInfo field) =>
        Cache.GetOrAdd(field, static f => f.GetCustomAttributes<ValueRuleAttribute>(inherit: true).ToArray());

    /// <summary>Reports each number of the value that breaks one of the field's rules.</summary>
    /// <param name="report">Takes the field label ("Size", "Points[2]", "volume.minValue") and the problem.</param>
    public static void Check(FieldInfo field, object? value, string label, Action<string, string> report)
    {
        var rules = Of(field);
        if (rules.Length > 0) Walk(rules, value, label, "", report);
    }

    private static void Walk(ValueRuleAttribute[] rules, object? value, string label, string component, Action<string, string> report)
    {
        switch (value)
        {
            case null or string or EngineObject or Quaternion:
                return;
            case int i: Number(rules, i, label, component, report); return;
            case long l: Number(rules, l, label, component, report); return;
            case float f: Number(rules, f, label, component, report); return;
            case double d: Number(rules, d, label, component, report); return;
            case Vector2 v:
                Number(rules, v.X, label, "x", report);
                Number(rules, v.Y, label, "y", report);
                return;
            case Vector3 v:
                Number(rules, v.X, label, "x", report);
                Number(rules, v.Y, label, "y", report);
                Number(rules, v.Z, label, "z", report);
                return;
            case IList list:
                // A bad y in the third vector of Points is reported under "Points[2]", with a
                // problem that starts with "y must be".
                for (var n = 0; n < list.Count; n++) Walk(rules, list[n], $"{label}[{n}]", "", report);
                return;
        }
        var type = value.GetType();
        if (ContentReader.IsReactiveProperty(type, out _))
        {
            // The label is passed on as it is: the wrapper adds no step to the path.
            Walk(rules, ContentReader.ReactiveValue(value), label, component, report);
            return;
        }
        foreach (var inner in DesignerFields.List(type))
            Walk(rules, inner.GetValue(value), $"{label}.{inner.Name}", "", report);
    }

    private static void Number(ValueRuleAttribute[] rules, double value, string label, string component, Action<string, string> report)
    {
        // The first broken rule ends the loop, so a number is reported at most once; 12 against a
        // range of 0 to 10 gives "must be from 0 to 10, got 12".
        foreach (var rule in rules)
        {
            if (rule.Check(value) is not { } problem) continue;
            report(label, component.Length == 0 ? problem : $"{component} {problem}");
            return;
        }
    }
}
