using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.UI;

/// <summary>
/// A runtime's sprites on the GPU, with their texture rectangles (0..1) by name, and a solid white cell that the
/// window library's shapes (rectangles, rounded panels) draw from too, so that panels, images and plain shapes share
/// one texture and a run of them is one draw call. Each sprite also knows the part of its cell it may colour at each
/// mipmap level: drawing only that part leaves every pixel as it was and spares the clear rest (a software renderer
/// pays for each covered pixel, clear or not). Starts with sprites being painted
/// on another thread: they go to the GPU at the first frame after they are ready, or at once when a frame asks for
/// a sprite before (so the first frames need not wait for them unless they show one). <see cref="Sync"/> repaints
/// when the drawn runtime's <see cref="SpriteSheet"/> holds others.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int CellSize = 128;

    private Dictionary<string, Rectangle> _uv = new(StringComparer.Ordinal);
    private Dictionary<string, Rectangle[]> _cover = new(StringComparer.Ordinal);
    private const string SolidName = "\0solid";
    // Inside the cell's margin like every sprite, so that it does not bleed into its neighbours' edges.
    private static readonly SpriteShape Solid = p => MathF.Abs(p.X) <= 0.6f && MathF.Abs(p.Y) <= 0.6f ? 1f : -1f;
    private Rectangle _solid = new(0, 0, 1, 1), _solidPixels;

    private (string Name, SpriteShape Shape)[] _painted = [];
    private SpriteSheet? _sheet;
    private int _sheetVersion;

    /// <summary>The painted sprites with their smaller levels, before they go to the GPU.</summary>
    public sealed class Pixels
    {
        internal Raylib_cs.Image Image;
        // Texture rectangles (0..1) and covers by name, the white cell apart: worked out with the painting, so that
        // the frame that takes them to the GPU only swaps them in.
        internal Dictionary<string, Rectangle> Uv = null!;
        internal Dictionary<string, Rectangle[]> Covers = null!;
        internal Rectangle Solid, SolidPixels;
        internal (string Name, SpriteShape Shape)[] Sprites = [];
    }

    /// <summary>
    /// Paints the sprites and their mipmaps (CPU work, any thread: the host starts it before the window opens;
    /// making the levels on a software renderer's GPU costs a tenth of a second).
    /// </summary>
    public static Pixels Paint(IReadOnlyList<(string Name, SpriteShape Shape)> sprites)
    {
        (string Name, SpriteShape Shape)[] list = [.. sprites];
        byte[] rgba = SpriteArt.Paint([.. list, (SolidName, Solid)], CellSize, out int w, out int h, out var cells);
        var image = new Raylib_cs.Image { Data = MemAlloc((uint)rgba.Length), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
        ImageMipmaps(&image);
        var pixels = new Pixels
        {
            Image = image,
            Uv = new Dictionary<string, Rectangle>(cells.Count, StringComparer.Ordinal),
            Covers = new Dictionary<string, Rectangle[]>(cells.Count, StringComparer.Ordinal),
            Sprites = list,
        };
        foreach (var (name, c) in cells)
        {
            if (name == SolidName)
            {
                // A few texels in the middle: white at every level a shape is drawn at.
                pixels.SolidPixels = new Rectangle(c.X + c.Size / 2 - 2, c.Y + c.Size / 2 - 2, 4, 4);
                pixels.Solid = new Rectangle(pixels.SolidPixels.X / w, pixels.SolidPixels.Y / h, pixels.SolidPixels.Width / w, pixels.SolidPixels.Height / h);
                continue;
            }
            pixels.Uv[name] = new Rectangle((float)c.X / w, (float)c.Y / h, (float)c.Size / w, (float)c.Size / h);
            pixels.Covers[name] = Covers((byte*)image.Data, w, h, image.Mipmaps, c);
        }
        return pixels;
    }

    /// <summary>
    /// For each mipmap level, the part of <paramref name="cell"/> (0..1 across and down) outside which the sprite is
    /// clear at that level and every finer one, however it is sampled: each texel not fully clear counts, with one
    /// texel more on every side for linear filtering, and texels just outside the cell too (the coarse levels of a
    /// neighbour reach in). <paramref name="rgba"/> holds the levels one after another, as the window library keeps them.
    /// </summary>
    internal static Rectangle[] Covers(byte* rgba, int width, int height, int levels, SpriteCell cell)
    {
        var result = new Rectangle[Math.Max(1, levels)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        byte* level = rgba;
        for (int k = 0; k < result.Length; k++)
        {
            int w = Math.Max(1, width >> k), h = Math.Max(1, height >> k);
            float sx = (float)width / w, sy = (float)height / h; // finest texels per texel of this level
            int tx0 = (int)MathF.Floor(cell.X / sx) - 1, tx1 = (int)MathF.Ceiling((cell.X + cell.Size) / sx) + 1;
            int ty0 = (int)MathF.Floor(cell.Y / sy) - 1, ty1 = (int)MathF.Ceiling((cell.Y + cell.Size) / sy) + 1;
            for (int ty = ty0; ty < ty1; ty++)
            for (int tx = tx0; tx < tx1; tx++)
            {
                // The texture repeats: past its edge lie the cells on the far side.
                int wx = (tx % w + w) % w, wy = (ty % h + h) % h;
                if (level[((long)wy * w + wx) * 4 + 3] == 0) continue;
                x0 = MathF.Min(x0, (tx - 1) * sx); x1 = MathF.Max(x1, (tx + 2) * sx);
                y0 = MathF.Min(y0, (ty - 1) * sy); y1 = MathF.Max(y1, (ty + 2) * sy);
            }
            level += (long)w * h * 4;
            result[k] = x1 < x0 ? default : FromPixels(x0, y0, x1, y1, cell);
        }
        return result;
    }

    private static Rectangle FromPixels(float x0, float y0, float x1, float y1, SpriteCell c)
    {
        float left = Math.Clamp((x0 - c.X) / c.Size, 0f, 1f), right = Math.Clamp((x1 - c.X) / c.Size, 0f, 1f);
        float top = Math.Clamp((y0 - c.Y) / c.Size, 0f, 1f), bottom = Math.Clamp((y1 - c.Y) / c.Size, 0f, 1f);
        return new Rectangle(left, top, right - left, bottom - top);
    }

    public SpriteAtlas() : this(Paint(SpriteNames.Shapes)) { }

    public SpriteAtlas(Pixels pixels) => Upload(pixels);

    /// <summary>
    /// An atlas of <paramref name="sprites"/>, whose pixels <paramref name="painting"/> is making or will make: a
    /// painting not yet started when a frame needs the sprites is run there and then.
    /// </summary>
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
    /// A sprite's rectangle with the part of it (0..1 across and down) it may colour when drawn at
    /// <paramref name="texelsPerPixel"/> (its cell's texels over the pixels they cover, the larger of the two axes):
    /// the mipmap levels a sampler may use there, and one more for its rounding.
    /// </summary>
    public bool TryGet(string name, float texelsPerPixel, out Rectangle uv, out Rectangle cover)
    {
        cover = default;
        if (!TryGet(name, out uv)) return false;
        cover = Cover(_cover[name], texelsPerPixel);
        return true;
    }

    /// <summary>The sprite's covers by mipmap level, for drawing many of it at different sizes (see <see cref="Cover"/>).</summary>
    public Rectangle[] CoversOf(string name)
    {
        Arrive();
        return _cover[name];
    }

    public static Rectangle Cover(Rectangle[] byLevel, float texelsPerPixel)
    {
        int level = texelsPerPixel <= 1f ? 1 : (int)MathF.Ceiling(MathF.Log2(texelsPerPixel)) + 1;
        return byLevel[Math.Clamp(level, 0, byLevel.Length - 1)];
    }

    /// <summary>The middle of the solid white cell (0..1): plain rectangles drawn from it come out in their own colour.</summary>
    public Rectangle SolidUv
    {
        get
        {
            Arrive();
            return _solid;
        }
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
        if (painting.Status == TaskStatus.Created) painting.RunSynchronously();
        Upload(painting.GetAwaiter().GetResult());
    }

    private void Upload(Pixels pixels)
    {
        if (_texture.Id != 0) UnloadTexture(_texture);
        var image = pixels.Image;
        _texture = LoadTextureFromImage(image);
        UnloadImage(image);
        pixels.Image = default;
        SetTextureFilter(_texture, TextureFilter.Trilinear);
        _uv = pixels.Uv;
        _cover = pixels.Covers;
        _solid = pixels.Solid;
        _solidPixels = pixels.SolidPixels;
        _painted = pixels.Sprites;
    }

    /// <summary>
    /// Has the window library's shapes (rectangles, rounded panels) draw from the white cell, once the sprites are on
    /// the GPU: they draw from a white texel of a texture of their own otherwise, and a panel next to an image then
    /// changes texture, which ends a draw call. Called each frame, so that another atlas cannot leave them elsewhere.
    /// </summary>
    public void DrawShapesFromHere()
    {
        if (_pending == null && _texture.Id != 0) SetShapesTexture(_texture, _solidPixels);
    }

    public void Dispose()
    {
        // A painting never started is not needed any more.
        if (_pending is { Status: TaskStatus.Created }) _pending = null;
        // Shapes drawn after this atlas is gone use the library's own white texel.
        var texture = Texture;
        if (GetShapesTexture().Id == texture.Id)
            SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        UnloadTexture(texture);
    }
}
