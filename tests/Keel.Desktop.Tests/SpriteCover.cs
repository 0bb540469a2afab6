using Keel.Desktop.UI;

namespace Keel.Desktop.Tests;

/// <summary>Checks one painted sprite: some cover, not a filled square, clear corners (so it is not drawn as a box).</summary>
public static class SpriteCover
{
    public static void AssertDrawn(byte[] rgba, int width, string name, SpriteCell c)
    {
        byte Alpha(int x, int y) => rgba[(y * width + x) * 4 + 3];
        int covered = 0;
        for (int y = 0; y < c.Size; y++)
        for (int x = 0; x < c.Size; x++)
            if (Alpha(c.X + x, c.Y + y) > 128) covered++;
        Assert.True(covered >= c.Size * c.Size / 64 && covered <= c.Size * c.Size * 9 / 10, $"sprite '{name}' covers {covered} pixels");
        Assert.Equal(0, Alpha(c.X, c.Y));
        Assert.Equal(0, Alpha(c.X + c.Size - 1, c.Y + c.Size - 1));
    }
}
