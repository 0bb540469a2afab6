using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.UI;

/// <summary>The built-in sprites on the GPU, with their texture rectangles (0..1) by name.</summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int CellSize = 128;

    private readonly Dictionary<string, Rectangle> _uv;

    /// <summary>The painted sprites with their smaller levels, before they go to the GPU.</summary>
    public sealed class Pixels
    {
        internal Image Image;
        internal Dictionary<string, SpriteCell> Cells = null!;
    }

    /// <summary>
    /// Paints the sprites and their mipmaps (CPU work, any thread: the host starts it before the window opens;
    /// making the levels on a software renderer's GPU costs a tenth of a second).
    /// </summary>
    public static Pixels Paint()
    {
        byte[] rgba = SpriteArt.Paint(CellSize, out int w, out int h, out var cells);
        var image = new Image { Data = MemAlloc((uint)rgba.Length), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
        ImageMipmaps(&image);
        return new Pixels { Image = image, Cells = cells };
    }

    public SpriteAtlas() : this(Paint()) { }

    public SpriteAtlas(Pixels pixels)
    {
        var image = pixels.Image;
        int w = image.Width, h = image.Height;
        Texture = LoadTextureFromImage(image);
        UnloadImage(image);
        pixels.Image = default;
        SetTextureFilter(Texture, TextureFilter.Trilinear);
        _uv = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
        foreach (var (name, c) in pixels.Cells)
            _uv[name] = new Rectangle((float)c.X / w, (float)c.Y / h, (float)c.Size / w, (float)c.Size / h);
    }

    public Texture2D Texture { get; }

    public bool TryGet(string name, out Rectangle uv) => _uv.TryGetValue(name, out uv);

    public void Dispose() => UnloadTexture(Texture);
}
