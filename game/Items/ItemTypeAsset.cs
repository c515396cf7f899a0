using Vantrel.Engine;

namespace Vantrel.ItemsTypes;

/// <summary>One item type. Compared by identity; its name is its caption, and "Dangerous" marks the bomb type.</summary>
[ContentType]
public sealed class ItemTypeAsset : DataAsset
{
    /// <summary>The name of the dangerous item type.</summary>
    public const string DangerousName = "Dangerous";

    [Designer] private Sprite? _icon;

    public Sprite? Icon => _icon;

    /// <summary>A type made in code (tests and tools); levels load theirs from content.</summary>
    internal static ItemTypeAsset Create(string name, Sprite? icon = null) => new() { Name = name, _icon = icon };

    /// <summary>True when this is the dangerous type (exact, case-sensitive name).</summary>
    public bool IsDangerous => string.Equals(Name, DangerousName, StringComparison.Ordinal);
}
