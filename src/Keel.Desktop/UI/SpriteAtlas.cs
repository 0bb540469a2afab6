using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.UI;

/// <summary>
/// A runtime's sprites on the GPU, with their texture rectangles (0..1) by name. Starts with the plain shapes;
/// <see cref="Sync"/> repaints it when the drawn runtime's <see cref="SpriteSheet"/> differs from what it holds.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int CellSize = 128;

    private readonly Dictionary<string, Rectangle> _uv = new(StringComparer.Ordinal);
    private (string Name, SpriteShape Shape)[] _painted = [];
    private SpriteSheet? _sheet;
    private int _sheetVersion;

    public SpriteAtlas() => Paint(SpriteNames.Shapes);

    public Texture2D Texture { get; private set; }

    public bool TryGet(string name, out Rectangle uv) => _uv.TryGetValue(name, out uv);

    /// <summary>Cheap when nothing changed; a new runtime with the same sprites does not repaint either.</summary>
    public void Sync(SpriteSheet sheet)
    {
        if (ReferenceEquals(sheet, _sheet) && sheet.Version == _sheetVersion) return;
        _sheet = sheet;
        _sheetVersion = sheet.Version;
        if (!sheet.Sprites.SequenceEqual(_painted)) Paint(sheet.Sprites);
    }

    private void Paint(IReadOnlyList<(string Name, SpriteShape Shape)> sprites)
    {
        if (Texture.Id != 0) UnloadTexture(Texture);
        _painted = [.. sprites];
        byte[] rgba = SpriteArt.Paint(_painted, CellSize, out int w, out int h, out var cells);
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = LoadTextureFromImage(image);
        }
        var tex = Texture;
        GenTextureMipmaps(ref tex);
        Texture = tex;
        SetTextureFilter(Texture, TextureFilter.Trilinear);
        _uv.Clear();
        foreach (var (name, c) in cells)
            _uv[name] = new Rectangle((float)c.X / w, (float)c.Y / h, (float)c.Size / w, (float)c.Size / h);
    }

    public void Dispose() => UnloadTexture(Texture);
}
