using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Draws the canvases over the 3D view from the UI's draw list: sprites, plain rectangles and texts. When a scene
/// has loaded, the textures of every image in it (shown or hidden) and of every sprite the content has loaded (those
/// a component shows later, such as an earned star) are loaded at once, and so are the font atlases of the sizes its
/// texts have at rest, so that a window opened later in play, or an image given another sprite, does not load its
/// texture in the frame it appears.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly List<UiDrawItem> _items = new();
    private readonly SpriteTextures _sprites;
    private readonly ListWatch<Scene> _preloaded = new();
    private readonly List<Image> _images = new();
    private readonly List<Text> _texts = new();
    private readonly ListWatch<Canvas> _prepared = new();
    private readonly List<Sprite> _loadedSprites = new();

    public UiRenderer(FontLibrary fonts, EngineLog log)
    {
        Fonts = fonts;
        _sprites = new SpriteTextures(log);
    }

    public FontLibrary Fonts { get; }

    public void Draw(EngineHost host)
    {
        PreloadNewScenes(host.Scenes.LoadedScenes, host.Content);
        PrepareNewCanvases(host.Ui.Canvases);
        host.Ui.CollectDrawList(_items);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Kind == UiDrawKind.Text) DrawText(item);
            else DrawImage(item);
        }
    }

    private void PreloadNewScenes(IReadOnlyList<Scene> loaded, ContentStore? content)
    {
        if (!_preloaded.Changed(loaded)) return;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (_preloaded.Saw(loaded[i])) continue;
            var roots = loaded[i].Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(_images, includeInactive: true);
                foreach (var image in _images)
                    if (image.Sprite is { } sprite) _sprites.TryGet(sprite, out _);
            }
        }
        if (content is not null)
        {
            _loadedSprites.Clear();
            content.CollectLoadedAssets(_loadedSprites);
            foreach (var sprite in _loadedSprites) _sprites.TryGet(sprite, out _);
        }
        _preloaded.See(loaded);
    }

    /// <summary>Rasterises, for each canvas not seen before, the font sizes its texts (shown or hidden) have now.</summary>
    private void PrepareNewCanvases(IReadOnlyList<Canvas> canvases)
    {
        if (!_prepared.Changed(canvases)) return;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (_prepared.Saw(canvases[i])) continue;
            canvases[i].SceneObject.GetComponentsInChildren(_texts, includeInactive: true);
            foreach (var text in _texts)
                if (text.SceneObject.Transform is RectTransform rt) Fonts.Prepare(text.FontSize * MathF.Abs(rt.LossyScale.Y));
        }
        _prepared.See(canvases);
    }

    private void DrawImage(in UiDrawItem item)
    {
        var r = item.Rect;
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var color = item.Color.ToRaylib();
        if (item.Sprite is { } sprite && _sprites.TryGet(sprite, out var texture))
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, color);
        else
            Raylib.DrawRectangleRec(dest, color);
    }

    private void DrawText(in UiDrawItem item) =>
        Fonts.Draw(item.Text.AsSpan(), item.Rect, item.Alignment, item.FontSize, item.Color.ToRaylib());

    /// <summary>Sprite textures on the graphics card.</summary>
    public int TextureCount => _sprites.Count;

    public void ForgetSprite(Sprite sprite) => _sprites.Forget(sprite);

    public void Dispose() => _sprites.Dispose();
}
