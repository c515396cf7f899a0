using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>Draws the canvases over the 3D view from the UI's draw list: sprites, plain rectangles and texts.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly List<UiDrawItem> _items = new();
    private readonly SpriteTextures _sprites;

    public UiRenderer(FontLibrary fonts, EngineLog log)
    {
        Fonts = fonts;
        _sprites = new SpriteTextures(log);
    }

    public FontLibrary Fonts { get; }

    public void Draw(EngineHost host)
    {
        host.Ui.CollectDrawList(_items);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Kind == UiDrawKind.Text) DrawText(item);
            else DrawImage(item);
        }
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
