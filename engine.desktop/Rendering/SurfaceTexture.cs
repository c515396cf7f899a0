using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The surfaces' detail texture on the graphics card: the image of the live <see cref="SurfaceDetail"/>, loaded when
/// it first shows (repeating, with mipmaps so that fine patterns do not shimmer far off), or a flat middle grey, which
/// leaves every surface plain, without one or when its image cannot be loaded (said once, through the log).
/// </summary>
internal sealed class SurfaceTexture : IDisposable
{
    private readonly Texture2D _flat;
    private Texture2D _loaded;
    private string? _path;

    public SurfaceTexture()
    {
        var image = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(128, 128, 128, 128));
        _flat = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The texture for a surfaces' detail (null: none), loading its image when it is new.</summary>
    public Texture2D For(SurfaceDetail? detail, EngineLog? log)
    {
        var path = detail?.Texture?.FilePath;
        if (path is null) return _flat;
        if (string.Equals(path, _path, StringComparison.Ordinal)) return _loaded.Id != 0 ? _loaded : _flat;
        Unload();
        _path = path;
        _loaded = File.Exists(path) ? Raylib.LoadTexture(path) : default;
        if (_loaded.Id == 0)
        {
            log?.Error($"SurfaceDetail: cannot load the image '{path}'; surfaces are drawn plain.", detail!.SceneObject);
            return _flat;
        }
        Raylib.GenTextureMipmaps(ref _loaded);
        Raylib.SetTextureFilter(_loaded, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_loaded, TextureWrap.Repeat);
        return _loaded;
    }

    private void Unload()
    {
        if (_loaded.Id != 0) Raylib.UnloadTexture(_loaded);
        _loaded = default;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadTexture(_flat);
    }
}
