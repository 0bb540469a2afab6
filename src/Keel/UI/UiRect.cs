using Keel.Scenes;

namespace Keel.UI;

/// <summary>A screen rectangle in pixels, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>Corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        corners[0] = new Vector2(X, Y);
        corners[1] = new Vector2(X, YMax);
        corners[2] = new Vector2(XMax, YMax);
        corners[3] = new Vector2(XMax, Y);
    }
}

/// <summary>
/// Placement of a widget inside its parent widget (or the whole screen): anchors are fractions of the parent
/// (0,0 bottom-left .. 1,1 top-right); <see cref="Position"/> and <see cref="Size"/> are in reference pixels
/// (1280×720) and scale with the window. With equal min and max anchors the size is fixed; with spread anchors
/// the size adds to the anchored span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The rectangle on a screen of the given size.</summary>
    public ScreenRect Resolve(Vector2 screen)
    {
        float scale = UiScale.For(screen);
        ScreenRect parent = ParentRect(screen);
        float x0 = parent.X + parent.Width * AnchorMin.X;
        float y0 = parent.Y + parent.Height * AnchorMin.Y;
        float x1 = parent.X + parent.Width * AnchorMax.X;
        float y1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = x1 - x0 + Size.X * scale;
        float h = y1 - y0 + Size.Y * scale;
        float px = x0 + (x1 - x0) * Pivot.X + Position.X * scale;
        float py = y0 + (y1 - y0) * Pivot.Y + Position.Y * scale;
        return new ScreenRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    private ScreenRect ParentRect(Vector2 screen)
    {
        var parent = Transform.Parent;
        var parentRect = parent?.Object.GetComponent<UiRect>();
        if (parentRect != null && parent!.Object.GetComponent<Canvas>() == null) return parentRect.Resolve(screen);
        return new ScreenRect(0, 0, screen.X, screen.Y);
    }

    /// <summary>Fills the parent completely.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
        return this;
    }

    /// <summary>Fixed size at an anchor point of the parent (e.g. (0.5,0.5) centre, (0,1) top-left).</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }
}

/// <summary>How reference pixels map to window pixels: uniform scale so the 1280×720 layout fits the window.</summary>
public static class UiScale
{
    public static readonly Vector2 Reference = new(1280, 720);

    public static float For(Vector2 screen) => MathF.Min(screen.X / Reference.X, screen.Y / Reference.Y);
}
