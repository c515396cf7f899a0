using System.Diagnostics.CodeAnalysis;

namespace Vantrel.Engine;

/// <summary>Base of everything the engine owns: scene objects, components and data assets.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>True from the moment the object is destroyed; a destroyed object counts as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The presence test: false for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
