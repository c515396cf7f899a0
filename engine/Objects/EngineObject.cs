using System.Diagnostics.CodeAnalysis;

namespace Vantrel.Engine;

/// <summary>Base of everything the engine owns: scene objects, components and data assets.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>True from the moment the object is destroyed; a destroyed object counts as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// True while the object, or a scene object above it, is put away to be used again (<see cref="SceneObject.PutAway()"/>):
    /// until it is taken out it counts as absent, as a destroyed one does.
    /// </summary>
    public bool IsPutAway { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The presence test: false for null, for destroyed objects and for objects put away to be used again.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed && !obj.IsPutAway;
}
