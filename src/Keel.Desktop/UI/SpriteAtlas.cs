using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.UI;

/// <summary>
/// A runtime's sprites on the GPU, with their texture rectangles (0..1) by name. Starts with sprites being painted
/// on another thread: they go to the GPU at the first frame after they are ready, or at once when a frame asks for
/// a sprite before (so the first frames need not wait for them unless they show one). <see cref="Sync"/> repaints
/// when the drawn runtime's <see cref="SpriteSheet"/> holds others.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int CellSize = 128;

    private readonly Dictionary<string, Rectangle> _uv = new(StringComparer.Ordinal);
    private (string Name, SpriteShape Shape)[] _painted = [];
    private SpriteSheet? _sheet;
    private int _sheetVersion;

    /// <summary>The painted sprites with their smaller levels, before they go to the GPU.</summary>
    public sealed class Pixels
    {
        internal Raylib_cs.Image Image;
        internal Dictionary<string, SpriteCell> Cells = null!;
        internal (string Name, SpriteShape Shape)[] Sprites = [];
    }

    /// <summary>
    /// Paints the sprites and their mipmaps (CPU work, any thread: the host starts it before the window opens;
    /// making the levels on a software renderer's GPU costs a tenth of a second).
    /// </summary>
    public static Pixels Paint(IReadOnlyList<(string Name, SpriteShape Shape)> sprites)
    {
        (string Name, SpriteShape Shape)[] list = [.. sprites];
        byte[] rgba = SpriteArt.Paint(list, CellSize, out int w, out int h, out var cells);
        var image = new Raylib_cs.Image { Data = MemAlloc((uint)rgba.Length), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
        ImageMipmaps(&image);
        return new Pixels { Image = image, Cells = cells, Sprites = list };
    }

    public SpriteAtlas() : this(Paint(SpriteNames.Shapes)) { }

    public SpriteAtlas(Pixels pixels) => Upload(pixels);

    /// <summary>An atlas of <paramref name="sprites"/>, whose pixels <paramref name="painting"/> is making.</summary>
    public SpriteAtlas(Task<Pixels> painting, IReadOnlyList<(string Name, SpriteShape Shape)> sprites)
    {
        _pending = painting;
        _painted = [.. sprites];
    }

    private Task<Pixels>? _pending;
    private Texture2D _texture;

    /// <summary>True once the sprites are on the GPU.</summary>
    public bool Uploaded => _pending == null;

    public Texture2D Texture
    {
        get
        {
            Arrive();
            return _texture;
        }
    }

    public bool TryGet(string name, out Rectangle uv)
    {
        Arrive();
        return _uv.TryGetValue(name, out uv);
    }

    /// <summary>
    /// Cheap when nothing changed; a new runtime with the same sprites does not repaint either. Also takes the
    /// sprites painted meanwhile to the GPU.
    /// </summary>
    public void Sync(SpriteSheet sheet)
    {
        if (_pending is { IsCompleted: true }) Arrive();
        if (ReferenceEquals(sheet, _sheet) && sheet.Version == _sheetVersion) return;
        _sheet = sheet;
        _sheetVersion = sheet.Version;
        if (sheet.Sprites.SequenceEqual(_painted)) return;
        Arrive();
        Upload(Paint(sheet.Sprites));
    }

    // The painted sprites to the GPU, waiting for the painting if it is still going on.
    private void Arrive()
    {
        if (_pending == null) return;
        var painting = _pending;
        _pending = null;
        Upload(painting.GetAwaiter().GetResult());
    }

    private void Upload(Pixels pixels)
    {
        if (_texture.Id != 0) UnloadTexture(_texture);
        var image = pixels.Image;
        int w = image.Width, h = image.Height;
        _texture = LoadTextureFromImage(image);
        UnloadImage(image);
        pixels.Image = default;
        SetTextureFilter(_texture, TextureFilter.Trilinear);
        _uv.Clear();
        foreach (var (name, c) in pixels.Cells)
            _uv[name] = new Rectangle((float)c.X / w, (float)c.Y / h, (float)c.Size / w, (float)c.Size / h);
        _painted = pixels.Sprites;
    }

    public void Dispose() => UnloadTexture(Texture);
}
