using Keel.UI;

namespace Keel.Desktop.UI;

/// <summary>Where a sprite lies in the atlas, in pixels (origin top-left).</summary>
public readonly record struct SpriteCell(int X, int Y, int Size);

/// <summary>
/// Paints the built-in sprites (<see cref="SpriteNames"/>) into one RGBA atlas by code: each sprite is a
/// shape test over a square from −1 to 1 (y up), sampled 4×4 per pixel for smooth edges. White with grey
/// detail, so an image's colour tints it. Pure code: runs before any window exists.
/// </summary>
public static class SpriteArt
{
    private const int Columns = 4;
    private const int Samples = 4;

    public delegate float Shape(Vector2 p);

    private static readonly Vector2[] ArrowHead = [new(0, 0.95f), new(-0.75f, 0.1f), new(0.75f, 0.1f)];
    private static readonly Vector2[] NeedlePoints = [new(-0.07f, -0.1f), new(0.07f, -0.1f), new(0.015f, 0.95f), new(-0.015f, 0.95f)];
    private static readonly Vector2[] CheckPoints = [new(-0.7f, 0.0f), new(-0.2f, -0.5f), new(0.72f, 0.58f)];
    private static readonly Vector2[] StarPoints = MakeStar(0.95f, 0.4f);

    /// <summary>Shade 0..1 where the sprite covers the point, or a negative value where it is transparent.</summary>
    private static readonly (string Name, Shape Shape)[] Shapes =
    [
        (SpriteNames.Arrow, Arrow),
        (SpriteNames.Circle, p => p.Length() <= 0.95f ? 1f : -1f),
        (SpriteNames.Ring, p => MathF.Abs(p.Length() - 0.8f) <= 0.15f ? 1f : -1f),
        (SpriteNames.RoundedBox, p => RoundBox(p, Vector2.Zero, new Vector2(0.95f), 0.3f) ? 1f : -1f),
        (SpriteNames.Coin, Coin),
        (SpriteNames.Lock, Lock),
        (SpriteNames.Star, p => InPolygon(p, StarPoints) ? 1f : -1f),
        (SpriteNames.Clock, Clock),
        (SpriteNames.SteeringWheel, SteeringWheel),
        (SpriteNames.Pedal, Pedal),
        (SpriteNames.Needle, p => InPolygon(p, NeedlePoints) || p.Length() <= 0.14f ? 1f : -1f),
        (SpriteNames.Check, p => NearPolyline(p, CheckPoints, 0.16f) ? 1f : -1f),
        (SpriteNames.Pause, p => RoundBox(p, new Vector2(-0.38f, 0), new Vector2(0.2f, 0.8f), 0.08f) || RoundBox(p, new Vector2(0.38f, 0), new Vector2(0.2f, 0.8f), 0.08f) ? 1f : -1f),
        (SpriteNames.TimeUp, Hourglass),
        (SpriteNames.LoadLost, LostCrate),
        (SpriteNames.LevelButton, LevelButton),
    ];

