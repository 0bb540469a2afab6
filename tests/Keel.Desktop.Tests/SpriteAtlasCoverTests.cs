using Keel.Desktop.UI;
using Raylib_cs;

namespace Keel.Desktop.Tests;

/// <summary>
/// The part of a cell a sprite may colour, from its texels at every mipmap level: a 16×8 texture of two 8×8 cells
/// with two levels, one texel not clear.
/// </summary>
public sealed unsafe class SpriteAtlasCoverTests
{
    private const int Width = 16, Height = 8;

    public static TheoryData<int, int, int, int, float, float, float, float> Cases => new()
    {
        // opaque texel (level, x, y), cell x; the expected cover of that cell at level 0 and at level 1 (left, width)
        // Inside the left cell: a texel more each side; the clear coarser level keeps what the finer one needs.
        { 0, 3, 4, 0, 2f / 8, 3f / 8, 2f / 8, 3f / 8 },
        // Just outside the right cell: linear filtering near its left edge reaches it.
        { 0, 7, 4, 8, 0f, 1f / 8, 0f, 1f / 8 },
        // Across the texture's wrap: the left cell's left edge samples the last column.
        { 0, 15, 4, 0, 0f, 1f / 8, 0f, 1f / 8 },
        // Only at the coarser level, whose texel spans two finest ones: nothing at level 0.
        { 1, 1, 2, 0, 0f, 0f, 0f, 6f / 8 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cover_holds_every_texel_a_sampler_may_reach_and_stops_short_of_the_clear_rest(
        int level, int x, int y, int cellX, float left0, float width0, float left1, float width1)
    {
        byte[] rgba = new byte[(Width * Height + Width / 2 * Height / 2) * 4];
        int offset = level == 0 ? 0 : Width * Height * 4;
        int w = level == 0 ? Width : Width / 2;
        rgba[offset + (y * w + x) * 4 + 3] = 1;

        Rectangle[] covers;
        fixed (byte* p = rgba) covers = SpriteAtlas.Covers(p, Width, Height, 2, new SpriteCell(cellX, 0, 8));

        Assert.Equal(2, covers.Length);
        Assert.Equal(left0, covers[0].X, 4);
        Assert.Equal(width0, covers[0].Width, 4);
        Assert.Equal(left1, covers[1].X, 4);
        Assert.Equal(width1, covers[1].Width, 4);
    }

    [Fact]
    public void The_level_chosen_for_a_size_is_one_coarser_than_the_sampler_needs()
    {
        Rectangle[] byLevel = [new(0, 0, 0.1f, 1), new(0, 0, 0.2f, 1), new(0, 0, 0.3f, 1), new(0, 0, 0.4f, 1), new(0, 0, 0.5f, 1)];

        Assert.Equal(0.2f, SpriteAtlas.Cover(byLevel, 0.5f).Width);  // magnified: the finest level only, and one more
        Assert.Equal(0.2f, SpriteAtlas.Cover(byLevel, 1f).Width);
        Assert.Equal(0.4f, SpriteAtlas.Cover(byLevel, 3f).Width);    // levels 1 and 2 blended, and one more
        Assert.Equal(0.5f, SpriteAtlas.Cover(byLevel, 1000f).Width); // past the coarsest: the coarsest
    }
}
