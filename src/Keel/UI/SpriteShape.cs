namespace Keel.UI;

/// <summary>
/// A sprite drawn by code over a square from −1 to 1 (y up): the shade 0..1 where the sprite covers
/// <paramref name="p"/>, or a negative value where it is transparent. Sprites are white with grey detail,
/// so an image's colour tints them.
/// </summary>
public delegate float SpriteShape(Vector2 p);

/// <summary>Shape tests that sprite drawings are made of.</summary>
public static class SpriteGeometry
{
    /// <summary>A box centred at <paramref name="c"/> with half size <paramref name="half"/> and rounded corners.</summary>
    public static bool RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius <= 0f;
    }

    /// <summary>Even-odd test, so concave outlines (a star) work too.</summary>
    public static bool InPolygon(Vector2 p, Vector2[] pts)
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

    public static bool NearSegment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }

    public static bool NearPolyline(Vector2 p, Vector2[] pts, float halfWidth)
    {
        for (int i = 1; i < pts.Length; i++)
            if (NearSegment(p, pts[i - 1], pts[i], halfWidth)) return true;
        return false;
    }

    /// <summary>The outline of a five-pointed star, point up, slightly below the centre.</summary>
    public static Vector2[] StarOutline(float outer, float inner)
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
}