    // A few threads are enough; more would crowd the window's own start, which runs at the same time.
    private static readonly ParallelOptions PaintOptions = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };

    /// <summary>Paints the atlas: RGBA bytes, rows top to bottom.</summary>
    public static byte[] Paint(int cell, out int width, out int height, out Dictionary<string, SpriteCell> cells)
    {
        int rows = (Shapes.Length + Columns - 1) / Columns;
        width = Columns * cell;
        height = rows * cell;
        var rgba = new byte[width * height * 4];
        cells = new Dictionary<string, SpriteCell>(StringComparer.Ordinal);
        // A margin inside each cell keeps smaller mip levels from bleeding into the neighbours.
        float margin = cell / 16f;
        float inner = cell - 2 * margin;
        for (int s = 0; s < Shapes.Length; s++) cells[Shapes[s].Name] = new SpriteCell(s % Columns * cell, s / Columns * cell, cell);
        int w = width;
        // Rows of all cells are independent: painted in parallel, the same bytes come out.
        Parallel.For(0, Shapes.Length * cell, PaintOptions, row =>
        {
            int s = row / cell, y = row % cell;
            int cx = s % Columns * cell, cy = s / Columns * cell;
            var shape = Shapes[s].Shape;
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

    private static float Arrow(Vector2 p)
    {
        bool head = InPolygon(p, ArrowHead);
        bool shaft = MathF.Abs(p.X) <= 0.28f && p.Y >= -0.9f && p.Y <= 0.15f;
        return head || shaft ? 1f : -1f;
    }

    private static float Coin(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.95f) return -1f;
        if (r > 0.78f) return 0.78f;                        // rim
        if (MathF.Abs(r - 0.6f) < 0.045f) return 0.8f;      // stamped ring
        return InPolygon(p / 0.45f, StarPoints) ? 0.85f : 1f;
    }

    private static float Lock(Vector2 p)
    {
        bool body = RoundBox(p, new Vector2(0, -0.35f), new Vector2(0.72f, 0.55f), 0.12f);
        if (body)
        {
            bool keyhole = Vector2.Distance(p, new Vector2(0, -0.25f)) <= 0.13f || (MathF.Abs(p.X) <= 0.05f && p.Y <= -0.25f && p.Y >= -0.6f);
            return keyhole ? -1f : 1f;
        }
        var c = new Vector2(0, 0.3f);
        float d = Vector2.Distance(p, c);
        bool arc = p.Y >= c.Y && MathF.Abs(d - 0.42f) <= 0.11f;
        bool legs = p.Y < c.Y && p.Y > -0.1f && MathF.Abs(MathF.Abs(p.X) - 0.42f) <= 0.11f;
        return arc || legs ? 0.85f : -1f;
    }

    private static float Clock(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.95f) return -1f;
        if (r > 0.82f) return 1f;
        // Hands at ten past two, hour ticks, all dark on a light face.
        if (NearSegment(p, Vector2.Zero, new Vector2(0.0f, 0.62f), 0.06f) || NearSegment(p, Vector2.Zero, new Vector2(0.42f, 0.12f), 0.07f)) return 0.2f;
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.Tau / 12f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            if (NearSegment(p, dir * 0.66f, dir * 0.76f, 0.035f)) return 0.3f;
        }
        return 0.92f;
    }

    private static float SteeringWheel(Vector2 p)
    {
        float r = p.Length();
        if (MathF.Abs(r - 0.8f) <= 0.14f) return 1f;
        if (r <= 0.24f) return 0.85f;
        // Spokes to the left, right and bottom, as on a truck's wheel.
        if (NearSegment(p, Vector2.Zero, new Vector2(-0.8f, 0), 0.09f) || NearSegment(p, Vector2.Zero, new Vector2(0.8f, 0), 0.09f)
            || NearSegment(p, Vector2.Zero, new Vector2(0, -0.8f), 0.1f)) return 0.92f;
        return -1f;
    }

    private static float Hourglass(Vector2 p)
    {
        if (MathF.Abs(p.Y) > 0.78f && MathF.Abs(p.Y) <= 0.92f && MathF.Abs(p.X) <= 0.62f) return 1f;   // end plates
        if (MathF.Abs(p.Y) > 0.78f) return -1f;
        float half = 0.08f + 0.45f * MathF.Abs(p.Y) / 0.78f;                                     // glass waist
        if (MathF.Abs(p.X) > half) return -1f;
        bool sand = (p.Y < -0.35f) || (p.Y > 0.05f && p.Y < 0.35f && MathF.Abs(p.X) < half - 0.08f);
        return sand ? 0.65f : 1f;
    }

    /// <summary>A crate tipping over the edge with a cross on its side.</summary>
    private static float LostCrate(Vector2 p)
    {
        var q = Vector2.Transform(p - new Vector2(0.05f, 0.05f), Matrix3x2.CreateRotation(-0.45f));
        if (!RoundBox(q, Vector2.Zero, new Vector2(0.62f), 0.06f)) return p.Y < -0.82f && p.Y > -0.95f && p.X < 0.1f ? 0.8f : -1f;
        bool frame = MathF.Abs(q.X) > 0.5f || MathF.Abs(q.Y) > 0.5f;
        bool cross = MathF.Abs(q.X - q.Y) < 0.1f || MathF.Abs(q.X + q.Y) < 0.1f;
        return frame || cross ? 0.7f : 1f;
    }

    /// <summary>A raised square key: light face, darker lower lip.</summary>
    private static float LevelButton(Vector2 p)
    {
        if (!RoundBox(p, Vector2.Zero, new Vector2(0.95f), 0.25f)) return -1f;
        return RoundBox(p, new Vector2(0, 0.08f), new Vector2(0.82f, 0.8f), 0.18f) ? 1f : 0.72f;
    }

    private static float Pedal(Vector2 p)
    {
        if (!RoundBox(p, Vector2.Zero, new Vector2(0.55f, 0.92f), 0.22f)) return -1f;
        bool inner = MathF.Abs(p.X) < 0.38f && MathF.Abs(p.Y) < 0.72f;
        // Grooves across the pad.
        if (inner && MathF.Abs((p.Y + 0.72f) % 0.24f - 0.12f) < 0.04f) return 0.6f;
        return 1f;
    }

    private static Vector2[] MakeStar(float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r - 0.05f);
        }
        return pts;
    }

    private static bool RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius <= 0f;
    }

    /// <summary>Even-odd test, so concave outlines (the star) work too.</summary>
    private static bool InPolygon(Vector2 p, Vector2[] pts)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static bool NearSegment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }

    private static bool NearPolyline(Vector2 p, Vector2[] pts, float halfWidth)
    {
        for (int i = 1; i < pts.Length; i++)
            if (NearSegment(p, pts[i - 1], pts[i], halfWidth)) return true;
        return false;
    }
}
