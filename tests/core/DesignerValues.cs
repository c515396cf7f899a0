using System.Reflection;

namespace Vantrel.Tests.Core;

/// <summary>Sets designer fields by name, as a content file would, and reads fields as an inspector shows them.</summary>
internal static class DesignerValues
{
    public static T With<T>(this T target, string field, object? value) where T : class
    {
        Find(target, field).SetValue(target, value);
        return target;
    }

    public static T Field<T>(this object target, string field) => (T)Find(target, field).GetValue(target)!;

    private static FieldInfo Find(object target, string field)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is not null) return info;
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}.", nameof(field));
    }
}
