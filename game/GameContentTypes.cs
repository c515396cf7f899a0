using Vantrel.Engine;

namespace Vantrel;

/// <summary>Registers the content types of the game and the libraries beneath it.</summary>
public static class GameContentTypes
{
    public static void RegisterAll()
    {
        ContentTypes.RegisterAssembly(typeof(EngineHost).Assembly);
        ContentTypes.RegisterAssembly(typeof(Core.CoroutineRunner).Assembly);
        ContentTypes.RegisterAssembly(typeof(GameContentTypes).Assembly);
    }
}
