using Keel.UI;

namespace Keel.Desktop.UI;

/// <summary>Where a sprite lies in the atlas, in pixels (origin top-left).</summary>
public readonly record struct SpriteCell(int X, int Y, int Size);

/// <summary>
/// Paints sprites (<see cref="SpriteShape"/>s) into one RGBA atlas, sampled 4×4 per pixel for smooth edges.
/// Pure code: runs before any window exists.
/// </summary>
public static class SpriteArt
{
    private const int Columns = 4;
    private const int Samples = 4;

    // A few threads are enough; more would crowd the window's own start, which runs at the same time.
    private static readonly ParallelOptions PaintOptions = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };

    /// <summary>Paints the atlas: RGBA bytes, rows top to bottom.</summary>
    public static byte[] Paint(IReadOnlyList<(string Name, SpriteShape Shape)> sprites, int cell, out int width, out int height, out Dictionary<string, SpriteCell> cells)
    {
        int rows = Math.Max(1, (sprites.Count + Columns - 1) / Columns);
        width = Columns * cell;
        height = rows * cell;
        var rgba = new byte[width * height * 4];
        cells = new Dictionary<string, SpriteCell>(StringComparer.Ordinal);
        // A margin inside each cell keeps smaller mip levels from bleeding into the neighbours.
        float margin = cell / 16f;
        float inner = cell - 2 * margin;
        for (int s = 0; s < sprites.Count; s++) cells[sprites[s].Name] = new SpriteCell(s % Columns * cell, s / Columns * cell, cell);
        int w = width;
        // Rows of all cells are independent: painted in parallel, the same bytes come out.
        Parallel.For(0, sprites.Count * cell, PaintOptions, row =>
        {
            int s = row / cell, y = row % cell;
            int cx = s % Columns * cell, cy = s / Columns * cell;
            var shape = sprites[s].Shape;
            for (int x = 0; x < cell; x++)
            {
                float cover = 0f, shade = 0f;
                for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                {
                    float px = (x - margin + (sx + 0.5f) / Samples) / inner * 2f - 1f;
                    float py = 1f - (y - margin + (sy + 0.5f) / Samples) / inner * 2f;
                    float v = shape(new Vector2(px, py));
                    if (v < 0f) continue;
                    cover += 1f;
                    shade += v;
                }
                int o = ((cy + y) * w + cx + x) * 4;
                float a = cover / (Samples * Samples);
                byte g = cover > 0 ? (byte)(shade / cover * 255f + 0.5f) : (byte)255;
                rgba[o] = g; rgba[o + 1] = g; rgba[o + 2] = g;
                rgba[o + 3] = (byte)(a * 255f + 0.5f);
            }
        });
        return rgba;
    }
}
