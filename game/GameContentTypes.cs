using System.Reflection;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>Registers the content types of the game and the libraries beneath it.</summary>
public static class GameContentTypes
{
    /// <summary>The assemblies whose content types the game's files may name: the engine, the core library and the game.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } =
        [typeof(EngineHost).Assembly, typeof(Core.CoroutineRunner).Assembly, typeof(GameContentTypes).Assembly];

    public static void RegisterAll()
    {
        foreach (var assembly in Assemblies) ContentTypes.RegisterAssembly(assembly);
    }
}
