using LastShell.Engine.Rendering;
using Raylib_cs;

namespace LastShell.Desktop.Rendering;

/// <summary>
/// The textures of model pictures: an image asks for its picture while the widgets are drawn; one not drawn yet
/// is queued and drawn before the next frame's widgets, so each picture is drawn once, outside any clipping.
/// </summary>
public sealed class PictureCache : IDisposable
{
    private readonly Dictionary<ModelPicture, RenderTexture2D> _ready = new(ReferenceEqualityComparer.Instance);
    private readonly List<ModelPicture> _pending = new();

    public bool TryGet(ModelPicture picture, out Texture2D texture)
    {
        if (_ready.TryGetValue(picture, out var target))
        {
            texture = target.Texture;
            return true;
        }
        if (!_pending.Contains(picture)) _pending.Add(picture);
        texture = default;
        return false;
    }

    /// <summary>Draws the queued pictures with <paramref name="draw"/>, each into a texture of its own size.</summary>
    public void DrawPending(Action<ModelPicture, RenderTexture2D> draw)
    {
        if (_pending.Count == 0) return;
        // The pictures of a scene that has gone go with it.
        foreach (var gone in _ready.Keys.Where(p => p.Model.IsDestroyed).ToList())
        {
            Raylib.UnloadRenderTexture(_ready[gone]);
            _ready.Remove(gone);
        }
        foreach (var picture in _pending)
        {
            var target = Raylib.LoadRenderTexture(picture.Width, picture.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            draw(picture, target);
            _ready[picture] = target;
        }
        _pending.Clear();
    }

    public void Dispose()
    {
        foreach (var target in _ready.Values) Raylib.UnloadRenderTexture(target);
        _ready.Clear();
    }
}
