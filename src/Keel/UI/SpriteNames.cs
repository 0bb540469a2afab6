using static Keel.UI.SpriteGeometry;

namespace Keel.UI;

/// <summary>
/// The plain shapes every renderer draws by these names (see <see cref="Image.Sprite"/>); a game adds its own
/// icons to its runtime's <see cref="SpriteSheet"/>. Arrows and needles point up at angle 0.
/// </summary>
public static class SpriteNames
{
    public const string Arrow = "arrow";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string RoundedBox = "rounded_box";
    public const string Star = "star";
    public const string Needle = "needle";
    public const string Check = "check";
    public const string Pause = "pause";

    private static readonly Vector2[] ArrowHead = [new(0, 0.95f), new(-0.75f, 0.1f), new(0.75f, 0.1f)];
    private static readonly Vector2[] NeedlePoints = [new(-0.07f, -0.1f), new(0.07f, -0.1f), new(0.015f, 0.95f), new(-0.015f, 0.95f)];
    private static readonly Vector2[] CheckPoints = [new(-0.7f, 0.0f), new(-0.2f, -0.5f), new(0.72f, 0.58f)];
    private static readonly Vector2[] StarPoints = StarOutline(0.95f, 0.4f);

    /// <summary>The shapes by name, in atlas order.</summary>
    public static readonly IReadOnlyList<(string Name, SpriteShape Shape)> Shapes =
    [
        (Arrow, ArrowShape),
        (Circle, p => p.Length() <= 0.95f ? 1f : -1f),
        (Ring, p => MathF.Abs(p.Length() - 0.8f) <= 0.15f ? 1f : -1f),
        (RoundedBox, p => RoundBox(p, Vector2.Zero, new Vector2(0.95f), 0.3f) ? 1f : -1f),
        (Star, p => InPolygon(p, StarPoints) ? 1f : -1f),
        (Needle, p => InPolygon(p, NeedlePoints) || p.Length() <= 0.14f ? 1f : -1f),
        (Check, p => NearPolyline(p, CheckPoints, 0.16f) ? 1f : -1f),
        (Pause, p => RoundBox(p, new Vector2(-0.38f, 0), new Vector2(0.2f, 0.8f), 0.08f) || RoundBox(p, new Vector2(0.38f, 0), new Vector2(0.2f, 0.8f), 0.08f) ? 1f : -1f),
    ];

    private static float ArrowShape(Vector2 p)
    {
        bool head = InPolygon(p, ArrowHead);
        bool shaft = MathF.Abs(p.X) <= 0.28f && p.Y >= -0.9f && p.Y <= 0.15f;
        return head || shaft ? 1f : -1f;
    }
}
