using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.UI;

/// <summary>
/// A runtime's sprites on the GPU, with their texture rectangles (0..1) by name. Starts with the sprites painted
/// before the window opened; <see cref="Sync"/> repaints when the drawn runtime's <see cref="SpriteSheet"/> holds
/// others.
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

    public Texture2D Texture { get; private set; }

    public bool TryGet(string name, out Rectangle uv) => _uv.TryGetValue(name, out uv);

    /// <summary>Cheap when nothing changed; a new runtime with the same sprites does not repaint either.</summary>
    public void Sync(SpriteSheet sheet)
    {
        if (ReferenceEquals(sheet, _sheet) && sheet.Version == _sheetVersion) return;
        _sheet = sheet;
        _sheetVersion = sheet.Version;
        if (!sheet.Sprites.SequenceEqual(_painted)) Upload(Paint(sheet.Sprites));
    }

    private void Upload(Pixels pixels)
    {
        if (Texture.Id != 0) UnloadTexture(Texture);
        var image = pixels.Image;
        int w = image.Width, h = image.Height;
        Texture = LoadTextureFromImage(image);
        UnloadImage(image);
        pixels.Image = default;
        SetTextureFilter(Texture, TextureFilter.Trilinear);
        _uv.Clear();
        foreach (var (name, c) in pixels.Cells)
            _uv[name] = new Rectangle((float)c.X / w, (float)c.Y / h, (float)c.Size / w, (float)c.Size / h);
        _painted = pixels.Sprites;
    }

    public void Dispose() => UnloadTexture(Texture);
}
