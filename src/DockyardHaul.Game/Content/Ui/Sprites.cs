using Keel.UI;
using static Keel.UI.SpriteGeometry;

namespace DockyardHaul.Content.Ui;

/// <summary>
/// The icons the screens use: the engine's plain shapes and the game's own drawings, which
/// <see cref="Install"/> adds to a runtime's sprite sheet.
/// </summary>
public static class Sprites
{
    public const string Arrow = SpriteNames.Arrow;
    public const string Circle = SpriteNames.Circle;
    public const string Ring = SpriteNames.Ring;
    public const string RoundedBox = SpriteNames.RoundedBox;
    public const string Needle = SpriteNames.Needle;
    /// <summary>The mark of a won level on its button.</summary>
    public const string Won = SpriteNames.Check;
    public const string Coin = "coin";
    public const string Lock = "lock";
    public const string Clock = "clock";
    public const string SteeringWheel = "steering_wheel";
    public const string Pedal = "pedal";
    public const string TimeUp = "time_up";
    public const string LoadLost = "load_lost";
    public const string LevelButton = "level_button";

    private static readonly Vector2[] StarPoints = StarOutline(0.95f, 0.4f);

    private static readonly (string Name, SpriteShape Shape)[] Drawings =
    [
        (Coin, CoinShape),
        (Lock, LockShape),
        (Clock, ClockShape),
        (SteeringWheel, SteeringWheelShape),
        (Pedal, PedalShape),
        (TimeUp, Hourglass),
        (LoadLost, LostCrate),
        (LevelButton, LevelButtonShape),
    ];

    /// <summary>The sheet a runtime holds once <see cref="Install"/> ran: the plain shapes, then the game's drawings.</summary>
    public static IReadOnlyList<(string Name, SpriteShape Shape)> Sheet { get; } = [.. SpriteNames.Shapes, .. Drawings];

    /// <summary>The game's own sprite names.</summary>
    public static IEnumerable<string> Own => Drawings.Select(d => d.Name);

    public static void Install(Runtime runtime)
    {
        var sheet = SpriteSheet.Of(runtime);
        foreach (var (name, shape) in Drawings) sheet.Add(name, shape);
    }

    private static float CoinShape(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.95f) return -1f;
        if (r > 0.78f) return 0.78f;                        // rim
        if (MathF.Abs(r - 0.6f) < 0.045f) return 0.8f;      // stamped ring
        return InPolygon(p / 0.45f, StarPoints) ? 0.85f : 1f;
    }


    private static float LockShape(Vector2 p)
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


    private static float ClockShape(Vector2 p)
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


    private static float SteeringWheelShape(Vector2 p)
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
    private static float LevelButtonShape(Vector2 p)
    {
        if (!RoundBox(p, Vector2.Zero, new Vector2(0.95f), 0.25f)) return -1f;
        return RoundBox(p, new Vector2(0, 0.08f), new Vector2(0.82f, 0.8f), 0.18f) ? 1f : 0.72f;
    }


    private static float PedalShape(Vector2 p)
    {
        if (!RoundBox(p, Vector2.Zero, new Vector2(0.55f, 0.92f), 0.22f)) return -1f;
        bool inner = MathF.Abs(p.X) < 0.38f && MathF.Abs(p.Y) < 0.72f;
        // Grooves across the pad.
        if (inner && MathF.Abs((p.Y + 0.72f) % 0.24f - 0.12f) < 0.04f) return 0.6f;
        return 1f;
    }
}
