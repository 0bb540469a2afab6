using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.UI;

/// <summary>The built-in sprites on the GPU, with their texture rectangles (0..1) by name.</summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int CellSize = 128;

    private readonly Dictionary<string, Rectangle> _uv;

    public SpriteAtlas()
    {
        byte[] rgba = SpriteArt.Paint(CellSize, out int w, out int h, out var cells);
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = LoadTextureFromImage(image);
        }
        var tex = Texture;
        GenTextureMipmaps(ref tex);
        Texture = tex;
        SetTextureFilter(Texture, TextureFilter.Trilinear);
        _uv = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
        foreach (var (name, c) in cells)
            _uv[name] = new Rectangle((float)c.X / w, (float)c.Y / h, (float)c.Size / w, (float)c.Size / h);
    }

    public Texture2D Texture { get; }

    public bool TryGet(string name, out Rectangle uv) => _uv.TryGetValue(name, out uv);

    public void Dispose() => UnloadTexture(Texture);
}
