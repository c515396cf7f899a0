using System.Reflection;

namespace Vantrel.Tests.Core;

/// <summary>Sets designer fields by name, as a content file would.</summary>
internal static class DesignerValues
{
    public static T With<T>(this T target, string field, object? value) where T : class
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is null) continue;
            info.SetValue(target, value);
            return target;
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}.", nameof(field));
    }
}
