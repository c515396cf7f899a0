using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>The textures of the UI's sprites, loaded from their PNG files on first use and kept for the window's life.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public SpriteTextures(EngineLog log) => _log = log;

    /// <summary>The sprite's texture; false (logged once per file) when its file cannot be loaded.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (_textures.TryGetValue(sprite.FilePath, out texture)) return true;
        if (_failed.Contains(sprite.FilePath)) return false;
        texture = File.Exists(sprite.FilePath) ? Raylib.LoadTexture(sprite.FilePath) : default;
        if (texture.Id == 0)
        {
            _failed.Add(sprite.FilePath);
            _log.Error($"Sprite '{sprite.Name}': cannot load the image '{sprite.FilePath}'; it is drawn as a plain rectangle.");
            return false;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _textures[sprite.FilePath] = texture;
        return true;
    }

    /// <summary>Textures on the graphics card.</summary>
    public int Count => _textures.Count;

    /// <summary>Lets a sprite's texture go (its file changed); the next use loads the file again.</summary>
    public void Forget(Sprite sprite)
    {
        _failed.Remove(sprite.FilePath);
        if (_textures.Remove(sprite.FilePath, out var texture)) Raylib.UnloadTexture(texture);
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
