/*
 * Paints the plain shapes into a pixel buffer in memory and checks each one's alpha through
 * SpriteCover, then tells circle from ring by their centres.
 */
using Keel.Desktop.UI;
using Keel.UI;

namespace Keel.Desktop.Tests;

public sealed class SpriteArtTests
{
    [Fact]
    public void Every_plain_shape_is_painted_with_cover_and_clear_corners()
    {
        byte[] rgba = SpriteArt.Paint(SpriteNames.Shapes, 64, out int w, out _, out var cells);
        // Rows are w pixels wide at four bytes each, with alpha as the fourth byte.
        byte Alpha(int x, int y) => rgba[(y * w + x) * 4 + 3];

        foreach (var (name, _) in SpriteNames.Shapes)
        {
            Assert.True(cells.TryGetValue(name, out var c), $"sprite '{name}' missing");
            SpriteCover.AssertDrawn(rgba, w, name, c);
        }
        var circle = cells[SpriteNames.Circle];
        Assert.Equal(255, Alpha(circle.X + circle.Size / 2, circle.Y + circle.Size / 2));
        var ring = cells[SpriteNames.Ring];
        Assert.Equal(0, Alpha(ring.X + ring.Size / 2, ring.Y + ring.Size / 2));
    }
}
