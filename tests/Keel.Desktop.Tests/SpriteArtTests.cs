using Keel.Desktop.UI;
using Keel.UI;

namespace Keel.Desktop.Tests;

public sealed class SpriteArtTests
{
    [Fact]
    public void EveryNamedSpriteIsPaintedWithCoverAndClearCorners()
    {
        byte[] rgba = SpriteArt.Paint(64, out int w, out _, out var cells);
        byte Alpha(int x, int y) => rgba[(y * w + x) * 4 + 3];

        foreach (var name in SpriteNames.All)
        {
            Assert.True(cells.TryGetValue(name, out var c), $"sprite '{name}' missing");
            int covered = 0;
            for (int y = 0; y < c.Size; y++)
            for (int x = 0; x < c.Size; x++)
                if (Alpha(c.X + x, c.Y + y) > 128) covered++;
            Assert.InRange(covered, c.Size * c.Size / 64, c.Size * c.Size * 9 / 10);
            Assert.Equal(0, Alpha(c.X, c.Y));
            Assert.Equal(0, Alpha(c.X + c.Size - 1, c.Y + c.Size - 1));
        }
        var circle = cells[SpriteNames.Circle];
        Assert.Equal(255, Alpha(circle.X + circle.Size / 2, circle.Y + circle.Size / 2));
        var ring = cells[SpriteNames.Ring];
        Assert.Equal(0, Alpha(ring.X + ring.Size / 2, ring.Y + ring.Size / 2));
    }
}
