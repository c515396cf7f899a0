using System.Reflection;

namespace Vantrel.Engine;

/// <summary>
/// A member of Jitter2 that its public surface does not offer and the adapter reaches (see <see cref="JitterMembers"/>):
/// its owner, its name, what it must be, and what the adapter uses it for.
/// </summary>
internal sealed class JitterMember
{
    internal const BindingFlags Instance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
    internal const BindingFlags Static = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    private readonly Func<Type, bool> _hasExpectedType;
    private readonly BindingFlags _binding;

    private JitterMember(Type? owner, string ownerName, string name, string shape, string use, Func<Type, bool> hasExpectedType, Type[]? parameters,
        BindingFlags binding = Instance)
    {
        _binding = binding;
        Owner = owner;
        OwnerName = ownerName;
        Name = name;
        Shape = shape;
        Use = use;
        _hasExpectedType = hasExpectedType;
        Parameters = parameters;
    }

    /// <summary>The type that declares it; null when that type is itself reached through a missing member.</summary>
    public Type? Owner { get; }

    public string OwnerName { get; }
    public string Name { get; }

    /// <summary>What the member must be, in words ("a field of type ulong").</summary>
    public string Shape { get; }

    /// <summary>What the adapter does with it.</summary>
    public string Use { get; }

    /// <summary>A method's parameter types; null for a field.</summary>
    public Type[]? Parameters { get; }

    /// <summary>"Owner.name", as the table and its errors name it.</summary>
    public string FullName => $"{OwnerName}.{Name}";

    /// <summary>The field (present once <see cref="JitterMembers.EnsurePresent"/> has passed).</summary>
    public FieldInfo Field => Owner?.GetField(Name, _binding) ?? throw JitterMembers.Missing(this);

    /// <summary>The method (present once <see cref="JitterMembers.EnsurePresent"/> has passed).</summary>
    public MethodInfo MethodInfo => Owner?.GetMethod(Name, _binding, Parameters ?? []) ?? throw JitterMembers.Missing(this);

    /// <summary>The field's type, or null when the field is missing.</summary>
    public Type? FieldTypeOrNull => Owner?.GetField(Name, _binding)?.FieldType;

    /// <summary>A field of exactly the given type.</summary>
    public static JitterMember FieldOf(Type owner, string name, Type type, string use) => FieldOf(owner, owner.Name, name, type, use);

    /// <summary>As above, on an owner type that is itself found through another member (null when that one is missing).</summary>
    public static JitterMember FieldOf(Type? owner, string ownerName, string name, Type type, string use) =>
        new(owner, ownerName, name, $"a field of type {type.Name}", use, t => t == type, null);

    /// <summary>A field of a type the adapter names by its full name (Jitter does not make the type public).</summary>
    public static JitterMember FieldOf(Type owner, string name, string typeName, string use) => FieldOf(owner, owner.Name, name, typeName, use);

    /// <summary>As above, on an owner type found through another member.</summary>
    public static JitterMember FieldOf(Type? owner, string ownerName, string name, string typeName, string use) =>
        new(owner, ownerName, name, $"a field of type {typeName}", use, t => t.FullName is { } n && (n == typeName || n.StartsWith(typeName + "[[", StringComparison.Ordinal)), null);

    /// <summary>A static field (a thread's own, for a [ThreadStatic] one) of a type the adapter names by its full name.</summary>
    public static JitterMember StaticFieldOf(Type owner, string name, string typeName, string use) => StaticFieldOf(owner, owner.Name, name, typeName, use);

    /// <summary>As above, on an owner type Jitter does not make public (null when it is missing).</summary>
    public static JitterMember StaticFieldOf(Type? owner, string ownerName, string name, string typeName, string use) =>
        new(owner, ownerName, name, $"a static field of type {typeName}", use, t => t.FullName == typeName, null, Static);

    /// <summary>A static field of exactly the given type, on an owner type Jitter does not make public (null when it is missing).</summary>
    public static JitterMember StaticFieldOf(Type? owner, string ownerName, string name, Type type, string use) =>
        new(owner, ownerName, name, $"a static field of type {type.Name}", use, t => t == type, null, Static);

    /// <summary>A field holding a generic collection of .NET's or Jitter's own with EnsureCapacity(int).</summary>
    public static JitterMember Collection(Type owner, string name, string use) =>
        new(owner, owner.Name, name, "a field of a generic collection with EnsureCapacity(int)", use, IsGrowableCollection, null);

    /// <summary>An instance method with the given parameter types.</summary>
    public static JitterMember Method(Type owner, string name, Type[] parameters, string use) => Method(owner, owner.Name, name, parameters, use);

    /// <summary>As above, on an owner type Jitter does not make public (null when it is missing).</summary>
    public static JitterMember Method(Type? owner, string ownerName, string name, Type[] parameters, string use) =>
        new(owner, ownerName, name, $"a method ({string.Join(", ", parameters.Select(p => p.Name))})", use, static _ => true, parameters);

    /// <summary>True when the member is there, as the table says.</summary>
    public bool IsPresent()
    {
        if (Owner is null) return false;
        if (Parameters is not null) return Owner.GetMethod(Name, _binding, Parameters) is not null;
        return Owner.GetField(Name, _binding) is { } field && _hasExpectedType(field.FieldType);
    }

    public static bool IsGrowableCollection(Type type) =>
        type.IsGenericType && type.Namespace is "System.Collections.Generic" or "Jitter2.DataStructures" &&
        type.GetMethod("EnsureCapacity", Instance, [typeof(int)]) is not null;
}
