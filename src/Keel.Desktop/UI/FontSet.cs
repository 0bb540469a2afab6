using Keel.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.UI;

/// <summary>
/// The two faces labels draw with: DejaVu Sans and DejaVu Sans Bold when installed (Latin-1 and common
/// punctuation, rendered large and mipmapped so small sizes stay crisp), else the window library's own font.
/// Glyph advances of the first 256 code points are kept in managed arrays so measuring text needs no native call.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int BaseSize = 64;

    private readonly bool _ownsBold;

    public FontSet(Log log) : this(log, Prepare()) { }

    /// <summary>Makes the faces from glyphs rasterised beforehand (<see cref="Prepare"/>); only the textures are made here.</summary>
    public FontSet(Log log, Prepared prepared)
    {
        Regular = Load(RegularPath, prepared.Regular, log, out bool regularTtf);
        bool boldTtf = false;
        Bold = File.Exists(BoldPath) && regularTtf ? Load(BoldPath, prepared.Bold, log, out boldTtf) : Regular;
        _ownsBold = boldTtf;
        IsTrueType = regularTtf;
        RegularFace = new Face(Regular, regularTtf);
        BoldFace = boldTtf ? new Face(Bold, true) : RegularFace;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsTrueType { get; }
    public Face RegularFace { get; }
    public Face BoldFace { get; }

    /// <summary>Glyphs of one face rasterised and packed into an image, not yet on the GPU.</summary>
    public sealed class Glyphs
    {
        internal GlyphInfo* Info;
        internal Rectangle* Recs;
        internal Image Atlas;
        internal int Count;
    }

    /// <summary>Both faces' glyphs (null for a face whose file is missing or unreadable).</summary>
    public sealed record Prepared(Glyphs? Regular, Glyphs? Bold);

    /// <summary>
    /// Reads the font files and rasterises and packs their glyphs: CPU work only, so the host runs it on another
    /// thread while the window opens.
    /// </summary>
    public static Prepared Prepare()
    {
        int[] codepoints = Codepoints();
        return new Prepared(Rasterise(RegularPath, codepoints), Rasterise(BoldPath, codepoints));
    }

    private const int GlyphPadding = 4;

    private static Glyphs? Rasterise(string path, int[] codepoints)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* info;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            info = LoadFontData(file, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (info == null) return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(info, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        // Mipmaps keep small sizes crisp; made here, not on a software renderer's GPU.
        ImageMipmaps(&atlas);
        return new Glyphs { Info = info, Recs = recs, Atlas = atlas, Count = codepoints.Length };
    }

    private static Font Load(string path, Glyphs? glyphs, Log log, out bool ttf)
    {
        if (glyphs != null && glyphs.Atlas.Width > 0)
        {
            var f = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = glyphs.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs.Info,
                Recs = glyphs.Recs,
                Texture = LoadTextureFromImage(glyphs.Atlas),
            };
            UnloadImage(glyphs.Atlas);
            glyphs.Atlas = default;
            if (f.Texture.Id != 0)
            {
                SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                ttf = true;
                return f;
            }
            UnloadFont(f);
        }
        log.Warning($"Font '{path}' is not available; labels use the built-in font");
        ttf = false;
        return GetFontDefault();
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "–—‘’“”…•€×÷−→←↑↓✓✔★☆") list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!IsTrueType) return;
        UnloadFont(Regular);
        if (_ownsBold) UnloadFont(Bold);
    }

    /// <summary>One face with the metrics text layout needs.</summary>
    internal sealed class Face
    {
        private readonly float[] _advance = new float[256];

        public Face(Font font, bool ttf)
        {
            Font = font;
            IsTrueType = ttf;
            for (int c = 0; c < 256; c++) _advance[c] = NativeAdvance(c);
        }

        public Font Font { get; }
        public bool IsTrueType { get; }

        /// <summary>Extra space between glyphs at a size (the built-in bitmap font needs some).</summary>
        public float Spacing(float size) => IsTrueType ? 0f : size / 10f;

        /// <summary>Advance of a code point at the font's base size.</summary>
        public float Advance(int codepoint) => codepoint is >= 0 and < 256 ? _advance[codepoint] : NativeAdvance(codepoint);

        public float Scale(float size) => size / Font.BaseSize;

        private float NativeAdvance(int codepoint)
        {
            int i = GetGlyphIndex(Font, codepoint);
            if (i < 0 || i >= Font.GlyphCount) return 0f;
            int adv = Font.Glyphs[i].AdvanceX;
            return adv != 0 ? adv : Font.Recs[i].Width;
        }
    }
}
