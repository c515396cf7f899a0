namespace Vantrel.Engine;

/// <summary>A field that content files may set by its name (a designer-set value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute
{
}

/// <summary>
/// Marks a component, data asset or plain data class as creatable from content files under its simple type
/// name (or the given name). Types without it are refused by the loader.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ContentTypeAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

/// <summary>A field or method that the scene's container fills (fields) or calls (methods) before creation.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method)]
public sealed class InjectAttribute : Attribute
{
}

/// <summary>A shown-in-editor heading for a group of designer fields; documentation only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeadingAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>The asset menu entry under which designers create a data asset type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetMenuAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>A designer field that content must set; the loader reports it when it is missing or empty.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}
